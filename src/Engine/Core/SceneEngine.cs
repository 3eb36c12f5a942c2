using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Platform;
using LiveWallpaper.Engine.Routines;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Engine.Time;

namespace LiveWallpaper.Engine;

/// <summary>
/// The scene engine: objects and their components, scenes, the clock, routines, input, the log
/// and the platform facts, run one frame at a time by <see cref="Step"/>. Everything runs on the
/// thread that steps the engine; nothing here is thread-safe.
/// <para>Code without an object at hand (class-wide helpers) reaches the engine through
/// <see cref="Current"/>, the engine that the calling thread created or stepped last.</para>
/// </summary>
public sealed partial class SceneEngine : IDisposable
{
    [ThreadStatic]
    private static SceneEngine? current;

    public SceneEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Clock = new FrameClock(options.ClockStart);
        Log = new EngineLog(() => Clock.FrameCount);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneSet(this);
        Packages = new PackageSet(this);
        Input = new InputState();
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        Platform = new PlatformInfo(options.Platform, options.PersistentDataPath);
        Quality = new QualityLevels(options.QualityLevels);
        Services = new EngineServices();
        Faults = new FaultMuter(Log, () => Clock.UnscaledGameTime);
        current = this;
    }

    /// <summary>The engine the calling thread created or stepped last.</summary>
    public static SceneEngine Current => current ?? throw new InvalidOperationException("No scene engine has been created on this thread.");

    /// <summary>The engine the calling thread created or stepped last, or null.</summary>
    public static SceneEngine? CurrentOrNull => current;

    public FrameClock Clock { get; }

    public EngineLog Log { get; }

    /// <summary>Where the exceptions caught around components go: logged, with repeats of one fault muted.</summary>
    public FaultMuter Faults { get; }

    /// <summary>Logs an exception caught around the code of <paramref name="context"/> (a scene object, or null); repeats of one fault are muted after the first few.</summary>
    public void LogFault(Exception exception, object? context = null) => Faults.Report(exception, context);

    public RoutineScheduler Routines { get; }

    public SceneSet Scenes { get; }

    /// <summary>The loaded theme packages.</summary>
    public PackageSet Packages { get; }

    public InputState Input { get; }

    public ScreenInfo Screen { get; }

    public PlatformInfo Platform { get; }

    public QualityLevels Quality { get; }

    /// <summary>Subsystems that join the frame at fixed stages (physics, tweens, renderer, interface).</summary>
    public EngineServices Services { get; }

    /// <summary>The device that feeds <see cref="Input"/> at the start of each frame; none leaves input idle.</summary>
    public IInputDevice? InputDevice { get; set; }

    /// <summary>True while the app is paused (the host's pause notification).</summary>
    public bool IsPaused { get; private set; }

    /// <summary>True once quitting was asked for; the player ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>True once <see cref="Dispose"/> ran.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Ends the engine: every scene is unloaded and every surviving object destroyed (their
    /// components' end steps run, so media players stop their decoders), pending loads are dropped,
    /// then the subsystems that hold resources are disposed (the physics world, the desktop layers,
    /// the battery monitor, ...), the last made first. The engine must not be stepped afterwards.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        current = this;
        try
        {
            Scenes.UnloadEverything();
            FlushDestroys();
            Scenes.UnloadEverything();
        }
        finally
        {
            Services.Dispose();
            if (current == this) current = null;
        }
    }

    /// <summary>Makes this engine the one <see cref="Current"/> answers on the calling thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Asks the player to quit: every running component gets its quit step first.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        ForEachLiveComponent(ComponentHooks.Quit, c => c.OnQuit());
    }

    /// <summary>Delivers the app's pause (true) or resume (false) notification to every running component.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        ForEachLiveComponent(ComponentHooks.Pause, c => c.OnPause(paused));
    }

    private void ForEachLiveComponent(ComponentHooks hook, Action<Component> action)
    {
        var list = new List<Component>();
        foreach (var scene in Scenes.SearchOrder())
        {
            foreach (var root in scene.roots) CollectRunning(root, hook, list);
        }
        foreach (var c in list) Invoke(c, action);
    }

    private static void CollectRunning(SceneObject obj, ComponentHooks hook, List<Component> list)
    {
        foreach (var c in obj.components)
        {
            if (c.running && (c.hooks & hook) != 0) list.Add(c);
        }
        foreach (var child in obj.Transform.Children) CollectRunning(child.SceneObject, hook, list);
    }

    internal void Invoke(Component c, Action<Component> action)
    {
        try
        {
            action(c);
        }
        catch (Exception e)
        {
            LogFault(e, c.IsGone ? null : c.SceneObject);
        }
    }
}

/// <summary>Settings an engine is made with.</summary>
public sealed class EngineOptions
{
    public int ScreenWidth { get; set; } = 540;

    public int ScreenHeight { get; set; } = 960;

    public PlatformKind Platform { get; set; } = PlatformKind.DesktopPlayer;

    /// <summary>The persistent data folder; null takes the XDG data directory.</summary>
    public string? PersistentDataPath { get; set; }

    /// <summary>
    /// Seconds the clock reads before the first frame (game, real and physics time alike): 0 for a
    /// fresh start; a later start stands in for an engine that has already run that long.
    /// </summary>
    public double ClockStart { get; set; }

    /// <summary>The quality levels; null gives the default set.</summary>
    public IReadOnlyList<QualityLevelSettings>? QualityLevels { get; set; }
}
