using System.Numerics;
using Raylib_cs;
using EngineMesh = LiveWallpaper.Engine.Mesh;

namespace LiveWallpaper.Engine.Desktop;

/// <summary>
/// Decodes OBJ and glTF (.gltf with embedded buffers, .glb) model bytes into an engine mesh: all
/// sub-meshes merged, converted from the files' right-handed convention once (see <see cref="GlSpace.ImportRightHanded"/>).
/// Raylib reads models only from files, so the bytes go through a private temporary file.
/// </summary>
internal sealed unsafe class ModelImporter
{
    private static readonly string[] Extensions = { ".obj", ".gltf", ".glb" };
    private readonly EngineLog log;

    public ModelImporter(EngineLog log) => this.log = log;

    /// <summary>Fills <paramref name="mesh"/>'s vertex data from its model bytes; false (logged) when they cannot be read.</summary>
    public bool Import(EngineMesh mesh)
    {
        string ext = Path.GetExtension(mesh.ModelFileName ?? string.Empty).ToLowerInvariant();
        if (Array.IndexOf(Extensions, ext) < 0)
        {
            log.Warning($"Renderer: model '{mesh.ModelFileName}' has an unsupported format; use .obj, .gltf or .glb.");
            return false;
        }
        string dir = Path.Combine(Path.GetTempPath(), "livewallpaper-models-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        // The file name is ours, never the package's, so no entry name reaches the file system.
        string file = Path.Combine(dir, Guid.NewGuid().ToString("N") + ext);
        try
        {
            File.WriteAllBytes(file, mesh.ModelData!);
            Model model = Raylib.LoadModel(file);
            try
            {
                if (model.MeshCount == 0)
                {
                    log.Warning($"Renderer: model '{mesh.ModelFileName}' holds no mesh.");
                    return false;
                }
                Read(model, mesh);
                return mesh.Vertices.Length > 0;
            }
            finally
            {
                Raylib.UnloadModel(model);
            }
        }
        catch (IOException e)
        {
            log.Warning($"Renderer: model '{mesh.ModelFileName}' could not be staged: {e.Message}");
            return false;
        }
        finally
        {
            try { File.Delete(file); } catch (IOException) { }
        }
    }

    private static void Read(Model model, EngineMesh mesh)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        for (int mi = 0; mi < model.MeshCount; mi++)
        {
            Raylib_cs.Mesh m = model.Meshes[mi];
            int baseIndex = positions.Count;
            float* v = m.Vertices;
            float* n = m.Normals;
            float* t = m.TexCoords;
            for (int i = 0; i < m.VertexCount; i++)
            {
                positions.Add(new Vector3(v[i * 3], v[i * 3 + 1], v[i * 3 + 2]));
                normals.Add(n != null ? new Vector3(n[i * 3], n[i * 3 + 1], n[i * 3 + 2]) : Vector3.UnitY);
                // Model files put v = 0 at the top of the image; ours is at the bottom.
                uvs.Add(t != null ? new Vector2(t[i * 2], 1f - t[i * 2 + 1]) : Vector2.Zero);
            }
            if (m.Indices != null)
            {
                for (int i = 0; i < m.TriangleCount * 3; i++) triangles.Add(baseIndex + m.Indices[i]);
            }
            else
            {
                for (int i = 0; i < m.VertexCount; i++) triangles.Add(baseIndex + i);
            }
        }
        var p = positions.ToArray();
        var nr = normals.ToArray();
        var tr = triangles.ToArray();
        GlSpace.ImportRightHanded(p, nr, tr);
        mesh.Vertices = p;
        mesh.Normals = nr;
        mesh.Uvs = uvs.ToArray();
        mesh.Triangles = tr;
        mesh.RecalculateBounds();
    }
}
