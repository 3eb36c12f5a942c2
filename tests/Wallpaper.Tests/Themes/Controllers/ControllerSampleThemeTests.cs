using LiveWallpaper.Engine;
using LiveWallpaper.Host;
using LiveWallpaper.Input;
using LiveWallpaper.Themes;

namespace Wallpaper.Tests.Themes.Controllers;

/// <summary>The controller sample themes under samples/, loaded as packages and driven by a scripted phone and host.</summary>
public sealed class ControllerSampleThemeTests : IDisposable
{
    static ControllerSampleThemeTests() => ComponentTypes.Register(typeof(YellowRobotController).Assembly);

    public ControllerSampleThemeTests()
    {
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
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "LiveWallpaper.sln"))) return Path.Combine(dir.FullName, "samples", name);
        }
        throw new DirectoryNotFoundException("samples/ not found above " + AppContext.BaseDirectory);
    }

    private static (FrameRunner Runner, SimulatedPhone Phone, SimulatedHostApp Host) Load(string folder, string scene)
    {
        string path = SampleFolder(folder);
        Assert.Empty(PackageChecker.CheckSource(path));
        var runner = new FrameRunner();
        var phone = runner.UsePhone(PhoneSensors.AccelerometerOnly);
        var host = SimulatedHostApp.Install(runner.Engine);
        runner.Engine.Packages.Add(ZipThemePackageReader.FromStorage(ThemeStorage.FromFolder(path), path));
        Assert.NotNull(runner.Engine.Scenes.LoadNow(scene));
        return (runner, phone, host);
    }

    private static string State(SceneEngine engine, string obj) => engine.FindObject(obj)!.GetComponent<Animator>()!.GetCurrentStateInfo(0).Name;

    private static void DoubleTap(FrameRunner runner)
    {
        runner.Input.Click(270, 300);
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
        Assert.False(FlyingKioskController.lockscreen);
        Assert.DoesNotContain(runner.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception or LogKind.Warning);
    }
}
