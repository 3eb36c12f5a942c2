namespace LiveWallpaper.Engine.Desktop;

public sealed partial class DesktopRenderer
{
    private int seenSceneReleases;
    private bool shaderSweepDue;

    /// <summary>Shaders compiled and held now: the built-ins drawn with and the theme shaders in use.</summary>
    public int ShadersHeld => shaders.Count;

    /// <summary>
    /// After a scene switch released the unloaded scenes (<see cref="SceneEngine.SceneReleases"/>):
    /// the shadow map goes at once (the next pass that casts shadows makes it again), and the shaders
    /// are watched for one frame, after which the ones nothing looked up are freed, the old theme's
    /// among them. Both are gone before the engine trims the native heap two frames after the switch.
    /// Runs at the start of every frame drawn.
    /// </summary>
    private void ReleaseAfterSceneSwitch()
    {
        if (shaderSweepDue)
        {
            shaderSweepDue = false;
            shaders.ReleaseUnused();
        }
        if (engine.SceneReleases == seenSceneReleases) return;
        seenSceneReleases = engine.SceneReleases;
        DisposeShadowTarget();
        shaders.BeginUseWatch();
        shaderSweepDue = true;
    }
}
