using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Tweening;

namespace LiveWallpaper.Themes;

/// <summary>
/// Emoji faces: a double tap (0.3 s window) turns them yellow (the image sequence plays forward and
/// "_blend" fades from 0 to 0.25 over 1 s) or back (backward, 0.25 to 0 over 0.5 s) on the own
/// material of every renderer of <see cref="emojiesMeshes"/>. While the sequence plays, presses are
/// ignored and their times not recorded.
/// </summary>
public class EmojiController : Component
{
    public const double DoubleTapWindow = 0.3;

    public MeshRenderer[] emojiesMeshes = Array.Empty<MeshRenderer>();

    public ImageSequenceSingleTexture? _textureSequencer;

    /// <summary>Seconds of the last fade.</summary>
    public float transitionSpeed = 0.5f;

    private readonly PressDoubleTap doubleTap = new(DoubleTapWindow);
    private bool themeYellow;
    private float opacity;
    private Tween? transitionTweenerF;
    private Tween? transitionTweenerB;
    private Action<float>? opacitySetter;

    public bool ThemeYellow => themeYellow;

    /// <summary>The "_blend" value of the last fade step.</summary>
    public float Opacity => opacity;

    /// <summary>The theme shaders that draw the properties this component animates.</summary>
    protected override void OnCreated() => ThemeShaders.Register(Engine);

    protected override void OnStart() => opacity = 0f;

    protected override void OnFrame()
    {
        if (_textureSequencer!.blockDoubleTap) return;
        if (doubleTap.Read(Input, Clock.GameTime)) OnDoubleTap();
    }

    private void OnDoubleTap()
    {
        var runner = TweenRunner.Of(Engine);
        opacitySetter ??= SetOpacity;
        themeYellow = !themeYellow;
        if (!themeYellow)
        {
            _textureSequencer!.PlayVideoBackward();
            transitionSpeed = 0.5f;
            transitionTweenerB = runner.Float(0.25f, 0f, 0.5f, opacitySetter).SetId("tran1").SetLink(this);
        }
        else
        {
            _textureSequencer!.playVideoForward();
            transitionSpeed = 1f;
            transitionTweenerF = runner.Float(0f, 0.25f, 1f, opacitySetter).SetId("tran").SetLink(this);
        }
    }

    private void SetOpacity(float value)
    {
        opacity = value;
        foreach (var renderer in emojiesMeshes) renderer.Material!.SetFloat("_blend", opacity);
    }
}
