using System.Collections;
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Routines;
using LiveWallpaper.Engine.Tweening;
using LiveWallpaper.Host;

namespace LiveWallpaper.Themes;

/// <summary>
/// Turns a 3D needle toward north. While enabled it keeps the location service and the compass on;
/// 1 s of real time after start it tests once whether the compass reports itself on. Every
/// <see cref="UpdateRateSeconds"/> of scaled frame time it reads a heading h and starts a rotation
/// tween of the needle's local rotation to Euler angles (h + 90, 90, −90), lasting 0.8 × that interval.
/// <para>Without a compass the needle turns to random headings, and the missing-compass object shows
/// only while the wallpaper runs in the host's preview (<see cref="AndroidWallpaperManager.IsPreviewMode"/>).</para>
/// </summary>
public class Compass : Component
{
    /// <summary>Shown when no compass is available; optional.</summary>
    public SceneObject? CompassMissingMessage;

    /// <summary>The needle; required.</summary>
    public SceneObject? CompassNeedle;

    /// <summary>Seconds between heading updates; the needle's tween lasts 0.8 × this.</summary>
    public float UpdateRateSeconds = 0.4f;

    /// <summary>Use <see cref="DebugRotation"/> as the heading.</summary>
    public bool DebugMode;

    /// <summary>The debug heading in degrees, 0..360.</summary>
    public int DebugRotation;

    private float timer;
    private float targetRotation;
    private bool compassNotAvailable;

    /// <summary>The heading of the last update, degrees; 0 before the first.</summary>
    public float TargetRotation => targetRotation;

    /// <summary>True once the availability test found no working compass.</summary>
    public bool CompassNotAvailable => compassNotAvailable;

    protected override void OnEnabled()
    {
        LocationService.Of(Engine).Start();
        DeviceCompass.Of(Engine).Enabled = true;
    }

    protected override void OnDisabled()
    {
        DeviceCompass.Of(Engine).Enabled = false;
        LocationService.Of(Engine).Stop();
    }

    protected override void OnStart()
    {
        LocationService.Of(Engine).Start();
        DeviceCompass.Of(Engine).Enabled = true;
        StartRoutine(CheckIfCompassAvailable());
    }

    protected override void OnFrame()
    {
        timer += Clock.FrameTime;
        if (!(timer > UpdateRateSeconds)) return;
        float h;
        if (DebugMode) h = DebugRotation;
        else if (Engine.Platform.IsEditor) h = (targetRotation + RandomNumbers.Of(Engine).Range(0f, 10f)) % 360f;
        else if (compassNotAvailable) h = Angles.ToEuler(RandomNumbers.Of(Engine).Rotation).X;
        else h = DeviceCompass.Of(Engine).TrueHeading;
        timer = 0f;
        targetRotation = h;
        CompassNeedle!.Transform.TweenLocalRotation(new Vector3(h + 90f, 90f, -90f), 0.8f * UpdateRateSeconds).SetRecyclable(true);
    }

    private IEnumerator CheckIfCompassAvailable()
    {
        ShowCompassNotAvailableMessage(false);
        yield return new WaitRealSeconds(1f);
        if (!DeviceCompass.Of(Engine).Enabled)
        {
            compassNotAvailable = true;
            if (AndroidWallpaperManager.IsPreviewMode()) ShowCompassNotAvailableMessage(true);
        }
    }

    private void ShowCompassNotAvailableMessage(bool show)
    {
        if (CompassMissingMessage != null) CompassMissingMessage.SetActive(show);
    }
}
