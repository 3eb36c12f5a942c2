using System.Numerics;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Engine.Tweening;

/// <summary>
/// The value-animation facility of one engine: makes tweens, advances them once per frame in the
/// after-updates stage (in the order they were made, so a newer tween of the same value writes last
/// and takes over), and finds them by id or target to kill, complete or replay them.
/// <para>Per frame it allocates nothing: tweens sit in one list walked by index, ended ones are
/// compacted in place, and recyclable ones go back to a pool.</para>
/// </summary>
public sealed class TweenRunner
{
    private readonly SceneEngine engine;
    private readonly List<Tween> tweens = new();
    private readonly Stack<Tween> pool = new();
    private bool updating;

    private TweenRunner(SceneEngine engine)
    {
        this.engine = engine;
        engine.Services.On(FrameStage.AfterUpdates, Update, StageOrder.Tweens);
    }

    /// <summary>The runner of <paramref name="engine"/>, made and joined to its frame on first use.</summary>
    public static TweenRunner Of(SceneEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // Looked up first: the factory below captures the engine, so calling GetOrAdd each time would
        // make a closure at every tween a component starts.
        return engine.Services.Get<TweenRunner>() ?? engine.Services.GetOrAdd(() => new TweenRunner(engine));
    }

    /// <summary>The easing curve of new tweens; out-quadratic unless changed.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Whether new tweens end when they complete; true unless changed.</summary>
    public bool DefaultAutoKill { get; set; } = true;

