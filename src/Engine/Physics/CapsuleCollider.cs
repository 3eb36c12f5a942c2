using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace LiveWallpaper.Engine.Physics;

/// <summary>
/// A capsule collider: <see cref="Height"/> is the full length including both caps, along the local
/// axis <see cref="Direction"/> (0 = x, 1 = y, 2 = z). A height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SceneField] private float radius = 0.5f;
    [SceneField] private float height = 2f;
    [SceneField] private int direction = 1;

    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; ShapeChanged(); } }
    }

    public float Height
    {
        get => height;
        set { if (height != value) { height = value; ShapeChanged(); } }
    }

    public int Direction
    {
        get => direction;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), "The capsule's direction is 0 (x), 1 (y) or 2 (z).");
            if (direction != value) { direction = value; ShapeChanged(); }
        }
    }

    private protected override RigidBodyShape CreateShape(Vector3 scale) => Create(radius, height, Math.Clamp(direction, 0, 2), scale);

    /// <summary>A capsule of the given full height along local axis <paramref name="axis"/>.</summary>
    internal static RigidBodyShape Create(float radius, float height, int axis, Vector3 scale)
    {
        float along = axis == 0 ? scale.X : axis == 1 ? scale.Y : scale.Z;
        float across = axis == 0 ? MathF.Max(scale.Y, scale.Z) : axis == 1 ? MathF.Max(scale.X, scale.Z) : MathF.Max(scale.X, scale.Y);
        float r = MathF.Max(1e-4f, MathF.Abs(radius) * across);
        float length = MathF.Max(0f, MathF.Abs(height) * along - 2f * r);
        var capsule = new CapsuleShape(r, length);
        // Jitter's capsule runs along its local y axis.
        if (axis == 1) return capsule;
        var turn = axis == 0 ? JMatrix.CreateRotationZ(MathF.PI / 2f) : JMatrix.CreateRotationX(MathF.PI / 2f);
        return new TransformedShape(capsule, JVector.Zero, turn);
    }
}
