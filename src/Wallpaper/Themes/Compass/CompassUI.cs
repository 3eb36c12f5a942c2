using System.Collections;
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Routines;
using LiveWallpaper.Engine.Tweening;
using LiveWallpaper.Engine.UI;

namespace LiveWallpaper.Themes;

/// <summary>
/// Turns a UI needle image toward north: the image's rotation tweens to Euler angles (0, 0, −h), so the
/// needle turns clockwise on the screen as the heading h grows. While enabled it keeps the location
/// service and the compass on; 1 s of real time after start it counts the compass as available exactly
/// when it reports itself on and has delivered a reading (time stamp other than 0). Without a compass
/// the missing-compass object shows and the needle turns to random headings.
/// </summary>
public class CompassUI : Component
{
    /// <summary>Shown when no compass is available; optional.</summary>
    public SceneObject? CompassMissingMessage;

    /// <summary>The needle image; required.</summary>
    public UiImage? CompassNeedleImage;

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

    protected override void OnStart() => StartRoutine(InitializeCompass());

    protected override void OnFrame()
    {
        timer += Clock.FrameTime;
        if (timer > UpdateRateSeconds)
        {
            UpdateCompassRotation();
            timer = 0f;
        }
    }

    private IEnumerator InitializeCompass()
    {
        LocationService.Of(Engine).Start();
        var compass = DeviceCompass.Of(Engine);
        compass.Enabled = true;
        yield return new WaitRealSeconds(1f);
        bool available = compass.Enabled && compass.Timestamp != 0d;
        compassNotAvailable = !available;
        ShowCompassNotAvailableMessage(!available);
    }

    /// <summary>One heading update: chooses the heading and starts the needle's tween.</summary>
    private void UpdateCompassRotation()
    {
        float h;
        if (DebugMode) h = DebugRotation;
        else if (Engine.Platform.IsEditor) h = (targetRotation + RandomNumbers.Of(Engine).Range(0f, 10f)) % 360f;
        else if (compassNotAvailable) h = RandomNumbers.Of(Engine).Range(0f, 360f);
        else h = DeviceCompass.Of(Engine).TrueHeading;
        targetRotation = h;
        CompassNeedleImage!.Transform.TweenLocalRotation(new Vector3(0f, 0f, -h), 0.8f * UpdateRateSeconds).SetRecyclable(true);
    }

    private void ShowCompassNotAvailableMessage(bool show)
    {
        if (CompassMissingMessage != null) CompassMissingMessage.SetActive(show);
    }
}
