/*
 * Checks that DesktopFonts finds a real glyph for text the first font lacks, and that doing so
 * stays cheap. Glyph renders one piece of text to a mask of lit pixels, and Unreadable compares
 * such masks with the one for "?" to list what failed. The remaining tests count atlas builds,
 * allocated bytes and system font lookups instead. Drawing happens inside gl.Run, with a new
 * DesktopFonts per test so that counts start fresh; tests that need CJK glyphs return early or
 * leave that text out when CjkFontInstalled is false.
 */
using System.Globalization;
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Assets;
using LiveWallpaper.Engine.Desktop;
using LiveWallpaper.Engine.UI;
using Raylib_cs;

namespace Desktop.Tests.Ui;

/// <summary>Day and month names of every culture drawn with their own glyphs, not the atlas's "?".</summary>
[Collection(GlCollection.Name)]
public class GlyphCoverageTests
{
    /// <summary>
    /// Side of the square target: 32-pixel text drawn at (4, 4) has some room left around it.
    /// </summary>
    private const int Size = 48;
    private static readonly DateTime Day = new(2026, 12, 31);
    private readonly GlFixture gl;

    public GlyphCoverageTests(GlFixture gl) => this.gl = gl;

    /// <summary>
    /// The system search runs only when the known file is missing; U+6728 stands for the whole
    /// script.
    /// </summary>
    internal static bool CjkFontInstalled => File.Exists("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc")
        || new SystemFontFallback().Find(0x6728) != null;

    /// <summary>The lit pixels of one character drawn at 32 pixels.</summary>
    private static bool[] Glyph(DesktopFonts fonts, FontAsset? font, string text)
    {
        var target = Raylib.LoadRenderTexture(Size, Size);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        fonts.DrawRun(font, FontStyle.Normal, 32, text, new Vector2(4, 4), Raylib_cs.Color.White);
        Raylib.EndTextureMode();
        // The rows come back bottom first and are left so, because masks are only compared with
        // one another.
        var image = Raylib.LoadImageFromTexture(target.Texture);
        var lit = new bool[Size * Size];
        for (int y = 0; y < Size; y++)
        {
            // White text on black makes red alone enough to tell coverage; faint edge pixels of
            // 100 or less count as dark.
            for (int x = 0; x < Size; x++) lit[(y * Size) + x] = Raylib.GetImageColor(image, x, y).R > 100;
        }
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
        return lit;
    }

