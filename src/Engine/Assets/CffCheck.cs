/*
 * Passes or rejects the 'CFF ' table of a font: Run returns normally when the checks hold, and the
 * first broken rule throws FormatException through FontFiles.Fail. Index splits each INDEX into
 * (Start, End) ranges, Dict turns such a range into operators and operands, and Program walks one
 * range as a glyph program. Positions are absolute in the file's bytes and ends are exclusive,
 * while offsets stored in the font count from the table's start and must be converted first. The
 * order in Run matters, since the global subroutines, the glyph programs and the local subroutines
 * must all be located before the first glyph is walked.
 */
namespace LiveWallpaper.Engine.Assets;

/// <summary>
/// The CFF half of <see cref="FontFiles"/>: the header, every INDEX (count, offset size, offsets in
/// order and inside the table), the top and private DICTs and the offsets they give (glyph programs,
/// subroutines, CID font dictionaries and their selector), and a walk of every glyph program through
/// its subroutine calls that checks each hint mask fits in the program that holds it.
/// </summary>
internal sealed class CffCheck
{
    /// <summary>
    /// Bounds Program's recursion: the glyph program itself is depth 0, so ten nested calls are
    /// followed and an eleventh returns at once, which also stops a subroutine that calls itself.
    /// </summary>
    private const int MaxSubroutineDepth = 10;
    private readonly byte[] data;
    private readonly int start;
    private readonly int end;
    private readonly int numGlyphs;

    /// <summary>
    /// The table range must already lie inside the data, as the table directory check ensures,
    /// because the tests here compare with the table's end and not with the array's length.
    /// </summary>
    public CffCheck(byte[] data, (int Offset, int Length) table, int numGlyphs)
    {
        this.data = data;
        start = table.Offset;
        end = table.Offset + table.Length;
        this.numGlyphs = numGlyphs;
    }

    public void Run()
    {
        // The header byte at offset 2 is read below, so the four header bytes must exist first.
        if (end - start < 4) FontFiles.Fail("the 'CFF ' table is too short");
        if (data[start] != 1) FontFiles.Fail($"the CFF table is version {data[start]}; only version 1 is read");
        // The header states its own size, and the first INDEX starts right after it, so a longer
        // header than four bytes is skipped correctly.
        int p = start + data[start + 2];
        if (data[start + 2] < 4 || p > end) FontFiles.Fail("the CFF header size is wrong");
        // These four INDEXes lie back to back with no directory, so the end of one is the only way
        // to find the next. The name and string entries are discarded, but must still be read to
        // get past them.
        p = Index(p, "name", out _);
        p = Index(p, "top DICT", out var topDicts);
        if (topDicts.Count == 0) FontFiles.Fail("the CFF table has no top DICT");
        p = Index(p, "string", out _);
        Index(p, "global subroutine", out var globalSubrs);
        // Only the first top DICT is used. Operator 0x106 may be absent, which passes as type 2,
        // the format's default.
        var top = Dict(topDicts[0], "top DICT");
        if (top.TryGetValue(0x106, out var type) && type.Count > 0 && type[0] != 2) FontFiles.Fail($"the CFF glyph programs are of type {type[0]}; only type 2 is read");
        if (!top.TryGetValue(17, out var cs) || cs.Count < 1) FontFiles.Fail("the CFF top DICT gives no glyph programs");
        Index(At(cs[0], "glyph programs"), "glyph program", out var charStrings);
        // Extra programs are tolerated, but fewer would make charStrings[g] below run off the
        // list.
        if (charStrings.Count < numGlyphs) FontFiles.Fail($"the CFF table holds {charStrings.Count} glyph programs for {numGlyphs} glyphs");
        var localSubrs = new List<List<(int Start, int End)>>();
        int[]? selector = null;
        // A CID font has one private DICT for each font DICT, so localSubrs gets one list per font
        // DICT and the selector says which list a glyph uses. Other fonts get a single list at
        // index 0.
        if (top.TryGetValue(0x124, out var fdArray) && fdArray.Count > 0)
        {
            if (!top.TryGetValue(0x125, out var fdSelect) || fdSelect.Count < 1) FontFiles.Fail("the CID font has no font DICT selector");
            Index(At(fdArray[0], "font DICTs"), "font DICT", out var fonts);
            foreach (var fd in fonts) localSubrs.Add(PrivateSubrs(Dict(fd, "font DICT")));
            selector = Selector(At(fdSelect[0], "font DICT selector"), fonts.Count);
        }
        else
        {
            localSubrs.Add(PrivateSubrs(top));
        }
        for (int g = 0; g < numGlyphs; g++)
        {
            var subrs = localSubrs.Count == 0 ? new List<(int, int)>() : localSubrs[selector != null ? selector[g] : 0];
            // Each glyph starts with a fresh Walk, so no stem count or stack depth leaks from one
            // glyph into the next.
            var walk = new Walk { Global = globalSubrs, Local = subrs, Glyph = g };
            Program(charStrings[g], ref walk, 0);
        }
    }

