using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Sprite"/> as a flat picture in the object's local x/y plane, seen from the
/// object's -z side, tinted by <see cref="Color"/>, blended by its alpha.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite;

    /// <summary>Tint multiplied with the texture.</summary>
    public Color Color = Color.White;

    public bool FlipX;

    public bool FlipY;

    /// <summary>The material drawn with; null uses the built-in "Sprites/Default".</summary>
    public Material? Material;

    /// <summary>Order among sprites: higher draws later (on top) at equal distance.</summary>
    public int SortingOrder;

    /// <summary>The sprite's bounds in world space (zero size at the object's position without a sprite).</summary>
    public Bounds Bounds
    {
        get
        {
            if (Sprite == null) return new Bounds(Transform.Position, System.Numerics.Vector3.Zero);
            return Sprite.LocalBounds.TransformedBy(Transform.LocalToWorld);
        }
    }

    protected internal override void OnEnabled() => RenderRegistry.For(Engine).Add(this);

    protected internal override void OnDisabled() => RenderRegistry.For(Engine).Remove(this);
}
