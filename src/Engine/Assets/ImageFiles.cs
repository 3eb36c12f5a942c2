using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats;
using SixLabors.ImageSharp.Formats.Jpeg;
using SixLabors.ImageSharp.Formats.Png;
using SixLabors.ImageSharp.PixelFormats;

namespace LiveWallpaper.Engine.Assets;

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
        if (FormatOf(data) == "PNG") CheckPngData(data);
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

    // The decoder fills rows that the compressed data never reaches with zeros; a PNG whose data
    // ends early is a damaged file all the same, and is refused as one.
    private static void CheckPngData(byte[] data)
    {
        int at = 8;
        int width = 0, height = 0, bits = 0, interlace = 0;
        var idat = new MemoryStream();
        while (at + 12 <= data.Length)
        {
            int length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            if (length < 0 || length > data.Length - at - 12) throw new FormatException("the PNG image is damaged: a chunk runs past the end of the file.");
            var type = data.AsSpan(at + 4, 4);
            var body = data.AsSpan(at + 8, length);
            if (type.SequenceEqual("IHDR"u8) && length >= 13)
            {
                width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(body);
                height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                int channels = body[9] switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
                bits = body[8] * channels;
                interlace = body[12];
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                idat.Write(body);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }
            at += 12 + length;
        }
        if (width <= 0 || height <= 0 || bits == 0) return; // the decoder reports a bad header itself
        long expected = interlace == 1 ? Adam7Bytes(width, height, bits) : RowBytes(width, height, bits);
        idat.Position = 0;
        long got = 0;
        try
        {
            using var z = new System.IO.Compression.ZLibStream(idat, System.IO.Compression.CompressionMode.Decompress);
            var buffer = new byte[81920];
            int n;
            while (got < expected && (n = z.Read(buffer, 0, (int)Math.Min(buffer.Length, expected - got))) > 0) got += n;
        }
        catch (InvalidDataException e)
        {
            throw new FormatException($"the PNG image is damaged: its compressed data is not valid ({e.Message}).", e);
        }
        if (got < expected) throw new FormatException($"the PNG image is damaged: its data ends after {PackageLimits.Count(got)} of {PackageLimits.Count(expected)} bytes.");
    }

    private static long RowBytes(long width, long height, int bits) => width == 0 || height == 0 ? 0 : height * (1 + (width * bits + 7) / 8);

    private static long Adam7Bytes(long w, long h, int bits)
    {
        long total = 0;
        int[] x0 = { 0, 4, 0, 2, 0, 1, 0 }, y0 = { 0, 0, 4, 0, 2, 0, 1 }, dx = { 8, 8, 4, 4, 2, 2, 1 }, dy = { 8, 8, 8, 4, 4, 2, 2 };
        for (int p = 0; p < 7; p++)
        {
            long cols = (w - x0[p] + dx[p] - 1) / dx[p], rows = (h - y0[p] + dy[p] - 1) / dy[p];
            if (cols > 0 && rows > 0) total += RowBytes(cols, rows, bits);
        }
        return total;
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
