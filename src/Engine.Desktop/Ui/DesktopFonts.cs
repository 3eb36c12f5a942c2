using System.Globalization;
using System.Numerics;
using LiveWallpaper.Engine.Assets;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.UI;
using Raylib_cs;

namespace LiveWallpaper.Engine.Desktop;

/// <summary>
/// Glyph atlases for interface text and the matching measurer. The default font is DejaVu Sans from the
/// system's font folder (regular, bold, oblique, bold oblique), else raylib's built-in font; a theme's
/// <see cref="FontAsset"/> is read from its bytes (one face: bold and italic draw with it too).
/// Atlases are made at a few sizes and scaled down from the next size up, so any size stays sharp
/// without an atlas per size. Make and use it only while the window exists.
/// <para>An atlas starts with Latin text and takes every other character the first time a text shows
/// it (the atlas is made again with the new ones), so day and month names of any culture draw. A
/// character the text's font lacks is drawn from the default face, else from an installed font that
/// fontconfig finds for it (<see cref="SystemFontFallback"/>, CJK included when one is installed);
/// only a character no font has draws as the atlas's "?". Text is drawn in the order it is stored,
/// left to right, without shaping: right-to-left scripts keep their characters.</para>
/// </summary>
public sealed unsafe class DesktopFonts : ITextMeasurer, IDisposable
{
    /// <summary>Where Debian's fonts-dejavu-core puts the default faces.</summary>
    public const string DefaultFontFolder = "/usr/share/fonts/truetype/dejavu/";

    private static readonly string[] FaceFiles = { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf", "DejaVuSans-BoldOblique.ttf" };
    private static readonly int[] AtlasSizes = { 16, 24, 32, 48, 64, 96, 128 };
    private const int MapSize = 0x2200;

    private readonly Dictionary<(FontAsset? Font, int Face, int Size), Entry> cache = new();
    private readonly Dictionary<(FontFile File, int Size), Entry> fallbackEntries = new(new FileSizeComparer());
    private readonly Dictionary<FontAsset, FontFile> assetFiles = new(ReferenceEqualityComparer.Instance);
    private readonly FontFile?[] defaultFaces = new FontFile?[4];
    private readonly bool[] defaultFaceRead = new bool[4];
    private readonly HashSet<FontAsset> failed = new();
    private readonly List<(Entry Entry, int Codepoint)> pending = new();
    private readonly EngineLog? log;
    private readonly string fontFolder;
    private bool disposed;

    private sealed class Entry
    {
        public Font Font;
        public bool Owned;
        public float BaseSize;
        public int Size;
        public FontFile? File;
        public string Ext = ".ttf";
        public List<int> Codepoints = new();

        // Advance per character in the atlas (-1: not in it); characters past the table in a dictionary.
        public float[] Advance = Array.Empty<float>();
        public Dictionary<int, float> HighAdvance = new();

        // Where each character not in this atlas is drawn from (null: nowhere, the atlas's "?").
        public Dictionary<int, Entry?> Elsewhere = new();

        // Characters this atlas could not take although its face has them: not asked for again.
        public HashSet<int> Refused = new();

        // The faces asked, in order, for a character this one lacks.
        public FontFile?[] Fallbacks = Array.Empty<FontFile?>();
    }

    private sealed class FileSizeComparer : IEqualityComparer<(FontFile File, int Size)>
    {
        public bool Equals((FontFile File, int Size) a, (FontFile File, int Size) b) => ReferenceEquals(a.File, b.File) && a.Size == b.Size;

        public int GetHashCode((FontFile File, int Size) k) => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(k.File), k.Size);
    }

    public DesktopFonts(EngineLog? log = null, string? fontFolder = null, SystemFontFallback? systemFonts = null)
    {
        this.log = log;
        this.fontFolder = fontFolder ?? DefaultFontFolder;
        SystemFonts = systemFonts ?? new SystemFontFallback();
    }

