/*
 * Checks the theme's smaller components one at a time in scenes built in code: a glitter material
 * driven by tilt and sliders, a device camera picture, a card held in front of a camera, a camera
 * turned by buttons and a rotating plane. BuildGlitter and Phone set up sensors or devices first,
 * wire the component's public fields inside the load callback, and return the references the tests
 * assert on. Several expected numbers follow from the frame time given to SceneryFixture, so
 * changing a frame time means working them out again.
 */
using System.Globalization;
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Engine.UI;
using LiveWallpaper.Themes;

namespace Wallpaper.Tests.Themes.Scenery;

public class SmallComponentTests
{
    /// <summary>
    /// Holds one glitter scene at 0.05 s a frame. The component, slider and label fields stay null
    /// until BuildGlitter's load callback fills them.
    /// </summary>
    private sealed class Glitter
    {
        public SceneryFixture F = new(0.05f);
        public GyroInputForGlitter G = null!;
        public MeshRenderer Quad = null!;
        public UiSlider Speed = null!, Sensitivity = null!, Rotation = null!, Scale = null!, Intensity = null!, Offset = null!;
        public TextLabel SpeedText = null!, SensitivityText = null!, RotationText = null!;
    }

    /// <summary>
    /// With the default sensitivity of 100, a tilt of 0.2 becomes a target of 20, which keeps the
    /// expected values easy to follow.
    /// </summary>
    private static Glitter BuildGlitter(float speed, float sensitivity = 100f)
    {
        var g = new Glitter();
        var material = new Material("Lit");
        material.SetFloat("_rotaionSpeed", 3f);
        material.SetFloat("_noiseScale", 4f);
        material.SetFloat("_sparkleIntensity", 5f);
        material.SetFloat("_sparkleOffset", 0.5f);
        // The sensors are reported present before the scene loads, so the component finds them
        // when it starts.
        g.F.Runner.Input.SetSensorsPresent(gyroscope: true, accelerometer: true);
        g.F.Load(s =>
        {
            // The maximums leave room for the values in use: 1000 covers a sensitivity of 150, and
            // 10 covers the 3, 4, 5 and 0.5 that come from the material.
            UiSlider Slider(string name, float max) { var sl = s.CreateObject(name).AddComponent<UiSlider>(); sl.MaxValue = max; return sl; }
            TextLabel Label(string name) => s.CreateObject(name).AddComponent<TextLabel>();
            g.Quad = SceneryFixture.Quad(s, "Sparkle", material);
            g.G = g.Quad.SceneObject.AddComponent<GyroInputForGlitter>();
            g.G.speedSlider = g.Speed = Slider("SpeedSlider", 100);
            g.G.sensitivitySlider = g.Sensitivity = Slider("SensitivitySlider", 1000);
            g.G.NoiseRotationSlider = g.Rotation = Slider("Rotation", 10);
            g.G.NoiseScaleSlider = g.Scale = Slider("Scale", 10);
            g.G.IntensitySlider = g.Intensity = Slider("Intensity", 10);
            g.G.OffsetSlider = g.Offset = Slider("Offset", 10);
            g.G.speedTxt = g.SpeedText = Label("SpeedText");
            g.G.sensitivityTxt = g.SensitivityText = Label("SensitivityText");
            g.G.rotaionTxt = g.RotationText = Label("RotationText");
            g.G.noiseScaleTxt = Label("ScaleText");
            g.G.sparkleIntensityTxt = Label("IntensityText");
            g.G.sparkleOffsetTxt = Label("OffsetText");
            // Only speed and sensitivity are set here. The other four sliders are left alone,
            // because a test expects the component to fill them from the material's values.
            g.Speed.Value = speed;
            g.Sensitivity.Value = sensitivity;
        });
        return g;
    }

