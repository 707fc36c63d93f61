namespace Stepstone.Desktop;

/// <summary>Counts frames by their length, in a fixed amount of memory however long the game runs.</summary>
sealed class FrameHistogram
{
    const int StepsPerMillisecond = 10;
    const int LongestMilliseconds = 200;

    readonly int[] counts = new int[LongestMilliseconds * StepsPerMillisecond];

    public void Add(TimeSpan length) =>
        counts[Math.Min((int)(length.TotalMilliseconds * StepsPerMillisecond), counts.Length - 1)]++;

    public override string ToString() => FormattableString.Invariant(
        $"{counts.Sum()}, median {Percentile(50):0.0} ms, 99 in 100 within {Percentile(99):0.0} ms");

    double Percentile(int percent)
    {
        long remaining = (long)counts.Sum() * percent / 100;
        return (Array.FindIndex(counts, count => (remaining -= count) <= 0) + 1.0) / StepsPerMillisecond;
    }
}
