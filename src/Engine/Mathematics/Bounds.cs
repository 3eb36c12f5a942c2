using System.Numerics;

namespace LiveWallpaper.Engine;

/// <summary>An axis-aligned box given by its centre and full size (world or local units, as the owner says).</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Extents => Size * 0.5f;

    public Vector3 Min => Center - Size * 0.5f;

    public Vector3 Max => Center + Size * 0.5f;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public bool Contains(Vector3 point)
    {
        Vector3 min = Min, max = Max;
        return point.X >= min.X && point.Y >= min.Y && point.Z >= min.Z && point.X <= max.X && point.Y <= max.Y && point.Z <= max.Z;
    }

    /// <summary>The box around these bounds after <paramref name="rowMatrix"/> (row vectors, p' = p · M), as the eight corners give it.</summary>
    public Bounds Transformed(in Matrix4x4 rowMatrix)
    {
        Vector3 c = Vector3.Transform(Center, rowMatrix);
        Vector3 e = Extents;
        // Extent of a transformed box: sum of |axis column| × extent per output axis.
        float ex = MathF.Abs(rowMatrix.M11) * e.X + MathF.Abs(rowMatrix.M21) * e.Y + MathF.Abs(rowMatrix.M31) * e.Z;
        float ey = MathF.Abs(rowMatrix.M12) * e.X + MathF.Abs(rowMatrix.M22) * e.Y + MathF.Abs(rowMatrix.M32) * e.Z;
        float ez = MathF.Abs(rowMatrix.M13) * e.X + MathF.Abs(rowMatrix.M23) * e.Y + MathF.Abs(rowMatrix.M33) * e.Z;
        return new Bounds(c, new Vector3(ex, ey, ez) * 2f);
    }
}
