using System.Numerics;

namespace LiveWallpaper.Engine.Assets;

/// <summary>
/// A decoded model: indexed triangles with a normal and a texture coordinate per vertex, still in
/// the right-handed convention of model files and with texture v = 0 at the bottom of the image.
/// A mesh takes it once, converting it into the engine's left-handed space.
/// </summary>
public sealed class ModelData
{
    public ModelData(Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] triangles)
    {
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Triangles = triangles;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    /// <summary>Three indices per triangle, counter-clockwise seen from the front (as model files wind them).</summary>
    public int[] Triangles { get; }

    /// <summary>Throws <see cref="FormatException"/> when the model is empty or over the caps.</summary>
    internal static void CheckCounts(long vertices, long triangles)
    {
        if (vertices > PackageLimits.MaxModelVertices) throw new FormatException($"the model has more than {PackageLimits.Count(PackageLimits.MaxModelVertices)} vertices.");
        if (triangles > PackageLimits.MaxModelTriangles) throw new FormatException($"the model has more than {PackageLimits.Count(PackageLimits.MaxModelTriangles)} triangles.");
    }
}
