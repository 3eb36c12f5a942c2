using LiveWallpaper.Engine;
using LiveWallpaper.Input;

namespace LiveWallpaper.Host;

/// <summary>
/// One per theme scene: points at the scene's parts that belong to the optional features the host
/// switches (3D mode, touch effects, background effects). It keeps no state of its own: the enabled
/// state of the gyroscope components and the active state of the effect objects are the state.
/// Every reference is optional; an unset one (or one whose target was destroyed) is skipped.
/// </summary>
public class AndroidFeaturesManager : Component
{
    /// <summary>The scene's gyroscope-driven camera rotation; only its enabled state is used.</summary>
    public GyroscopeRotation? sceneGyroscope;

    /// <summary>A further 3D-mode feature, switched through <see cref="AndroidFeature.SetEnabled"/>.</summary>
    public AndroidFeature? GyroscopeFeature;

    /// <summary>Root object of the background effects.</summary>
    public SceneObject? BackgroundVFX;

    /// <summary>Root object of the touch effects.</summary>
    public SceneObject? TouchVFX;

    /// <summary>Switches the gyroscope rotation's enabled state, then the further feature, each only if set.</summary>
    public void Enable3DMode(bool enable)
    {
        if (sceneGyroscope is { IsGone: false }) sceneGyroscope.Enabled = enable;
        if (GyroscopeFeature is { IsGone: false }) GyroscopeFeature.SetEnabled(enable);
    }

    /// <summary>Shows or hides the background effects' root object, if set.</summary>
    public void EnableBackgroundVfx(bool enable) => SetShown(BackgroundVFX, enable);

    /// <summary>Shows or hides the touch effects' root object, if set.</summary>
    public void EnableTouchVfx(bool enable) => SetShown(TouchVFX, enable);

    /// <summary>Shows or hides <paramref name="effects"/> when it is set and not destroyed.</summary>
    internal static void SetShown(SceneObject? effects, bool shown)
    {
        if (effects is { IsGone: false }) effects.SetActive(shown);
    }
}
