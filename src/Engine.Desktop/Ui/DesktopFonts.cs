using System.Numerics;
using Raylib_cs;

namespace LiveWallpaper.Engine.Desktop;

/// <summary>
/// Glyph atlases for interface text and the matching measurer. The default font is DejaVu Sans from the
/// system's font folder (regular, bold, oblique, bold oblique), else raylib's built-in font; a theme's
/// <see cref="FontAsset"/> is read from its bytes (one face: bold and italic draw with it too).
/// Atlases are made at a few sizes and scaled down from the next size up, so any size stays sharp
/// without an atlas per size. Make and use it only while the window exists.
/// </summary>
public sealed unsafe class DesktopFonts : ITextMeasurer, IDisposable
{
    /// <summary>Where Debian's fonts-dejavu-core puts the default faces.</summary>
    public const string DefaultFontFolder = "/usr/share/fonts/truetype/dejavu/";

    private static readonly string[] FaceFiles = { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf", "DejaVuSans-BoldOblique.ttf" };
    private static readonly int[] AtlasSizes = { 16, 24, 32, 48, 64, 96, 128 };
    private const int MapSize = 0x2200;

    private readonly Dictionary<(FontAsset? Font, int Face, int Size), Entry> cache = new();
    private readonly HashSet<FontAsset> failed = new();
    private readonly int[] codepoints = MakeCodepoints();
    private readonly EngineLog? log;
    private readonly string fontFolder;
    private bool disposed;

    private sealed class Entry
    {
        public Font Font;
        public bool Owned;
        public float BaseSize;
        public float[] Advance = Array.Empty<float>();
    }

    public DesktopFonts(EngineLog? log = null, string? fontFolder = null)
    {
        this.log = log;
        this.fontFolder = fontFolder ?? DefaultFontFolder;
    }

    /// <summary>Distance between line tops, in ems.</summary>
    public const float LineSpacing = 1.2f;

    public float LineHeight(FontAsset? font, float fontSize) => fontSize * LineSpacing;

    public float MeasureWidth(FontAsset? font, float fontSize, FontStyle style, ReadOnlySpan<char> text)
    {
        var e = Get(font, style, fontSize);
        float scale = fontSize / e.BaseSize;
        float w = 0f;
        for (int i = 0; i < text.Length; i++) w += AdvanceOf(e, CodepointAt(text, ref i)) * scale;
        return w;
    }

    /// <summary>
    /// Draws <paramref name="text"/> on one line with its line box's top left at <paramref name="topLeft"/>
    /// (screen pixels from the top left), <paramref name="fontSize"/> pixels high; answers the pen's x after it.
    /// </summary>
    public float DrawRun(FontAsset? font, FontStyle style, float fontSize, ReadOnlySpan<char> text, Vector2 topLeft, Raylib_cs.Color color)
    {
        var e = Get(font, style, fontSize);
        float scale = fontSize / e.BaseSize;
        // Centre the glyph box (one em high) in the taller line box.
        float y = MathF.Round(topLeft.Y + fontSize * (LineSpacing - 1f) * 0.5f);
        float x = topLeft.X;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = CodepointAt(text, ref i);
            if (cp > ' ') Raylib.DrawTextCodepoint(e.Font, cp, new Vector2(MathF.Round(x), y), fontSize, color);
            x += AdvanceOf(e, cp) * scale;
        }
        return x;
    }

    private static int CodepointAt(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            return char.ConvertToUtf32(c, text[++i]);
        }
        return c;
    }

    private static float AdvanceOf(Entry e, int cp)
    {
        if (cp == '\t') cp = ' ';
        if ((uint)cp < (uint)e.Advance.Length && e.Advance[cp] >= 0f) return e.Advance[cp];
        int index = Raylib.GetGlyphIndex(e.Font, cp);
        return GlyphAdvance(e.Font, index);
    }

    private static float GlyphAdvance(Font f, int index)
    {
        if (index < 0 || index >= f.GlyphCount) return 0f;
        float adv = f.Glyphs[index].AdvanceX;
        return adv != 0f ? adv : f.Recs[index].Width;
    }

    private Entry Get(FontAsset? font, FontStyle style, float pixelSize)
    {
        if (font != null && (font.IsGone || failed.Contains(font))) font = null;
        int size = AtlasSizes[^1];
        for (int i = 0; i < AtlasSizes.Length; i++)
        {
            if (AtlasSizes[i] >= pixelSize) { size = AtlasSizes[i]; break; }
        }
        int face = font == null ? (int)style & 3 : 0;
        if (cache.TryGetValue((font, face, size), out var e)) return e;
        e = Load(font, face, size);
        if (e == null)
        {
            failed.Add(font!);
            return Get(null, style, pixelSize);
        }
        cache[(font, face, size)] = e;
        return e;
    }

    private Entry? Load(FontAsset? font, int face, int size)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Font f;
        bool owned = true;
        if (font != null)
        {
            string ext = "." + (string.IsNullOrEmpty(font.Format) ? "ttf" : font.Format);
            f = Raylib.LoadFontFromMemory(ext, font.Data, size, codepoints, codepoints.Length);
            if (f.GlyphCount == 0 || f.Texture.Id == 0)
            {
                log?.Warning($"DesktopFonts - The font '{font.Name}' could not be read; its texts use the default font.");
                if (f.Texture.Id != 0) Raylib.UnloadFont(f);
                return null;
            }
        }
        else
        {
            string path = Path.Combine(fontFolder, FaceFiles[face]);
            if (!File.Exists(path) && face != 0) path = Path.Combine(fontFolder, FaceFiles[0]);
            if (File.Exists(path))
            {
                f = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
            }
            else
            {
                f = default;
            }
            if (f.GlyphCount == 0 || f.Texture.Id == 0)
            {
                f = Raylib.GetFontDefault();
                owned = false;
            }
        }
        Raylib.SetTextureFilter(f.Texture, Raylib_cs.TextureFilter.Bilinear);
        var e = new Entry { Font = f, Owned = owned, BaseSize = f.BaseSize > 0 ? f.BaseSize : size, Advance = new float[MapSize] };
        Array.Fill(e.Advance, -1f);
        for (int i = 0; i < f.GlyphCount; i++)
        {
            int cp = f.Glyphs[i].Value;
            if ((uint)cp < MapSize) e.Advance[cp] = GlyphAdvance(f, i);
        }
        return e;
    }

    private static int[] MakeCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193 });
        return list.ToArray();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var e in cache.Values)
        {
            if (e.Owned && Raylib.IsWindowReady()) Raylib.UnloadFont(e.Font);
        }
        cache.Clear();
    }
}