    /// <summary>The characters of <paramref name="text"/> that draw nothing or draw as "?".</summary>
    private static List<string> Unreadable(DesktopFonts fonts, FontAsset? font, string text)
    {
        // Drawn once as a whole first, as a label is, so the atlases take the new characters.
        fonts.DrawRun(font, FontStyle.Normal, 32, text, Vector2.Zero, Raylib_cs.Color.Blank);
        var question = Glyph(fonts, font, "?");
        var bad = new List<string>();
        // Goes by text element, not by char, so a surrogate pair or a letter with its combining
        // marks is drawn and judged as one.
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext())
        {
            string element = e.GetTextElement();
            // Spaces and format characters such as direction marks rightly draw nothing and would
            // otherwise be reported.
            if (element.Length == 1 && (char.IsWhiteSpace(element[0]) || char.GetUnicodeCategory(element[0]) == UnicodeCategory.Format)) continue;
            var lit = Glyph(fonts, font, element);
            // A literal "?" in the text would be listed too, so callers pass text without one.
            if (!lit.Contains(true) || lit.SequenceEqual(question)) bad.Add(element);
        }
        return bad;
    }

    [DisplayTheory]
    [InlineData("ru-RU")]
    [InlineData("el-GR")]
    [InlineData("ar-EG")]
    [InlineData("he-IL")]
    [InlineData("uk-UA")]
    [InlineData("ja-JP")]
    [InlineData("zh-CN")]
    public void DateOfTheCulture_EveryCharacterDrawsItsOwnGlyph(string culture)
    {
        var c = CultureInfo.GetCultureInfo(culture);
        bool cjk = culture is "ja-JP" or "zh-CN";
        if (cjk && !CjkFontInstalled) return; // tools/install-deps.sh installs one; without it these have no glyphs anywhere
        // The month appears twice because some cultures inflect it beside a day number: Russian
        // has "декабря" in the date and "декабрь" alone.
        string text = Day.ToString("dddd, dd MMMM", c) + " " + Day.ToString("MMMM", c);
        gl.Run(() =>
        {
            using var fonts = new DesktopFonts();
            Assert.Empty(Unreadable(fonts, null, text));
        });
    }

    [DisplayFact]
    public void ThemeFontWithoutCyrillic_DrawsThoseFromTheDefaultFace_AndKeepsItsOwnLatin()
    {
        const string path = "/usr/share/fonts/truetype/dejavu/DejaVuMathTeXGyre.ttf";
        Assert.True(File.Exists(path), "the DejaVu fonts are missing (tools/install-deps.sh)");
        var theme = new FontAsset("MathFace", File.ReadAllBytes(path));
        // Precondition: if this face had the letter itself, the test would not reach the fallback.
        Assert.False(FontFile.Read(path, theme.Data).Has('Ж'));
        gl.Run(() =>
        {
            using var fonts = new DesktopFonts();
            Assert.Empty(Unreadable(fonts, theme, "Жёлтый Aa"));
            // Latin stays the theme's own: its "a" is not the default face's.
            Assert.False(Glyph(fonts, theme, "a").SequenceEqual(Glyph(fonts, null, "a")));
        });
    }

    [DisplayFact]
    public void NewCharacters_GrowTheAtlasOnce_ThenDrawWithoutRebuildingOrGarbage()
    {
        gl.Run(() =>
        {
            using var fonts = new DesktopFonts();
            string text = Day.ToString("dddd, dd MMMM", CultureInfo.GetCultureInfo("ru-RU")) + (CjkFontInstalled ? " 木曜日" : string.Empty);
            // Latin text first, so the count taken next already includes whatever this size needed
            // to start.
            fonts.DrawRun(null, FontStyle.Normal, 20, "Latin only", Vector2.Zero, Raylib_cs.Color.White);
            int builds = fonts.AtlasBuilds;
            float width = fonts.MeasureWidth(null, 20, FontStyle.Normal, text);
            int grown = fonts.AtlasBuilds;
            // Measuring alone has to bring in the new characters, before any draw, and in at most
            // three builds.
            Assert.InRange(grown - builds, 1, 3);
            // One draw outside the measured stretch keeps first-use costs out of the allocation
            // count.
            fonts.DrawRun(null, FontStyle.Normal, 20, text, Vector2.Zero, Raylib_cs.Color.White);
            // A label drawn again every frame makes no garbage and no atlas, fallback characters included.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 5; i++)
            {
                fonts.DrawRun(null, FontStyle.Normal, 20, text, Vector2.Zero, Raylib_cs.Color.White);
                fonts.MeasureWidth(null, 20, FontStyle.Normal, text);
            }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(grown, fonts.AtlasBuilds);
            Assert.Equal(width, fonts.MeasureWidth(null, 20, FontStyle.Normal, text));
            // Not the width of as many "?": the letters are measured with their own advances.
            Assert.NotEqual(fonts.MeasureWidth(null, 20, FontStyle.Normal, new string('?', text.Length)), width);
        });
    }

    [DisplayFact]
    public void CharacterNoFontHas_DrawsAsQuestionMark_AndIsLookedUpOnce()
    {
        int asked = 0;
        // A lookup that offers no font files and counts how often it is asked.
        var none = new SystemFontFallback(_ =>
        {
            asked++;
            return Array.Empty<string>();
        });
        gl.Run(() =>
        {
            using var fonts = new DesktopFonts(systemFonts: none);
            const string text = "\U0001D800 x"; // Sutton SignWriting: in no font here
            fonts.DrawRun(null, FontStyle.Normal, 32, text, Vector2.Zero, Raylib_cs.Color.White);
            fonts.DrawRun(null, FontStyle.Normal, 32, text, Vector2.Zero, Raylib_cs.Color.White);
            // Two draws, one question: the failed search is remembered, and the space and "x" need
            // none.
            Assert.Equal(1, asked);
            Assert.True(Glyph(fonts, null, "\U0001D800").SequenceEqual(Glyph(fonts, null, "?")));
        });
    }

    [DisplayFact]
    public void CjkText_OneLookupForTheScript()
    {
        if (!CjkFontInstalled) return;
        gl.Run(() =>
        {
            // Held in a local so that its Lookups count can be read after drawing.
            var system = new SystemFontFallback();
            using var fonts = new DesktopFonts(systemFonts: system);
            Assert.Empty(Unreadable(fonts, null, "木曜日 12月 水曜日"));
            // The text has five different CJK characters, so the font found for the first must
            // serve the other four.
            Assert.Equal(1, system.Lookups);
        });
    }
}