    /// <summary>
    /// Returns the local subroutines of one private DICT. The list is empty when the DICT or its
    /// subroutine offset is absent, and Program then stops at any local call because no index fits.
    /// </summary>
    private List<(int Start, int End)> PrivateSubrs(Dictionary<int, List<double>> dict)
    {
        var subrs = new List<(int, int)>();
        if (!dict.TryGetValue(18, out var priv) || priv.Count < 2) return subrs;
        // The operands come as size first, then offset. Both are checked as doubles before the
        // casts to int, so a large sum cannot wrap.
        double size = priv[0], offset = priv[1];
        if (size < 0 || offset < 0 || offset + size > end - start) FontFiles.Fail("a CFF private DICT lies outside the table");
        var range = (start + (int)offset, start + (int)offset + (int)size);
        var pd = Dict(range, "private DICT");
        if (pd.TryGetValue(19, out var local) && local.Count > 0)
        {
            // This offset counts from the private DICT, not from the table: a private DICT at 500
            // with operand 40 puts the INDEX at table offset 540.
            double at = offset + local[0];
            if (local[0] < 0 || at > end - start) FontFiles.Fail("the CFF local subroutines lie outside the table");
            Index(start + (int)at, "local subroutine", out subrs);
        }
        return subrs;
    }

    /// <summary>
    /// Expands either selector format into one font DICT number per glyph, so that Run can index it
    /// directly.
    /// </summary>
    private int[] Selector(int p, int fonts)
    {
        if (p >= end) FontFiles.Fail("the CFF font DICT selector lies outside the table");
        var result = new int[numGlyphs];
        int format = data[p];
        if (format == 0)
        {
            if (p + 1 + numGlyphs > end) FontFiles.Fail("the CFF font DICT selector runs past the table");
            for (int g = 0; g < numGlyphs; g++) result[g] = data[p + 1 + g];
        }
        else if (format == 3)
        {
            if (p + 3 > end) FontFiles.Fail("the CFF font DICT selector runs past the table");
            int ranges = U16(p + 1);
            // Each range takes three bytes (first glyph, font DICT), and a two-byte end glyph
            // follows the last one.
            if (ranges == 0 || p + 3 + ranges * 3 + 2 > end) FontFiles.Fail("the CFF font DICT selector runs past the table");
            int first = U16(p + 3);
            if (first != 0) FontFiles.Fail("the CFF font DICT selector does not start at glyph 0");
            for (int r = 0; r < ranges; r++)
            {
                // A range ends where the next begins. For the last range this reads the closing
                // end glyph, which sits exactly where another range would start: starts 0 and 5
                // with end 9 give glyphs 0 to 4 and 5 to 8.
                int from = U16(p + 3 + r * 3), fd = data[p + 5 + r * 3], to = U16(p + 3 + (r + 1) * 3);
                if (to < from) FontFiles.Fail("the CFF font DICT selector has ranges out of order");
                for (int g = from; g < to && g < numGlyphs; g++) result[g] = fd;
            }
            // The ranges start at 0 and join without gaps, so comparing the closing glyph alone
            // proves that the whole result was filled.
            if (U16(p + 3 + ranges * 3) < numGlyphs) FontFiles.Fail("the CFF font DICT selector does not cover every glyph");
        }
        else
        {
            FontFiles.Fail($"the CFF font DICT selector has the unknown format {format}");
        }
        // The numbers index localSubrs in Run, which has one list per font DICT, so each must be
        // below that count.
        foreach (int fd in result)
        {
            if (fd >= fonts) FontFiles.Fail($"the CFF font DICT selector names font DICT {fd}, but there are {fonts}");
        }
        return result;
    }

    /// <summary>
    /// Turns a table offset into a position in the data. An offset equal to the table's length
    /// passes here; Index and Selector refuse it when they find no bytes to read.
    /// </summary>
    private int At(double offset, string what)
    {
        if (offset < 0 || offset > end - start) FontFiles.Fail($"the CFF {what} lie outside the table");
        return start + (int)offset;
    }