    /// <summary>Tweens that have not ended (playing or paused).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < tweens.Count; i++)
            {
                if (!tweens[i].killed) n++;
            }
            return n;
        }
    }

    /// <summary>Tween objects waiting in the pool for reuse.</summary>
    public int PooledCount => pool.Count;

    /// <summary>Restores the stored defaults (out-quadratic, auto-kill on). Harmless to call more than once.</summary>
    public void Initialise()
    {
        DefaultEase = Ease.OutQuad;
        DefaultAutoKill = true;
    }

    // ---- making tweens -------------------------------------------------------------------------

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/> written through <paramref name="setter"/>.</summary>
    public Tween Float(float from, float to, float duration, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var t = Make(TweenProperty.Float, null, duration);
        t.setter = setter;
        t.from = new Vector4(from, 0, 0, 0);
        t.to = new Vector4(to, 0, 0, 0);
        t.hasExplicitFrom = true;
        return Started(t);
    }

    /// <summary>A float from the value <paramref name="getter"/> answers when the tween begins, to <paramref name="to"/>.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Make(TweenProperty.Float, null, duration);
        t.getter = getter;
        t.setter = setter;
        t.to = new Vector4(to, 0, 0, 0);
        return Started(t);
    }

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Make(TweenProperty.Vector3, null, duration);
        t.getter = getter;
        t.setter = setter;
        t.to = new Vector4(to, 0);
        return Started(t);
    }

    public Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Make(TweenProperty.Vector4, null, duration);
        t.getter = getter;
        t.setter = setter;
        t.to = to;
        return Started(t);
    }

    /// <summary>A colour through a getter and setter, such as a light's colour; <paramref name="target"/> names it for kills and ends the tween when gone.</summary>
    public Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Make(TweenProperty.Color, target, duration);
        t.getter = getter;
        t.setter = setter;
        t.to = to.ToVector4();
        return Started(t);
    }

    public Tween LocalPosition(Transform transform, Vector3 to, float duration) => VectorOf(TweenProperty.TransformLocalPosition, transform, to, duration);

    /// <summary>World position.</summary>
    public Tween Position(Transform transform, Vector3 to, float duration) => VectorOf(TweenProperty.TransformPosition, transform, to, duration);

    public Tween LocalScale(Transform transform, Vector3 to, float duration) => VectorOf(TweenProperty.TransformLocalScale, transform, to, duration);

    /// <summary>The local rotation, interpolated as a quaternion the shorter way round.</summary>
    public Tween LocalRotation(Transform transform, Quaternion to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = Make(TweenProperty.TransformLocalRotation, transform, duration);
        t.toQ = Quaternion.Normalize(to);
        return Started(t);
    }

    /// <summary>The world rotation, interpolated as a quaternion the shorter way round.</summary>
    public Tween Rotation(Transform transform, Quaternion to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = Make(TweenProperty.TransformRotation, transform, duration);
        t.toQ = Quaternion.Normalize(to);
        return Started(t);
    }

    /// <summary>
    /// Euler angles (degrees, applied Z, X, Y) of the local (<see cref="Space.Self"/>) or world rotation,
    /// each angle from its value when the tween begins to its target, the shorter way or through the
    /// plain numbers. Angles whose <paramref name="mask"/> component is 0 keep their start values.
    /// </summary>
    public Tween EulerAngles(Transform transform, Vector3 to, float duration, Space space = Space.World, RotationPath path = RotationPath.Shortest, Vector3? mask = null)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = Make(space == Space.Self ? TweenProperty.TransformLocalEuler : TweenProperty.TransformEuler, transform, duration);
        t.to = new Vector4(to, 0);
        t.path = path;
        t.eulerMask = mask ?? Vector3.One;
        return Started(t);
    }

    /// <summary>Only the Z angle, to <paramref name="z"/> degrees; X and Y keep their start values.</summary>
    public Tween EulerZ(Transform transform, float z, float duration, Space space = Space.World, RotationPath path = RotationPath.Shortest)
        => EulerAngles(transform, new Vector3(0, 0, z), duration, space, path, Vector3.UnitZ);

    public Tween MaterialFloat(Material material, string property, float to, float duration)
    {
        var t = MaterialTween(TweenProperty.MaterialFloat, material, property, duration);
        t.to = new Vector4(to, 0, 0, 0);
        return Started(t);
    }

    /// <summary>A vector property of a material, such as a texture-offset vector.</summary>
    public Tween MaterialVector(Material material, string property, Vector4 to, float duration)
    {
        var t = MaterialTween(TweenProperty.MaterialVector, material, property, duration);
        t.to = to;
        return Started(t);
    }

    public Tween MaterialColor(Material material, string property, Color to, float duration)
    {
        var t = MaterialTween(TweenProperty.MaterialColor, material, property, duration);
        t.to = to.ToVector4();
        return Started(t);
    }

    // ---- finding tweens ------------------------------------------------------------------------

    /// <summary>Kills every tween with this id (completing them first when asked); answers how many.</summary>
    public int KillById(object id, bool complete = false) => ForEach(id, byTarget: false, TweenOp.Kill, complete);

    public int KillByTarget(object target, bool complete = false) => ForEach(target, byTarget: true, TweenOp.Kill, complete);

    /// <summary>Jumps every tween with this id to its end.</summary>
    public int CompleteById(object id) => ForEach(id, byTarget: false, TweenOp.Complete, false);

    public int CompleteByTarget(object target) => ForEach(target, byTarget: true, TweenOp.Complete, false);

    public int PlayForwardById(object id) => ForEach(id, byTarget: false, TweenOp.Forward, false);

    public int PlayBackwardById(object id) => ForEach(id, byTarget: false, TweenOp.Backward, false);

    public int PauseById(object id) => ForEach(id, byTarget: false, TweenOp.Pause, false);

    /// <summary>Kills every tween (when a scene ends, for instance).</summary>
    public void KillAll()
    {
        for (int i = 0; i < tweens.Count; i++) tweens[i].Kill();
    }

    /// <summary>True when a tween with this id has not ended.</summary>
    public bool IsTweeningId(object id)
    {
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t.killed && Equals(t.id, id)) return true;
        }
        return false;
    }

    public bool IsTweeningTarget(object target)
    {
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t.killed && ReferenceEquals(t.target, target)) return true;
        }
        return false;
    }

    // ---- the frame ---------------------------------------------------------------------------

    /// <summary>The after-updates stage: advances every playing tween, then drops ended ones.</summary>
    internal void Update()
    {
        float scaled = engine.Clock.FrameTime;
        float unscaled = engine.Clock.UnscaledFrameTime;
        updating = true;
        try
        {
            // Tweens made during this pass (by callbacks) wait for the next frame.
            int count = tweens.Count;
            for (int i = 0; i < count; i++)
            {
                var t = tweens[i];
                if (t.killed) continue;
                if (t.LinkGone())
                {
                    t.Kill();
                    continue;
                }
                if (!t.playing) continue;
                try
                {
                    t.Advance(t.unscaledTime ? unscaled : scaled);
                }
                catch (Exception e)
                {
                    // A tween whose target or setter fails stops; the others go on.
                    t.Kill();
                    engine.LogFault(e);
                }
            }
        }
        finally
        {
            updating = false;
        }
        Compact();
    }

    internal void Call(Action? callback, Tween tween)
    {
        if (callback == null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            engine.LogFault(e, tween.target switch
            {
                Transform tr => tr.SceneObject,
                Component c => c.SceneObject,
                SceneObject so => so,
                _ => tween.link switch { Component lc => lc.SceneObject, SceneObject ls => ls, _ => null },
            });
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < tweens.Count; read++)
        {
            var t = tweens[read];
            if (t.killed)
            {
                if (t.recyclable)
                {
                    t.Reset();
                    pool.Push(t);
                }
                continue;
            }
            tweens[write++] = t;
        }
        if (write < tweens.Count) tweens.RemoveRange(write, tweens.Count - write);
    }

    private Tween VectorOf(TweenProperty property, Transform transform, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = Make(property, transform, duration);
        t.to = new Vector4(to, 0);
        return Started(t);
    }

    private Tween MaterialTween(TweenProperty property, Material material, string name, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentException.ThrowIfNullOrEmpty(name);
        var t = Make(property, material, duration);
        t.propertyName = name;
        return t;
    }

    private Tween Make(TweenProperty property, object? target, float duration)
    {
        if (float.IsNaN(duration) || duration < 0f || float.IsInfinity(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), "A tween's duration must be 0 or more seconds.");
        }
        var t = pool.Count > 0 ? pool.Pop() : new Tween();
        t.Reset();
        t.runner = this;
        t.property = property;
        t.target = target;
        t.duration = duration;
        t.ease = DefaultEase;
        t.autoKill = DefaultAutoKill;
        return t;
    }

    private Tween Started(Tween t)
    {
        t.playing = true;
        tweens.Add(t);
        if (t.duration <= 0f) t.ApplyAtOnce();
        return t;
    }

    private int ForEach(object key, bool byTarget, TweenOp op, bool complete)
    {
        ArgumentNullException.ThrowIfNull(key);
        int n = 0;
        // Callbacks may add tweens; those are not part of this call.
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.killed) continue;
            if (byTarget ? !ReferenceEquals(t.target, key) : !Equals(t.id, key)) continue;
            n++;
            switch (op)
            {
                case TweenOp.Kill: t.Kill(complete); break;
                case TweenOp.Complete: t.Complete(); break;
                case TweenOp.Forward: t.PlayForward(); break;
                case TweenOp.Backward: t.PlayBackward(); break;
                case TweenOp.Pause: t.Pause(); break;
            }
        }
        if (!updating && op == TweenOp.Kill) Compact();
        return n;
    }

    private enum TweenOp
    {
        Kill,
        Complete,
        Forward,
        Backward,
        Pause,
    }
}
