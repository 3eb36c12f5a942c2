using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using LiveWallpaper.Engine.Assets;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Engine.Compute;

/// <summary>
/// Render textures with random write from compute kernels. Kernels run on the processor, so the
/// texels live in main memory as four 32-bit float channels whatever the texture's format names (a
/// half-float texture computes in full precision); the renderer gets an 8-bit copy for display
/// through <see cref="Publish"/>. Creating makes that memory (and asks a running renderer for the
/// texture's graphics memory); releasing frees both, and the texture object stays usable.
/// </summary>
public static class RandomWriteTextures
{
    /// <summary>The largest side a random-write texture may have, in texels.</summary>
    public const int MaxSize = 16384;

    private static readonly ConditionalWeakTable<RenderTexture, FloatTextureData> store = new();
    private static readonly ConditionalWeakTable<RenderTexture, object> randomWrite = new();
    private static readonly object marker = new();
    private static Texture? black;

    [ThreadStatic] private static RenderTexture? active;

    /// <summary>The render texture that <see cref="FloatTexture.ReadPixels"/> reads from on this thread; null for none.</summary>
    public static RenderTexture? Active
    {
        get => active;
        set => active = value;
    }

    /// <summary>The platform's black texture: 1 × 1, opaque black.</summary>
    public static Texture Black
    {
        get
        {
            if (black != null) return black;
            var t = new Texture(1, 1) { Name = "Black", Repeat = false };
            t.SetPixel(0, 0, new Color32(0, 0, 0, 255));
            t.Apply();
            return black = t;
        }
    }

    /// <summary>Marks <paramref name="texture"/> as written by compute kernels; needed before <see cref="Create"/>.</summary>
    public static void EnableRandomWrite(RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        randomWrite.AddOrUpdate(texture, marker);
    }

    public static bool IsRandomWrite(RenderTexture texture) => texture != null && randomWrite.TryGetValue(texture, out _);