    /// <summary>Reads the INDEX at <paramref name="p"/> and answers where it ends.</summary>
    private int Index(int p, string what, out List<(int Start, int End)> items)
    {
        items = new List<(int, int)>();
        if (p + 2 > end) FontFiles.Fail($"the CFF {what} INDEX runs past the table");
        int count = U16(p);
        // An empty INDEX is just its two-byte count, with no offset size or offsets after it.
        if (count == 0) return p + 2;
        if (p + 3 > end) FontFiles.Fail($"the CFF {what} INDEX runs past the table");
        int size = data[p + 2];
        if (size is < 1 or > 4) FontFiles.Fail($"the CFF {what} INDEX has the offset size {size}");
        int offsets = p + 3;
        if (offsets + (long)(count + 1) * size > end) FontFiles.Fail($"the CFF {what} INDEX runs past the table");
        // Stored offsets start at 1, so the base is one byte before the entries. With p = 100, two
        // entries and one-byte offsets 1, 4, 9, the base is 105, the entries are 106 to 109 and
        // 109 to 114, and the INDEX ends at 114.
        int dataStart = offsets + (count + 1) * size - 1;
        long previous = Offset(offsets, size);
        if (previous != 1) FontFiles.Fail($"the CFF {what} INDEX does not start at offset 1");
        for (int i = 1; i <= count; i++)
        {
            long next = Offset(offsets + i * size, size);
            // Equal offsets are allowed and give an empty entry. Checking both order and end here
            // is what lets callers read a range without testing the table again.
            if (next < previous || dataStart + next > end) FontFiles.Fail($"the CFF {what} INDEX has an entry outside the table");
            items.Add((dataStart + (int)previous, dataStart + (int)next));
            previous = next;
        }
        return dataStart + (int)previous;
    }

    /// <summary>
    /// Reads a big-endian number of one to four bytes. The long keeps a four-byte value with its
    /// top bit set positive, so the range tests still catch it.
    /// </summary>
    private long Offset(int p, int size)
    {
        long v = 0;
        for (int i = 0; i < size; i++) v = v << 8 | data[p + i];
        return v;
    }

    /// <summary>A DICT's operators (12 x as 0x100 + x) with their operands.</summary>
    private Dictionary<int, List<double>> Dict((int Start, int End) range, string what)
    {
        var result = new Dictionary<int, List<double>>();
        var operands = new List<double>();
        int p = range.Start;
        while (p < range.End)
        {
            int b = data[p];
            // Operands come before their operator, so numbers pile up until an operator byte takes
            // them all.
            if (b >= 28 && b != 31 && b != 255)
            {
                p = Operand(p, range.End, operands, what);
                if (operands.Count > 48) FontFiles.Fail($"a CFF {what} has too many operands");
                continue;
            }
            int op = b == 12 ? (p + 1 < range.End ? 0x100 | data[p + 1] : FailAt<int>($"a CFF {what} ends inside an operator")) : b;
            p += b == 12 ? 2 : 1;
            // The first occurrence of a repeated operator wins. An operator without operands gets
            // an empty list, which is why callers test Count before indexing.
            result.TryAdd(op, new List<double>(operands));
            operands.Clear();
        }
        return result;
    }

    private int Operand(int p, int limit, List<double> operands, string what)
    {
        int b = data[p];
        if (b == 30)
        {
            // A real number: nibbles up to the 0xF end mark. Its value does not matter here.
            p++;
            while (true)
            {
                if (p >= limit) FontFiles.Fail($"a CFF {what} ends inside a number");
                int v = data[p++];
                if ((v & 0xF) == 0xF || (v >> 4) == 0xF) break;
            }
            // The zero keeps the operand count and the positions of the other operands right.
            operands.Add(0);
            return p;
        }
        // The first byte fixes the length of the number, which must fit before the bytes are read.
        // For example 139 alone is 0, 247 followed by 0 is 108, and 251 followed by 0 is -108.
        int need = b == 28 ? 3 : b == 29 ? 5 : b >= 247 && b <= 254 ? 2 : 1;
        if (p + need > limit) FontFiles.Fail($"a CFF {what} ends inside a number");
        double value = b switch
        {
            28 => (short)(data[p + 1] << 8 | data[p + 2]),
            29 => data[p + 1] << 24 | data[p + 2] << 16 | data[p + 3] << 8 | data[p + 4],
            >= 32 and <= 246 => b - 139,
            >= 247 and <= 250 => (b - 247) * 256 + data[p + 1] + 108,
            _ => -(b - 251) * 256 - data[p + 1] - 108,
        };
        operands.Add(value);
        return p + need;
    }

