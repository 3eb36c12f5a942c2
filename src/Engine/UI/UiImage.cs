using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Engine.UI;

/// <summary>
/// A picture filling its rectangle: a texture (or plain colour without one) tinted by the colour.
/// <see cref="UvRect"/> picks the part of the texture shown (0..1 texture coordinates, y up).
/// </summary>
public class UiImage : UiGraphic
{
    [SceneField] private Texture? texture;
    [SceneField] private RectF uvRect = new(0f, 0f, 1f, 1f);

    /// <summary>The texture shown; null draws the rectangle in the colour alone.</summary>
    public Texture? Texture
    {
        get => texture is { IsGone: false } t ? t : null;
        set => texture = value;
    }

    /// <summary>The part of the texture shown, in texture coordinates (0,0 lower left, 1,1 upper right).</summary>
    public RectF UvRect
    {
        get => uvRect;
        set => uvRect = value;
    }
}
