using System.Text;

namespace LiveWallpaper.Engine.Assets;

/// <summary>A text file read from a theme package: its bytes and their UTF-8 text.</summary>
public sealed class TextAsset : Asset
{
    private static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public TextAsset(string name, string text)
    {
        Name = name;
        Text = text ?? throw new ArgumentNullException(nameof(text));
        Bytes = strictUtf8.GetBytes(text);
    }

    private TextAsset(string name, string text, byte[] bytes)
    {
        Name = name;
        Text = text;
        Bytes = bytes;
    }

    /// <summary>The text, without a leading byte-order mark.</summary>
    public string Text { get; }

    /// <summary>The file's bytes, unchanged.</summary>
    public byte[] Bytes { get; }

    /// <summary>A text asset from UTF-8 bytes; throws <see cref="FormatException"/> when they are not valid UTF-8.</summary>
    public static TextAsset FromUtf8(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ReadOnlySpan<byte> body = data;
        if (body.StartsWith(Encoding.UTF8.Preamble)) body = body[3..];
        string text;
        try
        {
            text = strictUtf8.GetString(body);
        }
        catch (DecoderFallbackException e)
        {
            throw new FormatException($"the file is not valid UTF-8 text (bad byte at offset {e.Index}).", e);
        }
        return new TextAsset(name, text, data);
    }

    /// <summary>Lets scene files reach text from txt, json, csv, xml and md files.</summary>
    internal static void RegisterLoaders()
    {
        foreach (var ext in new[] { ".txt", ".json", ".csv", ".xml", ".md" }) AssetLoaders.Register(typeof(TextAsset), ext, (p, d) => FromUtf8(System.IO.Path.GetFileNameWithoutExtension(p), d));
    }

    public override string ToString() => Name;
}
