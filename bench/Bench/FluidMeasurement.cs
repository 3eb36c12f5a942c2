using System.Diagnostics;
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Simulation;

namespace Bench;

/// <summary>
/// The fluid sample theme run headless with its compute kernels on the processor: time per frame at
/// the desktop window's default size (540 × 960, dye grid 576 × 1024) and at a 1080 × 2400 phone
/// screen (464 × 1024), still and while a finger stirs (five splats a frame), and the bytes allocated
/// per frame. The simulation writes the "currentDt" log line every frame and four lines per splat by
/// design; those strings are all the allocation there is. Frames below 16.7 ms keep 60 frames a second.
/// </summary>
public sealed class FluidMeasurement : IMeasurement
{
    public string Name => "fluid";

    public string Description => "time and allocations per frame of the fluid simulation at default settings";

    public void Run()
    {
        ComponentTypes.Register(typeof(FluidsSimulator).Assembly);
        Measure(540, 960, stir: false);
        Measure(540, 960, stir: true);
        Measure(1080, 2400, stir: false);
        Measure(1080, 2400, stir: true);
    }

    private static void Measure(int width, int height, bool stir)
    {
        var runner = new FrameRunner(new EngineOptions { ScreenWidth = width, ScreenHeight = height });
        string path = SampleFolder("fluid");
        runner.Engine.Packages.Add(ZipThemePackageReader.FromStorage(ThemeStorage.FromFolder(path), path));
        runner.Engine.Scenes.LoadNow("Fluid");
        runner.Step(10);
        var input = runner.Engine.Input;
        int frame = 0;
        void Stir()
        {
            if (!stir) return;
            float a = frame * 0.15f;
            runner.Input.Move(width * (0.5f + 0.35f * MathF.Cos(a)), height * (0.5f + 0.35f * MathF.Sin(a * 0.7f)));
            frame++;
        }
        if (stir)
        {
            runner.Input.Press(width * 0.85f, height * 0.5f);
            runner.Step();
        }
        for (int i = 0; i < 20; i++) { Stir(); runner.Step(); }
        const int frames = 200;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) { Stir(); runner.Step(); }
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var sim = runner.Engine.FindObject("FluidSimulator")!.GetComponent<FluidsSimulator>()!;
        _ = input;
        var dye = sim.displayMaterial!.GetTexture("_MainTex")!;
        Console.WriteLine($"{width} x {height}{(stir ? ", stirred" : ", still")}: dye {dye.Width} x {dye.Height}; " +
            $"{watch.Elapsed.TotalMilliseconds / frames:F2} ms per frame ({frames / watch.Elapsed.TotalSeconds:F0} frames a second), {bytes / (double)frames:F0} bytes allocated per frame (log lines)");
    }

    private static string SampleFolder(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "LiveWallpaper.sln"))) return Path.Combine(dir.FullName, "samples", name);
        }
        throw new DirectoryNotFoundException("samples/ not found above " + AppContext.BaseDirectory);
    }
}
