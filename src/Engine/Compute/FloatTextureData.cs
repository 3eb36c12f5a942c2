using System.Numerics;
using System.Runtime.CompilerServices;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Engine.Compute;

/// <summary>
/// The texels of a random-write render texture as compute kernels see them: four 32-bit float
/// channels (r, g, b, a) per texel, row by row from the bottom (row 0 is v = 0), so kernels index
/// <c>(y * Width + x) * 4</c>. Sampling clamps at the edges and filters bilinearly, like a texture
/// with clamped addressing and bilinear filtering.
/// </summary>
public sealed class FloatTextureData
{
    internal FloatTextureData(int width, int height)
    {
        Width = width;
        Height = height;
        Data = new float[checked(width * height * 4)];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// r, g, b, a of every texel, row by row from the bottom. <see cref="Exchange"/> can hand the
    /// array to another texture of the same size, so read it afresh for each dispatch rather than keep it.
    /// </summary>
    public float[] Data { get; private set; }

    /// <summary>Counts the changes a dispatch, a clear or a copy may have made; the display upload skips a texture whose count has not moved.</summary>
    public long Version { get; private set; }

    /// <summary>The <see cref="Version"/> last handed to the renderer.</summary>
    internal long PublishedVersion = -1;

    /// <summary>Half-float copy of the texels for a half-float texture's upload; made at first publish.</summary>
    internal ushort[]? HalfTexels;

    /// <summary>Notes that the texels may have changed.</summary>
    public void MarkChanged() => Version++;

    /// <summary>
    /// Exchanges the texels of two textures of the same size without copying them: a kernel that
    /// computed its output in the source's memory hands it over this way. Answers false (and
    /// changes nothing) when the sizes differ.
    /// </summary>
    public static bool Exchange(FloatTextureData a, FloatTextureData b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a.Width != b.Width || a.Height != b.Height) return false;
        if (ReferenceEquals(a, b)) return true;
        (a.Data, b.Data) = (b.Data, a.Data);
        a.Version++;
        b.Version++;
        return true;
    }

    /// <summary>8-bit copy handed to the renderer for display; made at first publish.</summary>
    internal Texture? Staging;

    public Vector4 GetTexel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return new Vector4(Data[i], Data[i + 1], Data[i + 2], Data[i + 3]);
    }

    public void SetTexel(int x, int y, Vector4 value)
    {
        int i = (y * Width + x) * 4;
        Data[i] = value.X;
        Data[i + 1] = value.Y;
        Data[i + 2] = value.Z;
        Data[i + 3] = value.W;
    }

    /// <summary>Bilinear sample of all four channels at texture coordinates (u, v), 0..1 over the texture.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector4 Sample(float u, float v)
    {
        Corners(u, v, out int i00, out int i10, out int i01, out int i11, out float fx, out float fy);
        var d = Data;
        var a = new Vector4(d[i00], d[i00 + 1], d[i00 + 2], d[i00 + 3]);
        var b = new Vector4(d[i10], d[i10 + 1], d[i10 + 2], d[i10 + 3]);
        var c = new Vector4(d[i01], d[i01 + 1], d[i01 + 2], d[i01 + 3]);
        var e = new Vector4(d[i11], d[i11 + 1], d[i11 + 2], d[i11 + 3]);
        return Vector4.Lerp(Vector4.Lerp(a, b, fx), Vector4.Lerp(c, e, fx), fy);
    }

    /// <summary>Bilinear sample of the first two channels (a velocity) at (u, v).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector2 Sample2(float u, float v)
    {
        Corners(u, v, out int i00, out int i10, out int i01, out int i11, out float fx, out float fy);
        var d = Data;
        var a = new Vector2(d[i00], d[i00 + 1]);
        var b = new Vector2(d[i10], d[i10 + 1]);
        var c = new Vector2(d[i01], d[i01 + 1]);
        var e = new Vector2(d[i11], d[i11 + 1]);
        return Vector2.Lerp(Vector2.Lerp(a, b, fx), Vector2.Lerp(c, e, fx), fy);
    }

    /// <summary>Bilinear sample of the first channel at (u, v).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Sample1(float u, float v)
    {
        Corners(u, v, out int i00, out int i10, out int i01, out int i11, out float fx, out float fy);
        var d = Data;
        float top = d[i00] + (d[i10] - d[i00]) * fx;
        float bottom = d[i01] + (d[i11] - d[i01]) * fx;
        return top + (bottom - top) * fy;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Corners(float u, float v, out int i00, out int i10, out int i01, out int i11, out float fx, out float fy)
    {
        // Texel centres sit at (i + 0.5) / size; NaN coordinates fall to the first texel.
        float x = u * Width - 0.5f;
        float y = v * Height - 0.5f;
        if (!(x > 0f)) x = 0f;
        if (!(y > 0f)) y = 0f;
        float maxX = Width - 1, maxY = Height - 1;
        if (x > maxX) x = maxX;
        if (y > maxY) y = maxY;
        int x0 = (int)x, y0 = (int)y;
        fx = x - x0;
        fy = y - y0;
        int x1 = x0 + 1 < Width ? x0 + 1 : x0;
        int y1 = y0 + 1 < Height ? y0 + 1 : y0;
        i00 = (y0 * Width + x0) * 4;
        i10 = (y0 * Width + x1) * 4;
        i01 = (y1 * Width + x0) * 4;
        i11 = (y1 * Width + x1) * 4;
    }
}
