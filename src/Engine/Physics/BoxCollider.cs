using System.Numerics;
using Jitter2.Collision.Shapes;

namespace LiveWallpaper.Engine.Physics;

/// <summary>A box collider; <see cref="Size"/> is the full size in the object's local axes before scaling.</summary>
public sealed class BoxCollider : Collider
{
    [SceneField] private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { if (size != value) { size = value; ShapeChanged(); } }
    }

    private protected override RigidBodyShape CreateShape(Vector3 scale)
    {
        // Jitter refuses degenerate boxes; a flat box (a plane or a quad) keeps a sliver of thickness.
        Vector3 s = Vector3.Max(Vector3.Abs(size * scale), new Vector3(1e-3f));
        return new BoxShape(s.X, s.Y, s.Z);
    }
}
