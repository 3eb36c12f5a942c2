using LiveWallpaper.Engine.Tweening;

namespace LiveWallpaper.Engine;

/// <summary>The fixed points of a frame at which engine subsystems run.</summary>
public enum FrameStage
{
    /// <summary>After input was read, before pending start steps.</summary>
    BeginFrame,

    /// <summary>Once per physics step, after the components' physics-step callbacks: the world advances and contacts are reported.</summary>
    PhysicsStep,

    /// <summary>After the physics steps: pointer events on colliders.</summary>
    PointerEvents,

    /// <summary>After the per-frame updates, before routines resume (value animation, animators).</summary>
    AfterUpdates,

    /// <summary>After the after-all-updates callbacks, before rendering.</summary>
    BeforeRender,

    Render,

    /// <summary>Before the components' immediate-mode pass.</summary>
    BeforeGui,

    /// <summary>After the components' immediate-mode pass.</summary>
    AfterGui,

    /// <summary>At the very end of the frame, after destroys and scene loads.</summary>
    EndFrame,
}

/// <summary>
/// Where a subsystem's handler runs within its frame stage: lower first, equal orders in the order
/// they were registered. Every subsystem names its place here, so the order within a stage never
/// depends on which subsystem a theme happened to use first.
/// </summary>
public static class StageOrder
{
    /// <summary><see cref="FrameStage.BeginFrame"/>: device readings (battery, compass) before anything reads them.</summary>
    public const int Devices = 100;

    /// <summary><see cref="FrameStage.BeginFrame"/> and <see cref="FrameStage.BeforeRender"/>: canvases placed on the screen.</summary>
    public const int CanvasLayout = 200;

    /// <summary><see cref="FrameStage.PhysicsStep"/> and <see cref="FrameStage.PointerEvents"/>: the physics world, then its pointer events on colliders.</summary>
    public const int Physics = 100;

    /// <summary><see cref="FrameStage.PointerEvents"/>: pointer presses, drags and clicks on the interface, after the colliders'.</summary>
    public const int InterfacePointer = 200;

    /// <summary><see cref="FrameStage.AfterUpdates"/>: value animation first.</summary>
    public const int Tweens = 100;

    /// <summary><see cref="FrameStage.AfterUpdates"/>: animators after value animation, so both move transforms before particles follow them.</summary>
    public const int Animators = 200;

    /// <summary><see cref="FrameStage.AfterUpdates"/>: particles last, emitting from where their objects ended up.</summary>
    public const int Particles = 300;

    /// <summary><see cref="FrameStage.BeforeRender"/>: code that paints textures for this frame's picture (a simulated video player), before canvases are placed.</summary>
    public const int TexturePainters = 100;

    /// <summary><see cref="FrameStage.Render"/>: the renderer.</summary>
    public const int Renderer = 100;

    /// <summary><see cref="FrameStage.Render"/>: textures drawn on the processor where no renderer draws them (headless), after the renderer.</summary>
    public const int SoftwareTargets = 200;

    /// <summary><see cref="FrameStage.BeforeGui"/>: the immediate-mode pass opens; <see cref="FrameStage.AfterGui"/>: it closes with the finished draw list.</summary>
    public const int ImmediatePass = 100;

    /// <summary><see cref="FrameStage.BeforeGui"/>: the player's own overlays, drawn inside the open pass.</summary>
    public const int PlayerOverlay = 200;

    /// <summary><see cref="FrameStage.AfterGui"/>: the desktop draws the finished interface, after the pass closed.</summary>
    public const int InterfaceDrawing = 200;

    /// <summary>Handlers that name no place (probes in tests, one-off hooks): after every subsystem of the stage, in the order they joined.</summary>
    public const int AfterSubsystems = 10_000;
}

/// <summary>Handlers that subsystems register for the stages of a frame, plus a keyed store of the subsystems themselves.</summary>
public sealed class EngineServices : IDisposable
{
    private readonly List<(int Order, Action Handler)>[] handlers = Enumerable.Range(0, Enum.GetValues<FrameStage>().Length).Select(_ => new List<(int, Action)>()).ToArray();
    private readonly Dictionary<Type, object> services = new();
    private readonly List<object> added = new();

    /// <summary>Runs <paramref name="handler"/> at <paramref name="stage"/> of every frame, in the place <paramref name="order"/> (a <see cref="StageOrder"/> value; subsystems name theirs).</summary>
    public void On(FrameStage stage, Action handler, int order = StageOrder.AfterSubsystems)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var list = handlers[(int)stage];
        int at = list.Count;
        while (at > 0 && list[at - 1].Order > order) at--;
        list.Insert(at, (order, handler));
    }

    public void Remove(FrameStage stage, Action handler)
    {
        var list = handlers[(int)stage];
        int at = list.FindIndex(h => h.Handler == handler);
        if (at >= 0) list.RemoveAt(at);
    }

    internal bool Has(FrameStage stage) => handlers[(int)stage].Count > 0;

    internal void Run(FrameStage stage, SceneEngine engine)
    {
        var list = handlers[(int)stage];
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].Handler();
            }
            catch (Exception e)
            {
                engine.LogFault(e);
            }
        }
    }

    /// <summary>Stores a subsystem under its type, replacing an earlier one.</summary>
    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        services[typeof(T)] = service;
        Track(service);
    }

    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The subsystem of type <typeparamref name="T"/>, made by <paramref name="create"/> on first use.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create();
        services[typeof(T)] = made;
        Track(made);
        return made;
    }

    /// <summary>
    /// Ends the engine's subsystems: every stored one that holds resources (the physics world, the
    /// battery monitor, decoders) is disposed once, the last stored first; no handler runs again.
    /// </summary>
    public void Dispose()
    {
        foreach (var list in handlers) list.Clear();
        var ending = added.ToArray();
        added.Clear();
        services.Clear();
        for (int i = ending.Length - 1; i >= 0; i--)
        {
            if (ending[i] is IDisposable d) d.Dispose();
        }
    }

    private void Track(object service)
    {
        foreach (var s in added)
        {
            if (ReferenceEquals(s, service)) return;
        }
        added.Add(service);
    }
}
