using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;
using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.Engine.Physics;

/// <summary>
/// Every conversion between the engine's System.Numerics values and Jitter2's. Both are plain
/// component-wise math without a handedness of their own, so values copy across unchanged.
/// </summary>
internal static class JitterConvert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToN(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToN(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToJMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());

    public static Vector3 Mul(in JMatrix m, Vector3 v) => JVector.Transform(v.ToJ(), m).ToN();

    public static Vector3 Mul(in JSymmetricMatrix m, Vector3 v) => JVector.Transform(v.ToJ(), m).ToN();

    public static JBoundingBox ToJ(this Bounds b) => new(b.Min.ToJ(), b.Max.ToJ());
}
