namespace Stepstone.Engine;

/// <summary>
/// Seedable draws that are the same on every machine (SplitMix64). The draws are virtual so that a test can script them.
/// </summary>
/// <param name="entropy">Decides the first draws and every <see cref="Scramble"/>, so one number repeats a whole run.</param>
public class RandomSource(long entropy)
{
    const int FractionSteps = (1 << 24) - 1;

    ulong state = Mix((ulong)entropy);
    ulong reserve = ~Mix((ulong)entropy);

    /// <summary>Starts over as a new source of that entropy would.</summary>
    public void Restart(long newEntropy) => (state, reserve) = (Mix((ulong)newEntropy), ~Mix((ulong)newEntropy));

    /// <summary>Starts the sequence that belongs to <paramref name="seed"/>.</summary>
    public void Seed(int seed) => state = Mix((ulong)seed);

    /// <summary>Leaves a seeded sequence for one that the player cannot predict or repeat.</summary>
    public void Scramble() => state = Next(ref reserve);

    /// <summary>A whole number in [min, max); <paramref name="min"/> when that range is empty.</summary>
    public virtual int Range(int min, int max) =>
        max <= min ? min : (int)(min + (long)Math.BigMul(Next(ref state), (ulong)((long)max - min), out _));

    /// <summary>A number in [min, max], both ends included.</summary>
    public virtual float Range(float min, float max) =>
        (float)(min + (max - (double)min) * (Next(ref state) & FractionSteps) / FractionSteps);

    static ulong Next(ref ulong stream) => Mix(stream += 0x9E3779B97F4A7C15);

    static ulong Mix(ulong bits)
    {
        bits = (bits ^ (bits >> 30)) * 0xBF58476D1CE4E5B9;
        bits = (bits ^ (bits >> 27)) * 0x94D049BB133111EB;
        return bits ^ (bits >> 31);
    }
}
