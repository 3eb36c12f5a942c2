namespace LiveWallpaper.Engine.Rendering;

/// <summary>
/// Full-target passes on the GPU, for simulations and effects that compute into render textures:
/// draw a material over a whole render texture, or copy one texture into another. They run at once
/// when a renderer runs and do nothing headless (answering false).
/// </summary>
public static class RenderPasses
{
    /// <summary>
    /// Fills all of <paramref name="target"/> with <paramref name="material"/>'s shader, its "_MainTex"
    /// bound to <paramref name="source"/> when one is given (the material's own otherwise). Texture
    /// coordinates run 0..1 over the target from its bottom left.
    /// </summary>
    public static bool Draw(Texture? source, RenderTexture target, Material material)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(material);
        return GraphicsHooks.DrawPass?.Invoke(source, target, material) ?? false;
    }

    /// <summary>Copies <paramref name="source"/> into <paramref name="target"/>, scaled to fill it.</summary>
    public static bool Copy(Texture source, RenderTexture target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        return GraphicsHooks.DrawPass?.Invoke(source, target, null) ?? false;
    }
}
