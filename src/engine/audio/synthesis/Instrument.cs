namespace Stepstone.Engine;

/// <summary>Sine partials and a band of noise under one envelope. data/sound/README.md explains the settings.</summary>
sealed class Instrument(ScoreSettings settings)
{
    const float Rate = Sound.SampleRate;
    const float ConcertPitch = 69, ConcertHertz = 440, Octave = 12;
    const float VibratoOnsetSeconds = 0.25f;

    /// <summary>In cycles a sample. Partials above it would fold back as whistles.</summary>
    const float HighestPartial = 0.45f;

    /// <summary>In cycles a sample. The noise filter is unstable above it.</summary>
    const float HighestNoise = 0.2f;

    readonly float[] partials = settings.Numbers("partials");
    readonly float[] ratios = settings.Numbers("ratios");
    readonly float damping = settings.Number("damping");
    readonly float noise = settings.Number("noise");
    readonly float width = settings.Number("width", 0.7f);
    readonly float attack = settings.Number("attack", 0.004f);
    readonly float decay = settings.Number("decay", 1);
    readonly float sustain = settings.Number("sustain");
    readonly float release = settings.Number("release", 0.08f);
    readonly float vibrato = settings.Number("vibrato");
    readonly float vibratoHertz = settings.Number("wobble", 5.2f);
    readonly float bend = settings.Number("bend");
    readonly float glide = settings.Number("glide", 0.05f);

    /// <summary>How long a note rings on after it is let go.</summary>
    public float Release => release;

    public float[] Play(float pitch, float seconds)
    {
        var samples = new float[(int)((seconds + release) * Rate)];
        float[] speeds = Speeds(pitch, samples.Length);
        for (int i = 0; i < partials.Length; i++)
            AddPartial(samples, speeds, partials[i], i < ratios.Length ? ratios[i] : i + 1);
        if (noise > 0)
            AddNoise(samples, speeds, seed: (int)pitch);
        Shape(samples, seconds);
        return samples;
    }

    /// <summary>The note's frequency at each sample, in cycles a sample.</summary>
    float[] Speeds(float pitch, int count)
    {
        var speeds = new float[count];
        for (int i = 0; i < count; i++)
        {
            float time = i / Rate;
            float waver = vibrato * Math.Min(1, time / VibratoOnsetSeconds) * MathF.Sin(MathF.Tau * vibratoHertz * time);
            float semitones = pitch - ConcertPitch + waver + bend * MathF.Exp(-time / glide);
            speeds[i] = ConcertHertz / Rate * float.Exp2(semitones / Octave);
        }
        return speeds;
    }

    void AddPartial(float[] samples, float[] speeds, float level, float ratio)
    {
        if (level == 0 || speeds.Max() * ratio > HighestPartial)
            return;
        float phase = 0, fade = MathF.Exp(-damping * Math.Max(0, ratio - 1) / Rate);
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] += level * MathF.Sin(MathF.Tau * phase);
            phase += speeds[i] * ratio;
            phase -= (int)phase;
            level *= fade;
        }
    }

    /// <summary>White noise through a state-variable band-pass filter that follows the note.</summary>
    void AddNoise(float[] samples, float[] speeds, int seed)
    {
        var random = new Random(seed);
        float low = 0, band = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float tuning = 2 * MathF.Sin(MathF.PI * Math.Min(speeds[i], HighestNoise));
            low += tuning * band;
            band += tuning * (random.NextSingle() * 2 - 1 - low - width * band);
            // A narrow or low band lets less through; this keeps every band about equally strong.
            samples[i] += noise * band * MathF.Sqrt(2 * width / tuning);
        }
    }

    void Shape(float[] samples, float heldSeconds)
    {
        float falling = 1, fall = MathF.Exp(-1 / (decay * Rate));
        for (int i = 0; i < samples.Length; i++)
        {
            float time = i / Rate;
            float left = time < heldSeconds ? 1 : 1 - (time - heldSeconds) / release;
            samples[i] *= (time < attack ? Curves.Smooth(time / attack) : 1) * (sustain + (1 - sustain) * falling) * left * left;
            if (time >= attack)
                falling *= fall;
        }
    }
}
