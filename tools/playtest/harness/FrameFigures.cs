using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Stepstone.Playtest;

/// <summary>What a window's frame log says of its frames, with the peak memory of its process.</summary>
sealed partial record FrameFigures(int Frames, double Median, double Slowest, int Late, int LateWhenSettled, long PeakMegabytes)
{
    /// <summary>The game's median may take half as long again as the libraries alone; the slowest frames, twice.</summary>
    const double MedianRatio = 1.5, SlowestRatio = 2;

    /// <summary>Fewer than one frame in this many may miss its time once its screen has settled.</summary>
    const int SettledFrames = 1000;

    const long PeakWithOpenGl = 300;

    public static FrameFigures Parse(string summary, long peakMegabytes)
    {
        var figures = Summary().Match(summary);
        if (!figures.Success)
            throw new PlaytestException($"No frame figures in \"{summary}\".");
        return new(Whole("frames"), Number("median"), Number("slowest"), Whole("late"), Whole("settled"), peakMegabytes);

        int Whole(string name) => int.Parse(figures.Groups[name].Value, CultureInfo.InvariantCulture);
        double Number(string name) => double.Parse(figures.Groups[name].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>Draws a board with the libraries alone, in a process of its own so that its memory is its own.</summary>
    public static FrameFigures OfBareLibraries(bool software)
    {
        using var board = ThisProgram.Start([BoardVerb.Name, .. software ? ["--software"] : Array.Empty<string>()]);
        string[] lines = board.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        board.WaitForExit();
        if (board.ExitCode != 0 || lines is not [.., var last] || Peak().Match(last) is not { Success: true } peak)
            throw new PlaytestException($"The bare board failed: {string.Join('\n', lines)}");
        return Parse(last, long.Parse(peak.Groups["peak"].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>The medians of the game's rounds against those of the bare libraries', and what they fall short of.</summary>
    public static IEnumerable<string> Compare(IReadOnlyList<FrameFigures> game, IReadOnlyList<FrameFigures> bare, bool openGl)
    {
        var (ours, floor) = (Medians(game), Medians(bare));
        yield return FormattableString.Invariant(
            $"Over {game.Count} rounds, medians of each: the game {ours}; the libraries alone {floor}.");
        if (ours.Median > floor.Median * MedianRatio)
            yield return $"The median frame takes more than {MedianRatio} times the libraries'.";
        if (ours.Slowest > floor.Slowest * SlowestRatio)
            yield return $"99 frames in 100 take more than {SlowestRatio} times the libraries'.";
        if (game.Sum(round => round.LateWhenSettled) * SettledFrames >= game.Sum(round => round.Frames))
            yield return $"One frame in {SettledFrames} or more is late past a screen's first second.";
        if (openGl && ours.PeakMegabytes >= PeakWithOpenGl)
            yield return $"The game holds {PeakWithOpenGl} MB or more.";
    }

    public override string ToString() => FormattableString.Invariant(
        $"median {Median:0.0} ms, 99 in 100 within {Slowest:0.0} ms, {Late} of {Frames} late, ")
        + FormattableString.Invariant($"{LateWhenSettled} past a screen's first second, peak {PeakMegabytes} MB");

    static FrameFigures Medians(IReadOnlyList<FrameFigures> rounds) => new(
        (int)Figures.Median(rounds.Select(round => (double)round.Frames)),
        Figures.Median(rounds.Select(round => round.Median)),
        Figures.Median(rounds.Select(round => round.Slowest)),
        (int)Figures.Median(rounds.Select(round => (double)round.Late)),
        (int)Figures.Median(rounds.Select(round => (double)round.LateWhenSettled)),
        (long)Figures.Median(rounds.Select(round => (double)round.PeakMegabytes)));

    [GeneratedRegex(@"(?<frames>\d+), median (?<median>[\d.]+) ms, 99 in 100 within (?<slowest>[\d.]+) ms, (?<late>\d+) late, (?<settled>\d+) of them")]
    private static partial Regex Summary();

    [GeneratedRegex(@"peak (?<peak>\d+) MB")]
    private static partial Regex Peak();
}
