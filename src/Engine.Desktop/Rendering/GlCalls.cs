using System.Runtime.InteropServices;

namespace LiveWallpaper.Engine.Desktop;

/// <summary>
/// The few GL entry points that raylib does not wrap, taken from the GL library the window loaded.
/// Each is optional: where the library or the symbol is missing, the call does nothing.
/// </summary>
internal static unsafe class GlCalls
{
    private static bool resolved;
    private static delegate* unmanaged<void> flush;
    private static delegate* unmanaged<void> finish;

    /// <summary>
    /// Hands the queued commands to the GL now. With a software GL this starts rasterising the frame
    /// on its worker threads while the main thread finishes the frame, instead of inside the swap.
    /// </summary>
    public static void Flush()
    {
        if (!resolved) Resolve();
        if (flush != null) flush();
    }

    /// <summary>Waits until the GL has done all the work handed to it (for the benches' timing only).</summary>
    public static void Finish()
    {
        if (!resolved) Resolve();
        if (finish != null) finish();
    }

    private static void Resolve()
    {
        resolved = true;
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl)) return;
        if (NativeLibrary.TryGetExport(gl, "glFlush", out IntPtr f)) flush = (delegate* unmanaged<void>)f;
        if (NativeLibrary.TryGetExport(gl, "glFinish", out IntPtr g)) finish = (delegate* unmanaged<void>)g;
    }
}
