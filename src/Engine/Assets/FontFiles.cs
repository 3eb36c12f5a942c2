/*
 * Accepts or rejects a font's bytes: Validate returns nothing when the checks pass, and the first
 * broken rule throws FormatException through Fail. The nested Check holds the state of one run,
 * and its steps depend on their order: Directory fills the table list, Header then sets the glyph
 * count and size limits, and only after that can the outlines and character maps be checked
 * against them. Outlines go either to Glyphs or to CffCheck, which shares Fail. Stored numbers are
 * big-endian, and each range is tested before it is read, since the read helpers do not report a
 * bad position as a FormatException.
 */
using System.Buffers.Binary;

namespace LiveWallpaper.Engine.Assets;

/// <summary>
/// A complete managed check of a TrueType or OpenType font before its bytes are handed to the
/// renderer's glyph rasteriser, which trusts every offset it reads. The check follows everything
/// the rasteriser reaches: the table directory (every table inside the file), the font header,
/// metrics and glyph count, the character maps it picks (every structure inside its table, its
/// search fields consistent, every glyph it names present), the glyph locations (in order, inside
/// the glyph table) and every glyph outline (points inside the glyph's data and near its declared
/// bounds, composite glyphs acyclic and shallow), or the CFF outline structures. The glyph bounds
/// are also held to a size that keeps the largest atlas glyph small.
/// </summary>
public static class FontFiles
{
    /// <summary>
    /// Counted from 0 at the glyph where a walk starts: a composite met at depth 8 passes and one
    /// at depth 9 fails, which also bounds the recursion of Depth.
    /// </summary>
    private const int MaxCompositeDepth = 8;

    /// <summary>Throws <see cref="FormatException"/> with the reason when <paramref name="data"/> is not a sound font.</summary>
    public static void Validate(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        new Check(data).Run();
    }

    private sealed class Check
    {
        private readonly byte[] data;
        /// <summary>
        /// Keyed by the four-character tag including trailing spaces, as in "CFF ". Directory
        /// admits only ranges inside the file, so later code needs to test only against a table's
        /// length.
        /// </summary>
        private readonly Dictionary<string, (int Offset, int Length)> tables = new(StringComparer.Ordinal);
        private int numGlyphs;
        private int unitsPerEm;
        /// <summary>
        /// The largest glyph width or height allowed, in font units; Header sets it from the line
        /// height.
        /// </summary>
        private int maxExtent;

        public Check(byte[] data) => this.data = data;

        public void Run()
        {
            int font = 0;
            if (data.Length < 12) Fail("the file is too short for a font header");
            if (Tag(0) == "ttcf")
            {
                // A collection: the renderer uses its first font.
                Need(0, 16, "the collection header");
                uint count = U32(8);
                if (count == 0 || count > 4096) Fail($"the collection lists {count} fonts");
                uint first = U32(12);
                // Leaves room for the 12-byte header read next, and makes the cast to int exact.
                if (first > data.Length - 12) Fail("the collection's first font lies outside the file");
                font = (int)first;
            }
            uint version = U32(font);
            // A collection tag is not accepted here, so a collection cannot point at another
            // collection.
            if (version is not (0x00010000u or 0x4F54544Fu or 0x74727565u)) Fail("the font's header is not TrueType or OpenType");
            Directory(font);
            Header();
            // When both outline kinds are present, 'glyf' is the one checked. A font with 'glyf'
            // and 'CFF ' but no 'loca' gets past Directory and fails in Glyphs when it asks for
            // 'loca'.
            if (tables.ContainsKey("glyf") || !tables.ContainsKey("CFF "))
            {
                Glyphs();
            }
            else
            {
                new CffCheck(data, Table("CFF "), numGlyphs).Run();
            }
            CharacterMaps();
        }

