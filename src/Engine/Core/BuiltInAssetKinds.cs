using System.Runtime.CompilerServices;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Assets;
using LiveWallpaper.Engine.Compute;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Engine;

/// <summary>
/// The engine's own asset kinds, each registering its loaders with <see cref="AssetLoaders"/> when the
/// engine is loaded, before any package is read.
/// </summary>
internal static class BuiltInAssetKinds
{
    // The order is the lookup order: for one file extension the first kind that fits a scene field
    // wins, so a field of type Asset takes a texture (not a sprite) from a PNG.
#pragma warning disable CA2255 // The engine's own asset kinds must be known before any package is read.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Texture.RegisterLoaders();
        Sprite.RegisterLoaders();
        Mesh.RegisterLoaders();
        FontAsset.RegisterLoaders();
        TextAsset.RegisterLoaders();
        RenderPipelineAsset.RegisterLoaders();
        ComputeShader.RegisterLoaders();
        AnimationAssets.RegisterLoaders();
        RenderTextureAssets.RegisterLoader();
    }
}
