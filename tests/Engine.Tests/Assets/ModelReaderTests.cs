/*
 * Checks the model readers on small models held in memory. ObjReader and GltfReader are called
 * directly for their triangles, positions, normals and texture coordinates, which stay in the
 * file's own handedness. Mesh.FromModelFile goes one step further and converts the result to the
 * engine's handedness, so the expected windings differ between the tests.
 */
using System.Numerics;
using System.Text;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Assets;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Tests.Shared;

namespace Engine.Tests.Assets;

public class ModelReaderTests
{
    [Fact]
    public void Obj_QuadWithNegativeIndicesAndSharedCorners_TwoTrianglesOverFourVertices()
    {
        // Negative indices count back from the latest declared vertex: with four declared, -4 is
        // the first and -1 the last.
        string obj = "v 0 0 0\nv 1 0 0\nv 1 1 0\nv 0 1 0\nvt 0 0\nvt 1 1\nvn 0 0 1\nf -4/1/1 -3/1/1 -2/2/1 -1/2/1\n";
        var model = ObjReader.Read(Encoding.ASCII.GetBytes(obj));
        // The quad is cut as a fan from its first corner. Corners 0 and 2 serve both triangles, so
        // six indices need only four vertices.
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, model.Triangles);
        Assert.Equal(4, model.Positions.Length);
        Assert.Equal(new Vector3(1, 1, 0), model.Positions[2]);
        // OBJ texture coordinates already put v = 0 at the bottom of the image.
        Assert.Equal(new Vector2(1, 1), model.Uvs[2]);
        Assert.All(model.Normals, n => Assert.Equal(Vector3.UnitZ, n));
    }

    [Fact]
    public void Obj_WithoutNormalsOrUvs_UpAndZero()
    {
        // The lines for comments, groups and materials are passed over, and the named material
        // library does not have to exist.
        var model = ObjReader.Read(Encoding.ASCII.GetBytes("# comment\r\nv 0 0 0\r\nv 1 0 0\r\nv 0 1 0\r\ng part\r\nusemtl x\r\nmtllib /etc/passwd\r\nf 1 2 3\r\n"));
        Assert.Equal(3, model.Triangles.Length);
        // The triangle lies in the xy plane, so a normal computed from it would point along z. The
        // expected +y shows a fixed default.
        Assert.All(model.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(model.Uvs, uv => Assert.Equal(Vector2.Zero, uv));
    }

    [Fact]
    public void Obj_ProblemNamesTheLine()
    {
        var e = Assert.Throws<FormatException>(() => ObjReader.Read(Encoding.ASCII.GetBytes("v 0 0 0\nv 1 0 0\n\nv 0 1 0\nf 1 2 4\n")));
        Assert.StartsWith("line 5: vertex index 4 is out of range (3 declared", e.Message);
    }

    [Fact]
    public void Mesh_FromModelFile_ConvertsToTheEnginesHandedness()
    {
        var mesh = Mesh.FromModelFile("tri.obj", AssetFiles.Obj());
        // The file's +z becomes the engine's -z, and the winding turns with it.
        Assert.Equal(new[] { 0, 2, 1 }, mesh.Triangles);
        Assert.Equal(-Vector3.UnitZ, mesh.Normals[0]);
        Assert.Equal(new Vector3(1, 1, 0), mesh.Bounds.Max);
    }

    [Fact]
    public void Glb_NodeTransform_IsAppliedAndUvsFlipped()
    {
        // The mesh hangs on node 1, a child of the scene's root node 0, so the reader has to walk
        // down the children to find it.
        string json = """
            {"asset":{"version":"2.0"},"scene":0,"scenes":[{"nodes":[0]}],
             "nodes":[{"translation":[0,0,0],"children":[1]},{"mesh":0,"translation":[10,0,0],"scale":[2,2,2]}],
             "meshes":[{"primitives":[{"attributes":{"POSITION":0,"TEXCOORD_0":1}}]}],
             "buffers":[{"byteLength":60}],
             "bufferViews":[{"buffer":0,"byteLength":36},{"buffer":0,"byteOffset":36,"byteLength":24}],
             "accessors":[{"bufferView":0,"componentType":5126,"count":3,"type":"VEC3","min":[0,0,0],"max":[1,1,0]},
                          {"bufferView":1,"componentType":5126,"count":3,"type":"VEC2"}]}
            """;
        var floats = new float[] { 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0.25f };
        var bin = new byte[60];
        // BlockCopy counts bytes, not elements: nine position floats fill the first 36 bytes and
        // six texture floats the other 24, as the two buffer views declare.
        Buffer.BlockCopy(floats, 0, bin, 0, 60);
        var model = GltfReader.Read(AssetFiles.Glb(json, bin), binary: true);
        // Scale comes before translation: x = 1 becomes 1 · 2 + 10 = 12. The other order would
        // give 22.
        Assert.Equal(new Vector3(12, 0, 0), model.Positions[1]);
        Assert.Equal(new Vector3(10, 2, 0), model.Positions[2]);
        // glTF's v = 0 is the top of the image; ours the bottom.
        Assert.Equal(new Vector2(0, 1), model.Uvs[0]);
        // The file holds v = 0.25 for this vertex, and 1 - 0.25 = 0.75.
        Assert.Equal(new Vector2(0, 0.75f), model.Uvs[2]);
    }
}