    /// <summary>
    /// Passed by reference through the subroutine calls, because a subroutine may push numbers or
    /// declare stems that its caller's later hint mask depends on. Stack holds only a count;
    /// LastNumber is the one value kept, to pick a subroutine.
    /// </summary>
    private struct Walk
    {
        public List<(int Start, int End)> Global;
        public List<(int Start, int End)> Local;
        public int Glyph;
        public int Stems;
        public bool InHeader;
        public int Stack;
        public int LastNumber;
        public bool Ended;
    }

    // Follows a glyph program as the rasteriser runs it, far enough to know how many hint stems are
    // declared when a hint mask is met (the mask's length depends on it) and which subroutines run.
    private void Program((int Start, int End) program, ref Walk w, int depth)
    {
        if (depth > MaxSubroutineDepth) return; // the rasteriser gives up here too
        if (depth == 0) w.InHeader = true;
        int p = program.Start;
        while (p < program.End && !w.Ended)
        {
            int b = data[p];
            if (b >= 32 || b == 28)
            {
                int need = b == 28 ? 3 : b == 255 ? 5 : b >= 247 ? 2 : 1;
                if (p + need > program.End) return;
                // For the five-byte form (255) only the upper 16 bits, the integer part, are kept.
                w.LastNumber = b == 28 ? (short)(data[p + 1] << 8 | data[p + 2]) : b <= 246 ? b - 139 : b <= 250 ? (b - 247) * 256 + data[p + 1] + 108 : b <= 254 ? -(b - 251) * 256 - data[p + 1] - 108 : (short)(data[p + 1] << 8 | data[p + 2]);
                w.Stack++;
                p += need;
                continue;
            }
            p++;
            switch (b)
            {
                case 1:
                case 3:
                case 18:
                case 23: // stem hints
                    // A stem takes two numbers. The division drops an odd one, which is the
                    // glyph's width: five numbers make two stems.
                    w.Stems += w.Stack / 2;
                    w.Stack = 0;
                    break;
                case 19:
                case 20: // hint and counter masks
                    // Numbers still waiting at the first mask declare stems without an operator of
                    // their own. Four numbers before a stem operator and 14 before the mask give 2
                    // + 7 = 9 stems, so the mask takes two bytes.
                    if (w.InHeader) w.Stems += w.Stack / 2;
                    w.InHeader = false;
                    w.Stack = 0;
                    int bytes = (w.Stems + 7) / 8;
                    if (p + bytes > program.End) FontFiles.Fail($"the glyph program of glyph {w.Glyph} ends inside a hint mask");
                    // Mask bytes are data, and reading them as operators would throw the rest of
                    // the walk out of step.
                    p += bytes;
                    break;
                case 10:
                case 29: // subroutine calls
                {
                    if (w.Stack == 0) return;
                    w.Stack--;
                    var subrs = b == 10 ? w.Local : w.Global;
                    // Subroutine numbers are stored shifted so that short negative numbers are
                    // useful too: with 200 subroutines the bias is 107, so -107 calls the first.
                    int bias = subrs.Count < 1240 ? 107 : subrs.Count < 33900 ? 1131 : 32768;
                    int n = w.LastNumber + bias;
                    if (n < 0 || n >= subrs.Count) return;
                    Program(subrs[n], ref w, depth + 1);
                    break;
                }
                case 11: // return
                    return;
                case 14: // endchar
                    // Ends the whole glyph, not just this subroutine: every caller's loop tests
                    // the flag. A plain return (11) lets the caller go on after its call.
                    w.Ended = true;
                    return;
                case 12:
                    // Operator 12 has a second byte, which must be skipped or it would be read as
                    // an operator itself.
                    p++;
                    w.InHeader = false;
                    w.Stack = 0;
                    break;
                default:
                    w.InHeader = false;
                    w.Stack = 0;
                    break;
            }
        }
    }

    private int U16(int p) => data[p] << 8 | data[p + 1];

    /// <summary>
    /// Lets a failure stand inside a conditional expression, as Dict needs; the return only
    /// satisfies the compiler, since Fail throws.
    /// </summary>
    private static T FailAt<T>(string reason)
    {
        FontFiles.Fail(reason);
        return default!;
    }
}
