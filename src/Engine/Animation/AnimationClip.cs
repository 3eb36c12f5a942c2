using LiveWallpaper.Engine.Assets;

namespace LiveWallpaper.Engine.Animation;

/// <summary>
/// Keyframed values over time for an animator to play: curves that drive properties of the animator's
/// object and its descendants (transforms, active state, component members, material properties), and
/// events that call an operation by name on the animator object's components at set times.
/// </summary>
[Serializable]
public sealed class AnimationClip : Asset
{
    /// <summary>Seconds of one pass; 0 takes the time of the last key or event.</summary>
    public float Length;

    /// <summary>Whether the clip repeats; otherwise it holds its last values.</summary>
    public bool Loop;

    public List<AnimationCurve> Curves = new();

    public List<AnimationEvent> Events = new();

    /// <summary><see cref="Length"/>, or the last key or event time when it is 0.</summary>
    public float EffectiveLength
    {
        get
        {
            if (Length > 0f) return Length;
            float last = 0f;
            foreach (var c in Curves)
            {
                foreach (var k in c.Keys) last = MathF.Max(last, k.Time);
            }
            foreach (var e in Events) last = MathF.Max(last, e.Time);
            return last;
        }
    }
}

/// <summary>How a curve moves between two keys.</summary>
public enum CurveInterpolation
{
    Linear,

    /// <summary>Holds each key's value until the next key.</summary>
    Step,

    /// <summary>Eases in and out between keys (zero slope at every key).</summary>
    Smooth,
}

/// <summary>
/// One animated property. <see cref="Path"/> names the object ("" for the animator's own object, else
/// child names separated by '/'). Either <see cref="Property"/> names a built-in property —
/// "localPosition" (3 values), "localEulerAngles" (3), "localRotation" (4: a quaternion x, y, z, w),
/// "localScale" (3), "active" (1: shown when above 0.5) — or <see cref="Component"/> and
/// <see cref="Member"/> name a field or property of a component on that object (float, int, bool,
/// colour, 3- or 4-vector, quaternion); with <see cref="MaterialProperty"/> set, that member holds a
/// material and the curve writes the material's property (1 value: float, 4: colour or vector).
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    public string Path = string.Empty;

    public string Property = string.Empty;

    public string Component = string.Empty;

    public string Member = string.Empty;

    public string MaterialProperty = string.Empty;

    public CurveInterpolation Interpolation;

    /// <summary>Keys in time order, each with as many values as the property takes.</summary>
    public List<ClipKey> Keys = new();
}

/// <summary>A key: the property's value at a time in seconds.</summary>
[Serializable]
public sealed class ClipKey
{
    public float Time;

    public float[] Value = Array.Empty<float>();
}

/// <summary>What an animation event passes to its operation.</summary>
public enum AnimationEventArgument
{
    None,
    Int,
    Float,
    Text,
}

/// <summary>
/// A call of the operation <see cref="Operation"/> on every component of the animator's object that has
/// it (public or private; an operation that returns a step-wise routine is started as one), when
/// playback passes <see cref="Time"/>.
/// </summary>
[Serializable]
public sealed class AnimationEvent
{
    public float Time;

    public string Operation = string.Empty;

    public AnimationEventArgument Argument;

    public int IntValue;

    public float FloatValue;

    public string TextValue = string.Empty;
}
