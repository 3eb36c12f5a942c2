using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Host;
using LiveWallpaper.Themes;

namespace Bench;

/// <summary>
/// Bytes allocated per frame by the lock-reactive controllers and the tap scripts, in the two
/// controller sample themes run headless: lock-robot unlocked (no polling) and locked (a keyguard poll
/// every 0.4 s through the simulated host's Java bridge), tap-toys idle. Measured: 0 bytes a frame
/// unlocked and idle; locked, about 230 bytes a poll (25 a frame with three polling controllers), all
/// of it the in-memory bridge's call record and argument array, none in the controllers.
/// </summary>
public sealed class ControllerMeasurement : IMeasurement
{
    public string Name => "controllers";

    public string Description => "allocations per frame of the lock controllers (unlocked and locked) and the tap scripts";

    public void Run()
    {
        ComponentTypes.Register(typeof(YellowRobotController).Assembly);
        Measure("lock-robot", "LockRobot", locked: false);
        Measure("lock-robot", "LockRobot", locked: true);
        Measure("tap-toys", "TapToys", locked: false);
    }

    private static void Measure(string folder, string scene, bool locked)
    {
        var runner = new FrameRunner(frameTime: 1f / 60f);
        var host = SimulatedHostApp.Install(runner.Engine);
        string path = BenchArgs.SampleFolder(folder);
        runner.Engine.Packages.Add(ZipThemePackageReader.FromStorage(ThemeStorage.FromFolder(path), path));
        runner.Engine.Scenes.LoadNow(scene);
        runner.Step(120);
        if (locked) host.Lock();
        runner.Step(120);
        const int frames = 1200;
        long before = GC.GetAllocatedBytesForCurrentThread();
        runner.Step(frames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{folder}{(locked ? " (locked)" : "")}: {bytes / (double)frames:F1} bytes allocated per frame ({bytes} over {frames} frames)");
    }
}
