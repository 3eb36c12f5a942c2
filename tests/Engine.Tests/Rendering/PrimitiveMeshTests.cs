/*
 * Checks the built-in shapes and the rules that meshes and views follow in a left-handed world.
 * For each shape it compares size, array lengths, winding and the IsClosed flag with values
 * computed here from the triangles, EveryEdgeTwiceOpposite doing so for the flag. The last tests
 * cover the import of right-handed data and the question whether a view shows front faces
 * clockwise.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;

namespace Engine.Tests.Rendering;

public class PrimitiveMeshTests
{
    [Theory]
    [InlineData(PrimitiveShape.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveShape.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveShape.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveShape.Quad, 1f, 1f, 0f)]
    public void Primitive_Shape_SizeAndClockwiseOutwardTriangles(PrimitiveShape shape, float sx, float sy, float sz)
    {
        var mesh = Mesh.Primitive(shape);
        Assert.True(Vector3.Distance(new Vector3(sx, sy, sz), mesh.Bounds.Size) < 1e-3f, $"{shape}: size {mesh.Bounds.Size}");
        Assert.True(Vector3.Distance(Vector3.Zero, mesh.Bounds.Center) < 1e-3f);
        // Normals and uvs are looked up with the vertex index, so the three arrays must have equal
        // length.
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Uvs.Length);
        Assert.Equal(0, mesh.Triangles.Length % 3);

        // Counts the triangles really tested, so that a mesh of nothing but degenerate ones cannot
        // pass.
        int checkedTriangles = 0;
        for (int i = 0; i < mesh.Triangles.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Triangles[i]], b = mesh.Vertices[mesh.Triangles[i + 1]], c = mesh.Vertices[mesh.Triangles[i + 2]];
            // For example (0,0,0), (0,1,0), (1,1,0) run clockwise for a viewer on the −z side, and
            // the cross product is (0, 0, −1), towards that viewer.
            Vector3 cross = Vector3.Cross(b - a, c - a);
            // The length of the cross product is twice the area, so triangles below about 5e-7 are
            // skipped: they have no reliable direction.
            if (cross.LengthSquared() < 1e-12f) continue;
            // Clockwise seen from the visible side in a left-handed world: the face normal points out.
            Vector3 outward = mesh.Normals[mesh.Triangles[i]];
            Assert.True(Vector3.Dot(cross, outward) > 0f, $"{shape}: triangle {i / 3} is wound the wrong way");
            checkedTriangles++;
        }
        Assert.True(checkedTriangles > 0);
    }

    [Theory]
    [InlineData(PrimitiveShape.Cube, true)]
    [InlineData(PrimitiveShape.Sphere, true)]
    [InlineData(PrimitiveShape.Capsule, true)]
    [InlineData(PrimitiveShape.Cylinder, true)]
    [InlineData(PrimitiveShape.Plane, false)]
    [InlineData(PrimitiveShape.Quad, false)]
    public void IsClosed_ThePrimitivesWhoseEveryEdgeMeetsTheNextTriangleTurnedTheOtherWay(PrimitiveShape shape, bool closed)
    {
        var mesh = Mesh.Primitive(shape);
        Assert.Equal(closed, mesh.IsClosed);
        // Counts the edges independently, so the flag is not just compared with itself.
        Assert.Equal(closed, EveryEdgeTwiceOpposite(mesh));
        Assert.Equal(closed, Mesh.BuiltIn(shape).IsClosed);

        // Changed data may no longer close; a mesh made in code is not known to be closed.
        mesh.MarkChanged();
        // The data are still the same here; the call alone drops the flag.
        Assert.False(mesh.IsClosed);
        var copy = new Mesh { Vertices = Mesh.BuiltIn(shape).Vertices, Triangles = Mesh.BuiltIn(shape).Triangles };
        Assert.False(copy.IsClosed);
    }

    // With vertices at the same place (to a millionth) taken as one, every edge of a non-degenerate
    // triangle appears exactly once the other way round in another triangle.
    private static bool EveryEdgeTwiceOpposite(Mesh mesh)
    {
        var ids = new Dictionary<(long, long, long), int>();
        // Numbers positions in the order they are met: Count is read before the new entry goes in,
        // so the first gets 0. Vertices repeated for their own normals or uvs share one number.
        int Id(Vector3 v) => ids.TryGetValue(Key(v), out int id) ? id : ids[Key(v)] = ids.Count;
        static (long, long, long) Key(Vector3 v) => ((long)MathF.Round(v.X * 1e6f), (long)MathF.Round(v.Y * 1e6f), (long)MathF.Round(v.Z * 1e6f));
        var edges = new Dictionary<(int, int), int>();
        for (int i = 0; i < mesh.Triangles.Length; i += 3)
        {
            int a = Id(mesh.Vertices[mesh.Triangles[i]]), b = Id(mesh.Vertices[mesh.Triangles[i + 1]]), c = Id(mesh.Vertices[mesh.Triangles[i + 2]]);
            // Two corners in one place leave a line, whose edges bound no surface.
            if (a == b || b == c || c == a) continue;
            foreach (var e in new[] { (a, b), (b, c), (c, a) }) edges[e] = edges.GetValueOrDefault(e) + 1;
        }
        // A border edge, as on the plane, has no partner running the other way, and an edge used
        // twice in one direction means wrong winding or a third face; either makes the answer
        // false.
        return edges.All(kv => kv.Value == 1 && edges.GetValueOrDefault((kv.Key.Item2, kv.Key.Item1)) == 1);
    }

    [Fact]
    public void Quad_VisibleSide_FacesMinusZ()
    {
        var mesh = Mesh.Primitive(PrimitiveShape.Quad);
        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void ImportRightHanded_MirrorsZAndReversesWinding()
    {
        var p = new[] { new Vector3(0, 0, 1), new Vector3(1, 0, 1), new Vector3(0, 1, 1) };
        var n = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ };
        var t = new[] { 0, 1, 2 };
        // Changes all three arrays in place. Mirroring z alone would turn the triangle inside out,
        // so its last two indices are swapped as well.
        GlSpace.ImportRightHanded(p, n, t);
        Assert.Equal(new Vector3(1, 0, -1), p[1]);
        Assert.Equal(-Vector3.UnitZ, n[0]);
        Assert.Equal(new[] { 0, 2, 1 }, t);
        // (0, 1, 0) × (1, 0, 0) = (0, 0, −1), the same side as the mirrored normal.
        Vector3 cross = Vector3.Cross(p[t[1]] - p[t[0]], p[t[2]] - p[t[0]]);
        Assert.True(Vector3.Dot(cross, n[0]) > 0f);
    }

    [Fact]
    public void FrontFacesClockwiseOnScreen_DefaultViewYes_UnmirroredViewNo()
    {
        // Moving and turning the camera does not mirror the view, so an arbitrary pose must give
        // the same answer as the default one.
        Assert.True(GlSpace.FrontFacesClockwiseOnScreen(GlSpace.WorldToCamera(new Vector3(1, 2, 3), Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f))));
        Assert.False(GlSpace.FrontFacesClockwiseOnScreen(Matrix4x4.Identity));
    }
}
