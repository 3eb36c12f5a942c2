using Raylib_cs;

namespace LiveWallpaper.Engine.Desktop;

/// <summary>How the desktop window is made.</summary>
public sealed class DesktopWindowOptions
{
    /// <summary>Client width in pixels (portrait phone size by default).</summary>
    public int Width { get; set; } = 540;

    /// <summary>Client height in pixels.</summary>
    public int Height { get; set; } = 960;

    /// <summary>Cover the whole monitor.</summary>
    public bool FullScreen { get; set; }

    /// <summary>Make the window without showing it (tests and captures).</summary>
    public bool Hidden { get; set; }

    /// <summary>Let the user resize the window; the engine's screen size follows.</summary>
    public bool Resizable { get; set; } = true;

    /// <summary>
    /// Ask for a 4× multisampled window surface. Off by default: with a software GL it costs more
    /// than the whole of a light scene's frame, so the renderer smooths edges with its edge filter
    /// instead; when on, a scene drawn straight to the window is smoothed by the surface.
    /// </summary>
    public bool Multisample { get; set; }

    /// <summary>Wait for the display's refresh when the engine's target frame rate is the platform default.</summary>
    public bool VSync { get; set; }

    public string Title { get; set; } = "Live Wallpaper";
}

/// <summary>
/// The native window and its GL context (raylib allows one per process). Everything that touches
/// the GPU must run on the thread that opened it, after it opened. Dispose closes it.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private static DesktopWindow? open;
    private bool closed;

    private DesktopWindow(DesktopWindowOptions options, bool keepsPicture)
    {
        Options = options;
        KeepsPicture = keepsPicture;
    }

    public DesktopWindowOptions Options { get; }

    /// <summary>
    /// Whether the window's drawing buffer still holds the frame just shown after each swap, so that
    /// a renderer may draw again only where its picture changed. GL leaves that buffer undefined; a
    /// software GL that shows a frame by copying it keeps it. So this holds only for such a GL (Mesa's
    /// software rasterisers), on a window that is not multisampled, and only when two frames drawn at
    /// the window's opening were both found in the buffer after their swaps.
    /// </summary>
    public bool KeepsPicture { get; }

    /// <summary>The renderer whose frame the window holds now; null when anything else may have drawn into it.</summary>
    internal object? PictureOwner { get; set; }

    /// <summary>
    /// Tells the renderer that something else drew into the window since its last frame (raw raylib
    /// drawing between the player's frames): its next frame draws all of the window again.
    /// </summary>
    public void ForgetPicture() => PictureOwner = null;

    /// <summary>True when a display is there to open a window on (X11 or Wayland).</summary>
    public static bool DisplayAvailable
        => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>The window of this process, if one is open.</summary>
    public static DesktopWindow? Current => open;

    /// <summary>Client width in screen pixels.</summary>
    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    /// <summary>True once the user asked to close the window.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Opens the window; throws when one is already open or no window can be made.</summary>
    public static DesktopWindow Open(DesktopWindowOptions? options = null)
    {
        options ??= new DesktopWindowOptions();
        if (options.Width <= 0 || options.Height <= 0) throw new ArgumentOutOfRangeException(nameof(options), $"Window size must be positive, got {options.Width} × {options.Height}.");
        if (open != null) throw new InvalidOperationException("A window is already open; raylib supports one per process.");
        if (!DisplayAvailable) throw new InvalidOperationException("No display: set DISPLAY (for instance run under xvfb-run).");

        // Before the GL starts its threads: theme switches then give their big blocks back.
        MemoryRelease.ConfigureNativeHeap();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        ConfigFlags flags = 0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        if (options.Multisample) flags |= ConfigFlags.Msaa4xHint;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        // Keep drawing while unfocused or covered: a wallpaper runs behind everything.
        flags |= ConfigFlags.AlwaysRunWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be made (no GL 3.3 context?).");
        // Escape is the phone's back key here, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.FullScreen && !Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        open = new DesktopWindow(options, !options.Multisample && CopiesOnSwap(GlCalls.Renderer()) && ProbeKeepsPicture());
        return open;
    }

    /// <summary>Whether the GL named <paramref name="renderer"/> is one that shows a frame by copying it (Mesa's software rasterisers).</summary>
    internal static bool CopiesOnSwap(string renderer)
        => renderer.StartsWith("llvmpipe", StringComparison.Ordinal) || renderer.StartsWith("softpipe", StringComparison.Ordinal);

    /// <summary>
    /// Two frames of two nearly black colours, each looked for in the drawing buffer after its swap.
    /// A GL that swaps buffers instead of copying finds the older frame or nothing there.
    /// </summary>
    private static bool ProbeKeepsPicture()
    {
        int x = Raylib.GetRenderWidth() / 2, y = Raylib.GetRenderHeight() / 2;
        ReadOnlySpan<byte> shades = [3, 9];
        foreach (byte shade in shades)
        {
            Rlgl.ClearColor(shade, shade, shade, 255);
            Rlgl.ClearScreenBuffers();
            Raylib.SwapScreenBuffer();
            if (!GlCalls.ReadPixel(x, y, out uint rgba) || (rgba & 0xFFFFFF) != (uint)(shade | shade << 8 | shade << 16)) return false;
        }
        return true;
    }

    public void SetTitle(string title) => Raylib.SetWindowTitle(title);

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        if (open == this) open = null;
        Raylib.CloseWindow();
    }
}
