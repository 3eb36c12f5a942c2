using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats;
using SixLabors.ImageSharp.Formats.Jpeg;
using SixLabors.ImageSharp.Formats.Png;
using SixLabors.ImageSharp.PixelFormats;

namespace LiveWallpaper.Engine;

/// <summary>
/// PNG and JPEG decoding for textures, in managed code: image bytes come from theme packages,
/// which are downloaded content, so they never reach a native decoder. A package's image is
/// decoded once when the package is read (a damaged one refuses the package) and again when the
/// renderer uploads it, so the decoded pixels are not kept for the package's whole life.
/// The pixel size is read from the header and checked against <see cref="PackageLimits"/> before
/// any pixel memory is allocated.
/// </summary>
public static class ImageFiles
{
    private static readonly Configuration configuration = MakeConfiguration();

    /// <summary>"PNG" or "JPEG" from the file's signature, or null for anything else.</summary>
    public static string? FormatOf(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 8 && data[..8].SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A })) return "PNG";
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) return "JPEG";
        return null;
    }

    /// <summary>
    /// Checks <paramref name="data"/> completely: signature, header, size caps and a full decode.
    /// Answers the pixel size; throws <see cref="FormatException"/> with the reason.
    /// </summary>
    public static (int Width, int Height) Validate(byte[] data)
    {
        var (w, h) = CheckedSize(data);
        using (Decode(data)) { }
        return (w, h);
    }

    /// <summary>
    /// The image's pixels as RGBA bytes, rows from the bottom (texture v = 0) up, with its size.
    /// Throws <see cref="FormatException"/> like <see cref="Validate"/>.
    /// </summary>
    public static (int Width, int Height, byte[] Rgba) DecodeRgbaBottomUp(byte[] data)
    {
        CheckedSize(data);
        using var image = Decode(data);
        int w = image.Width, h = image.Height;
        var rgba = new byte[checked(w * h * 4)];
        int stride = w * 4;
        image.ProcessPixelRows(rows =>
        {
            for (int y = 0; y < h; y++)
            {
                // Image files start at the top row; texture rows start at the bottom.
                var source = System.Runtime.InteropServices.MemoryMarshal.AsBytes(rows.GetRowSpan(y));
                source.CopyTo(rgba.AsSpan((h - 1 - y) * stride, stride));
            }
        });
        return (w, h, rgba);
    }

    private static (int Width, int Height) CheckedSize(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        string format = FormatOf(data) ?? throw new FormatException("the file is not a readable PNG or JPEG image (its first bytes are neither signature).");
        IImageInfo? info;
        try
        {
            info = Image.Identify(configuration, new MemoryStream(data, writable: false));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new FormatException($"the {format} header cannot be read: {e.Message}", e);
        }
        if (info == null) throw new FormatException($"the {format} header cannot be read.");
        string? tooBig = PackageLimits.ImageSizeProblem(info.Width, info.Height);
        if (tooBig != null) throw new FormatException(tooBig + ".");
        return (info.Width, info.Height);
    }

    private static Image<Rgba32> Decode(byte[] data)
    {
        try
        {
            return Image.Load<Rgba32>(configuration, data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new FormatException($"the {FormatOf(data)} image is damaged: {e.Message}", e);
        }
    }

    // Only the two formats textures come in: a file of any other kind is refused by its signature
    // first and never meets another decoder.
    private static Configuration MakeConfiguration()
    {
        var c = new Configuration(new PngConfigurationModule(), new JpegConfigurationModule());
        c.PreferContiguousImageBuffers = true;
        return c;
    }
}