        private void Directory(int font)
        {
            Need(font, 12, "the table directory");
            int count = U16(font + 4);
            if (count == 0 || count > 1024) Fail($"the table directory lists {count} tables");
            // Each table record takes 16 bytes: the tag at 0, the offset at 8 and the length at
            // 12. The four bytes at 4 are not examined.
            Need(font + 12, count * 16, "the table directory");
            for (int i = 0; i < count; i++)
            {
                int at = font + 12 + i * 16;
                string tag = Tag(at);
                uint offset = U32(at + 8), length = U32(at + 12);
                // The length is compared with what remains after the offset, and mixing uint with
                // int makes C# compute in long, so huge values cannot wrap. An empty table right
                // at the file's end passes.
                if (offset > data.Length || length > data.Length - offset) Fail($"the '{tag.TrimEnd()}' table lies outside the file (offset {offset}, length {length}, file {data.Length} bytes)");
                if (!tables.TryAdd(tag, ((int)offset, (int)length))) Fail($"the '{tag.TrimEnd()}' table is listed twice");
            }
            foreach (var required in new[] { "cmap", "head", "hhea", "hmtx", "maxp" })
            {
                if (!tables.ContainsKey(required)) Fail($"the font has no '{required}' table");
            }
            if (!(tables.ContainsKey("glyf") && tables.ContainsKey("loca")) && !tables.ContainsKey("CFF ")) Fail("the font has no outlines (neither 'glyf' with 'loca' nor 'CFF ')");
        }

        private void Header()
        {
            // The minimum lengths given to Table cover the fixed fields read from each table, here
            // up to the location format at offset 50.
            var head = Table("head", 54);
            unitsPerEm = U16(head.Offset + 18);
            if (unitsPerEm < 16 || unitsPerEm > 16384) Fail($"the font header gives {unitsPerEm} units per em (16 to 16384 allowed)");
            var maxp = Table("maxp", 6);
            numGlyphs = U16(maxp.Offset + 4);
            if (numGlyphs == 0) Fail("the font has no glyphs");
            var hhea = Table("hhea", 36);
            int ascender = S16(hhea.Offset + 4), descender = S16(hhea.Offset + 6);
            // Descender is normally negative, so 800 and -200 give a span of 1000.
            int lineSpan = ascender - descender;
            // The rasteriser scales by the line height (ascender to descender): a tiny or negative one
            // turns every glyph into an enormous bitmap.
            if (lineSpan * 4 < unitsPerEm) Fail($"the font's line height ({ascender} to {descender}) is too small for its {unitsPerEm} units per em");
            // For a line height of 1200 units, a glyph may be up to 9600 units wide or high. The
            // test above keeps the span positive, so this limit is too.
            maxExtent = lineSpan * 8;
            int metrics = U16(hhea.Offset + 34);
            if (metrics == 0 || metrics > numGlyphs) Fail($"the metrics header lists {metrics} glyph metrics for {numGlyphs} glyphs");
            var hmtx = Table("hmtx");
            // The first glyphs have four bytes each (advance and bearing) and the rest only a
            // two-byte bearing: 3 metrics for 10 glyphs need 12 + 14 = 26 bytes. The test above
            // keeps the second term from going negative.
            if ((long)metrics * 4 + (numGlyphs - metrics) * 2L > hmtx.Length) Fail("the 'hmtx' table is shorter than its glyph count needs");
        }

