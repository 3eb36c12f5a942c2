using System.Numerics;
using LiveWallpaper.Engine.Assets;
using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.Engine.Rendering;

/// <summary>The built-in primitive shapes, each of unit size centred on the origin.</summary>
public enum PrimitiveShape
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    /// <summary>10 × 10 in local x/z, facing +y.</summary>
    Plane,
    /// <summary>1 × 1 in local x/y; its visible side faces local -z.</summary>
    Quad,
}

/// <summary>
/// Mesh data: a built-in primitive, a model file from a theme package (OBJ or glTF, decoded when
/// read), or vertices and triangles made in code.
/// </summary>
public sealed class Mesh : Asset
{
    public Mesh()
    {
    }

    /// <summary>A new mesh holding the built-in primitive's vertex data.</summary>
    public static Mesh Primitive(PrimitiveShape shape)
    {
        var mesh = new Mesh { Name = shape.ToString(), Shape = shape };
        PrimitiveMeshes.Fill(mesh, shape);
        mesh.shapeVersion = mesh.Version;
        return mesh;
    }

    /// <summary>
    /// The shared instance of a built-in primitive (one per shape and process). Renderers using it
    /// share one upload, and many of them are drawn instanced. Do not change its vertex data.
    /// </summary>
    public static Mesh BuiltIn(PrimitiveShape shape)
    {
        var cache = BuiltInCache;
        int i = (int)shape;
        lock (cache)
        {
            return cache[i] ??= Primitive(shape);
        }
    }

    private static readonly Mesh?[] BuiltInCache = new Mesh?[Enum.GetValues<PrimitiveShape>().Length];

    /// <summary>
    /// A mesh decoded from model file bytes (OBJ, .gltf with embedded buffers, .glb);
    /// <paramref name="fileName"/>'s extension names the format. Throws <see cref="FormatException"/>
    /// with the reason when the bytes are not a usable model.
    /// </summary>
    public static Mesh FromModelFile(string fileName, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        ArgumentNullException.ThrowIfNull(data);
        string ext = Path.GetExtension(fileName).ToLowerInvariant();
        var model = ext switch
        {
            ".obj" => ObjReader.Read(data),
            ".gltf" => GltfReader.Read(data, binary: false),
            ".glb" => GltfReader.Read(data, binary: true),
            _ => throw new FormatException($"'{ext}' is not a model format; use .obj, .gltf or .glb."),
        };
        var mesh = new Mesh { Name = Path.GetFileNameWithoutExtension(fileName), ModelFileName = fileName };
        mesh.Take(model);
        return mesh;
    }

    /// <summary>
    /// Takes the arrays of a decoded model, converted in place to the engine's space, and sets the
    /// bounds. The model is spent afterwards.
    /// </summary>
    private void Take(ModelData model)
    {
        GlSpace.ImportRightHanded(model.Positions, model.Normals, model.Triangles);
        Vertices = model.Positions;
        Normals = model.Normals;
        Uvs = model.Uvs;
        Triangles = model.Triangles;
        RecalculateBounds();
    }

    /// <summary>Lets scene files reach meshes from OBJ and glTF files.</summary>
    internal static void RegisterLoaders()
    {
        // Decoded here, in managed code, so the renderer only ever meets vertex arrays.
        foreach (var ext in new[] { ".obj", ".gltf", ".glb" }) AssetLoaders.Register(typeof(Mesh), ext, (p, d) => FromModelFile(System.IO.Path.GetFileName(p), d));
    }

    /// <summary>The primitive this mesh is, if it is one.</summary>
    public PrimitiveShape? Shape { get; private set; }

    // The version the primitive's data was made at: a change since then may have opened the surface.
    private int shapeVersion = -1;

    /// <summary>
    /// Whether the mesh is a closed surface wound outward: a cube, sphere, capsule or cylinder
    /// primitive whose data has not changed since it was made. Seen from outside, such a mesh hides
    /// each of its back faces behind a front face.
    /// </summary>
    public bool IsClosed => Shape is PrimitiveShape.Cube or PrimitiveShape.Sphere or PrimitiveShape.Capsule or PrimitiveShape.Cylinder && Version == shapeVersion;

    /// <summary>The model file the mesh was decoded from, if any.</summary>
    public string? ModelFileName { get; private set; }

    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();

    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();

    public Vector2[] Uvs { get; set; } = Array.Empty<Vector2>();

    public Color32[] Colors { get; set; } = Array.Empty<Color32>();

    /// <summary>Three vertex indices per triangle, clockwise seen from the visible side.</summary>
    public int[] Triangles { get; set; } = Array.Empty<int>();

    /// <summary>Incremented when code changes the vertex data, so the renderer uploads again.</summary>
    public int Version { get; private set; }

    /// <summary>Local bounds of the vertices; recomputed by <see cref="RecalculateBounds"/> (model files: once decoded).</summary>
    public Bounds Bounds { get; set; }

    /// <summary>Marks the vertex data changed; the renderer uploads it before the next picture.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Sets <see cref="Bounds"/> around the vertices (zero at the origin without any).</summary>
    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = Vertices[0], max = Vertices[0];
        for (int i = 1; i < Vertices.Length; i++)
        {
            min = Vector3.Min(min, Vertices[i]);
            max = Vector3.Max(max, Vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }
}
