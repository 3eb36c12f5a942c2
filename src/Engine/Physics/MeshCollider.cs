using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Engine.Physics;

/// <summary>
/// A convex collider made from a mesh's vertices: the convex hull of the points, so a concave mesh
/// collides as its hull. A mesh without vertices (a model the renderer decodes) collides as its unit box.
/// </summary>
public sealed class MeshCollider : Collider
{
    [SceneField] private Mesh? mesh;

    public Mesh? Mesh
    {
        get => mesh;
        set { mesh = value; ShapeChanged(); }
    }

    private protected override RigidBodyShape CreateShape(Vector3 scale)
    {
        var vertices = mesh?.Vertices;
        if (vertices == null || vertices.Length < 4)
        {
            Vector3 s = Vector3.Max(scale, new Vector3(1e-3f));
            return new BoxShape(s.X, s.Y, s.Z);
        }
        var points = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) points[i] = (vertices[i] * scale).ToJ();
        return new PointCloudShape(points);
    }
}
