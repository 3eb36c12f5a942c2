using System.Collections;
using LiveWallpaper.Engine.Gui;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Routines;
using LiveWallpaper.Engine.Time;

namespace LiveWallpaper.Engine;

/// <summary>
/// A behaviour attached to a scene object. Settings are public fields filled from scene data.
/// <para>Callback order for one component: <see cref="OnCreated"/> once, when its object is first
/// live and active; <see cref="OnEnabled"/> each time it starts running (enabled and its object
/// active in hierarchy); <see cref="OnStart"/> once, at the start of the next frame, before its first
/// <see cref="OnFrame"/>; then each frame <see cref="OnPhysicsStep"/> (0..n times), <see cref="OnFrame"/>,
/// <see cref="OnAfterFrame"/>, <see cref="OnImmediateGui"/>; <see cref="OnDisabled"/> each time it stops running;
/// <see cref="OnDestroyed"/> once, when it or its object is destroyed (after <see cref="OnDisabled"/>).</para>
/// <para>Per-frame work is opt-in: the engine calls only the per-frame callbacks a type overrides.
/// An exception thrown by a callback is logged and stops nothing else.</para>
/// </summary>
public abstract class Component
{
    internal bool enabled = true;
    internal bool created;
    internal bool running;
    internal bool started;
    internal bool startQueued;
    internal bool removalPending;
    internal ComponentHooks hooks;
    internal int listMembership;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public SceneEngine Engine => SceneObject.Engine;

    /// <summary>The engine's clock (frame times, game time, time scale).</summary>
    public FrameClock Clock => Engine.Clock;

    public InputState Input => Engine.Input;

    public EngineLog Log => Engine.Log;

    /// <summary>The component's own enabled state. Switching it runs <see cref="OnEnabled"/> or <see cref="OnDisabled"/> when its object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (SceneObject != null && !SceneObject.IsTemplate && !IsGone) Engine.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and its object active in hierarchy.</summary>
    public bool IsActiveAndEnabled => running;

    /// <summary>True once the component (or its object) has been destroyed.</summary>
    public bool IsGone { get; internal set; }

    public string Name => SceneObject?.Name ?? string.Empty;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a step-wise routine owned by this component; it runs inside this call up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine, survivesHide: false);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>Calls this component's own operation <paramref name="operation"/> (no parameters) after <paramref name="seconds"/> of game time.</summary>
    public void CallLater(string operation, float seconds) => Engine.Routines.StartCall(this, operation, seconds, -1f);

    /// <summary>Calls <paramref name="operation"/> after <paramref name="delay"/> and then every <paramref name="interval"/> seconds of game time.</summary>
    public void CallRepeating(string operation, float delay, float interval)
    {
        if (interval <= 0f) throw new ArgumentOutOfRangeException(nameof(interval), "The repeat interval must be positive.");
        Engine.Routines.StartCall(this, operation, delay, interval);
    }

    /// <summary>Cancels pending calls of <paramref name="operation"/>, or all of this component's calls when null.</summary>
    public void CancelCalls(string? operation = null) => Engine.Routines.CancelCalls(this, operation);

    public bool IsCallPending(string? operation = null) => Engine.Routines.IsCallPending(this, operation);

    /// <summary>At creation: once, when the object is first live and active. References to other objects are set.</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>Each time the component starts running.</summary>
    protected internal virtual void OnEnabled() { }

    /// <summary>Each time the component stops running (disabled, object hidden, destroyed).</summary>
    protected internal virtual void OnDisabled() { }

    /// <summary>Once, at the beginning of the first frame in which the component runs.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Each frame, while running.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Each frame after every component's <see cref="OnFrame"/> and the resumed routines.</summary>
    protected internal virtual void OnAfterFrame() { }

    /// <summary>Each fixed physics step, before the physics world advances; frame time is the step interval.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>The immediate-mode interface's pass, after the picture is drawn.</summary>
    protected internal virtual void OnImmediateGui() { }

    /// <summary>Once, when the component or its object is destroyed.</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>When the app is paused (true) or resumed (false).</summary>
    protected internal virtual void OnPause(bool paused) { }

    /// <summary>When the app is about to quit.</summary>
    protected internal virtual void OnQuit() { }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

/// <summary>Which per-frame callbacks a component type overrides.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    Frame = 1,
    AfterFrame = 2,
    PhysicsStep = 4,
    Immediate = 8,
    Pause = 16,
    Quit = 32,
}
