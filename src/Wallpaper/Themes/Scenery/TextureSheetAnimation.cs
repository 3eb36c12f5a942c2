using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Themes;

/// <summary>
/// Steps the main texture of its mesh renderer's own material through <see cref="Textures"/>, one
/// step per frame whatever the frame time. With n images the frames show 1, 2, ..., n - 1, then one
/// frame without change, then 0, 1, ...: a cycle of n + 1 frames in which the last image stays for
/// two frames, and image 0 first shows after the first wrap.
/// </summary>
public class TextureSheetAnimation : Component
{
    public Texture[] Textures = Array.Empty<Texture>();

    private Material? mat;
    private int count;

    protected override void OnStart() => mat = GetComponent<MeshRenderer>()?.Material;

    protected override void OnFrame()
    {
        if (count > Textures.Length - 1) count = 0;
        else count++;
        if (count < Textures.Length) mat!.MainTexture = Textures[count];
    }
}
