/*
 * Picks one of the samples by rank, never interpolating.
 */
namespace Stepstone.Playtest;

static class Figures
{
    public static double Median(IEnumerable<double> samples) => Percentile(samples, 50);

    /// <summary>
    /// The index rounds down, so four samples at 50 give index 1; an empty sequence throws.
    /// </summary>
    public static double Percentile(IEnumerable<double> samples, int percent) =>
        samples.Order().ToList() is var sorted ? sorted[(sorted.Count - 1) * percent / 100] : default;
}
