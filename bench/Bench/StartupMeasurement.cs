using System.Diagnostics;
using LiveWallpaper.App.Player;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Desktop;
using Raylib_cs;

namespace Bench;

/// <summary>
/// First frames, each in a fresh process (so JIT, type loading and serializer metadata are paid as a
/// user's first run pays them): a raw raylib window's first frame; the player's window from process
/// start to its first frame and to the theme's first frame; every sample's first load headless, from
/// the load command to the theme's first frame (the median of three processes, each run printed
/// too); and, in one window paced at 60 frames a second, a
/// switch to a theme whose package is already cached, from the command to its first frame. Run under
/// xvfb: <c>dotnet run -c Release --project bench/Bench -- startup [--samples a,b]</c>.
/// </summary>
public sealed class StartupMeasurement : IMeasurement
{
    public string Name => "startup";

    public string Description => "first frames in fresh processes: raw window, player window, first theme loads, cached switch";

    public void Run()
    {
        var args = Environment.GetCommandLineArgs();
        int child = Array.IndexOf(args, "--child");
        if (child >= 0)
        {
            RunChild(args[child + 1], child + 2 < args.Length ? args[child + 2] : null);
            return;
        }
        var options = BenchArgs.Parse();
        var names = options.Samples ?? SampleThemes.List(BenchArgs.ThemesDirectory());
        double raw = Median(3, () => Child("raw", null)[0]);
        // Both windows the median of three runs (the window by its theme frame), so that one slow
        // start of the virtual display does not decide the comparison.
        var window = MedianRun(() => Child("window", "orbits"), by: 1, out _);
        Console.WriteLine($"raw raylib window, first frame: {raw:F0} ms after process start");
        Console.WriteLine($"player window (orbits): first frame {window[0]:F0} ms, theme's first frame {window[1]:F0} ms after process start (load alone, headless: see below)");
        // Each first load is the median of three fresh processes, as the windows are; the three runs
        // are printed too, in the order they ran (the first is what a single run would have said).
        Console.WriteLine($"{"sample",-14} {"first load ms",14} {"warm load ms",13}   {"runs ms",-14}");
        double orbitsLoad = 0, worst = 0, worstSingle = 0;
        int within = 0;
        foreach (var name in names)
        {
            var loads = MedianRun(() => Child("headless", name), by: 0, out var runs);
            double ms = loads[0];
            if (name == "orbits") orbitsLoad = ms;
            worst = Math.Max(worst, ms);
            worstSingle = Math.Max(worstSingle, runs[0][0]);
            if (ms <= 150) within++;
            Console.WriteLine($"{name,-14} {ms,14:F0} {loads[1],13:F0}   {string.Join(' ', runs.Select(r => r[0].ToString("F0", System.Globalization.CultureInfo.InvariantCulture)))}");
        }
        Console.WriteLine($"slowest first load {worst:F0} ms (median of three; first runs alone: slowest {worstSingle:F0} ms), {within} of {names.Count} at or under 150 ms");
        Console.WriteLine($"window start to theme frame {window[1]:F0} ms against 1.5 x raw {1.5 * raw:F0} + orbits' load {orbitsLoad:F0} = {1.5 * raw + orbitsLoad:F0} ms");
        var cached = Child("cached", null);
        Console.WriteLine($"switch to a cached theme at 60 fps: median {cached[0]:F0} ms, slowest {cached[1]:F0} ms from the command to its first frame");
    }

    private static double Median(int runs, Func<double> measure)
    {
        var values = Enumerable.Range(0, runs).Select(_ => measure()).OrderBy(v => v).ToList();
        return values[runs / 2];
    }

    /// <summary>Three fresh runs of a child; answers the one in the middle by figure <paramref name="by"/>, and all three in the order they ran.</summary>
    private static double[] MedianRun(Func<double[]> child, int by, out List<double[]> runs)
    {
        runs = Enumerable.Range(0, 3).Select(_ => child()).ToList();
        return runs.OrderBy(r => r[by]).ElementAt(1);
    }

    /// <summary>Runs this program again with <c>--child MODE NAME</c> and reads the numbers it prints.</summary>
    private static double[] Child(string mode, string? name)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        string entry = typeof(StartupMeasurement).Assembly.Location;
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(entry);
        foreach (var a in new[] { "startup", "--child", mode }) psi.ArgumentList.Add(a);
        if (name != null) psi.ArgumentList.Add(name);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith("result ", StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"child {mode} {name} printed no result: {output}{p.StandardError.ReadToEnd()}");
        return line[7..].Split(' ').Select(v => double.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    }

