using System.Numerics;
using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.Engine.Particles;

/// <summary>Where a particle system keeps its particles.</summary>
public enum ParticleSpace
{
    /// <summary>In the system object's local space: the particles move with the object.</summary>
    Local,

    /// <summary>In world space: once emitted, particles stay where they are when the object moves.</summary>
    World,
}

/// <summary>The volume particles start in and the direction they start along (local space of the system's object).</summary>
public enum EmitterShapeKind
{
    /// <summary>From the object's origin, in random directions.</summary>
    Point,

    /// <summary>From anywhere inside a ball of <see cref="EmitterShape.Radius"/>, outward from its centre.</summary>
    Sphere,

    /// <summary>From a disc of <see cref="EmitterShape.Radius"/> in the local x/y plane, along +z spread by <see cref="EmitterShape.Angle"/>.</summary>
    Cone,

    /// <summary>From anywhere inside a box of <see cref="EmitterShape.BoxSize"/> centred on the origin, along +z.</summary>
    Box,
}

/// <summary>
/// A number drawn between <see cref="Min"/> and <see cref="Max"/> (uniformly) for each particle. A range
/// whose <see cref="Max"/> is below its <see cref="Min"/> stands for the constant <see cref="Min"/>, so a
/// scene may give only <c>{"Min": 2}</c>.
/// </summary>
[Serializable]
public struct ValueRange
{
    public float Min;

    public float Max;

    public ValueRange(float constant)
    {
        Min = constant;
        Max = constant;
    }

    public ValueRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>The value at <paramref name="t"/> 0..1 across the range.</summary>
    public readonly float At(float t) => Max <= Min ? Min : Min + (Max - Min) * t;
}

/// <summary>A number of particles emitted at once at a time of each cycle of the system.</summary>
[Serializable]
public struct ParticleBurst
{
    /// <summary>Seconds into the cycle (0 .. duration).</summary>
    public float Time;

    /// <summary>Particles per burst.</summary>
    public int Count;

    /// <summary>How often it repeats within one cycle: 1 (or less) once, otherwise that many times <see cref="Interval"/> apart.</summary>
    public int Cycles;

    /// <summary>Seconds between repeats (at least 0.01).</summary>
    public float Interval;
}

/// <summary>The emitter's shape (see <see cref="EmitterShapeKind"/>).</summary>
[Serializable]
public sealed class EmitterShape
{
    public EmitterShapeKind Kind = EmitterShapeKind.Cone;

    /// <summary>Ball or disc radius, local units.</summary>
    public float Radius = 1f;

    /// <summary>The cone's half opening angle, degrees 0..89.</summary>
    public float Angle = 25f;

    /// <summary>Box edge lengths, local units.</summary>
    public Vector3 BoxSize = Vector3.One;
}

/// <summary>One stop of a <see cref="ColorGradient"/>.</summary>
[Serializable]
public struct GradientKey
{
    /// <summary>Fraction of the lifetime, 0..1.</summary>
    public float Time;

    public Color Color;
}

/// <summary>A colour over a particle's lifetime: linear between keys (in time order), constant beyond the first and last.</summary>
[Serializable]
public sealed class ColorGradient
{
    public GradientKey[] Keys = Array.Empty<GradientKey>();

    /// <summary>The colour at <paramref name="t"/> 0..1; white without keys.</summary>
    public Color Evaluate(float t)
    {
        var keys = Keys;
        if (keys == null || keys.Length == 0) return Color.White;
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                float span = keys[i].Time - keys[i - 1].Time;
                float f = span > 1e-6f ? (t - keys[i - 1].Time) / span : 1f;
                return Color.Lerp(keys[i - 1].Color, keys[i].Color, f);
            }
        }
        return keys[^1].Color;
    }
}

/// <summary>One point of a <see cref="ValueCurve"/>.</summary>
[Serializable]
public struct CurveKey
{
    /// <summary>Fraction of the lifetime, 0..1.</summary>
    public float Time;

    public float Value;
}

/// <summary>A factor over a particle's lifetime: linear between keys (in time order), constant beyond the first and last.</summary>
[Serializable]
public sealed class ValueCurve
{
    public CurveKey[] Keys = Array.Empty<CurveKey>();

    /// <summary>The value at <paramref name="t"/> 0..1; 1 without keys.</summary>
    public float Evaluate(float t)
    {
        var keys = Keys;
        if (keys == null || keys.Length == 0) return 1f;
        if (t <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                float span = keys[i].Time - keys[i - 1].Time;
                float f = span > 1e-6f ? (t - keys[i - 1].Time) / span : 1f;
                return keys[i - 1].Value + (keys[i].Value - keys[i - 1].Value) * f;
            }
        }
        return keys[^1].Value;
    }
}
