using System.Diagnostics;
using System.Runtime;
using static System.FormattableString;

namespace Stepstone.Desktop;

/// <summary>
/// How long the frames took, and what ran in each one that missed its time: the game's own step, the drawing, code
/// compiled for the first time, pictures and texts prepared, collections of the heap and work of other threads. It
/// keeps a fixed amount of memory however long the game runs, and costs well under a microsecond a frame.
/// </summary>
sealed class FrameLog(Action<string> log)
{
    const int StepsPerMillisecond = 10;
    const int LongestMilliseconds = 200;

    /// <summary>Marks the late frames that the first second of a screen excuses.</summary>
    public const string WhileOpening = "opening a screen";

    /// <summary>Starts the line logged when a screen that has just opened is first shown whole.</summary>
    public const string Whole = "Whole";

    /// <summary>Comes before the names of the screens that such a frame shows.</summary>
    const string Showing = ", showing ";

    /// <summary>A screen's first frames build it and compile what it runs, so they may take longer.</summary>
    static readonly TimeSpan Opening = TimeSpan.FromSeconds(1);

    readonly int[] counts = new int[LongestMilliseconds * StepsPerMillisecond];
    Counters begun;
    long stepped, drawn, lastOpening = Stopwatch.GetTimestamp(), shownWholeAt;
    int frames, late, lateWhenSettled;

    /// <summary>Call first in a frame.</summary>
    public void Begin(WorkCounts work) => begun = Counters.Now(work);

    /// <summary>Call once the game has taken its input and run its step.</summary>
    public void Stepped() => stepped = Stopwatch.GetTimestamp();

    /// <summary>Call once the frame is drawn, before it is shown.</summary>
    public void Drawn() => drawn = Stopwatch.GetTimestamp();

    /// <summary>
    /// Call when a frame with every picture drawn is shown, with the named screens that it shows; the first after a
    /// screen opened is logged.
    /// </summary>
    public void ShownWhole(WorkCounts work, IReadOnlyList<string> screens)
    {
        if (work.ScreensOpened == shownWholeAt)
            return;
        shownWholeAt = work.ScreensOpened;
        log(Invariant($"{Whole} after {work.ScreensOpened} screens opened{Showing}{string.Join(", ", screens)}"));
    }

    /// <summary>The named screens that a line logged by <see cref="ShownWhole"/> says its frame showed.</summary>
    public static IReadOnlyList<string> ScreensOf(string line) =>
        line.Split(Showing, 2) is [_, var names] && names.Length > 0 ? names.Split(", ") : [];

    /// <summary>Call last in a frame, with the time that it had.</summary>
    public void End(WorkCounts work, TimeSpan budget)
    {
        var now = Counters.Now(work);
        var length = Stopwatch.GetElapsedTime(begun.Timestamp, now.Timestamp);
        frames++;
        counts[Math.Min((int)(length.TotalMilliseconds * StepsPerMillisecond), counts.Length - 1)]++;
        if (now.Work.ScreensOpened != begun.Work.ScreensOpened)
            lastOpening = now.Timestamp;
        if (length <= budget)
            return;
        late++;
        bool settled = Stopwatch.GetElapsedTime(lastOpening, now.Timestamp) > Opening;
        if (settled)
            lateWhenSettled++;
        log(Describe(length, now, settled));
    }

    /// <summary>The summary that a playtest reads.</summary>
    public override string ToString() =>
        Invariant($"{frames}, median {Percentile(50):0.0} ms, 99 in 100 within {Percentile(99):0.0} ms, ")
        + Invariant($"{late} late, {lateWhenSettled} of them past a screen's first second");

    string Describe(TimeSpan length, Counters now, bool settled)
    {
        var (before, work) = (begun, now.Work);
        return Invariant($"Late frame {length.TotalMilliseconds:0.0} ms{(settled ? "" : " " + WhileOpening)}: ")
            + Invariant($"step {Milliseconds(before.Timestamp, stepped):0.0}, drawing {Milliseconds(stepped, drawn):0.0}, ")
            + Invariant($"showing {Milliseconds(drawn, now.Timestamp):0.0} ms; ")
            + Invariant($"compiled {now.Compiled - before.Compiled} methods in {(now.Compiling - before.Compiling).TotalMilliseconds:0.0} ms; ")
            + Invariant($"collected {now.Gen0 - before.Gen0}/{now.Gen1 - before.Gen1}/{now.Gen2 - before.Gen2} of generations 0/1/2, ")
            + Invariant($"pausing {(now.Paused - before.Paused).TotalMilliseconds:0.0} ms; ")
            + Invariant($"allocated {(now.Allocated - before.Allocated) / 1024} KB; ")
            + Invariant($"{now.PoolItems - before.PoolItems} items of other threads; ")
            + Invariant($"{work.Pictures - before.Work.Pictures} pictures, {work.Texts - before.Work.Texts} texts");
    }

    static double Milliseconds(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;

    double Percentile(int percent)
    {
        long remaining = (long)frames * percent / 100;
        return (Array.FindIndex(counts, count => (remaining -= count) <= 0) + 1.0) / StepsPerMillisecond;
    }

    /// <summary>What the runtime and the host have counted so far; each is cheap to read.</summary>
    readonly record struct Counters(
        long Timestamp, int Gen0, int Gen1, int Gen2, TimeSpan Paused, TimeSpan Compiling, long Compiled,
        long Allocated, long PoolItems, (long Pictures, long Texts, long ScreensOpened) Work)
    {
        public static Counters Now(WorkCounts work) => new(
            Stopwatch.GetTimestamp(), GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2),
            GC.GetTotalPauseDuration(), JitInfo.GetCompilationTime(currentThread: true),
            JitInfo.GetCompiledMethodCount(currentThread: true), GC.GetAllocatedBytesForCurrentThread(),
            ThreadPool.CompletedWorkItemCount, (work.Pictures, work.Texts, work.ScreensOpened));
    }
}
