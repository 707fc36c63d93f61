using System.Runtime.InteropServices;

namespace Stepstone.Desktop;

/// <summary>The C library's heap, which holds every picture's pixels.</summary>
static unsafe class NativeHeap
{
    const int MmapThreshold = -3;
    const int ArenaMax = -8;
    const int LargeBlock = 128 << 10;
    const int Arenas = 2;

    /// <summary>Left alone, glibc keeps what each loading thread has freed for that thread: about 30 MB.</summary>
    public static void KeepSmall()
    {
        if (!NativeLibrary.TryLoad("libc.so.6", out nint library)
            || !NativeLibrary.TryGetExport(library, "mallopt", out nint export))
            return;
        var set = (delegate* unmanaged<int, int, int>)export;
        set(MmapThreshold, LargeBlock);
        set(ArenaMax, Arenas);
    }
}
