using LiveWallpaper.Engine.Physics;
using LiveWallpaper.Engine.Rendering;
using Raylib_cs;

namespace LiveWallpaper.Engine.Desktop;

/// <summary>How the desktop player runs.</summary>
public sealed class DesktopPlayerOptions
{
    public DesktopWindowOptions Window { get; set; } = new();

    /// <summary>Treat the left mouse button as touch 0.</summary>
    public bool TouchSimulation { get; set; }

    /// <summary>Frames per second used when the engine's target frame rate is -1 (the platform default) and vsync is off.</summary>
    public int DefaultFrameRate { get; set; } = 60;
}

/// <summary>
/// Runs an engine in the desktop window: each frame polls input, steps the engine inside
/// BeginDrawing/EndDrawing (its Render stage draws the scene and then the screen-space layers),
/// saves any screenshot asked for once the frame's drawing is flushed, and paces frames by the
/// engine's target frame rate. A window resize updates the engine's screen size.
/// </summary>
public sealed class DesktopPlayer : IDisposable
{
    private readonly List<string> pendingScreenshots = new();
    private readonly Action renderHandler;
    private int appliedFrameRate = int.MinValue;
    private readonly bool ownsWindow;
    private bool disposed;

    /// <summary>Opens the window and joins <paramref name="engine"/>: input device, renderer, screen size.</summary>
    public DesktopPlayer(SceneEngine engine, DesktopPlayerOptions? options = null)
        : this(null, engine, options)
    {
    }

    /// <summary>
    /// Runs <paramref name="engine"/> in a window that is already open (a test's, or one kept across
    /// players); the player does not close it.
    /// </summary>
    public DesktopPlayer(SceneEngine engine, DesktopWindow window, DesktopPlayerOptions? options = null)
        : this(window ?? throw new ArgumentNullException(nameof(window)), engine, options)
    {
    }

    private DesktopPlayer(DesktopWindow? window, SceneEngine engine, DesktopPlayerOptions? options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Options = options ?? new DesktopPlayerOptions();
        Engine = engine;
        ownsWindow = window == null;
        Window = window ?? DesktopWindow.Open(Options.Window);
        try
        {
            Renderer = new DesktopRenderer(engine);
        }
        catch
        {
            if (ownsWindow) Window.Dispose();
            throw;
        }
        Input = new DesktopInputDevice { TouchSimulation = Options.TouchSimulation };
        engine.InputDevice = Input;
        engine.Services.Set(this);
        engine.Services.Set(Renderer);
        renderHandler = Renderer.Render;
        engine.Services.On(FrameStage.Render, renderHandler, StageOrder.Renderer);
        Ui = DesktopUi.Attach(engine, Renderer);
        // Pointer events on colliders cast from the main camera unless the host chose another source.
        var physics = PhysicsWorld.Of(engine);
        physics.PointerRays ??= new ScreenCameraRays(() => RenderRegistry.For(engine).MainCamera);
        SyncScreenSize();
    }

    public DesktopPlayerOptions Options { get; }

    public SceneEngine Engine { get; }

    public DesktopWindow Window { get; }

    public DesktopRenderer Renderer { get; }

    public DesktopInputDevice Input { get; }

    /// <summary>The canvases and the immediate-mode interface on the window.</summary>
    public DesktopUi Ui { get; }

    /// <summary>The screen-space layers drawn over the scene (see <see cref="IDesktopLayer"/>).</summary>
    public DesktopLayers Layers => DesktopLayers.For(Engine);

    /// <summary>Raised after a screenshot was written (path, true) or could not be (path, false).</summary>
    public event Action<string, bool>? ScreenshotSaved;

    /// <summary>Runs frames until the window is closed or the engine asks to quit.</summary>
    public void Run()
    {
        while (StepFrame())
        {
        }
    }

    /// <summary>Runs one frame; false when the player should stop (window closed or quit asked for).</summary>
    public bool StepFrame()
    {
        if (disposed) return false;
        if (Window.CloseRequested)
        {
            Engine.Quit();
            return false;
        }
        if (Engine.QuitRequested) return false;
        ApplyFrameRate();
        SyncScreenSize();
        // The time the previous frame took, pacing wait included: what the engine's clock counts.
        float dt = Raylib.GetFrameTime();
        Engine.MakeCurrent();
        Raylib.BeginDrawing();
        try
        {
            Engine.Step(dt);
            if (pendingScreenshots.Count > 0) WriteScreenshots();
        }
        finally
        {
            DrawStages.End(DrawStage.Gui);
            Raylib.EndDrawing();
            DrawStages.End(DrawStage.Swap);
        }
        return !Engine.QuitRequested;
    }

    /// <summary>
    /// Saves the next drawn frame as a PNG at <paramref name="fullPath"/> (an absolute path ending in
    /// .png; its folder is made when missing). The file is written at the end of that frame, after all
    /// drawing, so it holds exactly what the window shows.
    /// </summary>
    public void SaveScreenshot(string fullPath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(fullPath);
        if (!Path.IsPathFullyQualified(fullPath)) throw new ArgumentException($"A screenshot needs a full path, got '{fullPath}'.", nameof(fullPath));
        if (!string.Equals(Path.GetExtension(fullPath), ".png", StringComparison.OrdinalIgnoreCase)) throw new ArgumentException($"Screenshots are PNG files; '{fullPath}' does not end in .png.", nameof(fullPath));
        pendingScreenshots.Add(fullPath);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Engine.Services.Remove(FrameStage.Render, renderHandler);
        if (ReferenceEquals(Engine.InputDevice, Input)) Engine.InputDevice = null;
        Ui.Dispose();
        Renderer.Dispose();
        if (ownsWindow) Window.Dispose();
    }

    private void WriteScreenshots()
    {
        // Flush raylib's batch so the picture is complete, then read the back buffer before the swap.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            for (int i = 0; i < pendingScreenshots.Count; i++)
            {
                string path = pendingScreenshots[i];
                bool ok;
                try
                {
                    string? dir = Path.GetDirectoryName(path);
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                    ok = Raylib.ExportImage(image, path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    ok = false;
                }
                if (ok) Engine.Log.Info($"DesktopPlayer: screenshot saved to {path}");
                else Engine.Log.Error($"DesktopPlayer: screenshot could not be written to {path}");
                ScreenshotSaved?.Invoke(path, ok);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            pendingScreenshots.Clear();
        }
    }

    private void ApplyFrameRate()
    {
        int target = Engine.Clock.TargetFrameRate;
        if (target == appliedFrameRate) return;
        appliedFrameRate = target;
        // -1 (or any value below 1) is the platform default: the display's refresh with vsync, else the default rate.
        int fps = target > 0 ? target : Options.Window.VSync ? 0 : Options.DefaultFrameRate;
        Raylib.SetTargetFPS(fps);
    }

    private void SyncScreenSize()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w > 0 && h > 0 && (w != Engine.Screen.Width || h != Engine.Screen.Height)) Engine.Screen.Resize(w, h);
    }
}
