using System.Diagnostics;
using LiveWallpaper.App.Player;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Desktop;
using Raylib_cs;

namespace Bench;

/// <summary>
/// Theme switches in the player's window, the way the theme key makes them (every sample in turn,
/// the host unloading the packages before the next): the process's peak and current resident memory
/// after 1, 25, 100 and 200 switches and after one and two whole cycles through the samples, beside the resident memory of the same window running a raw
/// raylib loop before any theme, and the largest growth one theme's first visit caused. The peak after
/// the last switch is set beside the peak after 25 switches and beside the peak after the first whole
/// cycle: memory that a first visit leaves for the process (compiled code, the GL's shader variants)
/// is all there after one cycle, so growth past it is growth across switches. Also the time
/// from each switch's command to the new theme's first frame (median and slowest). Run under xvfb:
/// <c>dotnet run -c Release --project bench/Bench -- memory [--switches N] [--keep-memory] [--verbose]</c> (<c>--keep-memory</c> skips the release at scene switches, for comparison; <c>--verbose</c> prints every switch).
/// </summary>
public sealed class MemoryMeasurement : IMeasurement
{
    public string Name => "memory";

    public string Description => "peak resident memory across theme switches in a window, beside a raw raylib window";

    public void Run()
    {
        var options = BenchArgs.Parse();
        MemoryRelease.AfterSceneSwitch = !Environment.GetCommandLineArgs().Contains("--keep-memory");
        Console.WriteLine(MemoryRelease.AfterSceneSwitch ? "memory released after each scene switch" : "--keep-memory: nothing released at scene switches");
        string themes = BenchArgs.ThemesDirectory();
        using var window = DesktopWindow.Open(new DesktopWindowOptions { Title = "bench" });
        Raylib.SetTargetFPS(0);
        for (int i = 0; i < 60; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.DarkBlue);
            Raylib.DrawText("raw", 10, 10, 20, Raylib_cs.Color.White);
            Raylib.EndDrawing();
        }
        double rawMb = Mb(CurrentRss());
        Console.WriteLine($"raw raylib window: {rawMb:F0} MB resident");

        var settings = new RunSettings { ThemesDirectory = themes, ReadStandardInput = false };
        using var session = new PlayerSession(settings, null, TextWriter.Null, null);
        if (!session.Open()) throw new InvalidOperationException("the session did not open");
        using var player = new DesktopPlayer(session.Engine, window);
        var engine = session.Engine;
        void Step()
        {
            session.BeforeFrame();
            player.StepFrame();
            session.AfterFrame();
        }
        Raylib.SetTargetFPS(0);
        for (int i = 0; i < 600 && !IsTheme(engine, -1); i++) Step();
        for (int i = 0; i < 30; i++) Step();
        int themeCount = session.Themes.Count;
        var checkpoints = new HashSet<int> { 1, 25, 100, 200, themeCount, 2 * themeCount, options.Switches };
        var peaks = new Dictionary<int, double>();
        var switchMs = new List<double>();
        double largestGrowth = 0;
        long lastPeak = PeakRss();
        for (int n = 1; n <= options.Switches; n++)
        {
            long before = CurrentRss();
            // The old scene by its handle only: holding the Scene object would keep its package, and
            // with it everything the theme's assets still refer to, alive through the switch.
            int old = engine.Scenes.ActiveScene?.Handle ?? -1;
            var watch = Stopwatch.StartNew();
            session.NextTheme();
            int guard = 0;
            do Step(); while (!IsTheme(engine, old) && guard++ < 600);
            switchMs.Add(watch.Elapsed.TotalMilliseconds);
            for (int i = 0; i < 20; i++) Step();
            long peakNow = PeakRss();
            if (options.Verbose) Console.WriteLine($"  switch {n,3} to {session.CurrentTheme,-14} peak {Mb(peakNow),4:F0} MB (+{Mb(Math.Max(0, peakNow - lastPeak)),2:F0}), now {Mb(CurrentRss()),4:F0} MB, managed heap {Mb(GC.GetTotalMemory(false)),3:F0} MB");
            lastPeak = peakNow;
            if (n <= themeCount) largestGrowth = Math.Max(largestGrowth, Mb(CurrentRss() - before));
            if (checkpoints.Contains(n))
            {
                peaks[n] = Mb(PeakRss());
                string cycle = n == themeCount ? " (one whole cycle)" : n == 2 * themeCount ? " (two whole cycles)" : "";
                Console.WriteLine($"after {n,3} switches{cycle}: peak {Mb(PeakRss()),5:F0} MB, now {Mb(CurrentRss()),5:F0} MB, managed heap {Mb(GC.GetTotalMemory(false)),4:F0} MB, committed {Mb(GC.GetGCMemoryInfo().TotalCommittedBytes),4:F0} MB");
            }
        }
        switchMs.Sort();
        double last = peaks[options.Switches];
        if (peaks.TryGetValue(25, out double at25) && options.Switches > 25)
            Console.WriteLine($"peak after {options.Switches} switches against the peak after 25: +{100 * (last / at25 - 1):F0} %");
        if (peaks.TryGetValue(themeCount, out double atCycle) && options.Switches > themeCount)
            Console.WriteLine($"peak after {options.Switches} switches against the peak after one whole cycle ({themeCount} switches): +{100 * (last / atCycle - 1):F0} %");
        Console.WriteLine($"largest growth on a first visit {largestGrowth:F0} MB; bound 2 x raw + largest = {2 * rawMb + largestGrowth:F0} MB");
        Console.WriteLine($"switch to the next theme's first frame: median {switchMs[switchMs.Count / 2]:F0} ms, slowest {switchMs[^1]:F0} ms (unpaced frames)");
    }

    private static bool IsTheme(SceneEngine engine, int oldHandle)
        => engine.Scenes.ActiveScene is { } s && s.Handle != oldHandle && s.Name is not ("Main" or "Loading") && engine.Clock.FrameCount > 2;

    private static double Mb(long bytes) => bytes / (1024.0 * 1024.0);

    private static long CurrentRss() => StatusField("VmRSS:");

    private static long PeakRss() => StatusField("VmHWM:");

    private static long StatusField(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (!line.StartsWith(name, StringComparison.Ordinal)) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return long.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) * 1024;
        }
        return 0;
    }
}
