/*
 * Runs the motion-rig, window and shake sample themes as whole packages and checks how their scene
 * objects react to scripted input. Load checks the theme's source, attaches a simulated phone,
 * adds the package and loads the named scene, then hands back the runner and the phone. A test
 * steps some frames so the scene can start and settle, tilts, shakes or drags, steps again, and
 * reads transforms, active flags or log messages. The assembly that holds the motion components is
 * registered once, before the first load.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Host;
using LiveWallpaper.Input;

namespace Wallpaper.Tests.Input;

/// <summary>The motion sample themes under samples/: each loads as a package and works from scripted phone input.</summary>
public class MotionSampleThemeTests
{
    /// <summary>
    /// A static constructor runs before the class is first used, so the types are registered before
    /// any scene that names them is loaded.
    /// </summary>
    static MotionSampleThemeTests() => ComponentTypes.Register(typeof(GyroscopeRotation).Assembly);

    /// <summary>
    /// Finds the sample from the test's output folder by climbing to the nearest parent that holds
    /// the solution file, so it does not depend on the working directory. It does not check that
    /// the named sample exists.
    /// </summary>
    private static string SampleFolder(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "LiveWallpaper.sln"))) return Path.Combine(dir.FullName, "samples", name);
        }
        throw new DirectoryNotFoundException("samples/ not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The phone is attached before the scene loads, so the sensor choice is in place when the
    /// components start. Both returned objects belong to the same engine: input given to the phone
    /// shows after the runner's next steps.
    /// </summary>
    private static (FrameRunner Runner, SimulatedPhone Phone) Load(string folder, string scene, PhoneSensors sensors)
    {
        string path = SampleFolder(folder);
        Assert.Empty(PackageChecker.CheckSource(path));
        var runner = new FrameRunner();
        var phone = runner.UsePhone(sensors);
        runner.Engine.Packages.Add(ZipThemePackageReader.FromStorage(ThemeStorage.FromFolder(path), path));
        Assert.NotNull(runner.Engine.Scenes.LoadNow(scene));
        // A scene without this manager is accepted as it is; where there is one, 3D mode is
        // switched on before the first frame.
        runner.Engine.FindFirst<AndroidFeaturesManager>()?.Enable3DMode(true);
        return (runner, phone);
    }

    [Theory]
    [InlineData(PhoneSensors.Gyroscope, "Gyroscope enabled.")]
    [InlineData(PhoneSensors.AccelerometerOnly, "Gyroscope not found. Falling back to accelerometer.")]
    public void MotionRig_TiltTurnsTheCameraRig(PhoneSensors sensors, string line)
    {
        var (runner, phone) = Load("motion-rig", "MotionRig", sensors);
        runner.Step(30);
        var rig = runner.Engine.FindObject("CameraRig")!;
        // Taken after 30 frames, so the later comparison measures the turn caused by the tilt and
        // not the rig's start-up.
        Quaternion rest = rig.Transform.Rotation;
        // A sudden roll: the accelerometer source counts changes of at least about 0.05 g within a
        // frame (smaller ones add up to steps below the 0.1 degree threshold), and the gyroscope sees
        // the roll about z, which the default mapping leaves out; so roll and tilt together.
        phone.Roll(25f, 0f);
        phone.Tilt(25f, 0f, 0f);
        runner.Step(30);
        Assert.True(Angles.Between(rest, rig.Transform.Rotation) > 0.3f);
        // The log line shows which sensor source was chosen, which the rotation alone would not
        // tell.
        Assert.Contains(line, runner.Log.Messages);
    }

    [Fact]
    public void MotionRig_NoSensors_FingerDragTurnsTheRig()
    {
        var (runner, _) = Load("motion-rig", "MotionRig", PhoneSensors.None);
        runner.Step();
        runner.Input.Press(270, 480);
        runner.Step();
        // The finger moves 100 px sideways and is never lifted, so the rig is checked while the
        // drag is still held and no idle return comes into play.
        runner.Input.Move(370, 480);
        runner.Step(20);
        Assert.True(Angles.Between(Quaternion.Identity, runner.Engine.FindObject("CameraRig")!.Transform.Rotation) > 1f);
        Assert.Contains("Gyroscope/Accelerometer not available. Falling back to touch input.", runner.Log.Messages);
    }

    // As through a window: tilting the phone's top toward you or away moves the eye up or down,
    // turning it about its upright axis moves the eye sideways; never the other way round.
    [Theory]
    [InlineData(30f, 0f)]
    [InlineData(-30f, 0f)]
    [InlineData(0f, 30f)]
    [InlineData(0f, -30f)]
    public void Window_TiltMovesTheEyeAlongTheMatchingAxis_AndTheRectangleStillFillsTheScreen(float aboutX, float aboutY)
    {
        var (runner, phone) = Load("window", "WindowView", PhoneSensors.Gyroscope);
        runner.Step(2);
        var eye = runner.Engine.FindObject("Main Camera")!;
        var plane = runner.Engine.FindFirst<ProjectionPlane>()!;
        var camera = eye.GetComponent<Camera>()!;
        Assert.Equal(new Vector3(0f, 0f, -80f), eye.Transform.LocalPosition);
        Assert.True(plane.AlignmentCube!.ActiveInHierarchy);
        // The rectangle has taken the proportions of the 540 x 960 screen, 0.5625; without that
        // its corners could not meet the screen's corners undistorted.
        Assert.Equal(540f / 960f, plane.Size.X / plane.Size.Y, 3);

        phone.Tilt(aboutX, aboutY, 0.5f);
        runner.Step(60);
        Vector3 p = eye.Transform.LocalPosition;
        // Each row tilts about one axis, so testing aboutX is enough to pick the pair: for (30, 0)
        // the eye should move along Y and stay within 0.5 of zero on X; for (0, 30) the two swap.
        float along = aboutX != 0f ? p.Y : p.X, across = aboutX != 0f ? p.X : p.Y;
        Assert.True(MathF.Abs(along) > 5f && MathF.Abs(across) < 0.5f && p.Z < -80f, $"eye {p}");
        Vector3 corner = camera.WorldToViewportPoint(plane.TopRight);
        Assert.True(Vector2.Distance(Vector2.One, new Vector2(corner.X, corner.Y)) < 1e-3f, $"top right at {corner}");
        // The near plane lies on the rectangle at world depth 0, so its distance equals the eye's
        // negated Z, for example 80 for an eye at Z = -80.
        Assert.Equal(-eye.Transform.Position.Z, camera.NearClipPlane, 3);
    }

    [Theory]
    [InlineData(ShakeSize.Small, "SmallShake")]
    [InlineData(ShakeSize.Medium, "MediumShake")]
    [InlineData(ShakeSize.Big, "BigShake")]
    public void Shake_ShowsTheMarkOfItsSize(ShakeSize size, string shown)
    {
        var (runner, phone) = Load("shake", "ShakeMarks", PhoneSensors.AccelerometerOnly);
        runner.Step(90);
        // The marks are fetched once as scene roots and kept, so the same objects are compared
        // before and after the shake.
        var marks = new[] { "SmallShake", "MediumShake", "BigShake" }.Select(n => runner.Engine.Scenes.ActiveScene!.FindRoot(n)!).ToArray();
        Assert.All(marks, m => Assert.False(m.ActiveSelf));
        var hint = runner.Engine.FindObject("Hint")!;
        Assert.True(hint.ActiveInHierarchy);
        phone.Shake(size);
        runner.Step(10);
        // The equality checks both sides: the mark named in the row must be on and the other two
        // must be off.
        foreach (var m in marks) Assert.Equal(m.Name == shown, m.ActiveSelf);
        Assert.False(hint.ActiveSelf);
        Assert.Empty(runner.Log.OfKind(LogKind.Error));
    }
}