        private void Glyphs()
        {
            var head = Table("head", 54);
            int format = S16(head.Offset + 50);
            if (format is not (0 or 1)) Fail($"the font header gives the glyph location format {format}");
            var loca = Table("loca");
            var glyf = Table("glyf");
            int size = format == 0 ? 2 : 4;
            // There is one more location than there are glyphs, because a glyph's length is the
            // distance to the next location.
            if ((long)(numGlyphs + 1) * size > loca.Length) Fail("the 'loca' table is shorter than the glyph count needs");
            var starts = new long[numGlyphs + 1];
            for (int i = 0; i <= numGlyphs; i++)
            {
                // The short format stores half the offset, so a stored 50 means byte 100.
                starts[i] = format == 0 ? U16(loca.Offset + i * 2) * 2L : U32(loca.Offset + i * 4);
                if (i > 0 && starts[i] < starts[i - 1]) Fail($"glyph {i - 1} has a negative length in the 'loca' table");
            }
            // The locations never decrease, so testing the last one covers them all and makes the
            // casts to int below exact.
            if (starts[numGlyphs] > glyf.Length) Fail("the 'loca' table points past the end of the 'glyf' table");
            var components = new List<int>[numGlyphs];
            for (int g = 0; g < numGlyphs; g++)
            {
                long length = starts[g + 1] - starts[g];
                // A glyph without data is blank, such as a space. Its components entry stays null,
                // which Depth takes as having no parts.
                if (length == 0) continue;
                components[g] = Glyph(g, glyf.Offset + (int)starts[g], (int)length);
            }
            // The rasteriser follows composite glyphs recursively: a cycle never ends.
            var state = new byte[numGlyphs];
            // Runs after all glyphs are read, because a composite may name a glyph with a higher
            // number. The state array is shared by all the walks, so a finished glyph is not
            // followed again.
            for (int g = 0; g < numGlyphs; g++) Depth(g, components, state, 0);
        }

        /// <summary>
        /// A depth-first walk with three states: 0 is not visited, 1 is on the current path and 2
        /// is finished. Meeting a 1 means that the path has come back to itself, as when glyph 5
        /// uses 7 and 7 uses 5.
        /// </summary>
        private void Depth(int g, List<int>[] components, byte[] state, int depth)
        {
            if (components[g] == null || components[g].Count == 0 || state[g] == 2) return;
            if (state[g] == 1) Fail($"composite glyph {g} contains itself");
            if (depth > MaxCompositeDepth) Fail($"composite glyph {g} nests more than {MaxCompositeDepth} levels deep");
            state[g] = 1;
            foreach (int c in components[g]) Depth(c, components, state, depth + 1);
            state[g] = 2;
        }

        /// <summary>
        /// Checks one glyph's data and returns the glyphs it is built from, which is an empty list
        /// for a simple glyph.
        /// </summary>
        private List<int> Glyph(int g, int at, int length)
        {
            // The fixed part is ten bytes: the contour count and four bounds.
            if (length < 10) Fail($"glyph {g} is too short ({length} bytes)");
            int end = at + length;
            int contours = S16(at);
            int xMin = S16(at + 2), yMin = S16(at + 4), xMax = S16(at + 6), yMax = S16(at + 8);
            if (xMin > xMax || yMin > yMax) Fail($"glyph {g} has inverted bounds ({xMin}, {yMin}) to ({xMax}, {yMax})");
            if (xMax - xMin > maxExtent || yMax - yMin > maxExtent) Fail($"glyph {g} is {xMax - xMin} × {yMax - yMin} units, far larger than the font's line height");
            var parts = new List<int>();
            // A negative contour count marks a composite glyph. For a simple one, points may lie
            // up to one em outside the declared bounds.
            if (contours >= 0)
            {
                SimpleGlyph(g, at + 10, end, contours, (xMin - unitsPerEm, yMin - unitsPerEm, xMax + unitsPerEm, yMax + unitsPerEm));
                return parts;
            }
            int p = at + 10;
            while (true)
            {
                if (end - p < 4) Fail($"composite glyph {g} ends inside a component");
                int flags = U16(p), component = U16(p + 2);
                p += 4;
                if (component >= numGlyphs) Fail($"composite glyph {g} uses glyph {component}, but the font has {numGlyphs}");
                // Without flag 0x0002 the arguments are point numbers, not x and y offsets.
                if ((flags & 0x0002) == 0) Fail($"composite glyph {g} places a component by point numbers, which is not supported");
                // A component's length follows from its flags: the offsets take four bytes as
                // words or two as bytes, then comes one scale (2), two scales (4) or a 2 × 2
                // matrix (8). Flags 0x0003 therefore make 4 + 4 = 8 bytes in all.
                p += (flags & 0x0001) != 0 ? 4 : 2;
                if ((flags & 0x0008) != 0) p += 2;
                else if ((flags & 0x0040) != 0) p += 4;
                else if ((flags & 0x0080) != 0) p += 8;
                if (p > end) Fail($"composite glyph {g} ends inside a component");
                parts.Add(component);
                // Flag 0x0020 says that another component follows.
                if ((flags & 0x0020) == 0) break;
            }
            return parts;
        }

