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
    private static delegate* unmanaged<int, int, int, int, int, int, void*, void> readPixels;
    private static delegate* unmanaged<int, byte*> getString;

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

    /// <summary>
    /// The colour of one pixel of the buffer being drawn (the window's back buffer between frames),
    /// rows from the bottom; false when the call is not there.
    /// </summary>
    public static bool ReadPixel(int x, int y, out uint rgba)
    {
        if (!resolved) Resolve();
        rgba = 0;
        if (readPixels == null) return false;
        uint value = 0;
        // GL_RGBA, GL_UNSIGNED_BYTE
        readPixels(x, y, 1, 1, 0x1908, 0x1401, &value);
        rgba = value;
        return true;
    }

    /// <summary>The GL's name for its renderer (GL_RENDERER), or an empty string.</summary>
    public static string Renderer()
    {
        if (!resolved) Resolve();
        if (getString == null) return string.Empty;
        byte* name = getString(0x1F01);
        return name == null ? string.Empty : new string((sbyte*)name);
    }

    private static void Resolve()
    {
        resolved = true;
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl)) return;
        if (NativeLibrary.TryGetExport(gl, "glFlush", out IntPtr f)) flush = (delegate* unmanaged<void>)f;
        if (NativeLibrary.TryGetExport(gl, "glFinish", out IntPtr g)) finish = (delegate* unmanaged<void>)g;
        if (NativeLibrary.TryGetExport(gl, "glReadPixels", out IntPtr r)) readPixels = (delegate* unmanaged<int, int, int, int, int, int, void*, void>)r;
        if (NativeLibrary.TryGetExport(gl, "glGetString", out IntPtr s)) getString = (delegate* unmanaged<int, byte*>)s;
    }
}