    /// <summary>
    /// Tilt times the sensitivity of 100 gives 12.5, 37.5 and -12.5, which round to the even
    /// neighbours 12, 38 and -12; rounding away from zero would give 13 and -13 for the first and
    /// last. The y tilt is 0, so the mean of the two axes is half the x target: 6 for the first
    /// row.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 12f)]
    [InlineData(0.375f, 38f)]
    [InlineData(-0.125f, -12f)]
    public void Glitter_TiltTarget_RoundsHalvesToEven_AndAFastSmoothingJumpsStraightToIt(float x, float target)
    {
        // speed × frame time = 40 × 0.05 ≥ 1: the smoothed value is the target itself.
        var g = BuildGlitter(speed: 40f);
        g.F.Runner.Input.SetAcceleration(new Vector3(x, 0f, -1f));
        g.F.Runner.Step();
        Assert.Equal(target / 2f, g.G.Value);
        Assert.Equal(target / 2f, g.Quad.SharedMaterial!.GetFloat("_gyrocontrol"));
    }

    /// <summary>
    /// Each axis moves by k times its remaining distance. In the second frame x goes from 2 to 2 +
    /// 0.1 × 18 = 3.8, and y from 4 to 4 + 0.1 × 36 = 7.6. Rounding to four digits absorbs the
    /// float error.
    /// </summary>
    [Fact]
    public void Glitter_SlowSmoothing_ApproachesTheTargetBySpeedTimesFrameTimeEachFrame()
    {
        var g = BuildGlitter(speed: 2f);
        g.F.Runner.Input.SetAcceleration(new Vector3(0.2f, 0.4f, -1f));
        g.F.Runner.Step();
        // Targets 20 and 40, k = 0.1: 2 and 4 after one frame, mean 3; 3.8 and 7.6 after two, mean 5.7.
        Assert.Equal(3f, g.G.Value, 4);
        g.F.Runner.Step();
        Assert.Equal(5.7f, g.G.Value, 4);
    }

