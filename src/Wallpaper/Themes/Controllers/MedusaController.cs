using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Tweening;

namespace LiveWallpaper.Themes;

/// <summary>
/// Fades Medusa's materials in and out: a double tap (two presses less than 0.3 s of game time apart)
/// plays the opacity tween forwards from where it is (0 to 1 over one second, out-circular) and plays
/// "AngreeAnim" from its start; when the tween reaches 1 it plays straight back to 0. Every step of the
/// tween writes the float "Opacity" of <see cref="Mat"/> and the four snake materials. The materials
/// keep their scene value of "Opacity" until the first double tap. Animation events reach
/// <c>triggerTransition</c>, <c>triggerTransitionForward</c> and <c>triggerTransitionBackward</c>.
/// </summary>
public class MedusaController : Component
{
    private const double DoubleTapWindow = 0.3;
    private const string OpacityProperty = "Opacity";

    /// <summary>Medusa's animator, with the state "AngreeAnim".</summary>
    public Animator? anim;

    public Material? Mat;
    public Material? snakeA;
    public Material? snakeB;
    public Material? snakeC;
    public Material? snakeD;

    /// <summary>Kept for scene data; not read.</summary>
    public Light? pLight1;

    private readonly PressDoubleTap doubleTap = new(DoubleTapWindow);
    // Seconds of one fade; not a scene setting.
    private readonly float transitionSpeed = 1f;
    private Tween? transitionTweener;
    private float opacity;

    /// <summary>The fade's current value, 0 (clear) to 1.</summary>
    internal float Opacity => opacity;

    internal Tween? Transition => transitionTweener;

    /// <summary>The theme shaders that draw the properties this component animates.</summary>
    protected override void OnCreated() => ThemeShaders.Register(Engine);

    protected override void OnStart()
    {
        opacity = 0f;
        // One tween for the component's whole life, kept after completion so that it can play both ways.
        transitionTweener = TweenRunner.Of(Engine).Float(0f, 1f, transitionSpeed, v => opacity = v)
            .SetEase(Ease.OutCirc)
            .SetAutoKill(false)
            .SetId("tran")
            .SetLink(this)
            .OnUpdate(WriteOpacity)
            .OnComplete(OnFadeInComplete)
            .OnRewind(OnFadeOutComplete)
            .Pause();
    }

    protected override void OnFrame()
    {
        if (!doubleTap.Read(Input, Clock.GameTime)) return;
        transitionTweener!.PlayForward();
        anim!.PlayFromStart("AngreeAnim");
    }

    private void WriteOpacity()
    {
        Mat!.SetFloat(OpacityProperty, opacity);
        snakeA!.SetFloat(OpacityProperty, opacity);
        snakeB!.SetFloat(OpacityProperty, opacity);
        snakeC!.SetFloat(OpacityProperty, opacity);
        snakeD!.SetFloat(OpacityProperty, opacity);
    }

    private void OnFadeInComplete()
    {
        Log.Info("->> Transition played and completed!", SceneObject);
        transitionTweener!.PlayBackward();
    }

    private void OnFadeOutComplete() => Log.Info("<<- Transition played backward and completed!", SceneObject);

    private void triggerTransition() => transitionTweener!.PlayForward();

    private void triggerTransitionForward() => transitionTweener!.PlayForward();

    private void triggerTransitionBackward() => transitionTweener!.PlayBackward();
}
