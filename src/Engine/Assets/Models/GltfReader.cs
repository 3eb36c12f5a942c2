/*
 * Turns a glTF model into one merged ModelData, going over the same bytes twice. Read first
 * isolates the JSON (GlbJson unwraps it from a .glb) and has CheckReferences search it for outside
 * URIs. Only then does SharpGLTF parse the whole input, and Geometry flattens the result into
 * shared vertex and triangle lists. That order matters, because the URI check has to finish before
 * the reader acts on any URI. No state is kept between calls, and the problems these checks find
 * are thrown as FormatException.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;
using SharpGLTF.Schema2;
using SharpGLTF.Validation;

namespace LiveWallpaper.Engine.Assets;

/// <summary>
/// Reads glTF 2.0 geometry (.gltf with every buffer embedded as a <c>data:</c> URI, or .glb) with
/// SharpGLTF's managed reader in strict validation, which checks every accessor against its buffer
/// view and every buffer view against its buffer. The model file names no other file that is ever
/// opened: the reader is given no file access, and a buffer or image URI other than <c>data:</c>
/// refuses the model. The triangles of every mesh the default scene (or, without one, every node)
/// shows are merged, each in its node's world placement.
/// </summary>
public static class GltfReader
{
    /// <summary>
    /// The three constants are compared with little-endian reads, so the low byte comes first in
    /// the file: JsonChunk matches the bytes 4A 53 4F 4E.
    /// </summary>
    private const uint GlbMagic = 0x46546C67; // "glTF"
    private const uint JsonChunk = 0x4E4F534A;
    private const uint BinChunk = 0x004E4942;

    /// <summary>
    /// The caller's binary flag decides the framing; nothing is detected here. A .glb passed as
    /// text fails in the JSON parse, and JSON text passed as binary fails on the header check.
    /// </summary>
    public static ModelData Read(byte[] data, bool binary)
    {
        ArgumentNullException.ThrowIfNull(data);
        ReadOnlySpan<byte> json = binary ? GlbJson(data) : data;
        CheckReferences(json);
        ModelRoot root;
        try
        {
            // The reader calls this when it wants a file by name, so throwing ends the load
            // instead of supplying any bytes.
            var context = ReadContext.Create(name => throw new FormatException($"the model refers to the outside file '{name}'; embed it (data: URI) or use a .glb file."));
            context.Validation = ValidationMode.Strict;
            using var stream = new MemoryStream(data, writable: false);
            root = binary ? context.ReadBinarySchema2(stream) : context.ReadTextSchema2(stream);
        }
        catch (FormatException)
        {
            // Keeps the callback's own message; the general catch below would otherwise wrap it as
            // a damaged model.
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new FormatException($"the glTF model is damaged: {Plain(e.Message)}", e);
        }
        return Geometry(root);
    }

    // A .glb is a 12-byte header and chunks; every length is checked against the file before
    // anything is read through it.
    private static ReadOnlySpan<byte> GlbJson(byte[] data)
    {
        var span = data.AsSpan();
        // 20 bytes are the 12-byte header plus the 8-byte header of a first chunk, so the loop
        // below runs at least once.
        if (span.Length < 20 || BinaryPrimitives.ReadUInt32LittleEndian(span) != GlbMagic) throw new FormatException("the file is not a binary glTF model (no 'glTF' header).");
        uint version = BinaryPrimitives.ReadUInt32LittleEndian(span[4..]);
        if (version != 2) throw new FormatException($"the binary glTF model is version {version}; only version 2 is read.");
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(span[8..]);
        // The length must match exactly, so bytes appended after the model are refused as well as
        // a truncated file.
        if (length != span.Length) throw new FormatException($"the binary glTF header gives a length of {length} bytes, but the file holds {span.Length}.");
        int at = 12;
        ReadOnlySpan<byte> json = default;
        for (int chunk = 0; at < span.Length; chunk++)
        {
            if (span.Length - at < 8) throw new FormatException("the binary glTF model ends inside a chunk header.");
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(span[at..]);
            uint type = BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 4)..]);
            // The unsigned size is compared as a long, so a value above int.MaxValue is refused
            // here too and the casts to int below cannot overflow.
            if (size > span.Length - at - 8) throw new FormatException($"a chunk of the binary glTF model claims {size} bytes, more than the file holds.");
            if (chunk == 0)
            {
                if (type != JsonChunk) throw new FormatException("the binary glTF model does not start with its JSON chunk.");
                json = span.Slice(at + 8, (int)size);
            }
            else if (chunk == 1 && type != BinChunk)
            {
                // Chunks from the third on are stepped over whatever their type, and a file with
                // only the JSON chunk also passes.
                throw new FormatException("the second chunk of the binary glTF model is not its binary buffer.");
            }
            // Skips the 8-byte chunk header and the body: from 12, a JSON chunk of 100 bytes leads
            // to 120. The checks above keep this within the file, so the loop can only end exactly
            // at its length.
            at += 8 + (int)size;
        }
        // Reached when the first chunk has the right type but a size of 0.
        if (json.IsEmpty) throw new FormatException("the binary glTF model has no JSON chunk.");
        return json;
    }

    // Only embedded data may feed the model: a buffer or image URI that names a file (relative,
    // absolute or remote) is refused before the reader sees it.
    private static void CheckReferences(ReadOnlySpan<byte> json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 64 });
        }
        catch (JsonException e)
        {
            // LineNumber counts from 0, the message from 1.
            throw new FormatException($"the file is not a glTF model (JSON error at line {e.LineNumber + 1}).", e);
        }
        catch (ArgumentException e)
        {
            throw new FormatException($"the file is not a glTF model ({e.Message}).", e);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("asset", out _))
            {
                throw new FormatException("the file is not a glTF model (no \"asset\" member).");
            }
            foreach (var list in new[] { "buffers", "images" })
            {
                // A list that is missing or not an array is passed over; judging the rest of the
                // structure is left to the strict reader.
                if (!doc.RootElement.TryGetProperty(list, out var items) || items.ValueKind != JsonValueKind.Array) continue;
                foreach (var item in items.EnumerateArray())
                {
                    // Entries without a uri pass, such as a buffer held in the binary chunk of a
                    // .glb. The prefix is compared by exact case, so "DATA:" is refused.
                    if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("uri", out var uri) && uri.ValueKind == JsonValueKind.String
                        && !(uri.GetString() ?? string.Empty).StartsWith("data:", StringComparison.Ordinal))
                    {
                        throw new FormatException($"the model refers to the outside file '{uri.GetString()}'; embed it (data: URI) or use a .glb file.");
                    }
                }
            }
        }
    }

    /// <summary>
    /// Positions, normals and uvs grow together, one entry each per vertex, so one index serves all
    /// three. A mesh shown by two nodes is added twice, once under each world matrix.
    /// </summary>
    private static ModelData Geometry(ModelRoot root)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        // Flatten yields a node together with its descendants, so the loop below needs no
        // recursion.
        IEnumerable<Node> nodes = root.DefaultScene != null
            ? root.DefaultScene.VisualChildren.SelectMany(n => Node.Flatten(n))
            : root.LogicalNodes;
        foreach (var node in nodes)
        {
            if (node.Mesh == null) continue;
            Matrix4x4 world = node.WorldMatrix;
            // The inverse transpose keeps normals perpendicular under uneven scale: with x
            // doubled, the normal (1, 1, 0) becomes (0.5, 1, 0), still at right angles to the edge
            // (1, -1, 0), now (2, -1, 0). A matrix without an inverse gives NaN values, which
            // SafeNormal replaces.
            Matrix4x4.Invert(world, out var inverse);
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
            foreach (var primitive in node.Mesh.Primitives)
            {
                // Points, lines, strips and fans are skipped without an error; a model made only
                // of those fails at the triangle count at the end.
                if (primitive.DrawPrimitiveType != PrimitiveType.TRIANGLES) continue;
                var positionAccessor = primitive.GetVertexAccessor("POSITION");
                if (positionAccessor == null) continue;
                int count = positionAccessor.Count;
                // Checked before the lists grow; the cast to long keeps the sum from overflowing.
                ModelData.CheckCounts(positions.Count + (long)count, triangles.Count / 3);
                var p = positionAccessor.AsVector3Array();
                var n = primitive.GetVertexAccessor("NORMAL")?.AsVector3Array();
                var t = primitive.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
                // Normals and texture coordinates may be missing, but when present they are read
                // with the same i as the positions.
                if (n != null && n.Count != count || t != null && t.Count != count) throw new FormatException("a primitive's attributes have different vertex counts.");
                // A primitive's indices start at 0, so they are shifted past the vertices already
                // merged: after 24 earlier vertices, index 5 becomes 29.
                int baseIndex = positions.Count;
                for (int i = 0; i < count; i++)
                {
                    var position = Vector3.Transform(p[i], world);
                    // Tested after the transform, so it also catches a finite vertex that the
                    // world matrix pushes out of range.
                    if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z)) throw new FormatException($"vertex {i} of mesh '{node.Mesh.Name}' is not a finite position.");
                    positions.Add(position);
                    normals.Add(n != null ? SafeNormal(Vector3.TransformNormal(n[i], normalMatrix)) : Vector3.UnitY);
                    // glTF puts v = 0 at the top of the image; ours is at the bottom.
                    uvs.Add(t != null ? new Vector2(Finite(t[i].X), 1f - Finite(t[i].Y)) : Vector2.Zero);
                }
                if (primitive.IndexAccessor != null)
                {
                    var indices = primitive.IndexAccessor.AsIndicesArray();
                    if (indices.Count % 3 != 0) throw new FormatException($"mesh '{node.Mesh.Name}' has {indices.Count} triangle indices, not a multiple of 3.");
                    // Triangles need their own check, since a few vertices can be shared by any
                    // number of indices.
                    ModelData.CheckCounts(positions.Count, triangles.Count / 3 + indices.Count / 3);
                    for (int i = 0; i < indices.Count; i++)
                    {
                        uint index = indices[i];
                        // Compared with this primitive's own count, so an index cannot reach into
                        // another primitive's vertices.
                        if (index >= count) throw new FormatException($"mesh '{node.Mesh.Name}' has the index {index}, but only {count} vertices.");
                        triangles.Add(baseIndex + (int)index);
                    }
                }
                else
                {
                    if (count % 3 != 0) throw new FormatException($"mesh '{node.Mesh.Name}' has {count} vertices without indices, not a multiple of 3.");
                    ModelData.CheckCounts(positions.Count, triangles.Count / 3 + count / 3);
                    // Without indices, each three consecutive vertices form a triangle.
                    for (int i = 0; i < count; i++) triangles.Add(baseIndex + i);
                }
            }
        }
        // CheckCounts tests only the upper caps, so an empty result has to be refused here.
        if (triangles.Count == 0) throw new FormatException("the model has no triangles.");
        return new ModelData(positions.ToArray(), normals.ToArray(), uvs.ToArray(), triangles.ToArray());
    }

    // The reader appends advice with a web address to its messages; the problem keeps the reason.
    private static string Plain(string message)
    {
        // The cut is made only when some text comes before the marker, so a message that starts
        // with it is kept whole.
        int at = message.IndexOf("Model generated by", StringComparison.Ordinal);
        return (at > 0 ? message[..at] : message).Trim();
    }

    /// <summary>
    /// A bad texture coordinate becomes 0 and the model still loads, whereas a bad position refuses
    /// it.
    /// </summary>
    private static float Finite(float f) => float.IsFinite(f) ? f : 0f;

    /// <summary>
    /// Returns a unit vector, or straight up when the length is near zero, infinite or NaN (a
    /// comparison with NaN is false), so the division cannot produce invalid components.
    /// </summary>
    private static Vector3 SafeNormal(Vector3 n)
    {
        float length = n.Length();
        return length > 1e-12f && float.IsFinite(length) ? n / length : Vector3.UnitY;
    }
}
