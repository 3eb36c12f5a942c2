/*
 * Turns a controller's named parameters, states, clips and transition targets into arrays and
 * indexes, so that a frame's advance works by number instead of looking up names. Bind is the way
 * in and keeps the result in the animator's bound field. Build handles parameters first and then
 * each layer, because states and transitions refer to parameters by slot. Names that do not
 * resolve are logged, and the entry is left out or falls back to a default, so the rest still
 * plays. The layer objects also carry the playback position that Animator changes in place.
 */
using LiveWallpaper.Engine.Physics;

namespace LiveWallpaper.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// The controller bound to this animator's objects, made on first use and again whenever
    /// <see cref="Controller"/> is replaced; null without a controller.
    /// </summary>
    private BoundController? Bind()
    {
        if (Controller == null)
        {
            // Forgetting the binding here means that a controller given back later, even the same
            // one, starts with default parameters and unentered layers.
            bound = null;
            return null;
        }
        // Compares by reference, so parameters, states or transitions added to the same controller
        // object after binding are not picked up; only a different object causes a rebuild.
        if (bound != null && ReferenceEquals(bound.Source, Controller)) return bound;
        bound = BoundController.Build(Controller, this);
        return bound;
    }
}

/// <summary>
/// One animator's working copy of a controller: parameter values and layer positions live here, not
/// in the asset. Animator compares this object with its bound field during an advance and stops if
/// a callback led to a new binding.
/// </summary>
internal sealed class BoundController
{
    public AnimatorController Source = null!;
    /// <summary>
    /// Maps a name, case-sensitively, to the slot shared by ParameterTypes and Values, which
    /// therefore must stay equal in length and order.
    /// </summary>
    public Dictionary<string, int> ParameterIndex = new(StringComparer.Ordinal);
    public AnimatorParameterType[] ParameterTypes = Array.Empty<AnimatorParameterType>();

    /// <summary>Parameter values: bools and triggers as 0 or 1, ints as whole numbers.</summary>
    public float[] Values = Array.Empty<float>();

    public LayerRuntime[] Layers = Array.Empty<LayerRuntime>();

    public static BoundController Build(AnimatorController controller, Animator animator)
    {
        var b = new BoundController { Source = controller };
        var types = new List<AnimatorParameterType>();
        var values = new List<float>();
        foreach (var p in controller.Parameters)
        {
            if (string.IsNullOrEmpty(p.Name) || b.ParameterIndex.ContainsKey(p.Name))
            {
                Warn(animator, $"the parameter '{p.Name}' is unnamed or named twice and is skipped");
                continue;
            }
            // The count before adding is the slot the parameter gets. Skipped parameters take no
            // slot, so these indexes can differ from positions in controller.Parameters.
            b.ParameterIndex[p.Name] = types.Count;
            types.Add(p.Type);
            // Brings defaults to the stored form: a bool default of 0.5 becomes 1, and an int
            // default of 2.5 becomes 2, since MathF.Round takes halves to the even number.
            values.Add(p.Type switch
            {
                AnimatorParameterType.Bool or AnimatorParameterType.Trigger => p.Default != 0f ? 1f : 0f,
                AnimatorParameterType.Int => MathF.Round(p.Default),
                _ => p.Default,
            });
        }
        b.ParameterTypes = types.ToArray();
        b.Values = values.ToArray();

        // Shared by all layers, so a clip named by several states is bound once and those states
        // use the same ClipBinding.
        var clips = new Dictionary<AnimationClip, ClipBinding>();
        var layers = new List<LayerRuntime>();
        foreach (var layer in controller.Layers) layers.Add(BuildLayer(layer, controller, animator, b, clips));
        b.Layers = layers.ToArray();
        return b;
    }

