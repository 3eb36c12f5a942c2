using System.Globalization;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Tweening;

namespace LiveWallpaper.Themes;

/// <summary>
/// The chameleon: each double tap (0.3 s window) raises the materials' "_blend" by 0.25 (without
/// wrapping) along an out-circular tween of <see cref="transitionSpeed"/> seconds, tweens the light to
/// the next of the colours 1, 2, 3, 0, 1, ... and gives the tongue its second material on every
/// fourth tap from the third on.
/// <para>Each blend tween is kept after it completes, as the theme asks; the previous one is ended
/// when the next is made, so they do not pile up in the tween facility over a long run. The newer
/// tween writes last anyway, so what shows is the same.</para>
/// </summary>
public class ChamilionController : Component
{
    public const double DoubleTapWindow = 0.3;

    /// <summary>Seconds each blend and colour tween takes.</summary>
    public float transitionSpeed = 1f;

    /// <summary>Material assets carrying the float "_blend".</summary>
    public Material? mat1, mat2, mat3;

    public Material? ToungueMat1, Tounguemat2;

    /// <summary>The tongue's renderer (the desktop engine has no skinned renderer; a mesh renderer stands in).</summary>
    public MeshRenderer? ToungueMesh;

    public Light? dLight;

    /// <summary>The light's colours; indices 0 to 3 are used.</summary>
    public Color[] currentColor = Array.Empty<Color>();

    private Tween? transitionTweener;
    private readonly PressDoubleTap doubleTap = new(DoubleTapWindow);
    private float val;
    private float initialVal;
    private float finalVal;
    private int colorSelected = 1;
    private Action<float>? blendSetter;

    /// <summary>The blend value of the last tween step.</summary>
    public float Blend => val;

    /// <summary>The index of the light colour the next double tap tweens to.</summary>
    public int ColorSelected => colorSelected;

    /// <summary>The last blend tween (id "tran").</summary>
    public Tween? TransitionTweener => transitionTweener;

    /// <summary>The theme shaders that draw the properties this component animates.</summary>
    protected override void OnCreated() => ThemeShaders.Register(Engine);

    protected override void OnStart()
    {
        mat1!.SetFloat("_blend", 0f);
        mat2!.SetFloat("_blend", 0f);
        mat3!.SetFloat("_blend", 0f);
    }

    protected override void OnFrame()
    {
        if (doubleTap.Read(Input, Clock.GameTime)) OnDoubleTap();
    }

    private void OnDoubleTap()
    {
        var runner = TweenRunner.Of(Engine);
        var light = dLight!;
        finalVal += 0.25f;
        runner.To(() => light.Color, c => light.Color = c, currentColor[colorSelected], transitionSpeed, light).SetLink(this);
        transitionTweener?.Kill();
        blendSetter ??= SetBlend;
        transitionTweener = runner.Float(initialVal, finalVal, transitionSpeed, blendSetter)
            .SetEase(Ease.OutCirc).SetAutoKill(false).SetId("tran").SetLink(this).Pause();
        initialVal = finalVal;
        Log.Info(colorSelected.ToString(CultureInfo.InvariantCulture), SceneObject);
        ToungueMesh!.Material = colorSelected == 3 ? Tounguemat2 : ToungueMat1;
        colorSelected = colorSelected >= 3 ? 0 : colorSelected + 1;
        transitionTweener.Play();
    }

    private void SetBlend(float value)
    {
        val = value;
        mat1!.SetFloat("_blend", val);
        mat2!.SetFloat("_blend", val);
        mat3!.SetFloat("_blend", val);
    }
}
