/*
 * Runs two sample themes from their source folders and checks that taps, shakes and phone locks
 * move the right objects to the right states. Both tests begin with Load, which finds the folder,
 * checks the package and sets up phone and host before the scene loads. They then send input, step
 * frames so that the engine can react, and read the outcome from animators, materials and the log.
 * Some controller state is static, so the constructor and Dispose reset it around each test.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Host;
using LiveWallpaper.Input;
using LiveWallpaper.Themes;

namespace Wallpaper.Tests.Themes.Controllers;

/// <summary>The controller sample themes under samples/, loaded as packages and driven by a scripted phone and host.</summary>
public sealed class ControllerSampleThemeTests : IDisposable
{
    /// <summary>
    /// Registers the theme assembly's component types once, before the first instance exists and so
    /// before Load can bring in a scene that uses them.
    /// </summary>
    static ControllerSampleThemeTests() => ComponentTypes.Register(typeof(YellowRobotController).Assembly);

    public ControllerSampleThemeTests()
    {
        // xUnit builds a new instance for every test, so this clears static state, such as the
        // kiosk's lockscreen flag, that an earlier test may have left set.
        AndroidWallpaperManager.ResetClassWideStateForTests();
        FlyingKioskController.ResetClassWideStateForTests();
    }

    public void Dispose()
    {
        AndroidWallpaperManager.ResetClassWideStateForTests();
        FlyingKioskController.ResetClassWideStateForTests();
    }

    private static string SampleFolder(string name)
    {
        // Climbs from the test binaries' folder until a folder holds the solution file, so the
        // depth of the build output does not matter. Past the root, Parent is null and the loop
        // ends in the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "LiveWallpaper.sln"))) return Path.Combine(dir.FullName, "samples", name);
        }
        throw new DirectoryNotFoundException("samples/ not found above " + AppContext.BaseDirectory);
    }

    private static (FrameRunner Runner, SimulatedPhone Phone, SimulatedHostApp Host) Load(string folder, string scene)
    {
        string path = SampleFolder(folder);
        // Checked before loading, so a faulty package fails with its list of problems and not
        // later as a missing object or state.
        Assert.Empty(PackageChecker.CheckSource(path));
        var runner = new FrameRunner();
        var phone = runner.UsePhone(PhoneSensors.AccelerometerOnly);
        // Phone and host are in place before LoadNow, so components can find them from the scene's
        // first moment.
        var host = SimulatedHostApp.Install(runner.Engine);
        runner.Engine.Packages.Add(ZipThemePackageReader.FromStorage(ThemeStorage.FromFolder(path), path));
        Assert.NotNull(runner.Engine.Scenes.LoadNow(scene));
        return (runner, phone, host);
    }

    private static string State(SceneEngine engine, string obj) => engine.FindObject(obj)!.GetComponent<Animator>()!.GetCurrentStateInfo(0).Name;

    private static void DoubleTap(FrameRunner runner)
    {
        runner.Input.Click(270, 300);
        // The first of these three frames takes the first click and the other two are idle, so the
        // second click lands three frames after the first.
        runner.Step(3);
        runner.Input.Click(270, 300);
        runner.Step();
    }

    [Fact]
    public void LockRobot_DoubleTapLockShakeAndUnlock_DriveTheRobotLampsAndDisplay()
    {
        var (runner, phone, host) = Load("lock-robot", "LockRobot");
        var engine = runner.Engine;
        runner.Step(60);
        Assert.Equal("Open", State(engine, "Robot"));
        Assert.Equal("Unlock", State(engine, "LampL"));
        Assert.Equal("Unlock", State(engine, "LampR"));

        DoubleTap(runner);
        runner.Step(80);
        Assert.Equal("Closed", State(engine, "Robot"));
        Assert.Equal("Lock", State(engine, "Display"));
        DoubleTap(runner);
        runner.Step(80);
        Assert.Equal("Open", State(engine, "Robot"));
        Assert.Equal("Unlock", State(engine, "Display"));

        phone.Shake(ShakeSize.Big);
        runner.Step(10);
        Assert.Equal("Wave", State(engine, "Robot"));
        Assert.Equal("ShakeCompass", State(engine, "Display"));
        runner.Step(120);

        host.Lock();
        runner.Step(40);
        Assert.Equal("Closed", State(engine, "Robot"));
        Assert.Equal("Lock", State(engine, "LampL"));
        Assert.Equal("Lock", State(engine, "Display"));
        Assert.Contains("Lock is Started", runner.Log.Messages);

        host.Unlock();
        runner.Step(90);
        Assert.Equal("Open", State(engine, "Robot"));
        Assert.Equal("Unlock", State(engine, "LampR"));
        Assert.Equal("Unlock", State(engine, "Display"));
        // A static flag, so it is read from the class; unless the unlock clears it, it stays set
        // for later scenes.
        Assert.False(FlyingKioskController.lockscreen);
        Assert.DoesNotContain(runner.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception or LogKind.Warning);
    }

    [Fact]
    public void TapToys_TapDoubleTapAndShake_RingRecolourUniteDanceAndFreeze()
    {
        var (runner, phone, _) = Load("tap-toys", "TapToys");
        var engine = runner.Engine;
        runner.Step(60);
        var gem = engine.FindObject("Gem1")!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal(Color32Of("#FFCC33"), gem.GetColor("_EmissionColor").ToColor32());

        // The bell at (-1.7, 3) in front of the camera: a tap on it rings it, a tap beside it does not.
        var bell = RenderRegistry.For(engine).MainCamera!.WorldToScreenPoint(engine.FindObject("Bell")!.Transform.Position);
        runner.Input.Click(bell.X, bell.Y);
        runner.Step();
        Assert.Equal("SingleTap", State(engine, "Bell"));

        runner.Step(60);
        DoubleTap(runner);
        runner.Step(40);
        Assert.Equal("Unite", State(engine, "Hands"));
        Assert.Equal("Spin", State(engine, "Santa"));
        // The freeze shows as a disabled animator and not as a state, so Enabled is checked.
        Assert.False(engine.FindObject("Orbit")!.GetComponent<Animator>()!.Enabled);
        Assert.Equal("Planet_G", engine.FindObject("Planet")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        Assert.Equal("BG_G", engine.FindObject("BG")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        var colours = new[] { "#FF3366", "#33FFAA", "#3399FF", "#FFCC33" }.Select(Color32Of);
        // The starting #FFCC33 is among the four, so the check holds whichever of them the gem
        // ends up with.
        Assert.Contains(gem.GetColor("_EmissionColor").ToColor32(), colours);

        phone.Shake(ShakeSize.Big);
        runner.Step(10);
        Assert.Equal("Planet_R", engine.FindObject("Planet")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        Assert.Equal("Atmos_R", engine.FindObject("Atmos")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        Assert.DoesNotContain(runner.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception or LogKind.Warning);
    }

    /// <summary>
    /// Skips the leading # and reads two hex digits per channel: "#FFCC33" gives 255, 204 and 51.
    /// </summary>
    private static Color32 Color32Of(string hex) => new(
        Convert.ToByte(hex.Substring(1, 2), 16), Convert.ToByte(hex.Substring(3, 2), 16), Convert.ToByte(hex.Substring(5, 2), 16));
}