    /// <summary>
    /// Works in two passes: states are created and indexed first, then transitions are resolved
    /// against the finished index, so a state may lead to one listed after it.
    /// </summary>
    private static LayerRuntime BuildLayer(AnimatorLayer layer, AnimatorController controller, Animator animator, BoundController b, Dictionary<AnimationClip, ClipBinding> clips)
    {
        var l = new LayerRuntime { Source = layer };
        var states = new List<StateRuntime>();
        foreach (var s in layer.States)
        {
            if (string.IsNullOrEmpty(s.Name) || l.StateIndex.ContainsKey(s.Name))
            {
                Warn(animator, $"layer '{layer.Name}': the state '{s.Name}' is unnamed or named twice and is skipped");
                continue;
            }
            l.StateIndex[s.Name] = states.Count;
            // Negative, NaN and infinite blend times become 0, which means no blend. Sampling
            // divides by BlendIn, but only while blending, which Enter starts only for a value
            // above 0.
            var rt = new StateRuntime { Source = s, BlendIn = s.BlendIn > 0f && float.IsFinite(s.BlendIn) ? s.BlendIn : 0f };
            if (!string.IsNullOrEmpty(s.Clip))
            {
                var clip = controller.FindClip(s.Clip);
                if (clip == null)
                {
                    Warn(animator, $"the state '{s.Name}' names the clip '{s.Clip}', which the controller does not hold");
                }
                else
                {
                    if (!clips.TryGetValue(clip, out var binding)) clips[clip] = binding = ClipBinding.Bind(clip, animator);
                    rt.Clip = binding;
                    rt.Loop = clip.Loop;
                }
            }
            // Normalised time needs a length; a state without a clip counts one second per pass.
            rt.Length = rt.Clip != null && rt.Clip.Length > 0f ? rt.Clip.Length : 1f;
            // Only a float parameter is accepted as a multiplier; otherwise the slot stays -1 and
            // the state's own speed applies unscaled.
            if (!string.IsNullOrEmpty(s.SpeedParameter))
            {
                if (b.ParameterIndex.TryGetValue(s.SpeedParameter, out int pi) && b.ParameterTypes[pi] == AnimatorParameterType.Float) rt.SpeedParameter = pi;
                else Warn(animator, $"the state '{s.Name}' takes its speed from '{s.SpeedParameter}', which is no float parameter");
            }
            var behaviours = new List<StateBehaviour>();
            foreach (var name in s.Behaviours)
            {
                var type = string.IsNullOrEmpty(name) ? null : StateBehaviour.FindType(name);
                if (type == null || type.GetConstructor(Type.EmptyTypes) == null)
                {
                    Warn(animator, $"the state '{s.Name}' names the state behaviour '{name}', which no loaded class with a parameterless constructor is");
                    continue;
                }
                // Each state gets its own instance, made anew with every binding, so fields of a
                // behaviour are not shared between states and do not survive a change of
                // controller.
                behaviours.Add((StateBehaviour)Activator.CreateInstance(type)!);
            }
            rt.Behaviours = behaviours.ToArray();
            states.Add(rt);
        }
        l.States = states.ToArray();
        // Reads the source through the built states rather than layer.States, because skipped
        // states would make the two lists' indexes disagree.
        for (int i = 0; i < l.States.Length; i++)
        {
            l.States[i].Transitions = BuildTransitions(l.States[i].Source.Transitions, l, b, animator, l.States[i].Source.Name);
        }
        l.AnyState = BuildTransitions(layer.AnyStateTransitions, l, b, animator, "any state");
        // Index 0 stands even for a layer without states; AdvanceLayer returns before using it in
        // that case.
        l.DefaultState = 0;
        if (!string.IsNullOrEmpty(layer.DefaultState))
        {
            if (l.StateIndex.TryGetValue(layer.DefaultState, out int d)) l.DefaultState = d;
            else Warn(animator, $"layer '{layer.Name}': the default state '{layer.DefaultState}' does not exist; the first state is used");
        }
        return l;
    }

