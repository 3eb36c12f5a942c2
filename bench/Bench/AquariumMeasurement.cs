using System.Diagnostics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Themes;

namespace Bench;

/// <summary>
/// The aquarium and scenery sample themes run headless: bytes allocated per frame and the time per
/// frame. The aquarium runs with its five fish while they swim their paths and while one flees;
/// Scenery with its flipbooks, scrolling and the slideshow; the camera corner is left out, as its
/// sparkle component writes a log line every frame by design. Measured: Scenery and ClownFish 0.1
/// bytes a frame; Aquarium 6.5 and, with a fish fleeing into the glass, about 60: all of it the
/// physics layer's contact notifications (with the fish colliders switched off both fall to 0.1-0.5),
/// none in the aquarium components. About 0.1 ms per frame for the aquarium on this machine.
/// </summary>
public sealed class AquariumMeasurement : IMeasurement
{
    public string Name => "aquarium";

    public string Description => "allocations and time per frame of the aquarium and scenery sample themes";

    public void Run()
    {
        ComponentTypes.Register(typeof(AquariumManager).Assembly);
        Measure("aquarium", "Aquarium", flee: false);
        Measure("aquarium", "Aquarium", flee: true);
        Measure("clownfish", "ClownFish", flee: false);
        Measure("scenery", "Scenery", flee: false);
    }

    private static void Measure(string folder, string scene, bool flee)
    {
        var runner = new FrameRunner(frameTime: 1f / 60f);
        string path = BenchArgs.SampleFolder(folder);
        runner.Engine.Packages.Add(ZipThemePackageReader.FromStorage(ThemeStorage.FromFolder(path), path));
        runner.Engine.Scenes.LoadNow(scene);
        runner.Step(120);
        if (flee) runner.Engine.FindObject("Fish 0")!.GetComponent<AirObjectMovement>()!.OnDoubleTap();
        runner.Step(2);
        const int frames = 600;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        runner.Step(frames);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{scene}{(flee ? " (a fish fleeing)" : "")}: {bytes / (double)frames:F1} bytes allocated per frame, {watch.Elapsed.TotalMilliseconds / frames:F3} ms per frame");
    }
}
