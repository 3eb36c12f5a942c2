using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Time;
using LiveWallpaper.Engine.Video;

namespace LiveWallpaper.Themes;

/// <summary>
/// The racing mode of a car theme, switched by a double tap (0.3 s window): on, it shows
/// <see cref="pngs"/>, lights the highlight, swaps the three materials' "_MainTex" to their "on"
/// textures, plays the video and ramps the wheel's spin up to <see cref="maxspeed"/> degrees per
/// second and the light to <see cref="LightIntensityOn"/>; off does the reverse. Each switch starts a
/// new ramp of <see cref="InterpolateDuration"/> seconds from where the last one stood: in-circular
/// when the speed rises, out-circular when it falls. Keys Y and T (keyboard only) swap the textures.
/// </summary>
public class AnimateTexture : Component
{
    public const double DoubleTapWindow = 0.3;

    /// <summary>The engine's video player (the clip is scene data).</summary>
    public MediaPlayer? videoPlayer;

    /// <summary>The wheel.</summary>
    public SceneObject? objectToRotate;

    /// <summary>Material assets whose "_MainTex" swaps between the on and off textures.</summary>
    public Material? one, two, three;

    public Texture? one_on, one_off, two_on, two_off, three_on, three_off;

    public MeshRenderer? highlight;

    public Material? highlightOn, highlightOff;

    public SceneObject? pngs;

    public Light? dirL;

    /// <summary>Spin speed in racing mode, degrees per second.</summary>
    public float maxspeed = 4f;

    /// <summary>Spin speed out of racing mode, degrees per second.</summary>
    public float minspeed;

    public float LightIntensityOn = 1f;

    public float LightIntensityOff = 2f;

    /// <summary>Seconds of each ramp.</summary>
    public float InterpolateDuration = 2f;

    /// <summary>The wheel's turn per frame about its own axes, degrees: x and y from the scene; z is the last spin step.</summary>
    public Vector3 wheelRotation;

    private bool racingMode;
    private bool doubleTappedThisFrame;
    private readonly PressDoubleTap doubleTap = new(DoubleTapWindow);
    private float lerpTime;
    private float speedInitial;
    private float speedTarget;
    private float speedInterpolated;
    private float lightIntensity = 2f;
    private float lightIntensityStart = 2f;
    private float lightIntensityEnd = 2f;

    public bool RacingMode => racingMode;

    /// <summary>The spin speed of this frame, degrees per second.</summary>
    public float SpinSpeed => speedInterpolated;

    public float LightIntensity => lightIntensity;

    /// <summary>Bound in the scene: plays the video.</summary>
    public void StartAnimation() => videoPlayer!.Play();

    protected override void OnStart()
    {
        lightIntensity = lightIntensityStart = lightIntensityEnd = LightIntensityOff;
        dirL!.Intensity = LightIntensityOff;
    }

    protected override void OnFrame()
    {
        if (doubleTap.Read(Input, Clock.GameTime)) doubleTappedThisFrame = true;
        if (doubleTappedThisFrame) Switch();
        if (Input.IsKeyPressed(Key.Y)) SetTextures(on: false);
        if (Input.IsKeyPressed(Key.T))
        {
            SetTextures(on: true);
            videoPlayer!.Play();
        }
        Ramp();
        wheelRotation.Z = speedInterpolated * Clock.FrameTime;
        objectToRotate!.Transform.Rotate(wheelRotation, Space.Self);
        dirL!.Intensity = lightIntensity;
    }

    private void Switch()
    {
        racingMode = !racingMode;
        pngs!.SetActive(racingMode);
        highlight!.Material = racingMode ? highlightOn : highlightOff;
        SetTextures(racingMode);
        if (racingMode) videoPlayer!.Play();
        else videoPlayer!.Stop();
        speedTarget = racingMode ? maxspeed : minspeed;
        lightIntensityEnd = racingMode ? LightIntensityOn : LightIntensityOff;
        speedInitial = speedInterpolated;
        lightIntensityStart = lightIntensity;
        lerpTime = 0f;
        doubleTappedThisFrame = false;
    }

    private void SetTextures(bool on)
    {
        one!.SetTexture(Material.MainTextureProperty, on ? one_on : one_off);
        two!.SetTexture(Material.MainTextureProperty, on ? two_on : two_off);
        three!.SetTexture(Material.MainTextureProperty, on ? three_on : three_off);
    }

    private void Ramp()
    {
        if (lerpTime < InterpolateDuration)
        {
            float t = lerpTime / InterpolateDuration;
            float e = speedTarget > speedInitial ? 1f - MathF.Sqrt(1f - t * t) : MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            e = MathX.Clamp01(e);
            speedInterpolated = speedInitial + (speedTarget - speedInitial) * e;
            lightIntensity = lightIntensityStart + (lightIntensityEnd - lightIntensityStart) * e;
            lerpTime += Clock.FrameTime;
        }
        else
        {
            speedInterpolated = speedTarget;
            lightIntensity = lightIntensityEnd;
        }
    }
}
