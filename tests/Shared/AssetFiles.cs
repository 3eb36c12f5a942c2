/*
 * Builds minimal valid PNG, TrueType, OBJ and glTF binary files byte by byte, without outside
 * files. The larger formats are split so that a test can damage one piece and still get correct
 * framing: PngOf takes any chunks and computes their CRCs, FontTables gives the tables that FontOf
 * joins under a directory, and Glb accepts its own JSON or binary part. Each call builds new
 * arrays, so a caller may change what it gets. PNG and TrueType numbers are big-endian, glb
 * numbers little-endian.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace LiveWallpaper.Tests.Shared;

/// <summary>
/// Small, complete asset files for test packages: a real PNG, a real TrueType font with one square
/// glyph for the printable ASCII characters, a one-triangle OBJ and glTF model. The hostile corpus
/// starts from these and damages them one way at a time.
/// </summary>
internal static class AssetFiles
{
    /// <summary>A PNG of <paramref name="width"/> × <paramref name="height"/> pixels, all one colour (RGBA).</summary>
    public static byte[] Png(int width = 4, int height = 2, uint rgba = 0xFF8000FF)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Every PNG row starts with a filter byte, 0 for none; the default 4x2 picture is 2 x
            // (1 + 4 x 4) = 34 raw bytes.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++)
            {
                raw.WriteByte((byte)(rgba >> 24)); raw.WriteByte((byte)(rgba >> 16)); raw.WriteByte((byte)(rgba >> 8)); raw.WriteByte((byte)rgba);
            }
        }
        var z = new MemoryStream();
        // The zlib stream has to be closed before z is read, because closing writes its last block
        // and checksum.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(zs);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // Eight bits per channel and colour type 6, which is RGBA; the last three bytes stay 0 for
        // standard compression, standard filtering and no interlace.
        ihdr[8] = 8; ihdr[9] = 6;
        return PngOf(("IHDR", ihdr), ("IDAT", z.ToArray()), ("IEND", Array.Empty<byte>()));
    }

    /// <summary>A PNG made of the given chunks, each with its correct CRC.</summary>
    public static byte[] PngOf(params (string Type, byte[] Data)[] chunks)
    {
        var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        foreach (var (type, data) in chunks)
        {
            var head = new byte[8];
            BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
            Encoding.ASCII.GetBytes(type).CopyTo(head, 4);
            png.Write(head);
            png.Write(data);
            var crc = new byte[4];
            // The length counts the data alone, but the CRC covers type and data, so it starts at
            // byte 4 of the head.
            BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(head.AsSpan(4), data));
            png.Write(crc);
        }
        return png.ToArray();
    }

    /// <summary>
    /// CRC-32 as PNG and zip use it, over a followed by b as if they were one run of bytes; the
    /// ASCII text 123456789 gives 0xCBF43926, and two empty spans give 0.
    /// </summary>
    public static uint Crc32(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var span in new[] { a.ToArray(), b.ToArray() })
        {
            foreach (byte x in span)
            {
                c ^= x;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
        }
        return ~c;
    }

    /// <summary>The tables of <see cref="Font"/>, by tag, for tests that damage one of them.</summary>
    public static Dictionary<string, byte[]> FontTables()
    {
        // The font measures 1000 units per em and its box is the square's, from (100, 0) to (500,
        // 700). The location format at offset 50 stays 0, the short form that stores offsets
        // halved.
        var head = new byte[54];
        BinaryPrimitives.WriteUInt32BigEndian(head, 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(12), 0x5F0F3CF5);
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), 1000);
        BinaryPrimitives.WriteInt16BigEndian(head.AsSpan(36), 100);
        BinaryPrimitives.WriteInt16BigEndian(head.AsSpan(40), 500);
        BinaryPrimitives.WriteInt16BigEndian(head.AsSpan(42), 700);
        BinaryPrimitives.WriteInt16BigEndian(head.AsSpan(48), 2);
        var hhea = new byte[36];
        BinaryPrimitives.WriteUInt32BigEndian(hhea, 0x00010000);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), 800);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), -200);
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(10), 600);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(18), 1);
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), 2);
        var maxp = new byte[32];
        BinaryPrimitives.WriteUInt32BigEndian(maxp, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(maxp.AsSpan(4), 2);
        BinaryPrimitives.WriteUInt16BigEndian(maxp.AsSpan(6), 4);
        BinaryPrimitives.WriteUInt16BigEndian(maxp.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt16BigEndian(maxp.AsSpan(14), 2);
        var hmtx = new byte[8];
        BinaryPrimitives.WriteUInt16BigEndian(hmtx, 600);
        BinaryPrimitives.WriteUInt16BigEndian(hmtx.AsSpan(4), 600);
        BinaryPrimitives.WriteInt16BigEndian(hmtx.AsSpan(6), 100);
        // One square glyph: four on-curve points with 16-bit coordinate deltas.
        var glyph = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(glyph, 1);
        BinaryPrimitives.WriteInt16BigEndian(glyph.AsSpan(2), 100);
        BinaryPrimitives.WriteInt16BigEndian(glyph.AsSpan(4), 0);
        BinaryPrimitives.WriteInt16BigEndian(glyph.AsSpan(6), 500);
        BinaryPrimitives.WriteInt16BigEndian(glyph.AsSpan(8), 700);
        BinaryPrimitives.WriteUInt16BigEndian(glyph.AsSpan(10), 3);
        BinaryPrimitives.WriteUInt16BigEndian(glyph.AsSpan(12), 0);
        for (int i = 0; i < 4; i++) glyph[14 + i] = 0x01;
        // Deltas from point to point: x runs 100, 500, 500, 100 and y runs 0, 0, 700, 700, which
        // are the four corners of the declared box.
        short[] dx = { 100, 400, 0, -400 }, dy = { 0, 0, 700, 0 };
        for (int i = 0; i < 4; i++) BinaryPrimitives.WriteInt16BigEndian(glyph.AsSpan(18 + i * 2), dx[i]);
        for (int i = 0; i < 4; i++) BinaryPrimitives.WriteInt16BigEndian(glyph.AsSpan(26 + i * 2), dy[i]);
        // Three halved offsets, 0, 0 and 18: glyph 0 is empty, glyph 1 runs from byte 0 to 36, the
        // whole glyf table.
        var loca = new byte[6];
        BinaryPrimitives.WriteUInt16BigEndian(loca.AsSpan(4), 18);
        // A Windows Unicode map: ' ' to '~' all show the square, 0xFFFF closes the map.
        var map = new byte[222];
        // Format 4 with two segments. For the first, the range offset 4 at byte 28 leads to the
        // glyph list at byte 32, so 'A' (65) reads byte 32 + 33 x 2 = 98 and finds glyph 1. The
        // closing segment adds 1 to 0xFFFF, which wraps to glyph 0.
        BinaryPrimitives.WriteUInt16BigEndian(map, 4);
        BinaryPrimitives.WriteUInt16BigEndian(map.AsSpan(2), 222);
        BinaryPrimitives.WriteUInt16BigEndian(map.AsSpan(6), 4);
        BinaryPrimitives.WriteUInt16BigEndian(map.AsSpan(8), 4);
        BinaryPrimitives.WriteUInt16BigEndian(map.AsSpan(10), 1);
        BinaryPrimitives.WriteUInt16BigEndian(map.AsSpan(12), 0);
        BinaryPrimitives.WriteUInt16BigEndian(map.AsSpan(14), 126);
        BinaryPrimitives.WriteUInt16BigEndian(map.AsSpan(16), 0xFFFF);
        BinaryPrimitives.WriteUInt16BigEndian(map.AsSpan(20), 32);
        BinaryPrimitives.WriteUInt16BigEndian(map.AsSpan(22), 0xFFFF);
        BinaryPrimitives.WriteInt16BigEndian(map.AsSpan(24), 0);
        BinaryPrimitives.WriteInt16BigEndian(map.AsSpan(26), 1);
        BinaryPrimitives.WriteUInt16BigEndian(map.AsSpan(28), 4);
        BinaryPrimitives.WriteUInt16BigEndian(map.AsSpan(30), 0);
        for (int i = 0; i < 95; i++) BinaryPrimitives.WriteUInt16BigEndian(map.AsSpan(32 + i * 2), 1);
        var cmap = new byte[4 + 8 + map.Length];
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(4), 3);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(6), 1);
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(8), 12);
        map.CopyTo(cmap, 12);
        return new Dictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["cmap"] = cmap,
            ["glyf"] = glyph,
            ["head"] = head,
            ["hhea"] = hhea,
            ["hmtx"] = hmtx,
            ["loca"] = loca,
            ["maxp"] = maxp,
        };
    }

    /// <summary>A TrueType font of two glyphs: an empty one and a square for ' ' to '~'.</summary>
    public static byte[] Font() => FontOf(FontTables());

    /// <summary>A TrueType file holding <paramref name="tables"/> (tags in ordinal order, 4-byte aligned).</summary>
    public static byte[] FontOf(IReadOnlyDictionary<string, byte[]> tables)
    {
        var tags = tables.Keys.OrderBy(t => t, StringComparer.Ordinal).ToList();
        // Table data starts after the header and one 16-byte record per table, at 12 + 16 x 7 =
        // 124 for the seven of FontTables.
        int offset = 12 + 16 * tags.Count;
        var file = new MemoryStream();
        var header = new byte[12 + 16 * tags.Count];
        BinaryPrimitives.WriteUInt32BigEndian(header, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(4), (ushort)tags.Count);
        var body = new MemoryStream();
        for (int i = 0; i < tags.Count; i++)
        {
            var data = tables[tags[i]];
            Encoding.ASCII.GetBytes(tags[i].PadRight(4)).CopyTo(header, 12 + i * 16);
            // body.Length is still the start of this table here; the length below leaves out the
            // padding, so loca is recorded as 6 bytes though it fills 8.
            BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(12 + i * 16 + 8), (uint)(offset + body.Length));
            BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(12 + i * 16 + 12), (uint)data.Length);
            body.Write(data);
            while (body.Length % 4 != 0) body.WriteByte(0);
        }
        file.Write(header);
        body.WriteTo(file);
        return file.ToArray();
    }

    /// <summary>A one-triangle OBJ with normals and texture coordinates.</summary>
    public static byte[] Obj() => Encoding.ASCII.GetBytes("v 0 0 0\nv 1 0 0\nv 0 1 0\nvt 0 0\nvt 1 0\nvt 0 1\nvn 0 0 1\nf 1/1/1 2/2/1 3/3/1\n");

    /// <summary>A one-triangle binary glTF (.glb) with its positions in the binary chunk.</summary>
    public static byte[] Glb(string? jsonOverride = null, byte[]? binOverride = null)
    {
        var floats = new float[] { 0, 0, 0, 1, 0, 0, 0, 1, 0 };
        var bin = binOverride ?? new byte[floats.Length * 4];
        if (binOverride == null) Buffer.BlockCopy(floats, 0, bin, 0, bin.Length);
        // The default JSON takes its byte length from bin, so replaced data still matches it,
        // while the count of three vertices stays fixed.
        string json = jsonOverride ?? $$$"""
            {"asset":{"version":"2.0"},"scene":0,"scenes":[{"nodes":[0]}],"nodes":[{"mesh":0}],
             "meshes":[{"primitives":[{"attributes":{"POSITION":0}}]}],
             "buffers":[{"byteLength":{{{bin.Length}}}}],
             "bufferViews":[{"buffer":0,"byteLength":{{{bin.Length}}}}],
             "accessors":[{"bufferView":0,"componentType":5126,"count":3,"type":"VEC3","min":[0,0,0],"max":[1,1,0]}]}
            """;
        var jsonBytes = Encoding.UTF8.GetBytes(json);
        // Chunks must end on a multiple of 4: 37 bytes of JSON take 40. Spaces fill the JSON chunk
        // so that it still parses, and zeros fill the binary one.
        int jsonLength = (jsonBytes.Length + 3) / 4 * 4;
        int binLength = (bin.Length + 3) / 4 * 4;
        var file = new byte[12 + 8 + jsonLength + 8 + binLength];
        // The constants read glTF, JSON and BIN plus a zero byte when written little-endian.
        BinaryPrimitives.WriteUInt32LittleEndian(file, 0x46546C67);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(4), 2);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(8), (uint)file.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(12), (uint)jsonLength);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(16), 0x4E4F534A);
        file.AsSpan(20, jsonLength).Fill((byte)' ');
        jsonBytes.CopyTo(file, 20);
        int at = 20 + jsonLength;
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(at), (uint)binLength);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(at + 4), 0x004E4942);
        bin.CopyTo(file, at + 8);
        return file;
    }
}
