using System.Runtime.InteropServices;

namespace Skyhook.Desktop.Rendering;

/// <summary>
/// Keeps the C heap from handing memory back to the kernel between frames. Software GL allocates
/// its per-frame binning memory and buffer copies afresh each frame and frees them at the end; glibc
/// then trims or unmaps it, and the next frame pays a page fault for every page it touches again.
/// Measured on software GL at 540x1170 with 2,000 to 5,000 instanced meshes, that was about a third
/// of the calling thread's time in the draw calls and about a millisecond of an empty frame.
/// The cost: the heap stays at its high-water mark, a few tens of megabytes.
/// </summary>
public static partial class NativeHeapTuning
{
    // glibc's mallopt parameters.
    private const int TrimThreshold = -1;
    private const int TopPad = -2;
    private const int MmapThreshold = -3;

    // glibc refuses an mmap threshold above 32 MiB on 64-bit; blocks beyond it are rare and huge.
    private const int KeepBelow = 32 * 1024 * 1024;
    private const int Pad = 16 * 1024 * 1024;

    private static bool applied;

    /// <summary>True when the tuning took (glibc on Linux); elsewhere it does nothing.</summary>
    public static bool Applied => applied;

    /// <summary>Applies the tuning once per process; harmless to call again or where it does not apply.</summary>
    public static bool Apply()
    {
        if (applied) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            // Each call returns 1 on success; musl and other C libraries accept none of these.
            applied = mallopt(MmapThreshold, KeepBelow) == 1
                & mallopt(TrimThreshold, int.MaxValue) == 1
                & mallopt(TopPad, Pad) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            applied = false;
        }
        return applied;
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int parameter, int value);
}
