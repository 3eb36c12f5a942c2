using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Themes;

/// <summary>
/// Scrolls the main texture of its mesh renderer's own material upward with game time: offset
/// (0, game time × <see cref="scrollSpeed"/>). The picture repeats through the texture's repeat
/// wrapping, so the offset is taken modulo 1 in double precision before it is set: the same picture,
/// without the stutter a single-precision offset would get after a wallpaper has run for days.
/// Without a mesh renderer it logs "Renderer component not found." once and does nothing.
/// </summary>
public class ScrollTexture : Component
{
    /// <summary>Offset units per second of game time.</summary>
    public float scrollSpeed = 0.5f;

    private Material? material;

    protected override void OnStart()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null)
        {
            Log.Error("Renderer component not found.", SceneObject);
            return;
        }
        material = renderer.Material;
    }

    protected override void OnFrame()
    {
        if (material == null) return;
        double offset = Clock.GameTime * scrollSpeed;
        offset -= Math.Floor(offset);
        material.SetTextureOffset(Material.MainTextureProperty, new Vector2(0f, (float)offset));
    }
}
