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
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Uvs.Length);
        Assert.Equal(0, mesh.Triangles.Length % 3);

        int checkedTriangles = 0;
        for (int i = 0; i < mesh.Triangles.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Triangles[i]], b = mesh.Vertices[mesh.Triangles[i + 1]], c = mesh.Vertices[mesh.Triangles[i + 2]];
            Vector3 cross = Vector3.Cross(b - a, c - a);
            if (cross.LengthSquared() < 1e-12f) continue;
            // Clockwise seen from the visible side in a left-handed world: the face normal points out.
            Vector3 outward = mesh.Normals[mesh.Triangles[i]];
            Assert.True(Vector3.Dot(cross, outward) > 0f, $"{shape}: triangle {i / 3} is wound the wrong way");
            checkedTriangles++;
        }
        Assert.True(checkedTriangles > 0);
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
        GlSpace.ImportRightHanded(p, n, t);
        Assert.Equal(new Vector3(1, 0, -1), p[1]);
        Assert.Equal(-Vector3.UnitZ, n[0]);
        Assert.Equal(new[] { 0, 2, 1 }, t);
        Vector3 cross = Vector3.Cross(p[t[1]] - p[t[0]], p[t[2]] - p[t[0]]);
        Assert.True(Vector3.Dot(cross, n[0]) > 0f);
    }

    [Fact]
    public void FrontFacesClockwiseOnScreen_DefaultViewYes_UnmirroredViewNo()
    {
        Assert.True(GlSpace.FrontFacesClockwiseOnScreen(GlSpace.WorldToCamera(new Vector3(1, 2, 3), Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f))));
        Assert.False(GlSpace.FrontFacesClockwiseOnScreen(Matrix4x4.Identity));
    }
}
