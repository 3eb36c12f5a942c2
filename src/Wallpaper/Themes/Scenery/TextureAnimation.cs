using LiveWallpaper.Engine;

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
    /// channels, with g the brightness <paramref name="intensity"/> taken from linear to gamma space
    /// along the sRGB curve (continued above 1: 5 gives about 2.008).
    /// </summary>
    public void ChangeColor(Color _color, float intensity)
    {
        meshRenderer!.Material!.SetColor("_EmissionColor", _color * LinearToGamma(intensity));
    }

    /// <summary>The sRGB transfer curve from linear to gamma space, continued past 1 by its power branch.</summary>
    public static float LinearToGamma(float value)
    {
        if (value <= 0f) return 0f;
        if (value <= 0.0031308f) return 12.92f * value;
        return 1.055f * MathF.Pow(value, 1f / 2.4f) - 0.055f;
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
