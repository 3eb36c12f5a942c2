using System.Numerics;
using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.Engine.Rendering;

/// <summary>Bounds under a placement, for renderers' world bounds.</summary>
public static class BoundsTransforms
{
    /// <summary>The axis-aligned box around <paramref name="local"/> after <paramref name="rowMatrix"/> (row vectors, p' = p · M, as <see cref="Transform.LocalToWorld"/>).</summary>
    public static Bounds TransformedBy(this Bounds local, in Matrix4x4 rowMatrix)
    {
        Vector3 c = Vector3.Transform(local.Center, rowMatrix);
        Vector3 e = local.Extents;
        // Each output axis reaches as far as the absolute matrix column weighs the extents.
        float ex = MathF.Abs(rowMatrix.M11) * e.X + MathF.Abs(rowMatrix.M21) * e.Y + MathF.Abs(rowMatrix.M31) * e.Z;
        float ey = MathF.Abs(rowMatrix.M12) * e.X + MathF.Abs(rowMatrix.M22) * e.Y + MathF.Abs(rowMatrix.M32) * e.Z;
        float ez = MathF.Abs(rowMatrix.M13) * e.X + MathF.Abs(rowMatrix.M23) * e.Y + MathF.Abs(rowMatrix.M33) * e.Z;
        return new Bounds(c, new Vector3(ex, ey, ez) * 2f);
    }
}