        private void SimpleGlyph(int g, int p, int end, int contours, (int X0, int Y0, int X1, int Y1) near)
        {
            if (contours == 0) return;
            // The two extra bytes are the instruction length read after the contour list.
            if (end - p < contours * 2 + 2) Fail($"glyph {g} ends inside its contour list");
            int points = 0;
            for (int i = 0; i < contours; i++)
            {
                int last = U16(p + i * 2);
                // Each contour stores the index of its last point, so the ends must rise strictly
                // and the last one gives the point count: ends 3 and 7 mean eight points.
                if (last + 1 <= points) Fail($"glyph {g} has contour ends out of order");
                points = last + 1;
            }
            p += contours * 2;
            int instructions = U16(p);
            p += 2 + instructions;
            if (p > end) Fail($"glyph {g} ends inside its instructions");
            // Flags are stored packed but needed once for x and once for y, so they are unpacked
            // first. The count comes from a 16-bit index, so the array has at most 65536 entries.
            var flags = new byte[points];
            for (int i = 0; i < points;)
            {
                if (p >= end) Fail($"glyph {g} ends inside its point flags");
                byte f = data[p++];
                int repeat = 0;
                if ((f & 0x08) != 0)
                {
                    if (p >= end) Fail($"glyph {g} ends inside its point flags");
                    repeat = data[p++];
                }
                // The repeat byte counts extra copies, so 3 covers four points. A run that goes
                // past the last point is cut there.
                for (int r = 0; r <= repeat && i < points; r++) flags[i++] = f;
            }
            // All x coordinates are stored before the first y, so the y pass must start where the
            // x pass ended.
            p = Coordinates(g, p, end, flags, 0x02, 0x10, near.X0, near.X1, "x");
            Coordinates(g, p, end, flags, 0x04, 0x20, near.Y0, near.Y1, "y");
        }

        /// <summary>
        /// Walks one axis, where each point is stored as a step from the previous one. With
        /// shortBit the step is one byte and sameBit gives its sign, so for x flag 0x12 with byte 5
        /// is +5 and 0x02 with byte 5 is -5. Without shortBit, sameBit means no step and no bytes;
        /// otherwise a signed two-byte step follows.
        /// </summary>
        private int Coordinates(int g, int p, int end, byte[] flags, int shortBit, int sameBit, int min, int max, string axis)
        {
            int value = 0;
            foreach (byte f in flags)
            {
                if ((f & shortBit) != 0)
                {
                    if (p + 1 > end) Fail($"glyph {g} ends inside its {axis} coordinates");
                    value += (f & sameBit) != 0 ? data[p] : -data[p];
                    p += 1;
                }
                else if ((f & sameBit) == 0)
                {
                    if (p + 2 > end) Fail($"glyph {g} ends inside its {axis} coordinates");
                    value += S16(p);
                    p += 2;
                }
                // Testing after every step, not just at the end, catches a stray point in the
                // middle and keeps the running sum far from overflow.
                if (value < min || value > max) Fail($"glyph {g} has a point at {axis} = {value}, far outside its declared bounds");
            }
            return p;
        }

