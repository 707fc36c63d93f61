using System.Runtime;

namespace Stepstone.Backend;

/// <summary>
/// Gives back the room that a flood leaves between the objects that outlive it. The collector sweeps the oldest
/// generation in the background without moving what it keeps, so after a flood of messages that each lived a few
/// seconds the heap stays about as large as at the flood's height, a third to two thirds of it free. Once a second,
/// when that much is free, the heap is compacted.
/// </summary>
sealed class Compaction : IDisposable
{
    static readonly TimeSpan Every = TimeSpan.FromSeconds(1);

    /// <summary>Less than this free in the heap is not worth a pause.</summary>
    public const long LeastFree = 32 << 20;

    readonly ITimer timer;

    public Compaction(TimeProvider clock) => timer = clock.CreateTimer(_ => Check(), null, Every, Every);

    /// <summary>Compacts the heap if a third of it or more is free, and at least <see cref="LeastFree"/>; true if it did.</summary>
    public static bool Check()
    {
        var heap = GC.GetGCMemoryInfo(GCKind.Any);
        if (heap.FragmentedBytes < LeastFree || 3 * heap.FragmentedBytes < heap.HeapSizeBytes)
            return false;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return true;
    }

    public void Dispose() => timer.Dispose();
}
