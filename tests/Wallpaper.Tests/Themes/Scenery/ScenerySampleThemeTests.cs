/*
 * Loads the sample scenery scenes from their package and runs them without a display, checking
 * them through named scene objects, component state and the log. The scenes' object names are
 * therefore part of what these tests depend on: a renamed object makes FindObject return nothing
 * to assert on. Most tests get a loaded runner, step frames, send taps or button clicks, and step
 * again before asserting. The test-pattern test does its own loading, so that it can add a device
 * camera to the engine before the scene exists.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Engine.UI;
using LiveWallpaper.Themes;
using Wallpaper.Tests.Simulation;

namespace Wallpaper.Tests.Themes.Scenery;

/// <summary>The scenery sample theme under samples/scenery: its three scenes loaded from the package and run headless.</summary>
public class ScenerySampleThemeTests
{
    /// <summary>
    /// Clicks twice at one point with three frames between. The closing step gives the scene a
    /// frame to react to the second click, so callers can assert straight away.
    /// </summary>
    private static void DoubleTap(FrameRunner runner)
    {
        runner.Input.Click(270, 300);
        runner.Step(3);
        runner.Input.Click(270, 300);
        runner.Step();
    }

    /// <summary>
    /// Warnings count as failures here too. The camera test without a device uses a looser check
    /// that lets them pass.
    /// </summary>
    private static void AssertClean(FrameRunner runner) =>
        Assert.DoesNotContain(runner.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception or LogKind.Warning);

    [Fact]
    public void Scenery_RunsByItself_AndADoubleTapSwitchesEveryLook()
    {
        var runner = PropsSampleThemeTests.Load("scenery", "Scenery", out _);
        runner.Step(90);
        var belt = runner.Engine.FindObject("Belt")!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        // Any offset other than zero is enough: it shows that the belt texture scrolls with no
        // input.
        Assert.NotEqual(Vector2.Zero, belt.GetTextureOffset("_MainTex"));
        Assert.Equal(0f, runner.Engine.FindObject("Hills")!.Transform.Position.Z);
        Assert.Equal("changing", runner.Log.Messages.Last());

        DoubleTap(runner);
        runner.Step(30);
        // One gesture must reach every switcher in the scene. Each is a component on its own
        // object, so each is checked separately; one that missed the taps would not affect the
        // others.
        Assert.Equal(1, runner.Engine.FindObject("Slideshow")!.GetComponent<ScreenShow>()!.DoubleTapMode);
        Assert.True(runner.Engine.FindObject("Headlights")!.ActiveSelf);
        Assert.True(runner.Engine.FindObject("Racing Mode")!.GetComponent<AnimateTexture>()!.RacingMode);
        Assert.True(runner.Engine.FindObject("Emoji")!.GetComponent<EmojiController>()!.ThemeYellow);
        Assert.False(runner.Engine.FindObject("Rope")!.GetComponent<Animator>()!.Enabled);
        // Contains on a list of messages needs a whole entry equal to "1", not a longer message
        // with a 1 in it.
        Assert.Contains("1", runner.Log.Messages);

        var buttonObject = runner.Engine.FindObject("Rainbow Button")!;
        // Clicks the button directly, without pointer coordinates. No frame is stepped before the
        // assertion, so the material must change within the click itself.
        buttonObject.GetComponent<UiButton>()!.Click();
        Assert.Equal("rainbow", runner.Engine.FindObject("Rainbow Plane")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        runner.Step(60);
        AssertClean(runner);
    }

    [Fact]
    public void SpaceFlight_EachDoubleTapFliesALeg_AndTheMainCameraEndsUnderThePivotAtTheEventPoint()
    {
        var runner = PropsSampleThemeTests.Load("space-flight", "SpaceFlight", out _);
        runner.Step(30);
        var flying = runner.Engine.FindObject("FlyingCamera")!;
        var main = runner.Engine.FindObject("Main Camera")!;
        var pivot = runner.Engine.FindObject("Gyro Pivot")!;
        // Taken after the scene has settled for 30 frames. The exact comparison two seconds later
        // proves that no flight begins without a tap.
        Vector3 start = flying.Transform.Position;
        runner.StepSeconds(2);
        Assert.Equal(start, flying.Transform.Position);

        DoubleTap(runner);
        Assert.Contains("double tap", runner.Log.Messages);
        Assert.True(flying.GetComponent<Camera>()!.Enabled);
        // Seven seconds must outlast a leg, because the checks below describe the stopped state:
        // flying camera off, animator speed 0, main camera parented to the pivot.
        runner.StepSeconds(7);
        Assert.False(flying.GetComponent<Camera>()!.Enabled);
        Assert.Equal(0f, runner.Engine.FindObject("Flight")!.GetComponent<Animator>()!.GetFloat("Speed"));
        Assert.Same(pivot.Transform, main.Transform.Parent);
        Assert.True(Vector3.Distance(SetAnimatorSpeed.CameraEventPoints[0], pivot.Transform.Position) < 1e-3f);
        // The main camera took the flying camera's pose; the pivot's gyroscope may swing it since, but
        // only around the event point. (The flying camera's last pose is written in the frame of the
        // event, a fraction of a frame's flight after the event's time.)
        float flyingDistance = Vector3.Distance(flying.Transform.Position, pivot.Transform.Position);
        Assert.InRange(Vector3.Distance(main.Transform.Position, pivot.Transform.Position), flyingDistance - 0.1f, flyingDistance + 0.1f);

        Vector3 stop0 = flying.Transform.Position;
        DoubleTap(runner);
        runner.StepSeconds(7);
        // More than 50 units from the first stop shows that the second gesture flew a new leg
        // instead of replaying the end of the first.
        Assert.True(Vector3.Distance(stop0, flying.Transform.Position) > 50f);
        Assert.True(Vector3.Distance(SetAnimatorSpeed.CameraEventPoints[1], pivot.Transform.Position) < 1e-3f);
        AssertClean(runner);
    }

    [Fact]
    public void CameraCorner_WithoutACamera_SaysSo_AndTheSlidersTuneTheSparkle()
    {
        var runner = PropsSampleThemeTests.Load("camera-corner", "CameraCorner", out _);
        runner.Step(5);
        Assert.Contains("No camera detected", runner.Log.Messages);
        Assert.Equal(300, runner.Engine.Clock.TargetFrameRate);
        var sparkle = runner.Engine.FindObject("Sparkle")!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        // The value is read back from the material without stepping a frame, so setting the slider
        // has to write it at once.
        runner.Engine.FindObject("Intensity Slider")!.GetComponent<UiSlider>()!.Value = 7.5f;
        Assert.Equal(7.5f, sparkle.GetFloat("_sparkleIntensity"));
        runner.Engine.FindObject("Left Button")!.GetComponent<UiButton>()!.Click();
        runner.Step(60);
        // Only a lower bound is checked, since the camera closes in on its preset gradually.
        Assert.True(Angles.Between(Quaternion.Identity, runner.Engine.FindObject("Main Camera")!.Transform.Rotation) > 10f);
        Assert.DoesNotContain(runner.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void CameraCorner_WithTheTestPatternCamera_ShowsItsPicture()
    {
        string path = PropsSampleThemeTests.SampleFolder("camera-corner");
        var runner = new FrameRunner();
        // The device is added before LoadNow, so it is already listed when the scene's components
        // start. The theme's component types are likewise registered before the scene that uses
        // them is loaded.
        DeviceCameras.Of(runner.Engine).AddTestPatternCamera();
        ComponentTypes.Register(typeof(ScreenShow).Assembly);
        runner.Engine.Packages.Add(ZipThemePackageReader.FromStorage(ThemeStorage.FromFolder(path), path));
        Assert.NotNull(runner.Engine.Scenes.LoadNow("CameraCorner"));
        runner.Step(3);
        var image = runner.Engine.FindObject("Camera Picture")!.GetComponent<RawImage>()!;
        Assert.IsType<LiveCameraTexture>(image.Texture);
        // Width over height of an upright picture: 720 / 1280 = 0.5625.
        Assert.Equal(720f / 1280f, image.GetComponent<AspectRatioFitter>()!.AspectRatio);
        Assert.DoesNotContain("No camera detected", runner.Log.Messages);
    }
}