    /// <summary>Where characters that no loaded face has are looked for.</summary>
    public SystemFontFallback SystemFonts { get; }

    /// <summary>How many times an atlas was made (at first use and whenever it took new characters).</summary>
    public int AtlasBuilds { get; private set; }

    /// <summary>Distance between line tops, in ems.</summary>
    public const float LineSpacing = 1.2f;

    public float LineHeight(FontAsset? font, float fontSize) => fontSize * LineSpacing;

    public float MeasureWidth(FontAsset? font, float fontSize, FontStyle style, ReadOnlySpan<char> text)
    {
        var e = Get(font, style, fontSize);
        Prepare(e, text);
        float w = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            var g = GlyphFor(e, CodepointAt(text, ref i));
            w += g.Advance * (fontSize / g.Entry.BaseSize);
        }
        return w;
    }

    /// <summary>
    /// Draws <paramref name="text"/> on one line with its line box's top left at <paramref name="topLeft"/>
    /// (screen pixels from the top left), <paramref name="fontSize"/> pixels high; answers the pen's x after it.
    /// </summary>
    public float DrawRun(FontAsset? font, FontStyle style, float fontSize, ReadOnlySpan<char> text, Vector2 topLeft, Raylib_cs.Color color)
    {
        var e = Get(font, style, fontSize);
        Prepare(e, text);
        // Centre the glyph box (one em high) in the taller line box.
        float y = MathF.Round(topLeft.Y + fontSize * (LineSpacing - 1f) * 0.5f);
        float x = topLeft.X;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = CodepointAt(text, ref i);
            var g = GlyphFor(e, cp);
            if (cp > ' ' && g.Advance >= 0f && !IsInvisible(cp)) Raylib.DrawTextCodepoint(g.Entry.Font, cp, new Vector2(MathF.Round(x), y), fontSize, color);
            x += g.Advance * (fontSize / g.Entry.BaseSize);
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

    // Direction marks, joiners and other format characters take no room and draw nothing.
    private static bool IsInvisible(int cp)
    {
        if (cp < 0x80) return cp < ' ' && cp != '\t';
        var cat = cp <= 0xFFFF ? CharUnicodeInfo.GetUnicodeCategory((char)cp) : CharUnicodeInfo.GetUnicodeCategory(cp);
        return cat is UnicodeCategory.Format or UnicodeCategory.Control;
    }

    private static bool InAtlas(Entry e, int cp) =>
        (uint)cp < (uint)e.Advance.Length ? e.Advance[cp] >= 0f : e.HighAdvance.ContainsKey(cp);

    private static float AtlasAdvance(Entry e, int cp) =>
        (uint)cp < (uint)e.Advance.Length ? e.Advance[cp] : e.HighAdvance.TryGetValue(cp, out float a) ? a : -1f;

    /// <summary>The atlas that draws <paramref name="cp"/> for text in <paramref name="e"/>, and its advance there.</summary>
    private (Entry Entry, float Advance) GlyphFor(Entry e, int cp)
    {
        if (cp == '\t') cp = ' ';
        float a = AtlasAdvance(e, cp);
        if (a >= 0f) return (e, a);
        if (IsInvisible(cp)) return (e, 0f);
        if (e.Elsewhere.TryGetValue(cp, out var other) && other != null)
        {
            float oa = AtlasAdvance(other, cp);
            if (oa >= 0f) return (other, oa);
        }
        // No font has it: the atlas's own stand-in ("?").
        int index = Raylib.GetGlyphIndex(e.Font, cp);
        return (e, GlyphAdvance(e.Font, index));
    }

    /// <summary>Makes sure every character of <paramref name="text"/> is in some atlas, growing atlases once for all the new ones.</summary>
    private void Prepare(Entry e, ReadOnlySpan<char> text)
    {
        pending.Clear();
        for (int i = 0; i < text.Length; i++)
        {
            int cp = CodepointAt(text, ref i);
            if (cp <= ' ' || InAtlas(e, cp) || IsInvisible(cp) || e.Refused.Contains(cp)) continue;
            if (e.Elsewhere.TryGetValue(cp, out var known))
            {
                if (known != null && !InAtlas(known, cp) && !known.Refused.Contains(cp)) Queue(known, cp);
                continue;
            }
            var target = Place(e, cp);
            if (target != e) e.Elsewhere[cp] = target;
            if (target != null) Queue(target, cp);
        }
        // One new atlas per face for all of this text's new characters.
        while (pending.Count > 0)
        {
            var entry = pending[^1].Entry;
            var add = new List<int>();
            for (int j = pending.Count - 1; j >= 0; j--)
            {
                if (pending[j].Entry != entry) continue;
                add.Add(pending[j].Codepoint);
                pending.RemoveAt(j);
            }
            Grow(entry, add);
        }
    }

    private void Queue(Entry target, int cp)
    {
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].Entry == target && pending[i].Codepoint == cp) return;
        }
        pending.Add((target, cp));
    }

    /// <summary>Which atlas takes <paramref name="cp"/>: this one when its face has it, else the first fallback face that does (null: none).</summary>
    private Entry? Place(Entry e, int cp)
    {
        if (e.File != null && e.File.Has(cp)) return e;
        foreach (var face in e.Fallbacks)
        {
            if (face != null && face != e.File && face.Has(cp)) return FallbackEntry(face, e.Size);
        }
        var system = SystemFonts.Find(cp);
        return system != null ? FallbackEntry(system, e.Size) : null;
    }

    private Entry FallbackEntry(FontFile face, int size)
    {
        if (fallbackEntries.TryGetValue((face, size), out var e)) return e;
        e = Build(face, ".ttf", size, InitialCodepoints(face)) ?? new Entry { Font = Raylib.GetFontDefault(), Owned = false, BaseSize = 10, Size = size };
        // A fallback face draws only what it has; what it lacks goes to the system's fonts.
        fallbackEntries[(face, size)] = e;
        return e;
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
        if (font != null)
        {
            string ext = "." + (string.IsNullOrEmpty(font.Format) ? "ttf" : font.Format);
            if (!assetFiles.TryGetValue(font, out var file))
            {
                file = FontFile.Read(font.Name, font.Data);
                assetFiles[font] = file;
            }
            var e = Build(file, ext, size, InitialCodepoints(file.CharacterCount > 0 ? file : null));
            if (e == null)
            {
                log?.Warning($"DesktopFonts - The font '{font.Name}' could not be read; its texts use the default font.");
                return null;
            }
            // The theme's face first, then the default faces, then the system's.
            e.Fallbacks = new[] { DefaultFace(0) };
            return e;
        }
        var dejavu = DefaultFace(face) ?? DefaultFace(0);
        if (dejavu != null)
        {
            var e = Build(dejavu, ".ttf", size, InitialCodepoints(dejavu));
            if (e != null)
            {
                e.Fallbacks = face != 0 ? new[] { DefaultFace(0) } : Array.Empty<FontFile?>();
                return e;
            }
        }
        var builtIn = Raylib.GetFontDefault();
        var d = new Entry { Font = builtIn, Owned = false, BaseSize = builtIn.BaseSize > 0 ? builtIn.BaseSize : size, Size = size };
        FillAdvances(d);
        return d;
    }

    private FontFile? DefaultFace(int face)
    {
        if (defaultFaceRead[face]) return defaultFaces[face];
        defaultFaceRead[face] = true;
        string path = Path.Combine(fontFolder, FaceFiles[face]);
        try
        {
            if (File.Exists(path)) defaultFaces[face] = FontFile.Read(path, File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            defaultFaces[face] = null;
        }
        return defaultFaces[face];
    }

    /// <summary>What an atlas starts with: printable ASCII, Latin-1 and Latin Extended-A, common punctuation (those the face has, when its map is known).</summary>
    private static List<int> InitialCodepoints(FontFile? face)
    {
        var list = new List<int>();
        void Add(int c)
        {
            if (face == null || face.Has(c) || c == ' ') list.Add(c);
        }
        for (int c = 32; c < 127; c++) Add(c);
        for (int c = 160; c < 384; c++) Add(c);
        foreach (int c in new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193 }) Add(c);
        if (!list.Contains('?')) list.Add('?');
        return list;
    }

    /// <summary>An atlas of <paramref name="codepoints"/> from <paramref name="face"/> at <paramref name="size"/> pixels, or null when the face can't be read.</summary>
    private Entry? Build(FontFile face, string ext, int size, List<int> codepoints)
    {
        var e = new Entry { File = face, Ext = ext, Size = size, Owned = true };
        return MakeAtlas(e, codepoints) ? e : null;
    }

    private void Grow(Entry e, List<int> add)
    {
        if (e.File == null)
        {
            e.Refused.UnionWith(add);
            return;
        }
        var all = new List<int>(e.Codepoints.Count + add.Count);
        all.AddRange(e.Codepoints);
        foreach (int c in add)
        {
            if (!all.Contains(c)) all.Add(c);
        }
        var old = e.Font;
        bool hadOld = e.Codepoints.Count > 0;
        if (MakeAtlas(e, all) && hadOld && Raylib.IsWindowReady()) Raylib.UnloadFont(old);
        // What the new atlas still lacks (the face would not rasterise it) is not asked for again:
        // those characters draw as "?" instead of making the atlas again every frame.
        foreach (int c in add)
        {
            if (!InAtlas(e, c)) e.Refused.Add(c);
        }
    }

    private bool MakeAtlas(Entry e, List<int> codepoints)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var cps = codepoints.ToArray();
        Font f = Raylib.LoadFontFromMemory(e.Ext, e.File!.Data, e.Size, cps, cps.Length);
        if (f.GlyphCount == 0 || f.Texture.Id == 0)
        {
            if (f.Texture.Id != 0) Raylib.UnloadFont(f);
            return false;
        }
        AtlasBuilds++;
        FreeGlyphImages(f);
        Raylib.SetTextureFilter(f.Texture, Raylib_cs.TextureFilter.Bilinear);
        e.Font = f;
        e.BaseSize = f.BaseSize > 0 ? f.BaseSize : e.Size;
        e.Codepoints = new List<int>(cps);
        FillAdvances(e);
        return true;
    }

    /// <summary>
    /// Frees the copy of every glyph's pixels that the loaded font keeps beside its atlas (raylib
    /// keeps them for drawing text into images, which this program never does): text is drawn from
    /// the atlas texture alone, and at the large sizes the copies come to megabytes per atlas.
    /// Unloading the font later skips the freed ones.
    /// </summary>
    private static void FreeGlyphImages(Font f)
    {
        for (int i = 0; i < f.GlyphCount; i++)
        {
            if (f.Glyphs[i].Image.Data == null) continue;
            Raylib.UnloadImage(f.Glyphs[i].Image);
            f.Glyphs[i].Image.Data = null;
        }
    }

    private static void FillAdvances(Entry e)
    {
        var f = e.Font;
        if (e.Advance.Length != MapSize) e.Advance = new float[MapSize];
        Array.Fill(e.Advance, -1f);
        e.HighAdvance.Clear();
        for (int i = 0; i < f.GlyphCount; i++)
        {
            int cp = f.Glyphs[i].Value;
            float adv = GlyphAdvance(f, i);
            if ((uint)cp < MapSize) e.Advance[cp] = adv;
            else e.HighAdvance[cp] = adv;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var e in cache.Values.Concat(fallbackEntries.Values))
        {
            if (e.Owned && Raylib.IsWindowReady()) Raylib.UnloadFont(e.Font);
        }
        cache.Clear();
        fallbackEntries.Clear();
    }
}
