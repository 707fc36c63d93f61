namespace Stepstone.Engine;

/// <summary>The reverberation of one channel: damped echoes side by side, blurred by two all-pass filters.</summary>
/// <param name="spread">Samples added to every delay, so that the two channels differ.</param>
sealed class Reverb(int spread)
{
    const float Feedback = 0.74f;
    const float Brightness = 0.45f;
    const float Blur = 0.5f;

    /// <summary>Longer than the room takes to fall silent.</summary>
    const int MemorySamples = 2 * Sound.SampleRate;

    // The lengths are primes, so that their echoes never line up into a tone.
    readonly Delay[] echoes = [new(947 + spread), new(1087 + spread), new(1229 + spread), new(1381 + spread)];
    readonly Delay[] blurs = [new(389 + spread), new(167 + spread)];

    public void Reverberate(float[] channel, float amount, bool loops)
    {
        if (loops)
            foreach (float sample in channel.AsSpan(Math.Max(0, channel.Length - MemorySamples)))
                Answer(sample);
        for (int i = 0; i < channel.Length; i++)
            channel[i] += amount * Answer(channel[i]);
    }

    float Answer(float sample)
    {
        float sum = 0;
        foreach (var echo in echoes)
            sum += echo.Echo(sample);
        foreach (var blur in blurs)
            sum = blur.Smear(sum);
        return sum / echoes.Length;
    }

    sealed class Delay(int length)
    {
        readonly float[] line = new float[length];
        int at;
        float dulled;

        public float Echo(float sample)
        {
            float heard = line[at];
            dulled += Brightness * (heard - dulled);
            line[at] = sample + Feedback * dulled;
            at = (at + 1) % line.Length;
            return heard;
        }

        public float Smear(float sample)
        {
            float heard = line[at] - Blur * sample;
            line[at] = sample + Blur * heard;
            at = (at + 1) % line.Length;
            return heard;
        }
    }
}
