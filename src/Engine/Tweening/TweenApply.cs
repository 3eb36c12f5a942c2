/*
 * Turns a tween's eased progress into a value on its target, choosing by the tween's property kind
 * where to read and where to write. Tween.Begin calls CaptureStart once, before the first Write;
 * from then on each step passes a curve value to Write, which computes the result from the stored
 * start and change. All working state lives on the Tween, so this code holds none of its own.
 * Numeric kinds share one Vector4 path, while quaternion kinds use fromQ and toQ through
 * SlerpUnclamped.
 */
using System.Numerics;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Engine.Tweening;

/// <summary>What a tween writes.</summary>
internal enum TweenProperty
{
    /// <summary>A float through a setter (getter optional).</summary>
    Float,

    /// <summary>A vector through a setter.</summary>
    Vector3,

    Vector4,

    Color,

    /// <summary>
    /// The transform kinds cast the tween's target to Transform, so it must be one.
    /// </summary>
    TransformLocalPosition,
    TransformPosition,
    TransformLocalScale,

    /// <summary>Spherical interpolation of the local rotation (always the shorter way).</summary>
    TransformLocalRotation,
    TransformRotation,

    /// <summary>Euler angles of the local or world rotation, component by component.</summary>
    TransformLocalEuler,
    TransformEuler,

    /// <summary>
    /// The material kinds need both a Material as target and a propertyName, which the runner
    /// checks when it makes the tween.
    /// </summary>
    MaterialFloat,
    MaterialVector,
    MaterialColor,
}

/// <summary>Reads start values and writes eased values for every <see cref="TweenProperty"/>. Allocation-free.</summary>
internal static class TweenApply
{
    /// <summary>
    /// Runs when the delay is over, not when the tween is made, so changes to the value during the
    /// delay are picked up. Replays reuse what is stored here.
    /// </summary>
    public static void CaptureStart(Tween t)
    {
        switch (t.property)
        {
            case TweenProperty.Float:
                // An explicit start, as set by TweenRunner.Float, is kept; otherwise the getter
                // supplies it.
                if (!t.hasExplicitFrom && t.getter is Func<float> gf) t.from = new Vector4(gf(), 0, 0, 0);
                break;
            case TweenProperty.Vector3:
                if (!t.hasExplicitFrom && t.getter is Func<Vector3> g3) t.from = new Vector4(g3(), 0);
                break;
            case TweenProperty.Vector4:
                if (!t.hasExplicitFrom && t.getter is Func<Vector4> g4) t.from = g4();
                break;
            case TweenProperty.Color:
                if (!t.hasExplicitFrom && t.getter is Func<Color> gc) t.from = gc().ToVector4();
                break;
            case TweenProperty.TransformLocalPosition:
                t.from = new Vector4(((Transform)t.target!).LocalPosition, 0);
                break;
            case TweenProperty.TransformPosition:
                t.from = new Vector4(((Transform)t.target!).Position, 0);
                break;
            case TweenProperty.TransformLocalScale:
                t.from = new Vector4(((Transform)t.target!).LocalScale, 0);
                break;
            case TweenProperty.TransformLocalRotation:
                t.fromQ = ((Transform)t.target!).LocalRotation;
                break;
            case TweenProperty.TransformRotation:
                t.fromQ = ((Transform)t.target!).Rotation;
                break;
            case TweenProperty.TransformLocalEuler:
            case TweenProperty.TransformEuler:
                CaptureEuler(t);
                // Returns early because the plain subtraction below would overwrite the change
                // CaptureEuler worked out, losing the shorter way and the mask.
                return;
            case TweenProperty.MaterialFloat:
                t.from = new Vector4(((Material)t.target!).GetFloat(t.propertyName!), 0, 0, 0);
                break;
            case TweenProperty.MaterialVector:
                t.from = ((Material)t.target!).GetVector(t.propertyName!);
                break;
            case TweenProperty.MaterialColor:
                t.from = ((Material)t.target!).GetColor(t.propertyName!).ToVector4();
                break;
        }
        // For the quaternion kinds from and to are both zero, so this yields zero and has no
        // effect on the rotation.
        t.change = t.to - t.from;
    }