    // Numbers in the current culture, the log line's included.
    [Theory]
    [InlineData("", "0.25,-0.5", "2.5")]
    [InlineData("de-DE", "0,25,-0,5", "2,5")]
    public void Glitter_EachFrame_LogsTheTilt_ShowsTheSliderValues_AndTheSlidersStartFromTheMaterial(string cultureName, string line, string speedText)
    {
        // The culture is ambient state of the running test, so it is saved here and put back in
        // the finally block even when an assertion fails.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(cultureName);
        try
        {
            var g = BuildGlitter(speed: 2.5f, sensitivity: 150f);
            g.F.Runner.Input.SetAcceleration(new Vector3(0.25f, -0.5f, -1f));
            g.F.Runner.Step(3);
            // Three frames must give exactly three such lines. The line holds the raw tilt, not
            // the tilt scaled by the sensitivity of 150.
            Assert.Equal(3, g.F.Runner.Log.Messages.Count(m => m == line));
            Assert.Equal(speedText, g.SpeedText.Text);
            Assert.Equal("150", g.SensitivityText.Text);
            Assert.Equal((3f, 4f, 5f, 0.5f), (g.Rotation.Value, g.Scale.Value, g.Intensity.Value, g.Offset.Value));
            Assert.True(g.F.Engine.Input.Sensors.GyroscopeEnabled);

            // Calls the change handler directly, without moving the slider. It must update both
            // the label and the material before any further frame runs.
            g.G.SetRotationOnChange(7.25f);
            Assert.Equal(7.25f.ToString(CultureInfo.CurrentCulture), g.RotationText.Text);
            Assert.Equal(7.25f, g.Quad.SharedMaterial!.GetFloat("_rotaionSpeed"));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// Red 1 becomes 1024 and green 0.5 becomes 512. The alpha passed in is 0.3, yet the stored
    /// fourth component is 1.
    /// </summary>
    [Fact]
    public void Glitter_SetColor_ScalesRgbBy1024_AndIgnoresAlpha()
    {
        var g = BuildGlitter(speed: 2f);
        g.F.Runner.Step();
        g.G.SetColor(new Color(1f, 0.5f, 0f, 0.3f));
        Assert.Equal(new Vector4(1024, 512, 0, 1), g.Quad.SharedMaterial!.GetVector("_sparkleColor"));
    }

    /// <summary>
    /// Builds a canvas with a picture beneath it and runs two frames. The callback adds devices
    /// before the scene loads, so PhoneCamera sees the full list when it starts. PhoneCamera sits
    /// on the canvas object, the parent of the picture.
    /// </summary>
    private static (SceneryFixture f, PhoneCamera p, RawImage image, AspectRatioFitter fitter) Phone(Action<DeviceCameras> cameras)
    {
        var f = new SceneryFixture();
        cameras(DeviceCameras.Of(f.Engine));
        PhoneCamera p = null!;
        RawImage image = null!;
        AspectRatioFitter fitter = null!;
        // The name marks the initial texture, so tests can tell whether the picture was replaced
        // or left alone.
        var before = new Texture(2, 2) { Name = "before" };
        f.Load(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<UiCanvas>();
            var bg = s.CreateObject("Background", canvas.Transform);
            image = bg.AddComponent<RawImage>();
            image.Texture = before;
            fitter = bg.AddComponent<AspectRatioFitter>();
            fitter.AspectMode = AspectMode.EnvelopeParent;
            p = canvas.AddComponent<PhoneCamera>();
            p.background = image;
            p.fitter = fitter;
        });
        f.Runner.Step(2);
        return (f, p, image, fitter);
    }

    /// <summary>
    /// The whole message list is compared, so the text must be logged once and not again in the
    /// second frame.
    /// </summary>
    [Fact]
    public void PhoneCamera_WithoutCameras_LogsNoCameraDetected()
    {
        var (f, p, image, _) = Phone(_ => { });
        Assert.Equal(new[] { "No camera detected" }, f.Runner.Log.Messages);
        Assert.False(p.CameraAvailable);
        Assert.Equal("before", image.Texture!.Name);
    }

    /// <summary>
    /// A device exists but none faces backwards, which is reported differently from an empty list.
    /// The scale of one shows that no mirroring was applied either.
    /// </summary>
    [Fact]
    public void PhoneCamera_WithOnlyAFrontCamera_LogsUnableToFindBackCamera_AndLeavesTheImage()
    {
        var (f, p, image, _) = Phone(c => c.Add(new DeviceCameraInfo("front", IsFrontFacing: true)));
        Assert.Equal(new[] { "Unable to find back camera" }, f.Runner.Log.Messages);
        Assert.False(p.CameraAvailable);
        Assert.Equal("before", image.Texture!.Name);
        Assert.Equal(Vector3.One, image.Transform.LocalScale);
    }

    /// <summary>
    /// The front camera sits between the two back ones, so neither taking the first back camera nor
    /// ignoring the facing would pass. The mirrored flag turns into a y scale of -1, and the 90
    /// degree rotation is countered by -90, which reads as 270.
    /// </summary>
    [Fact]
    public void PhoneCamera_WithTwoBackCameras_ShowsTheOneListedLast_Upright_AtItsAspectRatio()
    {
        var (f, p, image, fitter) = Phone(c =>
        {
            c.Add(new DeviceCameraInfo("wide", false));
            c.Add(new DeviceCameraInfo("front", true));
            c.Add(new DeviceCameraInfo("main", false), mirrored: true, rotationAngle: 90);
        });
        Assert.True(p.CameraAvailable);
        var shown = Assert.IsType<LiveCameraTexture>(image.Texture);
        Assert.Equal("main", shown.DeviceName);
        Assert.True(shown.IsPlaying);
        Assert.Equal((720, 1280), (shown.Width, shown.Height));
        Assert.Equal(720f / 1280f, fitter.AspectRatio);
        Assert.Equal(new Vector3(1, -1, 1), image.Transform.LocalScale);
        Assert.Equal(270f, image.Transform.LocalEulerAngles.Z, 3);
        Assert.Empty(f.Runner.Log.Entries);

        // Destroying the object that holds PhoneCamera must also stop the device. The texture is
        // still referenced here, so its state can be read after the next frame.
        f.Engine.Destroy(p.SceneObject);
        f.Runner.Step();
        Assert.False(shown.IsPlaying);
    }

    [Fact]
    public void PhoneCamera_TestPatternStandIn_FillsThePicture()
    {
        var (_, p, _, _) = Phone(c => c.AddTestPatternCamera());
        var tex = p.BackCamera!;
        Assert.Equal(DeviceCameras.TestPatternCameraName, tex.DeviceName);
        // More than four distinct pixel values rule out a blank or single-colour picture.
        Assert.True(tex.Pixels!.Distinct().Count() > 4);
        Assert.True(tex.Version > 0);
    }

    /// <summary>
    /// The card's Up points back at the camera and its Forward follows the camera's Up, so it is
    /// the upper side that faces the viewer. The three dot products together fix the whole
    /// orientation, roll included; 0.9999 allows about 0.8 degrees.
    /// </summary>
    [Fact]
    public void FaceCamera_StaysDistAlongTheViewAxis_FacingTheCamera_WhateverTheCameraDoes()
    {
        var f = new SceneryFixture();
        Camera cam = null!;
        FaceCamera face = null!;
        f.Load(s =>
        {
            cam = s.CreateObject("Cam").AddComponent<Camera>();
            face = s.CreateObject("Card").AddComponent<FaceCamera>();
            face.cam = cam;
        });
        // The fixed seed repeats the same twenty poses in every run. Each pose gets a single
        // frame, so the card must follow without smoothing.
        var random = new Random(3);
        for (int i = 0; i < 20; i++)
        {
            cam.Transform.Position = new Vector3(random.NextSingle() * 20 - 10, random.NextSingle() * 20 - 10, random.NextSingle() * 20 - 10);
            cam.Transform.Rotation = Angles.FromEuler(random.NextSingle() * 360, random.NextSingle() * 360, random.NextSingle() * 360);
            f.Runner.Step();
            var c = cam.Transform;
            var t = face.Transform;
            Assert.True(Vector3.Distance(c.Position + c.Forward * 4f, t.Position) < 1e-3f);
            Assert.True(Vector3.Dot(t.Forward, c.Up) > 0.9999f);
            Assert.True(Vector3.Dot(t.Up, -c.Forward) > 0.9999f);
            Assert.True(Vector3.Dot(t.Right, c.Right) > 0.9999f);
        }
    }

    /// <summary>
    /// The turn is 60 degrees, so the first 0.1 s frame covers 6. After 30 frames, 60 × 0.9^30 ≈
    /// 2.5 degrees remain: the camera keeps approaching the preset without reaching it.
    /// </summary>
    [Fact]
    public void CameraController_ButtonsTurnTowardTheirPreset_Exponentially_AndTheFrameRateIs300()
    {
        var f = new SceneryFixture(0.1f);
        CameraController cc = null!;
        SceneObject left = null!;
        f.Load(s =>
        {
            cc = s.CreateObject("Cam").AddComponent<CameraController>();
            left = s.CreateObject("Left");
            left.Transform.Rotation = Angles.FromEuler(0, -60, 0);
            cc.Left = left;
            cc.Right = s.CreateObject("Right");
            cc.center = s.CreateObject("Center");
        });
        f.Runner.Step();
        // Before any click the target is the controller's own object, so there is nothing to turn
        // toward.
        Assert.Same(cc.SceneObject, cc.TargetRot);
        Assert.Equal(300, f.Engine.Clock.TargetFrameRate);

        cc.OnleftBtnClick();
        f.Runner.Step();
        // One frame of 0.1 s covers a tenth of the turn; each later frame a tenth of what is left.
        Assert.Equal(6f, Angles.Between(Quaternion.Identity, cc.Transform.Rotation), 1);
        f.Runner.Step(29);
        float left30 = Angles.Between(cc.Transform.Rotation, left.Transform.Rotation);
        Assert.Equal(60f * MathF.Pow(0.9f, 30), left30, 0);
        Assert.True(left30 > 0f);
    }

    [Fact]
    public void RotatePlane_AtSixtyFramesPerSecond_TurnsSixtyDegreesPerSecondAboutItsOwnX()
    {
        var f = new SceneryFixture(1f / 60f);
        RotatePlane plane = null!;
        f.Load(s =>
        {
            plane = s.CreateObject("Plane").AddComponent<RotatePlane>();
            plane.Transform.Rotation = Angles.FromEuler(0, 30, 0);
        });
        f.Runner.Step(60);
        // The X turn is the right-hand factor, so it applies about the plane's own axis. The
        // starting yaw of 30 degrees makes a turn about the world's X axis give a different
        // result.
        Quaternion expected = Angles.FromEuler(0, 30, 0) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 60f * Angles.DegToRad);
        Assert.True(Angles.Between(expected, plane.Transform.Rotation) < 0.05f);
    }
}