    /// <summary>
    /// Makes the texels of a random-write texture, all zero; answers false (and makes nothing) when
    /// random write is off, the texture is destroyed or larger than <see cref="MaxSize"/>, or memory runs out.
    /// </summary>
    public static bool Create(RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!IsRandomWrite(texture) || texture.IsGone || texture.Width > MaxSize || texture.Height > MaxSize) return false;
        if (store.TryGetValue(texture, out var existing) && existing.Width == texture.Width && existing.Height == texture.Height) return true;
        FloatTextureData data;
        try
        {
            data = new FloatTextureData(texture.Width, texture.Height);
        }
        catch (OutOfMemoryException)
        {
            return false;
        }
        catch (OverflowException)
        {
            return false;
        }
        store.AddOrUpdate(texture, data);
        texture.Create();
        return true;
    }

    /// <summary>Whether the texture's texels exist (made and not released).</summary>
    public static bool IsCreated(RenderTexture? texture) => texture != null && !texture.IsGone && store.TryGetValue(texture, out _);

    /// <summary>Frees the texels and the graphics memory; the texture can be created again.</summary>
    public static void Release(RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        // The display copy is the renderer's to upload; destroying it lets the renderer free it too.
        if (store.TryGetValue(texture, out var data)) data.Staging?.Destroy();
        store.Remove(texture);
        texture.Release();
    }

    /// <summary>The texels kernels read and write, or null when not created.</summary>
    public static FloatTextureData? GetData(RenderTexture? texture)
        => texture != null && !texture.IsGone && store.TryGetValue(texture, out var d) ? d : null;

    /// <summary>Copies all texels of <paramref name="source"/> into <paramref name="target"/> (same size); answers false when either holds no memory or the sizes differ.</summary>
    public static bool Copy(RenderTexture source, RenderTexture target)
    {
        var s = GetData(source);
        var t = GetData(target);
        if (s == null || t == null || s.Width != t.Width || s.Height != t.Height) return false;
        if (!ReferenceEquals(s, t))
        {
            s.Data.AsSpan().CopyTo(t.Data);
            t.MarkChanged();
        }
        return true;
    }

    /// <summary>
    /// Hands the texels to the running renderer so materials that show <paramref name="texture"/>
    /// draw its current content. A float texture gets its texels written into its graphics memory as
    /// they are (full floats, or half floats converted by the compute workers); where the renderer
    /// cannot do that, an 8-bit copy (clamped to 0..1) is made on the workers and drawn in. A texture
    /// that no dispatch, clear or copy has touched since the last publish is not sent again.
    /// Does nothing headless and answers false then.
    /// </summary>
    public static bool Publish(RenderTexture texture)
    {
        if (GraphicsHooks.DrawPass == null) return false;
        var data = GetData(texture);
        if (data == null) return false;
        if (data.PublishedVersion == data.Version) return true;
        var upload = GraphicsHooks.UploadTexels;
        if (upload != null)
        {
            Array? texels = texture.Format switch
            {
                RenderTextureFormat.ArgbFloat => data.Data,
                RenderTextureFormat.ArgbHalf => HalfWork.Run(data),
                _ => null,
            };
            if (texels != null && upload(texture, texels))
            {
                data.PublishedVersion = data.Version;
                return true;
            }
        }
        var staging = data.Staging;
        if (staging == null || staging.IsGone)
        {
            staging = data.Staging = new Texture(data.Width, data.Height) { Name = texture.Name + "_Display", Repeat = false, Filter = TextureFilter.Bilinear };
        }
        StagingWork.Run(data, staging.Pixels!);
        staging.Apply();
        bool copied = RenderPasses.Copy(staging, texture);
        if (copied) data.PublishedVersion = data.Version;
        return copied;
    }

    /// <summary>
    /// Converts floats to half floats (binary16 bits), rounding to nearest even, eight at a time:
    /// values beyond the half range become infinities, NaN stays NaN, and magnitudes below the
    /// smallest normal half (6.1e-5) become zero, which no display can tell from them.
    /// </summary>
    public static void ToHalf(ReadOnlySpan<float> source, Span<ushort> target)
    {
        if (target.Length < source.Length) throw new ArgumentException("The target is shorter than the source.", nameof(target));
        var bits = MemoryMarshal.Cast<float, uint>(source);
        int i = 0;
        for (; i + 16 <= bits.Length; i += 16)
        {
            var lo = HalfBits(Vector256.Create(bits.Slice(i, 8)));
            var hi = HalfBits(Vector256.Create(bits.Slice(i + 8, 8)));
            Vector256.Narrow(lo, hi).CopyTo(target.Slice(i, 16));
        }
        for (; i < bits.Length; i++) target[i] = (ushort)HalfBits(Vector256.Create(bits[i])).GetElement(0);
    }

    private static Vector256<uint> HalfBits(Vector256<uint> x)
    {
        var sign = (x >> 16) & Vector256.Create(0x8000u);
        var a = x & Vector256.Create(0x7FFFFFFFu);
        // Rebias the exponent (127 to 15), then round the 13 dropped mantissa bits to nearest even.
        var normal = (a - Vector256.Create(0x38000000u) + Vector256.Create(0x0FFFu) + ((a >> 13) & Vector256<uint>.One)) >> 13;
        var big = Vector256.ConditionalSelect(Vector256.GreaterThan(a, Vector256.Create(0x7F800000u)), Vector256.Create(0x7E00u), Vector256.Create(0x7C00u));
        var result = Vector256.ConditionalSelect(Vector256.GreaterThanOrEqual(a, Vector256.Create(0x47800000u)), big, normal);
        result = Vector256.ConditionalSelect(Vector256.LessThan(a, Vector256.Create(0x38800000u)), Vector256<uint>.Zero, result);
        return result | sign;
    }

    private sealed class HalfWork : IRowWork
    {
        [ThreadStatic] private static HalfWork? instance;
        private FloatTextureData data = null!;
        private ushort[] halves = null!;

        public static ushort[] Run(FloatTextureData data)
        {
            var h = data.HalfTexels;
            if (h == null || h.Length != data.Data.Length) data.HalfTexels = h = new ushort[data.Data.Length];
            var w = instance ??= new HalfWork();
            w.data = data;
            w.halves = h;
            ComputeWorkers.Shared.For(data.Height, data.Width, w);
            w.data = null!;
            w.halves = null!;
            return h;
        }

        public void Rows(int from, int to)
        {
            int row = data.Width * 4;
            ToHalf(data.Data.AsSpan(from * row, (to - from) * row), halves.AsSpan(from * row, (to - from) * row));
        }
    }

    private sealed class StagingWork : IRowWork
    {
        [ThreadStatic] private static StagingWork? instance;
        private FloatTextureData data = null!;
        private Color32[] pixels = null!;

        public static void Run(FloatTextureData data, Color32[] pixels)
        {
            var w = instance ??= new StagingWork();
            w.data = data;
            w.pixels = pixels;
            ComputeWorkers.Shared.For(data.Height, data.Width, w);
            w.data = null!;
            w.pixels = null!;
        }

        public void Rows(int from, int to)
        {
            var d = data.Data;
            int width = data.Width;
            for (int y = from; y < to; y++)
            {
                int row = y * width;
                for (int x = 0; x < width; x++)
                {
                    int i = (row + x) * 4;
                    pixels[row + x] = new Color32(ToByte(d[i]), ToByte(d[i + 1]), ToByte(d[i + 2]), ToByte(d[i + 3]));
                }
            }
        }

        private static byte ToByte(float v) => v >= 1f ? (byte)255 : v > 0f ? (byte)(v * 255f + 0.5f) : (byte)0;
    }
}

