using System.Collections;
using System.Reflection;

namespace LiveWallpaper.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: each layer plays one state's clip, moves
/// between states by the controller's transitions, and tells state behaviours and
/// <see cref="StateEntered"/> listeners when it enters a state. Clip events call operations by name
/// on this object's components. Advanced once per frame in the after-updates stage with scaled frame
/// time while the component is enabled and its object shown; disabling it freezes the pose where it is.
/// <para>Play requests and parameter changes made during a frame take effect at the animator's next
/// advance (the same frame when made in per-frame updates); the last request per layer wins.</para>
/// </summary>
public sealed partial class Animator : Component
{
    /// <summary>The state machine played; none leaves the object as it is.</summary>
    public AnimatorController? Controller;

    /// <summary>Playback speed of every layer (1 = as authored, 0 = frozen).</summary>
    public float Speed = 1f;

    /// <summary>Which objects under this one are the bones of a human figure.</summary>
    public List<BoneMapEntry> BoneMap = new();

    internal int runnerIndex = -1;
    private BoundController? bound;

    /// <summary>Raised with this animator, the entered state and the layer index each time a layer enters a state.</summary>
    public event Action<Animator, AnimatorStateInfo, int>? StateEntered;

    /// <summary>Number of layers of the bound controller (0 without one).</summary>
    public int LayerCount => Bind()?.Layers.Length ?? 0;

    protected internal override void OnCreated() => Bind();

    protected internal override void OnEnabled() => AnimatorRunner.Of(Engine).Add(this);

    protected internal override void OnDisabled() => AnimatorRunner.Of(Engine).Remove(this);

    // ---- playing states ------------------------------------------------------------------------

    /// <summary>
    /// Plays <paramref name="state"/> without a start time: a state that does not play yet starts at its
    /// beginning; the state that already plays goes on where it is. <paramref name="layer"/> -1 takes the
    /// first layer that has the state.
    /// </summary>
    public void Play(string state, int layer = -1) => Request(state, layer, float.NaN);

    /// <summary>Plays <paramref name="state"/> from <paramref name="normalizedTime"/> (0 = its beginning, 1 = one pass), restarting it if it already plays.</summary>
    public void Play(string state, int layer, float normalizedTime) => Request(state, layer, normalizedTime);

    /// <summary>Plays <paramref name="state"/> from its start, on whichever layer holds it, restarting it if it already plays.</summary>
    public void PlayFromStart(string state) => Request(state, -1, 0f);

    /// <summary>Whether <paramref name="layer"/> (-1: any layer) has a state called <paramref name="state"/>.</summary>
    public bool HasState(string state, int layer = -1) => Find(state, layer, out _, out _);