    private static void CaptureEuler(Tween t)
    {
        var tr = (Transform)t.target!;
        Vector3 start = t.property == TweenProperty.TransformLocalEuler ? tr.LocalEulerAngles : tr.EulerAngles;
        Vector3 end = new(t.to.X, t.to.Y, t.to.Z);
        Vector3 m = t.eulerMask;
        // Angles the tween does not animate keep their start values.
        end = new Vector3(m.X != 0f ? end.X : start.X, m.Y != 0f ? end.Y : start.Y, m.Z != 0f ? end.Z : start.Z);
        // From 350 to 10 degrees, Shortest gives a change of 20 and the angle runs up to 370; Full
        // gives -340 and it runs down to 10.
        Vector3 change = t.path == RotationPath.Shortest
            ? new Vector3(Angles.DeltaAngle(start.X, end.X), Angles.DeltaAngle(start.Y, end.Y), Angles.DeltaAngle(start.Z, end.Z))
            : end - start;
        t.from = new Vector4(start, 0);
        t.change = new Vector4(change, 0);
    }

    /// <summary>
    /// Each step sets the value from the stored start rather than adding to the present one, so
    /// outside changes to the same property are overwritten while the tween plays.
    /// </summary>
    public static void Write(Tween t, float e)
    {
        // The curve value is not clamped, so overshoot carries through: from 2 to 10 at 1.1 gives
        // 10.8.
        Vector4 v = t.from + t.change * e;
        // Stored before the setter runs, so a setter that reads Tween.Value sees the new value.
        t.current = v;
        switch (t.property)
        {
            case TweenProperty.Float:
                ((Action<float>)t.setter!)(v.X);
                break;
            case TweenProperty.Vector3:
                ((Action<Vector3>)t.setter!)(new Vector3(v.X, v.Y, v.Z));
                break;
            case TweenProperty.Vector4:
                ((Action<Vector4>)t.setter!)(v);
                break;
            case TweenProperty.Color:
                ((Action<Color>)t.setter!)(Color.FromVector4(v));
                break;
            case TweenProperty.TransformLocalPosition:
                ((Transform)t.target!).LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenProperty.TransformPosition:
                ((Transform)t.target!).Position = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenProperty.TransformLocalScale:
                ((Transform)t.target!).LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenProperty.TransformLocalRotation:
                ((Transform)t.target!).LocalRotation = SlerpUnclamped(t.fromQ, t.toQ, e);
                break;
            case TweenProperty.TransformRotation:
                ((Transform)t.target!).Rotation = SlerpUnclamped(t.fromQ, t.toQ, e);
                break;
            case TweenProperty.TransformLocalEuler:
                ((Transform)t.target!).LocalEulerAngles = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenProperty.TransformEuler:
                ((Transform)t.target!).EulerAngles = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenProperty.MaterialFloat:
                ((Material)t.target!).SetFloat(t.propertyName!, v.X);
                break;
            case TweenProperty.MaterialVector:
                ((Material)t.target!).SetVector(t.propertyName!, v);
                break;
            case TweenProperty.MaterialColor:
                ((Material)t.target!).SetColor(t.propertyName!, Color.FromVector4(v));
                break;
        }
    }

    /// <summary>Spherical interpolation the shorter way round that also follows overshooting curves (e outside 0..1).</summary>
    internal static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float e)
    {
        // Both ends return the given quaternion exactly, without rounding or a sign change.
        if (e == 0f) return a;
        if (e == 1f) return b;
        float dot = Quaternion.Dot(a, b);
        // A quaternion and its negative are the same rotation; a negative dot means the pair spans
        // the longer arc, so one is flipped.
        if (dot < 0f)
        {
            b = -b;
            dot = -dot;
        }
        // Nearly equal rotations have a sine close to zero, which the weights below divide by; a
        // normalised straight blend avoids that.
        if (dot > 0.9995f) return Quaternion.Normalize(Quaternion.Lerp(a, b, e));
        float theta = MathF.Acos(Math.Clamp(dot, -1f, 1f));
        float sin = MathF.Sin(theta);
        // With theta at 90 degrees, 0.5 gives both weights about 0.707; 1.1 gives about -0.156 and
        // 0.988, turning past the target.
        float wa = MathF.Sin((1f - e) * theta) / sin;
        float wb = MathF.Sin(e * theta) / sin;
        return Quaternion.Normalize(new Quaternion(a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb));
    }
}
