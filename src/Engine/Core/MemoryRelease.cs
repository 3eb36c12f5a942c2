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
        Count++;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        // Aggressive also decommits the memory the collection freed, rather than keeping it for later.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        TrimNativeHeap();
    }

    private static void TrimNativeHeap()
    {
        if (trimMissing || !OperatingSystem.IsLinux()) return;
        try
        {
            malloc_trim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc (musl has no malloc_trim): nothing to trim with.
            trimMissing = true;
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
}