    private static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    private static void Print(params double[] values)
        => Console.WriteLine("result " + string.Join(' ', values.Select(v => v.ToString("F1", System.Globalization.CultureInfo.InvariantCulture))));

    private static void RunChild(string mode, string? name)
    {
        string themes = BenchArgs.ThemesDirectory();
        switch (mode)
        {
            case "raw":
            {
                using var window = DesktopWindow.Open(new DesktopWindowOptions { Title = "bench" });
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                Raylib.EndDrawing();
                Print(SinceStart());
                break;
            }
            case "window":
            {
                var settings = new RunSettings { Shortname = name, ThemesDirectory = themes, ReadStandardInput = false };
                using var session = new PlayerSession(settings, null, TextWriter.Null, null);
                session.Open();
                using var player = new DesktopPlayer(session.Engine, new DesktopPlayerOptions { Window = new DesktopWindowOptions { Title = "bench" } });
                double first = 0;
                for (int i = 0; i < 600; i++)
                {
                    session.BeforeFrame();
                    player.StepFrame();
                    session.AfterFrame();
                    if (i == 0) first = SinceStart();
                    if (IsTheme(session.Engine)) break;
                }
                Print(first, SinceStart());
                break;
            }
            case "headless":
            {
                var settings = new RunSettings { Shortname = name, ThemesDirectory = themes, ReadStandardInput = false, Headless = true };
                using var session = new PlayerSession(settings, null, TextWriter.Null, null);
                session.Open();
                // Frame 1 runs "Main" alone; the load command goes out just before frame 2.
                session.BeforeFrame();
                session.Engine.Step(1f / 60f);
                session.AfterFrame();
                var watch = Stopwatch.StartNew();
                for (int i = 0; i < 600 && !IsTheme(session.Engine); i++)
                {
                    session.BeforeFrame();
                    session.Engine.Step(1f / 60f);
                    session.AfterFrame();
                }
                double first = watch.Elapsed.TotalMilliseconds;
                // The same theme again after another: what the load costs once the code is warm.
                double again = 0;
                foreach (var next in new[] { name == "shake" ? "widgets" : "shake", name! })
                {
                    var old = session.Engine.Scenes.ActiveScene;
                    foreach (var step in StartupCommands.SwitchTo(themes, next)) step.Apply(session.Context);
                    watch.Restart();
                    for (int i = 0; i < 600 && (session.Engine.Scenes.ActiveScene == old || !IsTheme(session.Engine)); i++)
                    {
                        session.BeforeFrame();
                        session.Engine.Step(1f / 60f);
                        session.AfterFrame();
                    }
                    again = watch.Elapsed.TotalMilliseconds;
                }
                Print(first, again);
                break;
            }
            case "cached":
            {
                var settings = new RunSettings { Shortname = "orbits", ThemesDirectory = themes, ReadStandardInput = false };
                using var session = new PlayerSession(settings, null, TextWriter.Null, null);
                session.Open();
                using var player = new DesktopPlayer(session.Engine, new DesktopPlayerOptions { Window = new DesktopWindowOptions { Title = "bench" } });
                var engine = session.Engine;
                void Step()
                {
                    session.BeforeFrame();
                    player.StepFrame();
                    session.AfterFrame();
                }
                Raylib.SetTargetFPS(60);
                for (int i = 0; i < 600 && !IsTheme(engine); i++) Step();
                // Each theme once, so both packages are in the cache; then back and forth between them.
                var times = new List<double>();
                string[] order = { "lanterns", "orbits", "lanterns", "orbits", "lanterns", "orbits", "lanterns" };
                for (int k = 0; k < order.Length; k++)
                {
                    for (int i = 0; i < 30; i++) Step();
                    var old = engine.Scenes.ActiveScene;
                    var watch = Stopwatch.StartNew();
                    EngineSetup.SendToHost(engine, "SetWallpaperShortname", order[k]);
                    EngineSetup.SendToHost(engine, "LoadWallpaperFromAssetBundle", string.Empty);
                    for (int i = 0; i < 600; i++)
                    {
                        Step();
                        if (engine.Scenes.ActiveScene != old && IsTheme(engine)) break;
                    }
                    // The first visit of lanterns loads its package; the later ones find it cached.
                    if (k > 0) times.Add(watch.Elapsed.TotalMilliseconds);
                }
                times.Sort();
                Print(times[times.Count / 2], times[^1]);
                break;
            }
        }
    }

    private static bool IsTheme(SceneEngine engine)
        => engine.Scenes.ActiveScene is { } s && s.Name is not ("Main" or "Loading");
}