    /// <summary>
    /// Keeps the source order, which matters because the first transition that qualifies is taken.
    /// A condition on an unknown parameter drops the whole transition: leaving out just that
    /// condition would let it fire more easily than written.
    /// </summary>
    private static TransitionRuntime[] BuildTransitions(List<AnimatorTransition> source, LayerRuntime l, BoundController b, Animator animator, string from)
    {
        var list = new List<TransitionRuntime>();
        foreach (var t in source)
        {
            if (!l.StateIndex.TryGetValue(t.To, out int target))
            {
                Warn(animator, $"the transition from {from} to '{t.To}' leads to no state of layer '{l.Source.Name}' and is skipped");
                continue;
            }
            var conditions = new List<ConditionRuntime>();
            bool ok = true;
            foreach (var c in t.Conditions)
            {
                if (!b.ParameterIndex.TryGetValue(c.Parameter, out int p))
                {
                    Warn(animator, $"the transition from {from} to '{t.To}' tests the unknown parameter '{c.Parameter}' and is skipped");
                    ok = false;
                    break;
                }
                conditions.Add(new ConditionRuntime(p, c.Mode, c.Threshold));
            }
            if (!ok) continue;
            list.Add(new TransitionRuntime
            {
                Target = target,
                HasExitTime = t.HasExitTime,
                ExitTime = t.ExitTime,
                Offset = t.Offset,
                CanTransitionToSelf = t.CanTransitionToSelf,
                Conditions = conditions.ToArray(),
            });
        }
        return list.ToArray();
    }

    private static void Warn(Animator animator, string problem)
        => animator.Log.Warning($"Animator - {animator.Name}: controller '{animator.Controller?.Name}': {problem}.", animator.SceneObject);
}

internal sealed class LayerRuntime
{
    public AnimatorLayer Source = null!;
    public StateRuntime[] States = Array.Empty<StateRuntime>();
    public Dictionary<string, int> StateIndex = new(StringComparer.Ordinal);
    public TransitionRuntime[] AnyState = Array.Empty<TransitionRuntime>();
    public int DefaultState;

    /// <summary>The state playing, -1 before the first advance.</summary>
    public int Current = -1;

    /// <summary>
    /// Seconds of the current state played, scaled by its speed (grows past the clip length). Double:
    /// a looping state plays for weeks, and a float stops advancing by a frame's time after days.
    /// </summary>
    public double Time;

    /// <summary>Set on entering a state: events at the entry time fire with the next advance.</summary>
    public bool IncludeStart;

    /// <summary>
    /// A requested state waits here until the layer's next advance enters it; a later request
    /// overwrites it. Pending and PendingTime mean something only while this is set.
    /// </summary>
    public bool HasPending;
    public int Pending;
    /// <summary>
    /// Normalised, unlike Time: entering a 4-second state with 0.5 sets Time to 2 seconds.
    /// </summary>
    public float PendingTime;

    /// <summary>Scaled seconds since the current state was entered, while its rotations blend in from the entry pose.</summary>
    public float BlendElapsed;

    /// <summary>Whether the current state's rotations still blend in.</summary>
    public bool Blending;
}

internal sealed class StateRuntime
{
    public AnimatorState Source = null!;
    public ClipBinding? Clip;
    public bool Loop;

    /// <summary>Seconds of one pass (1 for a state without a clip).</summary>
    public float Length = 1f;

    /// <summary>
    /// Slot in the controller's Values that multiplies the speed, or -1 for none.
    /// </summary>
    public int SpeedParameter = -1;

    /// <summary>Seconds of the rotation blend from the entry pose, 0 for none.</summary>
    public float BlendIn;

    public TransitionRuntime[] Transitions = Array.Empty<TransitionRuntime>();
    public StateBehaviour[] Behaviours = Array.Empty<StateBehaviour>();
}

internal sealed class TransitionRuntime
{
    public int Target;
    public bool HasExitTime;
    /// <summary>
    /// In passes of the state being left. In a looping state 0.75 is met at 0.75, 1.75 and so on,
    /// while 1 or more, or any value without looping, is met once the total played reaches it.
    /// </summary>
    public float ExitTime;
    /// <summary>
    /// Normalised start position in the target state, so 0.25 enters a 2-second state at 0.5
    /// seconds.
    /// </summary>
    public float Offset;
    /// <summary>
    /// Consulted only for any-state transitions; a state's own transition back to itself is not
    /// held back by it.
    /// </summary>
    public bool CanTransitionToSelf;
    public ConditionRuntime[] Conditions = Array.Empty<ConditionRuntime>();
}

/// <summary>
/// Parameter is a slot in Values, not a name. If and IfNot test against zero and ignore Threshold.
/// </summary>
internal readonly record struct ConditionRuntime(int Parameter, ConditionMode Mode, float Threshold);
