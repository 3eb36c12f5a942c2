using System.Numerics;

namespace LiveWallpaper.Engine.Mathematics;

/// <summary>A half line in world space: an origin and a unit direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = MathX.NormalizeSafe(direction);
    }

    public Vector3 Origin { get; }

    /// <summary>Unit length, or zero when made from a zero vector.</summary>
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Origin: {Origin}, Dir: {Direction}";
}
