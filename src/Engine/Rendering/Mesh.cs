using System.Numerics;

namespace LiveWallpaper.Engine;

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
/// Mesh data: a built-in primitive, a model file from a theme package (OBJ or glTF, decoded by the
/// renderer), or vertices and triangles made in code.
/// </summary>
public sealed class Mesh : Asset
{
    public Mesh()
    {
    }

    public static Mesh Primitive(PrimitiveShape shape) => new() { Name = shape.ToString(), Shape = shape };

    /// <summary>A mesh from model file bytes; <paramref name="fileName"/>'s extension names the format.</summary>
    public static Mesh FromModelFile(string fileName, byte[] data) => new() { Name = Path.GetFileNameWithoutExtension(fileName), ModelFileName = fileName, ModelData = data };

    /// <summary>The primitive this mesh is, if it is one.</summary>
    public PrimitiveShape? Shape { get; private set; }

    public string? ModelFileName { get; private set; }

    public byte[]? ModelData { get; private set; }

    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();

    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();

    public Vector2[] Uvs { get; set; } = Array.Empty<Vector2>();

    public Color32[] Colors { get; set; } = Array.Empty<Color32>();

    /// <summary>Three vertex indices per triangle, clockwise seen from the visible side.</summary>
    public int[] Triangles { get; set; } = Array.Empty<int>();

    /// <summary>Incremented when code changes the vertex data, so the renderer uploads again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;
}
