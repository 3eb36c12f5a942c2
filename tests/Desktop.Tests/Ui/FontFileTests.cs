/*
 * Checks FontFile.Read on a plain font, on one face taken out of a collection and on damaged
 * bytes. The first two depend on fonts installed on the machine: a missing DejaVu fails its test,
 * while a missing CJK collection ends its test early. BrokenFiles builds the damaged inputs, from
 * the real font where there is one, and the theory feeds them to the reader.
 */
using LiveWallpaper.Engine.Desktop;

namespace Desktop.Tests.Ui;

/// <summary>Reading which characters a font file has, from its character map.</summary>
public class FontFileTests
{
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    [Fact]
    public void DejaVuSans_HasLatinGreekCyrillicArabicHebrew_NotCjk()
    {
        Assert.True(File.Exists(DejaVu), "the DejaVu fonts are missing (tools/install-deps.sh)");
        var f = FontFile.Read("DejaVuSans", File.ReadAllBytes(DejaVu));
        foreach (int cp in new[] { 'A', 'é', 'Ω', 'Ж', 'ї', 0x0627, 0x05D0, 0x20AC })
        {
            Assert.True(f.Has(cp), $"U+{cp:X4}");
        }
        // Besides CJK this asks for code points above U+FFFF and for -1, which must answer false
        // and not throw.
        foreach (int cp in new[] { 0x6728, 0x3042, 0x1D800, 0x10FFFF, -1 })
        {
            Assert.False(f.Has(cp), $"U+{cp:X4}");
        }
        Assert.InRange(f.CharacterCount, 3000, 10000);
    }

    [Fact]
    public void CollectionFace_BecomesAFileOfItsOwn()
    {
        const string path = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
        if (!File.Exists(path)) return; // the CJK font comes with tools/install-deps.sh
        byte[] data = File.ReadAllBytes(path);
        var f = FontFile.Read(path, data, 0);
        Assert.True(f.Has(0x6728));
        Assert.True(f.Has('A'));
        // Extracting a face has to build a new array; a file read without a face index keeps the
        // caller's array, as the broken-file test asserts.
        Assert.NotSame(data, f.Data);
        // A single face starts with an OpenType tag, and reads back the same characters.
        uint tag = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(f.Data);
        Assert.True(tag is 0x00010000 or 0x4F54544F, $"tag {tag:X8}");
        var again = FontFile.Read("face", f.Data);
        Assert.Equal(f.CharacterCount, again.CharacterCount);
    }

    public static TheoryData<string, byte[], bool> BrokenFiles()
    {
        // The stand-by array has 64 bytes so that the 64-byte slice below stays in range.
        byte[] real = File.Exists(DejaVu) ? File.ReadAllBytes(DejaVu) : new byte[64];
        var tableCountHuge = (byte[])real.Clone();
        // Bytes 4 and 5 hold the big-endian table count, which becomes 65535.
        tableCountHuge[4] = 0xFF;
        tableCountHuge[5] = 0xFF;
        // A collection header claiming 0x7FFFFFFF faces, whose only offset, 16, is the array's own
        // length and so points just past its end.
        var collection = new byte[] { (byte)'t', (byte)'t', (byte)'c', (byte)'f', 0, 1, 0, 0, 0x7F, 0xFF, 0xFF, 0xFF, 0, 0, 0, 16 };
        return new TheoryData<string, byte[], bool>
        {
            { "empty", Array.Empty<byte>(), true },
            { "text", "not a font at all"u8.ToArray(), true },
            { "cut after the header", real[..64], true },
            // What was read before the damage may stand; it must only not throw.
            { "cut in the middle", real[..(real.Length / 3)], false },
            { "table count past the end", tableCountHuge, false },
            { "collection with a huge face count", collection, true },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFile_ReadsWithoutThrowing(string what, byte[] data, bool nothingUsable)
    {
        var f = FontFile.Read(what, data);
        Assert.Same(data, f.Data);
        if (nothingUsable) Assert.Equal(0, f.CharacterCount);
    }
}
