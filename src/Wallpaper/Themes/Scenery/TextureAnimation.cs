using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Themes;

/// <summary>
/// A flipbook on a timer: shows <see cref="frames"/> one after another as the main texture of
/// <see cref="meshRenderer"/>'s own material, each for <see cref="frameDuration"/> seconds. The timer
/// starts again at 0 on each change (the excess is dropped), so at 30 frames per second and 0.1 s the
/// picture changes every third or fourth frame. Also takes the glow colour of a theme controller
/// (<see cref="ChangeColor"/>).
/// </summary>
public class TextureAnimation : Component
{
    public Texture[] frames = Array.Empty<Texture>();

    /// <summary>Seconds per image.</summary>
    public float frameDuration = 0.1f;

    /// <summary>The renderer whose own material shows the images.</summary>
    public MeshRenderer? meshRenderer;

    private int currentFrame;
    private float timer;

    /// <summary>The index of the image shown.</summary>
    public int CurrentFrame => currentFrame;

    /// <summary>
    /// Sets "_EmissionColor" of the renderer's material to <paramref name="_color"/> × g, all four
    /// channels, with g the brightness <paramref name="intensity"/> taken from linear to gamma space by
    /// the engine's colour conversion (the sRGB curve up to 1, a 1/2.2 power above: 5 gives about 2.078),
    /// the same conversion the theme controllers apply to their own glow.
    /// </summary>
    public virtual void ChangeColor(Color _color, float intensity)
    {
        float g = new Color(intensity, intensity, intensity).LinearToGamma().R;
        meshRenderer!.Material!.SetColor("_EmissionColor", _color * g);
    }

    protected override void OnStart()
    {
        if (frames.Length == 0) return;
        currentFrame = 0;
        meshRenderer!.Material!.MainTexture = frames[0];
    }

    protected override void OnFrame()
    {
        if (frames.Length == 0) return;
        timer += Clock.FrameTime;
        if (timer < frameDuration) return;
        timer = 0f;
        currentFrame = (currentFrame + 1) % frames.Length;
        meshRenderer!.Material!.MainTexture = frames[currentFrame];
    }
}