    /// <summary>The state <paramref name="layer"/> plays, or a record with an empty name before the first advance.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        var b = Bind();
        if (b == null || layer < 0 || layer >= b.Layers.Length) throw new ArgumentOutOfRangeException(nameof(layer), "The animator has no such layer.");
        var l = b.Layers[layer];
        if (l.Current < 0) return new AnimatorStateInfo(string.Empty, layer, 0f, 0f, 0f, false);
        var s = l.States[l.Current];
        return new AnimatorStateInfo(s.Source.Name, layer, (float)(l.Time / s.Length), s.Length, EffectiveSpeed(b, s), s.Loop);
    }

    /// <summary>Seconds that <paramref name="layer"/>'s current state has played, scaled by its speed.</summary>
    internal double GetLayerTime(int layer) => Bind()!.Layers[layer].Time;

    /// <summary>Moves <paramref name="layer"/>'s current state to <paramref name="seconds"/> played (no events fire for the jump).</summary>
    internal void SetLayerTime(int layer, double seconds) => Bind()!.Layers[layer].Time = seconds;

    /// <summary>The first behaviour of type <typeparamref name="T"/> on any state, in layer and state order, or null.</summary>
    public T? GetBehaviour<T>() where T : StateBehaviour
    {
        var b = Bind();
        if (b == null) return null;
        foreach (var l in b.Layers)
        {
            foreach (var s in l.States)
            {
                foreach (var sb in s.Behaviours)
                {
                    if (sb is T t) return t;
                }
            }
        }
        return null;
    }

    /// <summary>The transform of <paramref name="bone"/> from <see cref="BoneMap"/>, or null when unmapped.</summary>
    public Transform? GetBoneTransform(HumanBone bone)
    {
        foreach (var e in BoneMap)
        {
            if (e.Bone == bone && e.Object != null && !e.Object.IsGone) return e.Object.Transform;
        }
        return null;
    }

    // ---- parameters ------------------------------------------------------------------------------

    public void SetBool(string name, bool value) => SetParameter(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    public bool GetBool(string name) => GetParameter(name, AnimatorParameterType.Bool) != 0f;

    public void SetInteger(string name, int value) => SetParameter(name, AnimatorParameterType.Int, value);

    public int GetInteger(string name) => (int)GetParameter(name, AnimatorParameterType.Int);

    public void SetFloat(string name, float value) => SetParameter(name, AnimatorParameterType.Float, value);

    public float GetFloat(string name) => GetParameter(name, AnimatorParameterType.Float);

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) => SetParameter(name, AnimatorParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => SetParameter(name, AnimatorParameterType.Trigger, 0f);

    public bool HasParameter(string name) => Bind()?.ParameterIndex.ContainsKey(name) ?? false;

    private void SetParameter(string name, AnimatorParameterType type, float value)
    {
        var b = Bind();
        if (b == null || !b.ParameterIndex.TryGetValue(name, out int i) || b.ParameterTypes[i] != type)
        {
            Log.Warning($"Animator - {Name}: the {type.ToString().ToLowerInvariant()} parameter '{name}' does not exist.", SceneObject);
            return;
        }
        b.Values[i] = value;
    }

    private float GetParameter(string name, AnimatorParameterType type)
    {
        var b = Bind();
        if (b == null || !b.ParameterIndex.TryGetValue(name, out int i) || b.ParameterTypes[i] != type)
        {
            Log.Warning($"Animator - {Name}: the {type.ToString().ToLowerInvariant()} parameter '{name}' does not exist.", SceneObject);
            return 0f;
        }
        return b.Values[i];
    }

    // ---- the frame -------------------------------------------------------------------------------

    /// <summary>One frame of <paramref name="dt"/> scaled seconds.</summary>
    internal void Advance(float dt)
    {
        var b = Bind();
        if (b == null) return;
        for (int i = 0; i < b.Layers.Length; i++)
        {
            AdvanceLayer(b, b.Layers[i], i, dt);
            if (IsGone || !IsActiveAndEnabled || bound != b) return;
        }
    }

    private void AdvanceLayer(BoundController b, LayerRuntime l, int layerIndex, float dt)
    {
        if (l.States.Length == 0) return;
        if (l.Current < 0 && !l.HasPending)
        {
            l.HasPending = true;
            l.Pending = l.DefaultState;
            l.PendingTime = 0f;
        }
        double prevNorm, curNorm;
        if (l.HasPending)
        {
            Enter(l, layerIndex, l.Pending, l.PendingTime);
            prevNorm = curNorm = -1;
        }
        else
        {
            var s = l.States[l.Current];
            double prev = l.Time;
            l.Time += (double)dt * EffectiveSpeed(b, s);
            if (l.Blending)
            {
                l.BlendElapsed += dt;
                l.Blending = l.BlendElapsed < s.BlendIn;
            }
            prevNorm = prev / s.Length;
            curNorm = l.Time / s.Length;
            if (s.Clip != null && s.Clip.Events.Length > 0) FireEvents(s, prev, l.Time, l.IncludeStart);
            l.IncludeStart = false;
            if (IsGone || !IsActiveAndEnabled || bound != b) return;
            if (l.HasPending)
            {
                // An event asked for another state: it starts with the next advance.
                Sample(l);
                return;
            }
        }
        if (!TryTransitions(b, l, layerIndex, l.AnyState, prevNorm, curNorm, any: true))
        {
            TryTransitions(b, l, layerIndex, l.States[l.Current].Transitions, prevNorm, curNorm, any: false);
        }
        Sample(l);
    }

    private static void Sample(LayerRuntime l)
    {
        var s = l.States[l.Current];
        if (s.Clip == null || s.Clip.Curves.Length == 0) return;
        float len = s.Clip.Length;
        double t = l.Time;
        if (len > 0f)
        {
            if (s.Loop)
            {
                t %= len;
                if (t < 0) t += len;
            }
            else
            {
                t = Math.Clamp(t, 0, len);
            }
        }
        else
        {
            t = 0;
        }
        if (l.Blending)
        {
            float w = Math.Clamp(l.BlendElapsed / s.BlendIn, 0f, 1f);
            s.Clip.Write((float)t, w * w * (3f - 2f * w));
        }
        else
        {
            s.Clip.Write((float)t);
        }
    }

    private bool TryTransitions(BoundController b, LayerRuntime l, int layerIndex, TransitionRuntime[] list, double prevNorm, double curNorm, bool any)
    {
        bool justEntered = prevNorm < 0;
        var state = l.States[l.Current];
        for (int i = 0; i < list.Length; i++)
        {
            var t = list[i];
            if (any && t.Target == l.Current && !t.CanTransitionToSelf) continue;
            if (t.HasExitTime)
            {
                if (justEntered || !ExitReached(prevNorm, curNorm, t.ExitTime, state.Loop)) continue;
            }
            else if (t.Conditions.Length == 0)
            {
                // Neither an exit time nor a condition: such a transition would fire every frame.
                continue;
            }
            if (!ConditionsHold(b, t.Conditions)) continue;
            for (int c = 0; c < t.Conditions.Length; c++)
            {
                int p = t.Conditions[c].Parameter;
                if (b.ParameterTypes[p] == AnimatorParameterType.Trigger) b.Values[p] = 0f;
            }
            Enter(l, layerIndex, t.Target, t.Offset);
            return true;
        }
        return false;
    }

    private static bool ExitReached(double prevNorm, double curNorm, float exitTime, bool loop)
    {
        if (!loop || exitTime >= 1f) return curNorm >= exitTime;
        // A looping state may leave at the exit point of any pass: the latest one not after now.
        double point = Math.Floor(curNorm - exitTime) + exitTime;
        return point >= 0 && point > prevNorm;
    }

    private static bool ConditionsHold(BoundController b, ConditionRuntime[] conditions)
    {
        for (int i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            float v = b.Values[c.Parameter];
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Enter(LayerRuntime l, int layerIndex, int state, float normalizedTime)
    {
        l.HasPending = false;
        l.Current = state;
        var s = l.States[state];
        l.Time = normalizedTime * s.Length;
        l.IncludeStart = true;
        l.Blending = s.BlendIn > 0f && s.Clip != null;
        l.BlendElapsed = 0f;
        if (l.Blending) s.Clip!.CaptureRotations();
        var info = new AnimatorStateInfo(s.Source.Name, layerIndex, normalizedTime, s.Length, EffectiveSpeed(bound!, s), s.Loop);
        for (int i = 0; i < s.Behaviours.Length; i++)
        {
            try
            {
                s.Behaviours[i].OnStateEnter(this, info, layerIndex);
            }
            catch (Exception e)
            {
                Engine.LogFault(e, SceneObject);
            }
        }
        var handlers = StateEntered;
        if (handlers == null) return;
        try
        {
            handlers(this, info, layerIndex);
        }
        catch (Exception e)
        {
            Engine.LogFault(e, SceneObject);
        }
    }

    private float EffectiveSpeed(BoundController b, StateRuntime s)
    {
        float speed = Speed * s.Source.Speed;
        if (s.SpeedParameter >= 0) speed *= b.Values[s.SpeedParameter];
        return speed;
    }

    private void Request(string state, int layer, float normalizedTime)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!Find(state, layer, out int li, out int si))
        {
            Log.Warning($"Animator - {Name}: the state '{state}' could not be found" + (layer >= 0 ? $" on layer {layer}." : "."), SceneObject);
            return;
        }
        var l = bound!.Layers[li];
        if (float.IsNaN(normalizedTime))
        {
            // No start time: the state that plays carries on; any other starts at its beginning.
            if (l.Current == si && !(l.HasPending && l.Pending != si))
            {
                l.HasPending = false;
                return;
            }
            normalizedTime = 0f;
        }
        l.HasPending = true;
        l.Pending = si;
        l.PendingTime = normalizedTime;
    }

    private bool Find(string state, int layer, out int layerIndex, out int stateIndex)
    {
        layerIndex = stateIndex = -1;
        var b = Bind();
        if (b == null) return false;
        for (int i = 0; i < b.Layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            if (b.Layers[i].StateIndex.TryGetValue(state, out stateIndex))
            {
                layerIndex = i;
                return true;
            }
        }
        return false;
    }

    private void FireEvents(StateRuntime s, double prev, double cur, bool includeStart)
    {
        var clip = s.Clip!;
        float len = clip.Length;
        var events = clip.Events;
        if (cur < prev) return;
        if (len <= 0f)
        {
            if (!includeStart) return;
            for (int i = 0; i < events.Length; i++) FireEvent(clip, i);
            return;
        }
        if (!s.Loop)
        {
            if (prev > len) return;
            double hi = Math.Min(cur, len);
            for (int i = 0; i < events.Length; i++)
            {
                float t = events[i].Time;
                if ((t > prev || (includeStart && t >= prev)) && t <= hi) FireEvent(clip, i);
            }
            return;
        }
        long first = (long)Math.Floor(prev / len);
        long last = (long)Math.Floor(cur / len);
        // A very long frame fires each event at most a few times rather than once per pass.
        if (last - first > 4) first = last - 4;
        for (long k = first; k <= last; k++)
        {
            double lo = prev - k * (double)len;
            double hi = cur - k * (double)len;
            bool inclusive = includeStart && k == first;
            for (int i = 0; i < events.Length; i++)
            {
                float t = events[i].Time;
                if ((t > lo || (inclusive && t >= lo)) && t <= hi) FireEvent(clip, i);
            }
        }
    }

    private void FireEvent(ClipBinding clip, int index)
    {
        var ev = clip.Events[index];
        Type? argType = ev.Argument switch
        {
            AnimationEventArgument.Int => typeof(int),
            AnimationEventArgument.Float => typeof(float),
            AnimationEventArgument.Text => typeof(string),
            _ => null,
        };
        bool received = false;
        var comps = SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsGone) continue;
            var type = c.GetType();
            object?[]? args = null;
            MethodInfo? m = null;
            if (argType != null)
            {
                m = SceneEvent.FindOwnOperation(type, ev.Operation, argType);
                if (m != null) args = ArgumentsFor(clip, index, ev, m);
            }
            m ??= SceneEvent.FindOwnOperation(type, ev.Operation, null);
            if (m == null) continue;
            received = true;
            try
            {
                object? result = m.Invoke(c, args);
                if (result is IEnumerator routine) c.StartRoutine(routine);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                Engine.LogFault(e.InnerException, SceneObject);
            }
            if (IsGone) return;
        }
        if (!received)
        {
            Log.Error($"Animator - {Name}: the animation event '{ev.Operation}' of the clip '{clip.Clip.Name}' has no receiver: no component of '{Name}' has such an operation" + (argType == null ? "." : $" taking {argType.Name} or nothing."), SceneObject);
        }
    }

    private static object?[] ArgumentsFor(ClipBinding clip, int index, AnimationEvent ev, MethodInfo m)
    {
        object value = ev.Argument switch
        {
            AnimationEventArgument.Int => ev.IntValue,
            AnimationEventArgument.Float => ev.FloatValue,
            _ => ev.TextValue ?? string.Empty,
        };
        var p = m.GetParameters()[0].ParameterType;
        var cached = clip.EventArgs[index];
        if (cached != null && cached[0]!.GetType() == p) return cached;
        if (!p.IsInstanceOfType(value)) value = Convert.ChangeType(value, p, System.Globalization.CultureInfo.InvariantCulture);
        var args = new object?[] { value };
        clip.EventArgs[index] = args;
        return args;
    }
}
