using LiveWallpaper.Engine.Assets;
using LiveWallpaper.Engine.Physics;

namespace LiveWallpaper.Engine.Animation;

/// <summary>
/// A state machine for an <see cref="Animator"/>, as scene or package data: parameters, layers of
/// states that play clips, and transitions between states on conditions and exit times. Plain data
/// with public fields, so a scene or asset reader fills it without special code; the animator
/// checks it and reports problems in the engine log when it first binds it.
/// </summary>
[Serializable]
public sealed class AnimatorController : Asset
{
    public List<AnimatorParameter> Parameters = new();

    /// <summary>Layers in evaluation order; a later layer overrides what an earlier one wrote.</summary>
    public List<AnimatorLayer> Layers = new();

    /// <summary>The clips the states name in <see cref="AnimatorState.Clip"/>.</summary>
    public List<AnimationClip> Clips = new();

    /// <summary>The clip called <paramref name="name"/>, or null.</summary>
    public AnimationClip? FindClip(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var c in Clips)
        {
            if (c.Name == name) return c;
        }
        return null;
    }
}

/// <summary>The kinds of animator parameters.</summary>
public enum AnimatorParameterType
{
    Bool,
    Int,
    Float,

    /// <summary>A flag that a transition using it clears when it fires.</summary>
    Trigger,
}

/// <summary>A named parameter of a controller with its start value.</summary>
[Serializable]
public sealed class AnimatorParameter
{
    public string Name = string.Empty;

    public AnimatorParameterType Type;

    /// <summary>Start value: for bools and triggers non-zero is true; ints are rounded.</summary>
    public float Default;
}

/// <summary>One layer of states; it plays one state at a time.</summary>
[Serializable]
public sealed class AnimatorLayer
{
    public string Name = "Base Layer";

    /// <summary>The state entered when the animator first runs; empty takes the first state.</summary>
    public string DefaultState = string.Empty;

    public List<AnimatorState> States = new();

    /// <summary>Transitions tested from whatever state plays, before the state's own transitions.</summary>
    public List<AnimatorTransition> AnyStateTransitions = new();
}

/// <summary>A state: a clip played at a speed, with outgoing transitions and state behaviours.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string Name = string.Empty;

    /// <summary>The name of a clip in <see cref="AnimatorController.Clips"/>; empty plays nothing for one second.</summary>
    public string Clip = string.Empty;

    /// <summary>Playback speed of the state, multiplied with the animator's speed.</summary>
    public float Speed = 1f;

    /// <summary>Name of a float parameter that multiplies <see cref="Speed"/>; empty for none.</summary>
    public string SpeedParameter = string.Empty;

    /// <summary>
    /// Seconds over which the clip's rotations take over from the rotations its objects had when the
    /// state was entered (eased in); 0 writes the clip's pose at once. Positions always follow the clip.
    /// A get-up thus starts from the way a fallen figure lies instead of snapping to the clip's first key.
    /// </summary>
    public float BlendIn;

    public List<AnimatorTransition> Transitions = new();

    /// <summary>Type names of <see cref="StateBehaviour"/> classes told when this state is entered.</summary>
    public List<string> Behaviours = new();
}

/// <summary>A move to another state: when every condition holds and, with an exit time, once the state played that far.</summary>
[Serializable]
public sealed class AnimatorTransition
{
    /// <summary>The name of the state entered, on the same layer.</summary>
    public string To = string.Empty;

    public bool HasExitTime;

    /// <summary>Normalised time (1 = one pass of the clip) at which the transition may fire when <see cref="HasExitTime"/> is set.</summary>
    public float ExitTime = 1f;

    /// <summary>Normalised time at which the target state starts.</summary>
    public float Offset;

    /// <summary>For any-state transitions: whether the transition may restart the state that already plays.</summary>
    public bool CanTransitionToSelf;

    public List<AnimatorCondition> Conditions = new();
}

/// <summary>How a condition compares its parameter.</summary>
public enum ConditionMode
{
    /// <summary>A bool or trigger is set.</summary>
    If,

    /// <summary>A bool is not set.</summary>
    IfNot,

    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>A test of one parameter against a threshold.</summary>
[Serializable]
public sealed class AnimatorCondition
{
    public string Parameter = string.Empty;

    public ConditionMode Mode;

    public float Threshold;
}