/// <summary>
/// A texture in main memory with four 32-bit float channels per texel, filled by reading a render
/// texture back (<see cref="ReadPixels"/>). Row 0 is the bottom row.
/// </summary>
public sealed class FloatTexture : Asset
{
    private float[] data;

    public FloatTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture must be at least 1 × 1, got {width} × {height}.");
        Width = width;
        Height = height;
        data = new float[width * height * 4];
        Name = $"FloatTexture_{width}x{height}";
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>
    /// Copies the texels of the rectangle <paramref name="source"/> (whole texels, from the bottom
    /// left) of the active render texture (<see cref="RandomWriteTextures.Active"/>) into this texture
    /// at (<paramref name="destX"/>, <paramref name="destY"/>); parts outside either texture are skipped.
    /// Throws when no render texture is active or the active one holds no texels.
    /// </summary>
    public void ReadPixels(RectF source, int destX, int destY)
    {
        var active = RandomWriteTextures.Active ?? throw new InvalidOperationException("No render texture is active to read pixels from.");
        var src = RandomWriteTextures.GetData(active) ?? throw new InvalidOperationException($"The active render texture {active.Name} holds no texels.");
        int sx = (int)source.X, sy = (int)source.Y, w = (int)source.Width, h = (int)source.Height;
        for (int row = 0; row < h; row++)
        {
            int ys = sy + row, yd = destY + row;
            if (ys < 0 || ys >= src.Height || yd < 0 || yd >= Height) continue;
            int x0 = Math.Max(0, Math.Max(-sx, -destX));
            int x1 = Math.Min(w, Math.Min(src.Width - sx, Width - destX));
            if (x1 <= x0) continue;
            Array.Copy(src.Data, ((ys * src.Width) + sx + x0) * 4, data, ((yd * Width) + destX + x0) * 4, (x1 - x0) * 4);
        }
    }

    public Vector4 GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return new Vector4(data[i], data[i + 1], data[i + 2], data[i + 3]);
    }

    /// <summary>Changes the size; the texels become zero.</summary>
    public void Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        data = new float[width * height * 4];
    }
}

/// <summary>How texture coordinates outside 0..1 are read.</summary>
public enum TextureWrapMode
{
    Repeat,
    Clamp,
}