        private void CharacterMaps()
        {
            var cmap = Table("cmap", 4);
            int count = U16(cmap.Offset + 2);
            if (4 + count * 8L > cmap.Length) Fail("the 'cmap' table is shorter than its list of maps");
            bool unicode = false;
            for (int i = 0; i < count; i++)
            {
                int record = cmap.Offset + 4 + i * 8;
                // Platform 0 is taken with any encoding, platform 3 only with encoding 1 or 10.
                // Other maps are passed over without a check, so damage in them does not refuse
                // the font.
                int platform = U16(record), encoding = U16(record + 2);
                uint offset = U32(record + 4);
                // The maps the rasteriser picks: Unicode, and Windows' Unicode BMP and full repertoire.
                if (!(platform == 0 || platform == 3 && encoding is 1 or 10)) continue;
                // Leaves at least two bytes, enough for the format number that Map reads first.
                if (offset > cmap.Length - 2) Fail($"character map {i} lies outside the 'cmap' table");
                Map(i, cmap.Offset + (int)offset, cmap.Offset + cmap.Length);
                unicode = true;
            }
            if (!unicode) Fail("the font has no Unicode character map");
        }

        private void Map(int index, int at, int tableEnd)
        {
            int format = U16(at);
            string where = $"character map {index} (format {format})";
            switch (format)
            {
                case 0:
                    // Six header bytes and 256 one-byte glyph numbers make 262.
                    if (at + 262 > tableEnd) Fail($"{where} runs past the end of the 'cmap' table");
                    for (int c = 0; c < 256; c++) GlyphId(data[at + 6 + c], where);
                    break;
                case 4:
                    Format4(at, tableEnd, where);
                    break;
                case 6:
                {
                    if (at + 10 > tableEnd) Fail($"{where} runs past the end of the 'cmap' table");
                    int entries = U16(at + 8);
                    if (at + 10 + entries * 2L > tableEnd) Fail($"{where} runs past the end of the 'cmap' table");
                    for (int i = 0; i < entries; i++) GlyphId(U16(at + 10 + i * 2), where);
                    break;
                }
                case 12:
                case 13:
                {
                    if (at + 16 > tableEnd) Fail($"{where} runs past the end of the 'cmap' table");
                    uint groups = U32(at + 12);
                    // Dividing the space that is left, rather than multiplying the group count,
                    // keeps a huge count from overflowing.
                    if (groups > (tableEnd - at - 16) / 12) Fail($"{where} runs past the end of the 'cmap' table");
                    for (int i = 0; i < groups; i++)
                    {
                        int group = at + 16 + i * 12;
                        uint start = U32(group), last = U32(group + 4), glyph = U32(group + 8);
                        if (start > last) Fail($"{where} has a group that ends before it starts");
                        // Format 12 counts glyphs up along with the characters, so a group from 65
                        // to 90 that starts at glyph 36 reaches glyph 61. Format 13 gives the
                        // whole group one glyph. Either way the highest glyph settles the group
                        // without a loop over its characters.
                        long highest = format == 12 ? glyph + (long)(last - start) : glyph;
                        if (highest >= numGlyphs) Fail($"{where} maps characters to glyph {highest}, but the font has {numGlyphs}");
                    }
                    break;
                }
                default:
                    // Other formats are not read by the rasteriser: characters simply map to nothing.
                    break;
            }
        }

