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

/// <summary>Handlers that subsystems register for the stages of a frame, plus a keyed store of the subsystems themselves.</summary>
public sealed class EngineServices
{
    private readonly List<Action>[] handlers = Enumerable.Range(0, Enum.GetValues<FrameStage>().Length).Select(_ => new List<Action>()).ToArray();
    private readonly Dictionary<Type, object> services = new();

    public void On(FrameStage stage, Action handler) => handlers[(int)stage].Add(handler ?? throw new ArgumentNullException(nameof(handler)));

    public void Remove(FrameStage stage, Action handler) => handlers[(int)stage].Remove(handler);

    internal bool Has(FrameStage stage) => handlers[(int)stage].Count > 0;

    internal void Run(FrameStage stage, SceneEngine engine)
    {
        var list = handlers[(int)stage];
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                list[i]();
            }
            catch (Exception e)
            {
                engine.LogFault(e);
            }
        }
    }

    /// <summary>Stores a subsystem under its type, replacing an earlier one.</summary>
    public void Set<T>(T service) where T : class => services[typeof(T)] = service;

    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The subsystem of type <typeparamref name="T"/>, made by <paramref name="create"/> on first use.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create();
        services[typeof(T)] = made;
        return made;
    }
}
