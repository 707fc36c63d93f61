namespace Stepstone.Engine;

/// <summary>Plays one host's music and effects. Without a device it synthesises nothing.</summary>
public sealed class Mixer(IAudioDevice? device, FaultLog faults)
{
    const int MostAtOnce = 12;

    /// <summary>Copies of one effect that start closer than this would only add up to a louder one.</summary>
    const float ShortestRepeat = 0.06f;

    /// <summary>An effect that is not ready within this many seconds no longer belongs to what is on screen.</summary>
    const float LongestDelay = 0.5f;

    readonly Dictionary<Sound, Effect> effects = [];
    readonly List<Effect> waiting = [];
    readonly List<IAudioStream> streams = [];
    double now;

    public MusicSource Music { get; } = new(device?.OpenStream(), faults);

    /// <summary>The level of every effect, from 0 to 1.</summary>
    public float EffectsVolume
    {
        get;
        set
        {
            field = value;
            foreach (var stream in streams)
                stream.Volume = value;
        }
    } = 1;

    /// <summary>Plays an effect once, over whatever else is sounding.</summary>
    public void Play(Sound sound)
    {
        if (device is null || EffectsVolume <= 0)
            return;
        if (!effects.TryGetValue(sound, out var effect))
            effects[sound] = effect = new(sound.SynthesiseInBackground(faults));
        if (now - effect.AskedAt < ShortestRepeat)
            return;
        effect.AskedAt = now;
        if (effect.Samples.IsCompleted)
            Start(effect);
        else if (!waiting.Contains(effect))
            waiting.Add(effect);
    }

    public void Update(float realSeconds)
    {
        now += realSeconds;
        Music.Feed();
        for (int i = waiting.Count - 1; i >= 0; i--)
        {
            if (!waiting[i].Samples.IsCompleted)
                continue;
            if (now - waiting[i].AskedAt <= LongestDelay)
                Start(waiting[i]);
            waiting.RemoveAt(i);
        }
    }

    void Start(Effect effect)
    {
        var stream = streams.MinBy(stream => stream.Queued);
        if (stream is null || (stream.Queued > 0 && streams.Count < MostAtOnce))
            streams.Add(stream = device!.OpenStream());
        stream.Clear();
        stream.Volume = EffectsVolume;
        stream.Write(effect.Samples.Result);
    }

    sealed class Effect(Task<short[]> samples)
    {
        public Task<short[]> Samples => samples;
        public double AskedAt { get; set; } = double.NegativeInfinity;
    }
}