        private void Format4(int at, int tableEnd, string where)
        {
            if (at + 14 > tableEnd) Fail($"{where} runs past the end of the 'cmap' table");
            int length = U16(at + 2);
            // From here on the map's own stated length is the limit, which is stricter than the
            // table's end.
            int end = at + length;
            if (length < 16 || end > tableEnd) Fail($"{where} runs past the end of the 'cmap' table");
            int segX2 = U16(at + 6);
            if (segX2 == 0 || segX2 % 2 != 0) Fail($"{where} gives an odd or empty segment count");
            int segments = segX2 / 2;
            // Four arrays of two bytes per segment, a 14-byte header and a two-byte gap: three
            // segments need 40 bytes.
            if (16 + segments * 8 > length) Fail($"{where} is shorter than its {segments} segments need");
            // The lookup is a binary search steered by these header fields, which must agree with
            // the segment count or it reads outside the map.
            int power = 1, log = 0;
            // Finds the largest power of two within the segment count. Five segments give power 4
            // and log 2, so the three fields must be 8, 2 and 10 - 8 = 2.
            while (power * 2 <= segments) { power *= 2; log++; }
            if (U16(at + 8) != power * 2 || U16(at + 10) != log || U16(at + 12) != segX2 - power * 2) Fail($"{where} has search fields that do not fit its segment count");
            // The starts begin two bytes after the ends, because of the gap between those arrays.
            int ends = at + 14, starts = at + 16 + segX2, deltas = starts + segX2, ranges = deltas + segX2;
            // Starting at -1 lets the first segment end at character 0.
            int previous = -1;
            for (int s = 0; s < segments; s++)
            {
                int last = U16(ends + s * 2), first = U16(starts + s * 2);
                int delta = S16(deltas + s * 2), range = U16(ranges + s * 2);
                if (first > last || last <= previous) Fail($"{where} has segments out of order");
                previous = last;
                if (range == 0)
                {
                    // The sum wraps at 65536: character 65 with delta -36 gives glyph 29, and
                    // 0xFFFF with delta 1 gives glyph 0.
                    for (int c = first; c <= last; c++) GlyphId((c + delta) & 0xFFFF, where);
                    continue;
                }
                // The range value is a byte distance from its own slot in the array. With the
                // array at 100, segment 2 has its slot at 104, and a range of 6 puts its first
                // glyph number at 110.
                long lastAddress = ranges + s * 2L + range + (last - first) * 2L;
                if (range % 2 != 0 || lastAddress + 2 > end) Fail($"{where} has a segment whose glyph list lies outside the map");
                for (int c = first; c <= last; c++)
                {
                    int raw = U16(ranges + s * 2 + range + (c - first) * 2);
                    GlyphId(raw, where);
                    // Zero means no glyph and is used as it stands; the delta applies only to
                    // other values.
                    if (raw != 0) GlyphId((raw + delta) & 0xFFFF, where);
                }
            }
            // The ends rise strictly, so this makes the last segment end at 0xFFFF, and a search
            // for any 16-bit character finds a segment that ends at or after it.
            if (previous != 0xFFFF) Fail($"{where} does not end with the 0xFFFF segment");
        }

        private void GlyphId(int glyph, string where)
        {
            if (glyph >= numGlyphs) Fail($"{where} maps a character to glyph {glyph}, but the font has {numGlyphs}");
        }

        /// <summary>
        /// Fetches a table that must exist. The caller passes as minLength the bytes it will read
        /// at fixed places, and has to check variable parts itself.
        /// </summary>
        private (int Offset, int Length) Table(string tag, int minLength = 0)
        {
            if (!tables.TryGetValue(tag, out var t)) Fail($"the font has no '{tag.TrimEnd()}' table");
            if (t.Length < minLength) Fail($"the '{tag.TrimEnd()}' table is too short ({t.Length} bytes)");
            return t;
        }

        /// <summary>
        /// The long length makes the sum a long, so it cannot wrap past the test.
        /// </summary>
        private void Need(int at, long length, string what)
        {
            if (at < 0 || at + length > data.Length) Fail($"{what} runs past the end of the file");
        }

        private string Tag(int at) => System.Text.Encoding.ASCII.GetString(data, at, 4);

        /// <summary>
        /// The span slice in these three readers throws ArgumentOutOfRangeException for a bad
        /// position, not the FormatException that loaders promise, so callers check the range
        /// first.
        /// </summary>
        private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at, 2));

        private int S16(int at) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at, 2));

        private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at, 4));
    }

    /// <summary>
    /// The attribute tells the compiler that code after a failed test is not reached. Reasons are
    /// passed without a final full stop, as it is added here.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    internal static void Fail(string reason) => throw new FormatException(reason + ".");
}
