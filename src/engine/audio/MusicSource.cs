namespace Stepstone.Engine;

/// <summary>Loops one tune. Its state is the same with or without a device, so rules may depend on it.</summary>
public sealed class MusicSource(IAudioStream? stream, FaultLog faults)
{
    /// <summary>Two seconds are queued ahead, which outlasts any slow frame.</summary>
    const int Ahead = 2 * Sound.SampleRate * Sound.Channels;

    // The tune before is kept because the music mostly goes back to it.
    (Sound Clip, Task<short[]> Samples)? current, previous;
    int position;

    public Sound? Clip => current?.Clip;
    public bool IsPlaying { get; private set; }

    /// <summary>From 0 to 1.</summary>
    public float Volume
    {
        get;
        set
        {
            field = value;
            stream?.Volume = value;
        }
    } = 1;

    /// <summary>Changes to a tune and plays it from its start; the tune that is on already just goes on.</summary>
    public void Play(Sound clip)
    {
        if (clip != Clip)
        {
            (current, previous) = (previous?.Clip == clip ? previous : (clip, Prepare(clip)), current);
            stream?.Clear();
            position = 0;
        }
        Play();
    }

    /// <summary>Goes on from where the tune was paused.</summary>
    public void Play() => IsPlaying = true;

    public void Pause()
    {
        IsPlaying = false;
        if (stream is null || Ready is not { } samples)
            return;
        position = (position + samples.Length - stream.Queued % samples.Length) % samples.Length;
        stream.Clear();
    }

    short[]? Ready => current?.Samples is { IsCompleted: true, Result: { Length: > 0 } samples } ? samples : null;

    internal void Feed()
    {
        if (stream is null || !IsPlaying || Ready is not { } samples)
            return;
        for (int wanted = Ahead - stream.Queued; wanted > 0;)
        {
            int count = Math.Min(wanted, samples.Length - position);
            stream.Write(samples.AsSpan(position, count));
            position = (position + count) % samples.Length;
            wanted -= count;
        }
    }

    Task<short[]> Prepare(Sound clip) => stream is null ? Task.FromResult<short[]>([]) : clip.SynthesiseInBackground(faults);
}
