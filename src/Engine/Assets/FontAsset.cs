namespace LiveWallpaper.Engine.Assets;

/// <summary>
/// A font file (TrueType or OpenType) read from a theme package. The engine keeps the bytes only;
/// the renderer builds its glyph atlas from them when a text first draws with this font.
/// </summary>
public sealed class FontAsset : Asset
{
    public FontAsset(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Name = name;
        Data = data;
    }

    /// <summary>The font file's bytes, unchanged.</summary>
    public byte[] Data { get; }

    /// <summary>The file's extension without the dot ("ttf" or "otf"), lower case; the renderer picks the decoder by it.</summary>
    public string Format { get; init; } = "ttf";

    /// <summary>True when <paramref name="data"/> starts like a TrueType, OpenType or font-collection file.</summary>
    public static bool LooksLikeFont(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return false;
        uint tag = (uint)(data[0] << 24 | data[1] << 16 | data[2] << 8 | data[3]);
        return tag is 0x00010000u // TrueType outlines
            or 0x4F54544Fu // "OTTO": OpenType with CFF outlines
            or 0x74727565u // "true": old Apple TrueType
            or 0x74746366u; // "ttcf": font collection
    }

    /// <summary>Lets scene files reach fonts from TrueType and OpenType files, checked in full first.</summary>
    internal static void RegisterLoaders()
    {
        foreach (var ext in new[] { ".ttf", ".otf" }) AssetLoaders.Register(typeof(FontAsset), ext, Load);
    }

    private static FontAsset Load(string path, byte[] data)
    {
        if (!LooksLikeFont(data)) throw new FormatException("the file is not a TrueType or OpenType font.");
        FontFiles.Validate(data);
        return new FontAsset(System.IO.Path.GetFileNameWithoutExtension(path), data) { Format = System.IO.Path.GetExtension(path).TrimStart('.').ToLowerInvariant() };
    }
}
