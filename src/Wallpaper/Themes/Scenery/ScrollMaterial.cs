using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Themes;

/// <summary>Scrolls the "_MainTex" of its renderer's own material sideways: the offset x grows by <see cref="scrollSpeed"/> per second and wraps within [0, 1].</summary>
public class ScrollMaterial : Component
{
    /// <summary>Offset units per second.</summary>
    public float scrollSpeed = 0.5f;

    private Material? mat;
    private float xOffset;

    /// <summary>The current horizontal offset, in [0, 1].</summary>
    public float XOffset => xOffset;

    protected override void OnStart() => mat = GetComponent<MeshRenderer>()?.Material;

    protected override void OnFrame()
    {
        xOffset = Angles.Repeat(xOffset + Clock.FrameTime * scrollSpeed, 1f);
        mat!.SetTextureOffset(Material.MainTextureProperty, new Vector2(xOffset, 0f));
    }
}
