/*
 * Turns a per-pixel callback into a complete PNG in memory: Png gathers the rows, compresses them
 * and passes header, pixel data and end marker to Chunk, which frames them with the big-endian
 * numbers of WriteBE and the checksum of Crc.
 */
using System.IO.Compression;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;

namespace Desktop.Tests;

/// <summary>Encodes small RGBA pictures as PNG files (top row first, as image files store them).</summary>
internal static class TestImages
{
    public static byte[] Png(int width, int height, Func<int, int, Color32> pixelTopDown)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Filter type 0 opens the row, so the samples after it are stored unchanged; a row
            // takes 1 + 4 * width bytes.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++)
            {
                var c = pixelTopDown(x, y);
                raw.WriteByte(c.R); raw.WriteByte(c.G); raw.WriteByte(c.B); raw.WriteByte(c.A);
            }
        }
        var z = new MemoryStream();
        // Disposing the compressor writes its last block and checksum, so this must finish before
        // z is read below.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(zs);

        var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, width);
        WriteBE(ihdr, 4, height);
        // Eight bits per sample, colour type 6 (RGBA); the remaining three zeros mean deflate,
        // standard filters and no interlacing.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBE(len, 0, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length, so the running value carries over
        // and is inverted only after both.
        uint crc = Crc(typeBytes, 0xFFFFFFFFu);
        crc = Crc(data, crc) ^ 0xFFFFFFFFu;
        var c = new byte[4];
        WriteBE(c, 0, (int)crc);
        s.Write(c);
    }

    private static uint Crc(byte[] data, uint crc)
    {
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }

    private static void WriteBE(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }
}
