using System.Numerics;
using Jitter2.Collision.Shapes;

namespace LiveWallpaper.Engine.Physics;

/// <summary>A sphere collider; the radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [SceneField] private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; ShapeChanged(); } }
    }

    private protected override RigidBodyShape CreateShape(Vector3 scale)
    {
        float s = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return new SphereShape(MathF.Max(1e-4f, MathF.Abs(radius) * s));
    }
}
