using System.Numerics;
using LiveWallpaper.Engine.Assets;
using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.Engine.Rendering;

/// <summary>A picture cut from a texture: a pixel rectangle of it, its pivot and its pixels per world unit.</summary>
public sealed class Sprite : Asset
{
    /// <summary>
    /// A sprite of <paramref name="texture"/>'s pixels <paramref name="pixelRect"/> (from the bottom left;
    /// null: the whole texture), pivot 0..1 of the rectangle (null: its centre).
    /// </summary>
    public Sprite(Texture texture, RectF? pixelRect = null, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(pixelsPerUnit > 0f)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        Texture = texture;
        PixelRect = pixelRect ?? new RectF(0f, 0f, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Name = texture.Name;
    }

    public Texture Texture { get; }

    /// <summary>Whether the texture was made for this sprite alone (read from the sprite's own image file), so it ends with the sprite.</summary>
    public bool OwnsTexture { get; init; }

    /// <summary>A sprite field takes the whole image at 100 pixels per unit, pivot in the centre.</summary>
    internal static void RegisterLoaders()
    {
        foreach (var ext in new[] { ".png", ".jpg", ".jpeg" })
        {
            AssetLoaders.Register(typeof(Sprite), ext, (p, d) => new Sprite(Texture.Load(p, d)) { Name = System.IO.Path.GetFileNameWithoutExtension(p), OwnsTexture = true });
        }
    }

    public override void Destroy()
    {
        base.Destroy();
        if (OwnsTexture) Texture.Destroy();
    }

    /// <summary>The part of the texture shown, in pixels from its bottom left.</summary>
    public RectF PixelRect { get; }

    /// <summary>The point of the rectangle at the object's position, 0..1 from its bottom left.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Texture pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Size in local world units.</summary>
    public Vector2 Size => new(PixelRect.Width / PixelsPerUnit, PixelRect.Height / PixelsPerUnit);

    /// <summary>The local bounds: the rectangle around the pivot, zero thickness in z.</summary>
    public Bounds LocalBounds
    {
        get
        {
            Vector2 s = Size;
            Vector2 c = (new Vector2(0.5f, 0.5f) - Pivot) * s;
            return new Bounds(new Vector3(c, 0f), new Vector3(s, 0f));
        }
    }

    /// <summary>Texture coordinates of the rectangle, 0..1 from the texture's bottom left: (u0, v0, u1, v1).</summary>
    public Vector4 UvRect
    {
        get
        {
            float w = Math.Max(1, Texture.Width), h = Math.Max(1, Texture.Height);
            return new Vector4(PixelRect.X / w, PixelRect.Y / h, PixelRect.XMax / w, PixelRect.YMax / h);
        }
    }
}
