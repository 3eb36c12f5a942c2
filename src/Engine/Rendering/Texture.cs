using LiveWallpaper.Engine.Assets;
using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.Engine.Rendering;

/// <summary>How a texture is sampled between texels.</summary>
public enum TextureFilter
{
    Point,
    Bilinear,
    Trilinear,
}

/// <summary>
/// A 2D texture: either encoded image data (PNG or JPEG from a theme package, decoded by the
/// renderer) or pixels made in code. The engine never touches the graphics processor; the renderer
/// uploads the texture when it first draws it and again after <see cref="Version"/> changes.
/// </summary>
public class Texture : Asset
{
    private Color32[]? pixels;

    /// <summary>A texture of <paramref name="width"/> × <paramref name="height"/> pixels made in code, all transparent black.</summary>
    public Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture must be at least 1 × 1.");
        Width = width;
        Height = height;
        pixels = new Color32[width * height];
    }

    protected Texture(int width, int height, bool noPixels)
    {
        Width = width;
        Height = height;
    }

    /// <summary>A texture from PNG or JPEG data; its size is read from the header (0 × 0 when unreadable).</summary>
    public static Texture FromEncoded(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var (w, h) = ImageHeader.ReadSize(data);
        return new Texture(w, h, noPixels: true) { Name = name, EncodedData = data };
    }

    /// <summary>Lets scene files reach textures from PNG and JPEG files.</summary>
    internal static void RegisterLoaders()
    {
        foreach (var ext in new[] { ".png", ".jpg", ".jpeg" }) AssetLoaders.Register(typeof(Texture), ext, Load);
    }

    /// <summary>The texture of a package's image entry, decoded in full first.</summary>
    internal static Texture Load(string path, byte[] data)
    {
        // A full managed decode: a damaged or oversized image refuses the package here, and the
        // renderer's later decode of the same bytes cannot fail.
        ImageFiles.Validate(data);
        return FromEncoded(System.IO.Path.GetFileNameWithoutExtension(path), data);
    }

    public int Width { get; protected set; }

    public int Height { get; protected set; }

    /// <summary>PNG or JPEG bytes, for textures from packages.</summary>
    public byte[]? EncodedData { get; private set; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    /// <summary>Whether texture coordinates outside 0..1 repeat (else they clamp).</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Incremented when the pixels change, so the renderer uploads again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// The renderer's handle for the uploaded texture (the GL texture id on the desktop). Reading it
    /// before the first draw uploads the texture when a renderer runs; headless it stays 0.
    /// </summary>
    public int NativeHandle
    {
        get
        {
            if (nativeHandle == 0 && !IsGone && GraphicsHooks.UploadTexture is { } upload) NativeHandle = upload(this);
            return nativeHandle;
        }
        set
        {
            if (value == nativeHandle) return;
            lock (byHandle)
            {
                if (nativeHandle != 0) byHandle.Remove(nativeHandle);
                if (value != 0) byHandle[value] = new WeakReference<Texture>(this);
            }
            nativeHandle = value;
        }
    }

    private int nativeHandle;

    // Native handles of live uploads, so a producer that was handed only the number (a video player
    // behind the Java bridge) can find the texture it draws into.
    private static readonly Dictionary<int, WeakReference<Texture>> byHandle = new();

    /// <summary>The texture whose upload has <paramref name="handle"/> as its native handle, or null.</summary>
    public static Texture? FindByNativeHandle(int handle)
    {
        if (handle == 0) return null;
        lock (byHandle)
        {
            return byHandle.TryGetValue(handle, out var weak) && weak.TryGetTarget(out var t) && !t.IsGone && t.nativeHandle == handle ? t : null;
        }
    }

    /// <summary>Pixels made in code, row by row from the bottom; null for encoded textures.</summary>
    public Color32[]? Pixels => pixels;

    public void SetPixel(int x, int y, Color32 color)
    {
        if (pixels == null) throw new InvalidOperationException("Only textures made in code have writable pixels.");
        pixels[y * Width + x] = color;
    }

    public Color32 GetPixel(int x, int y) => pixels != null ? pixels[y * Width + x] : default;

    public void SetPixels(ReadOnlySpan<Color32> colors)
    {
        if (pixels == null) throw new InvalidOperationException("Only textures made in code have writable pixels.");
        if (colors.Length != pixels.Length) throw new ArgumentException($"Expected {pixels.Length} pixels, got {colors.Length}.", nameof(colors));
        colors.CopyTo(pixels);
    }

    /// <summary>Marks the pixels changed; the renderer uploads them before the next picture.</summary>
    public void Apply() => Version++;
}

/// <summary>Reads the pixel size from PNG and JPEG headers without decoding the image.</summary>
public static class ImageHeader
{
    public static (int Width, int Height) ReadSize(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 24 && data[0] == 0x89 && data[1] == (byte)'P' && data[2] == (byte)'N' && data[3] == (byte)'G')
        {
            int w = (data[16] << 24) | (data[17] << 16) | (data[18] << 8) | data[19];
            int h = (data[20] << 24) | (data[21] << 16) | (data[22] << 8) | data[23];
            return (w, h);
        }
        if (data.Length >= 4 && data[0] == 0xFF && data[1] == 0xD8)
        {
            int i = 2;
            while (i + 9 < data.Length)
            {
                if (data[i] != 0xFF) { i++; continue; }
                byte marker = data[i + 1];
                int len = (data[i + 2] << 8) | data[i + 3];
                if (marker is >= 0xC0 and <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC)
                {
                    int h = (data[i + 5] << 8) | data[i + 6];
                    int w = (data[i + 7] << 8) | data[i + 8];
                    return (w, h);
                }
                i += 2 + len;
            }
        }
        return (0, 0);
    }
}
