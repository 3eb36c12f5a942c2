/*
 * Parses OBJ text in a single pass, straight from the bytes, into an indexed ModelData. Read cuts
 * the input into lines and a FieldReader cuts each line into fields; Number and Corner turn those
 * fields into values and zero-based indices. Declared positions, texture coordinates and normals
 * collect in their own lists, and a face line combines them into output vertices. Because faces
 * are resolved as they are met, a face can use only what stands above it. The line number is
 * handed down to the parsing helpers so that their errors can name it.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace LiveWallpaper.Engine.Assets;

/// <summary>
/// Reads Wavefront OBJ geometry: <c>v</c>, <c>vt</c>, <c>vn</c> and <c>f</c> lines (faces of any
/// size, split into a fan of triangles; indices 1-based or negative from the end). Groups, objects,
/// smoothing and materials are ignored, and a <c>mtllib</c> is never opened. Every index is checked
/// against what was declared before it, every number must be finite, and the vertex and triangle
/// counts stay within <see cref="PackageLimits"/>; a problem throws <see cref="FormatException"/>
/// naming the line.
/// </summary>
public static class ObjReader
{
    /// <summary>
    /// Lines with other keywords fall through the chain of tests and have no effect. Empty input
    /// skips the loop and ends in the "no faces" error.
    /// </summary>
    public static ModelData Read(ReadOnlySpan<byte> data)
    {
        var positions = new List<Vector3>();
        var texcoords = new List<Vector2>();
        var normals = new List<Vector3>();
        var outPositions = new List<Vector3>();
        var outNormals = new List<Vector3>();
        var outUvs = new List<Vector2>();
        var triangles = new List<int>();
        // An OBJ corner picks position, texture coordinate and normal separately, while ModelData
        // has one index for all three. Each distinct triple therefore becomes one output vertex,
        // reused when it recurs: a cube with 8 positions and a normal per side yields 24.
        var corners = new Dictionary<(int V, int T, int N), int>();
        var face = new List<int>();
        int lineNumber = 0;
        while (data.Length > 0)
        {
            lineNumber++;
            int end = data.IndexOf((byte)'\n');
            var line = end < 0 ? data : data[..end];
            // A last line without a line break leaves nothing behind, which ends the loop.
            data = end < 0 ? default : data[(end + 1)..];
            // Also removes the carriage return of Windows line endings.
            line = Trim(line);
            if (line.IsEmpty || line[0] == (byte)'#') continue;
            var fields = new FieldReader(line);
            var keyword = fields.Next();
            if (keyword.SequenceEqual("v"u8))
            {
                // Arguments are evaluated left to right, so the fields are read as x, y, z;
                // further fields on the line are ignored. The reader is passed by ref because a
                // copy would advance without moving this one.
                positions.Add(new Vector3(Number(ref fields, lineNumber), Number(ref fields, lineNumber), Number(ref fields, lineNumber)));
                if (positions.Count > PackageLimits.MaxModelVertices) ModelData.CheckCounts(positions.Count, 0);
            }
            else if (keyword.SequenceEqual("vt"u8))
            {
                float u = Number(ref fields, lineNumber);
                // The second coordinate is optional and defaults to 0.
                float v = fields.HasMore ? Number(ref fields, lineNumber) : 0f;
                texcoords.Add(new Vector2(u, v));
                if (texcoords.Count > PackageLimits.MaxModelVertices) ModelData.CheckCounts(texcoords.Count, 0);
            }
            else if (keyword.SequenceEqual("vn"u8))
            {
                normals.Add(new Vector3(Number(ref fields, lineNumber), Number(ref fields, lineNumber), Number(ref fields, lineNumber)));
                if (normals.Count > PackageLimits.MaxModelVertices) ModelData.CheckCounts(normals.Count, 0);
            }
            else if (keyword.SequenceEqual("f"u8))
            {
                face.Clear();
                while (fields.HasMore)
                {
                    // The counts are those reached so far, which is what negative indices count
                    // back from.
                    var corner = Corner(fields.Next(), positions.Count, texcoords.Count, normals.Count, lineNumber);
                    // The triple holds resolved indices, so with 8 positions declared "8" and "-1"
                    // find the same vertex.
                    if (!corners.TryGetValue(corner, out int index))
                    {
                        index = outPositions.Count;
                        corners[corner] = index;
                        outPositions.Add(positions[corner.V]);
                        // A part the corner leaves out arrives as -1 and gets a default: zero
                        // coordinates here, an upward normal below.
                        outUvs.Add(corner.T >= 0 ? texcoords[corner.T] : Vector2.Zero);
                        outNormals.Add(corner.N >= 0 ? normals[corner.N] : Vector3.UnitY);
                        // Checked per new vertex rather than per face, because a single line can
                        // list any number of corners.
                        ModelData.CheckCounts(outPositions.Count, 0);
                    }
                    face.Add(index);
                }
                if (face.Count < 3) throw new FormatException($"line {lineNumber}: a face needs at least 3 corners, found {face.Count}.");
                // A face of n corners makes n - 2 triangles, counted against the cap before they
                // are added.
                ModelData.CheckCounts(outPositions.Count, triangles.Count / 3 + face.Count - 2);
                // Every triangle starts at the first corner: a, b, c, d gives (a, b, c) and (a, c,
                // d), which keeps the winding.
                for (int i = 1; i + 1 < face.Count; i++)
                {
                    triangles.Add(face[0]);
                    triangles.Add(face[i]);
                    triangles.Add(face[i + 1]);
                }
            }
        }
        if (triangles.Count == 0) throw new FormatException("the model has no faces.");
        return new ModelData(outPositions.ToArray(), outNormals.ToArray(), outUvs.ToArray(), triangles.ToArray());
    }

    /// <summary>
    /// Accepts "7", "7/2", "7//3" and "7/2/3"; an empty texture or normal part becomes -1. In
    /// "7//3" the rest is "/3", so the texture part is empty and the normal is 3. A fourth part
    /// stays in the normal text and fails as an index.
    /// </summary>
    private static (int V, int T, int N) Corner(ReadOnlySpan<byte> text, int vCount, int tCount, int nCount, int line)
    {
        int first = text.IndexOf((byte)'/');
        var vText = first < 0 ? text : text[..first];
        ReadOnlySpan<byte> tText = default, nText = default;
        if (first >= 0)
        {
            var rest = text[(first + 1)..];
            int second = rest.IndexOf((byte)'/');
            tText = second < 0 ? rest : rest[..second];
            nText = second < 0 ? default : rest[(second + 1)..];
        }
        int v = Index(vText, vCount, "vertex", line);
        int t = tText.IsEmpty ? -1 : Index(tText, tCount, "texture coordinate", line);
        int n = nText.IsEmpty ? -1 : Index(nText, nCount, "normal", line);
        return (v, t, n);
    }

    // OBJ indices start at 1; negative ones count back from the last one declared so far.
    private static int Index(ReadOnlySpan<byte> text, int count, string what, int line)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i))
        {
            throw new FormatException($"line {line}: '{Printable(text)}' is not a {what} index.");
        }
        // With 8 declared, 1 gives 0, 8 and -1 give 7, and -8 gives 0; 9 and -9 fall outside and
        // are refused below, as is 0.
        int at = i > 0 ? i - 1 : count + i;
        if (i == 0 || at < 0 || at >= count)
        {
            throw new FormatException($"line {line}: {what} index {i} is out of range ({count} declared before this line; indices start at 1, or -1 for the last).");
        }
        return at;
    }

    /// <summary>
    /// Takes the next field of the line, so the order of calls decides which coordinate is read.
    /// The invariant culture keeps the decimal point a dot on every system.
    /// </summary>
    private static float Number(ref FieldReader fields, int line)
    {
        if (!fields.HasMore) throw new FormatException($"line {line}: a number is missing.");
        var text = fields.Next();
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value))
        {
            throw new FormatException($"line {line}: '{Printable(text)}' is not a number.");
        }
        // Needed because parsing accepts "NaN" and turns an overflow such as "1e999" into
        // infinity.
        if (!float.IsFinite(value)) throw new FormatException($"line {line}: '{Printable(text)}' is not a finite number.");
        return value;
    }

    /// <summary>
    /// Makes file content fit for an error message: at most 40 bytes are shown, with control
    /// characters replaced by question marks.
    /// </summary>
    private static string Printable(ReadOnlySpan<byte> text)
    {
        var s = Encoding.UTF8.GetString(text.Length > 40 ? text[..40] : text);
        return new string(s.Select(c => char.IsControl(c) ? '?' : c).ToArray()) + (text.Length > 40 ? "..." : string.Empty);
    }

    /// <summary>
    /// Returns a slice of the same memory, empty when the line holds only blanks.
    /// </summary>
    private static ReadOnlySpan<byte> Trim(ReadOnlySpan<byte> s)
    {
        int a = 0, b = s.Length;
        while (a < b && IsSpace(s[a])) a++;
        while (b > a && IsSpace(s[b - 1])) b--;
        return s[a..b];
    }

    /// <summary>
    /// The line feed is not listed because Read has already split the data at it.
    /// </summary>
    private static bool IsSpace(byte c) => c is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\f' or (byte)'\v';

    /// <summary>Splits a line at runs of blanks.</summary>
    private ref struct FieldReader
    {
        /// <summary>
        /// The unread remainder of the line, a view into the caller's data that shrinks with each
        /// call to Next.
        /// </summary>
        private ReadOnlySpan<byte> rest;

        public FieldReader(ReadOnlySpan<byte> line) => rest = line;

        /// <summary>
        /// Looks past blanks without consuming them; when true, the following Next returns a
        /// non-empty field.
        /// </summary>
        public bool HasMore => !Trim(rest).IsEmpty;

        /// <summary>
        /// At the end of the line this returns an empty field instead of throwing, so callers test
        /// HasMore first where a field is required.
        /// </summary>
        public ReadOnlySpan<byte> Next()
        {
            rest = Trim(rest);
            int i = 0;
            while (i < rest.Length && !IsSpace(rest[i])) i++;
            var field = rest[..i];
            rest = rest[i..];
            return field;
        }
    }
}
