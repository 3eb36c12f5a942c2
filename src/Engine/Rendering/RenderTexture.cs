namespace LiveWallpaper.Engine;

/// <summary>Pixel formats of render textures.</summary>
public enum RenderTextureFormat
{
    /// <summary>8 bits per channel, RGBA.</summary>
    Argb32,

    /// <summary>16-bit float per channel, RGBA.</summary>
    ArgbHalf,

    /// <summary>32-bit float per channel, RGBA.</summary>
    ArgbFloat,

    /// <summary>One 32-bit float channel.</summary>
    RFloat,

    /// <summary>One 16-bit float channel.</summary>
    RHalf,
}

/// <summary>
/// A texture the renderer draws into: a camera's target or the output of a pass. The graphics
/// memory is made when the renderer first uses it (or at <see cref="Create"/> when a renderer
/// is running) and freed by <see cref="Release"/>; the object stays usable and is made again on next use.
/// Row 0 of its pixels is the bottom row.
/// </summary>
public sealed class RenderTexture : Texture
{
    /// <summary>A render texture of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public RenderTexture(int width, int height, RenderTextureFormat format = RenderTextureFormat.Argb32, bool depthBuffer = true)
        : base(CheckSize(width, height), height, noPixels: true)
    {
        Format = format;
        HasDepth = depthBuffer;
        Name = $"RenderTexture_{width}x{height}_{format}";
        Repeat = false;
    }

    public RenderTextureFormat Format { get; }

    /// <summary>True for the float formats (half and full precision).</summary>
    public bool IsFloat => Format != RenderTextureFormat.Argb32;

    /// <summary>Whether the texture has a depth buffer for 3D drawing.</summary>
    public bool HasDepth { get; }

    /// <summary>True while graphics memory exists for it; renderer bookkeeping, set only by the renderer.</summary>
    public bool IsCreated { get; set; }

    /// <summary>Set by <see cref="Release"/>; the renderer frees the memory and clears it.</summary>
    public bool ReleaseRequested { get; internal set; }

    /// <summary>Asks for the graphics memory now; answers whether a renderer made it (false headless).</summary>
    public bool Create()
    {
        ReleaseRequested = false;
        var hooks = RenderTextureHooks.Creator;
        if (hooks != null) IsCreated = hooks(this);
        return IsCreated;
    }

    /// <summary>Frees the graphics memory; the object can be drawn into again later.</summary>
    public void Release()
    {
        ReleaseRequested = true;
        var hooks = RenderTextureHooks.Releaser;
        if (hooks != null) hooks(this);
        IsCreated = false;
    }

    /// <summary>Changes the size; the memory is made again at next use.</summary>
    public void Resize(int width, int height)
    {
        CheckSize(width, height);
        if (width == Width && height == Height) return;
        Release();
        Width = width;
        Height = height;
        ReleaseRequested = false;
    }

    public override void Destroy()
    {
        Release();
        base.Destroy();
    }

    private static int CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A render texture must be at least 1 × 1, got {width} × {height}.");
        return width;
    }
}

/// <summary>
/// The running renderer's hooks for making and freeing render texture memory on request; null
/// while no renderer runs (headless), when render textures are made lazily at first draw.
/// </summary>
public static class RenderTextureHooks
{
    public static Func<RenderTexture, bool>? Creator { get; set; }

    public static Action<RenderTexture>? Releaser { get; set; }
}
