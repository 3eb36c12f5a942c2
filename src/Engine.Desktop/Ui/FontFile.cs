using System.Buffers.Binary;

namespace LiveWallpaper.Engine.Desktop;

/// <summary>
/// One face of a TrueType or OpenType font file, read far enough to know which characters it has
/// (its character map) and to hand the glyph rasteriser a single face: a face taken out of a font
/// collection (.ttc) becomes a file of its own, since the rasteriser reads only the first face of
/// what it is given. Every read is bounds-checked; a file that does not parse has no characters.
/// </summary>
public sealed class FontFile
{
    private readonly (int First, int Last)[] ranges;

    private FontFile(string name, byte[] data, (int, int)[] ranges)
    {
        Name = name;
        Data = data;
        this.ranges = ranges;
    }

    /// <summary>A name for log lines: the file's or the asset's.</summary>
    public string Name { get; }

    /// <summary>A single face the rasteriser can load (the file itself unless it was a collection).</summary>
    public byte[] Data { get; }

    /// <summary>How many characters the face maps to glyphs.</summary>
    public int CharacterCount
    {
        get
        {
            int n = 0;
            foreach (var (first, last) in ranges) n += last - first + 1;
            return n;
        }
    }

    /// <summary>Whether the face maps <paramref name="codepoint"/> to a glyph other than the missing-glyph box.</summary>
    public bool Has(int codepoint)
    {
        int lo = 0, hi = ranges.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            var (first, last) = ranges[mid];
            if (codepoint < first) hi = mid - 1;
            else if (codepoint > last) lo = mid + 1;
            else return true;
        }
        return false;
    }

    /// <summary>Reads face <paramref name="faceIndex"/> of a font file's bytes; a collection gives that face, a single font ignores the index.</summary>
    public static FontFile Read(string name, byte[] data, int faceIndex = 0)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            int offset = FaceOffset(data, faceIndex, out bool collection);
            var cmap = FindTable(data, offset, "cmap");
            var map = cmap.Length > 0 ? ReadCharacterMap(data, cmap.Offset, cmap.Length) : Array.Empty<(int, int)>();
            byte[] face = collection ? ExtractFace(data, offset) : data;
            return new FontFile(name, face, map);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException or OverflowException)
        {
            return new FontFile(name, data, Array.Empty<(int, int)>());
        }
    }

    private static ushort U16(byte[] d, long at) => at >= 0 && at + 2 <= d.Length ? BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan((int)at, 2)) : throw new InvalidDataException("read past the end");

    private static uint U32(byte[] d, long at) => at >= 0 && at + 4 <= d.Length ? BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan((int)at, 4)) : throw new InvalidDataException("read past the end");

    private static int FaceOffset(byte[] d, int faceIndex, out bool collection)
    {
        collection = U32(d, 0) == 0x74746366; // "ttcf"
        if (!collection) return 0;
        uint count = U32(d, 8);
        if (count == 0 || count > 4096) throw new InvalidDataException("bad collection");
        int index = faceIndex >= 0 && faceIndex < count ? faceIndex : 0;
        return checked((int)U32(d, 12 + (4 * index)));
    }

    private static (int Offset, int Length) FindTable(byte[] d, int face, string tag)
    {
        int tables = U16(d, face + 4);
        uint want = BinaryPrimitives.ReadUInt32BigEndian(System.Text.Encoding.ASCII.GetBytes(tag));
        for (int i = 0; i < tables; i++)
        {
            long record = face + 12 + (16L * i);
            if (U32(d, record) != want) continue;
            uint offset = U32(d, record + 8), length = U32(d, record + 12);
            if (offset > d.Length || length > d.Length - offset) throw new InvalidDataException("table out of the file");
            return ((int)offset, (int)length);
        }
        return (0, 0);
    }

    // The best Unicode subtable: full repertoire (format 12) before the basic plane (format 4).
    private static (int, int)[] ReadCharacterMap(byte[] d, int cmap, int length)
    {
        int count = U16(d, cmap + 2);
        long best = -1;
        int bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            long rec = cmap + 4 + (8L * i);
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            long sub = cmap + U32(d, rec + 4);
            if (sub >= cmap + length) continue;
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            int format = U16(d, sub);
            int rank = format == 12 ? 2 : format == 4 ? 1 : 0;
            if (rank > bestRank)
            {
                bestRank = rank;
                best = sub;
            }
        }
        if (best < 0) return Array.Empty<(int, int)>();
        var list = new List<(int, int)>();
        if (bestRank == 2) ReadFormat12(d, best, list);
        else ReadFormat4(d, best, list);
        return Merge(list);
    }

    private static void ReadFormat12(byte[] d, long sub, List<(int, int)> list)
    {
        uint groups = U32(d, sub + 12);
        if (groups > 1_000_000) throw new InvalidDataException("too many groups");
        for (uint g = 0; g < groups; g++)
        {
            long at = sub + 16 + (12L * g);
            uint first = U32(d, at), last = U32(d, at + 4), glyph = U32(d, at + 8);
            if (last < first || last > 0x10FFFF) continue;
            // A group starting at glyph 0 maps its first character to the missing-glyph box.
            if (glyph == 0) first++;
            if (first <= last) list.Add(((int)first, (int)last));
        }
    }

    private static void ReadFormat4(byte[] d, long sub, List<(int, int)> list)
    {
        int segments = U16(d, sub + 6) / 2;
        long ends = sub + 14, starts = ends + (2L * segments) + 2, deltas = starts + (2L * segments), rangeOffsets = deltas + (2L * segments);
        // Segments of a sound map do not overlap, so the basic plane is read at most once; overlapping ones stop at the budget.
        int budget = 0x10000;
        for (int s = 0; s < segments && budget > 0; s++)
        {
            int end = U16(d, ends + (2L * s)), start = U16(d, starts + (2L * s));
            short delta = (short)U16(d, deltas + (2L * s));
            long rangeAt = rangeOffsets + (2L * s);
            int rangeOffset = U16(d, rangeAt);
            int runStart = -1;
            for (int c = start; c <= end && c != 0xFFFF && budget-- > 0; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    long at = rangeAt + rangeOffset + (2L * (c - start));
                    glyph = at + 2 <= d.Length ? U16(d, at) : 0;
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0 && runStart < 0) runStart = c;
                if (glyph == 0 && runStart >= 0)
                {
                    list.Add((runStart, c - 1));
                    runStart = -1;
                }
            }
            if (runStart >= 0) list.Add((runStart, Math.Min(end, 0xFFFE)));
        }
    }

    private static (int, int)[] Merge(List<(int First, int Last)> list)
    {
        list.Sort((a, b) => a.First.CompareTo(b.First));
        var merged = new List<(int, int)>(list.Count);
        foreach (var (first, last) in list)
        {
            if (merged.Count > 0 && first <= merged[^1].Item2 + 1)
            {
                merged[^1] = (merged[^1].Item1, Math.Max(merged[^1].Item2, last));
            }
            else
            {
                merged.Add((first, last));
            }
        }
        return merged.ToArray();
    }

    /// <summary>A single-face file holding the tables of the collection's face at <paramref name="face"/>.</summary>
    private static byte[] ExtractFace(byte[] d, int face)
    {
        int tables = U16(d, face + 4);
        int header = 12 + (16 * tables);
        long size = header;
        for (int i = 0; i < tables; i++)
        {
            long record = face + 12 + (16L * i);
            uint offset = U32(d, record + 8), length = U32(d, record + 12);
            if (offset > d.Length || length > d.Length - offset) throw new InvalidDataException("table out of the file");
            size += (length + 3) & ~3L;
        }
        var output = new byte[checked((int)size)];
        Array.Copy(d, face, output, 0, 12);
        long at = header;
        for (int i = 0; i < tables; i++)
        {
            long record = face + 12 + (16L * i);
            uint offset = U32(d, record + 8), length = U32(d, record + 12);
            Array.Copy(d, record, output, 12 + (16 * i), 16);
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(12 + (16 * i) + 8, 4), (uint)at);
            Array.Copy(d, offset, output, at, length);
            at += (length + 3) & ~3L;
        }
        return output;
    }
}
