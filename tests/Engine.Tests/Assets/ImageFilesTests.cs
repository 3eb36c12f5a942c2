/*
 * Checks that a PNG decodes to RGBA rows with the bottom row first, and where the limits on image
 * sides and pixel count lie.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Assets;
using LiveWallpaper.Tests.Shared;

namespace Engine.Tests.Assets;

public class ImageFilesTests
{
    [Fact]
    public void Decode_Png_RowsFromTheBottomUp()
    {
        // 1 × 2: a red top row over a blue bottom row, as image files store them.
        var raw = new byte[] { 0, 255, 0, 0, 255, 0, 0, 0, 255, 255 };
        var z = new MemoryStream();
        // Each row in raw starts with a filter byte of 0. The stream has to be closed before z is
        // read, because closing writes the end of the compressed data.
        using (var zs = new System.IO.Compression.ZLibStream(z, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw);
        var ihdr = new byte[] { 0, 0, 0, 1, 0, 0, 0, 2, 8, 6, 0, 0, 0 };
        var png = AssetFiles.PngOf(("IHDR", ihdr), ("IDAT", z.ToArray()), ("IEND", Array.Empty<byte>()));
        var (w, h, rgba) = ImageFiles.DecodeRgbaBottomUp(png);
        Assert.Equal((1, 2), (w, h));
        Assert.Equal(new byte[] { 0, 0, 255, 255, 255, 0, 0, 255 }, rgba);
    }

    [Theory]
    [InlineData(8192, 2048, true)]
    [InlineData(4096, 4096, true)]
    [InlineData(8193, 1, false)]
    [InlineData(4097, 4096, false)]
    public void SizeCap_SidesAndPixels(int w, int h, bool allowed)
    {
        // Two limits act together: 4096 × 4096 and 8192 × 2048 are both 16,777,216 pixels and
        // pass, 4097 × 4096 has too many pixels, and 8193 × 1 has too long a side.
        Assert.Equal(allowed, PackageLimits.ImageSizeProblem(w, h) == null);
    }
}
