using System.Runtime;
using System.Runtime.InteropServices;

namespace LiveWallpaper.Engine;

/// <summary>
/// Gives back what an unloaded scene held. A theme switch is rare and already a pause, so it is the
/// natural point for a full compacting collection: without one, a theme's large arrays (the fluid's
/// fields, decoded pictures) stay on the large-object heap until the runtime's next full collection,
/// which a steady frame loop may not cause for hours, and the freed segments stay committed. After
/// the collection the C library is asked to hand its free memory back to the system too (the GPU
/// uploads the renderer freed go there).
/// </summary>
public static class MemoryRelease
{
    private static bool trimMissing;

    /// <summary>Whether a scene switch that unloaded scenes releases their memory (on by default; the memory benchmark compares both).</summary>
    public static bool AfterSceneSwitch { get; set; } = true;

    /// <summary>Collections made so far by <see cref="Now"/> (tests and the memory benchmark read it).</summary>
    public static int Count { get; private set; }

    /// <summary>Collects every generation, compacting the large-object heap, then trims the native heap.</summary>
    public static void Now()
    {
        Collect();
        TrimNativeHeap();
    }

    /// <summary>
    /// The managed half alone: a full compacting collection that also decommits what it freed. A
    /// scene switch runs it between unloading the old scenes and building the new one, so the two
    /// themes' arrays are never held at once.
    /// </summary>
    public static void Collect()
    {
        Count++;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        // Aggressive also decommits the memory the collection freed, rather than keeping it for later.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
    }

    /// <summary>Asks the C library to return its free memory to the system (glibc only; elsewhere nothing).</summary>
    public static void TrimNativeHeap()
    {
        if (trimMissing || !OperatingSystem.IsLinux()) return;
        try
        {
            // Whether anything was returned does not matter here.
            _ = malloc_trim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc (musl has no malloc_trim): nothing to trim with.
            trimMissing = true;
        }
    }

    /// <summary>
    /// Sets the C library's heap up for a long-running process whose big blocks (decoded pictures,
    /// textures of a software GL, video frames) come and go with each theme: blocks from 256 KB up
    /// are always mapped on their own, so freeing one returns it to the system at once, where glibc's
    /// own rule would raise that threshold after the first big free and carve later ones out of a
    /// heap that then cannot shrink; the threads share at most four heaps; and up to
    /// <see cref="KeptHeapTop"/> of free memory at a heap's top stays there. The frame loop frees and
    /// takes again a megabyte or two every frame (most likely a software GL's blocks for each frame's
    /// drawing); with glibc's default the top was handed back whenever 128 KB of it were free and
    /// taken again in the next frame, page by page, at hundreds of page faults a frame.
    /// The trim at a scene switch (<see cref="TrimNativeHeap"/>) still returns all of it. Call
    /// before the threads start (the window's GL makes its own). Does nothing off glibc.
    /// </summary>
    public static void ConfigureNativeHeap()
    {
        if (trimMissing || !OperatingSystem.IsLinux()) return;
        try
        {
            const int M_TRIM_THRESHOLD = -1, M_MMAP_THRESHOLD = -3, M_ARENA_MAX = -8;
            // Best effort: a C library that refuses a setting keeps its own default.
            _ = mallopt(M_MMAP_THRESHOLD, 256 * 1024);
            _ = mallopt(M_ARENA_MAX, 4);
            _ = mallopt(M_TRIM_THRESHOLD, KeptHeapTop);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            trimMissing = true;
        }
    }

    /// <summary>Free memory a heap keeps at its top between scene switches, in bytes.</summary>
    private const int KeptHeapTop = 16 * 1024 * 1024;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int param, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
}
