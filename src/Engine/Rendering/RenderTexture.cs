namespace LiveWallpaper.Engine.Rendering;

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
        var hooks = GraphicsHooks.CreateTarget;
        if (hooks != null) IsCreated = hooks(this);
        return IsCreated;
    }

    /// <summary>Frees the graphics memory; the object can be drawn into again later.</summary>
    public void Release()
    {
        ReleaseRequested = true;
        var hooks = GraphicsHooks.ReleaseTarget;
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

    /// <summary>
    /// Whether the running renderer can draw into <paramref name="format"/>; without a renderer
    /// (headless) every format counts as supported.
    /// </summary>
    public static bool SupportsFormat(RenderTextureFormat format) => GraphicsHooks.SupportsFormat?.Invoke(format) ?? true;

    private static int CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A render texture must be at least 1 × 1, got {width} × {height}.");
        return width;
    }
}

/// <summary>
/// The running renderer's hooks into graphics memory, so engine-side code can ask for it without
/// knowing the backend. All are null while no renderer runs (headless): textures and render textures
/// are then made lazily at first draw. The desktop renderer sets them while it lives.
/// </summary>
public static class GraphicsHooks
{
    /// <summary>Makes a render texture's memory now; answers success.</summary>
    public static Func<RenderTexture, bool>? CreateTarget { get; set; }

    /// <summary>Frees a render texture's memory.</summary>
    public static Action<RenderTexture>? ReleaseTarget { get; set; }

    /// <summary>Uploads a texture now and answers its native handle (the GL texture id), 0 when it cannot be drawn.</summary>
    public static Func<Texture, int>? UploadTexture { get; set; }

    /// <summary>Draws a full-target pass: source (may be null), target, material (null: a plain copy); answers success.</summary>
    public static Func<Texture?, RenderTexture, Material?, bool>? DrawPass { get; set; }

    /// <summary>Whether a render texture format can be drawn into.</summary>
    public static Func<RenderTextureFormat, bool>? SupportsFormat { get; set; }

    /// <summary>
    /// Writes texels straight into a render texture's graphics memory, bottom row first: a
    /// <c>float[]</c> of four 32-bit floats a texel for a full-float texture, a <c>ushort[]</c> of
    /// four half floats (binary16 bits) a texel for a half-float one. Answers false when the
    /// texture's memory or the texels do not fit that way (the caller then draws them in).
    /// </summary>
    public static Func<RenderTexture, Array, bool>? UploadTexels { get; set; }
}
