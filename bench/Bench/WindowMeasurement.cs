using System.Diagnostics;
using System.Numerics;
using LiveWallpaper.App.Player;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Desktop;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Video;
using Raylib_cs;

namespace Bench;

/// <summary>
/// Every sample theme in the player's default window (540 × 960, same window flags), beside a raw
/// Raylib-cs loop that draws the same draw list in the same window: the meshes, sprites, lines and
/// particle quads the theme's last frame submitted, with raylib's default material, and the same
/// screen-space layers (text, interface). Unpaced frames give the time and CPU (all threads, the
/// software GL's included) per frame of each loop and their ratio; a paced run at 60 frames a second
/// shows whether the theme holds it; the main thread's allocations per frame are counted over the
/// measured frames (the median round's: the first round can still meet one-time work). Where the level smooths edges, a third loop runs the same frames with the
/// smoothing switched off, for the anti-aliasing's cost, taken over the frames of both loops that drew
/// their scene image (a frame that keeps it draws no edges). The loops take turns over several rounds
/// and each figure is the median of its rounds. Run it under xvfb: <c>xvfb-run -a -s "-screen 0
/// 1280x1024x24" dotnet run -c Release --project bench/Bench -- window [--quality NAME] [--samples
/// a,b] [--frames N] [--rounds N] [--window-msaa] [--no-aa] [--whole-image] [--whole-window] [--redraw-still] [--shots
/// DIR] [--stages]</c>.
/// </summary>
public sealed unsafe class WindowMeasurement : IMeasurement
{
    public string Name => "window";

    public string Description => "every sample in a window beside a raw raylib loop of the same draw list: frame time, CPU, ratio";

    public void Run()
    {
        var options = BenchArgs.Parse();
        string themes = BenchArgs.ThemesDirectory();
        var names = options.Samples ?? SampleThemes.List(themes);
        if (names.Count == 0) throw new InvalidOperationException("no sample themes in " + themes + "; build the solution first");
        using var window = DesktopWindow.Open(new DesktopWindowOptions { Title = "bench", Multisample = options.WindowMultisample });
        Console.WriteLine($"window {window.Width} x {window.Height}; quality {options.Quality ?? "default"}; {options.Frames} frames a round, {options.Rounds} rounds; window {(options.WindowMultisample ? "" : "not ")}multisampled; {Environment.ProcessorCount} processors");
        Console.WriteLine($"{"sample",-14} {"draws",6} {"ms/frame",9} {"raw ms",7} {"ratio",6} {"CPU ms",7} {"raw CPU",8} {"ratio",6} {"fps@60",7} {"B/frame",8} {"AA x",5} {"AA CPU",6}  level / offscreen, share covered / shadows");
        var rows = new List<Row>();
        foreach (var name in names)
        {
            try
            {
                var row = MeasureSample(window, themes, name, options);
                rows.Add(row);
                Console.WriteLine($"{name,-14} {row.Draws,6} {row.Ms,9:F2} {row.RawMs,7:F2} {row.Ms / row.RawMs,6:F2} {row.Cpu,7:F2} {row.RawCpu,8:F2} {row.Cpu / row.RawCpu,6:F2} {row.Fps60,7:F1} {row.Bytes,8:F0} {Ratio(row.AaTime),5} {Ratio(row.AaCpu),6}  {row.Notes}");
                if (row.Stages != null) Console.Write(row.Stages);
            }
            catch (Exception e)
            {
                Console.WriteLine($"{name,-14} failed: {e.Message}");
            }
        }
        if (rows.Count > 0)
        {
            double worstTime = rows.Where(r => !r.Simulation).Select(r => r.Ms / r.RawMs).DefaultIfEmpty(0).Max();
            double worstCpu = rows.Where(r => !r.Simulation).Select(r => r.Cpu / r.RawCpu).DefaultIfEmpty(0).Max();
            double slowest60 = rows.Where(r => !r.Simulation).Select(r => r.Fps60).DefaultIfEmpty(0).Min();
            Console.WriteLine($"all but the simulations: worst time ratio {worstTime:F2}, worst CPU ratio {worstCpu:F2}, lowest paced rate {slowest60:F1} fps");
            var smoothed = rows.Where(r => !double.IsNaN(r.AaTime)).ToList();
            if (smoothed.Count > 0)
            {
                Console.WriteLine($"anti-aliasing (AA x: a frame that drew its scene with it over one without it, rounds taken in turn): worst {smoothed.Max(r => r.AaTime):F2} in time, {smoothed.Max(r => r.AaCpu):F2} in CPU over {smoothed.Count} samples");
            }
        }
    }

    private sealed record Row(int Draws, double Ms, double RawMs, double Cpu, double RawCpu, double Fps60, double Bytes, double AaTime, double AaCpu, string Notes, bool Simulation, string? Stages = null);

    /// <summary>Whether the pipeline in effect smooths edges (anti-aliasing above 1).</summary>
    private static bool HasAntiAliasing(SceneEngine engine) => engine.Quality.EffectivePipeline is { AntiAliasing: > 1 };

    /// <summary>
    /// Puts a copy of the pipeline in effect without its edge smoothing on the current level and
    /// answers how to put the original back (on the same level, should the theme move the level).
    /// </summary>
    private static Action WithoutAntiAliasing(SceneEngine engine)
    {
        var quality = engine.Quality;
        int level = quality.CurrentIndex;
        var own = quality.GetPipeline(level);
        var source = quality.EffectivePipeline ?? QualityLevels.DefaultPipelineAsset;
        quality.SetPipeline(level, new RenderPipelineAsset
        {
            Name = source.Name + "NoAA",
            RenderScale = source.RenderScale,
            AntiAliasing = 1,
            Shadows = source.Shadows,
            ShadowMapSize = source.ShadowMapSize,
            PostEffects = source.PostEffects,
            AdditionalLights = source.AdditionalLights,
        });
        return () => quality.SetPipeline(level, own);
    }

    // The samples that run a simulation every frame: the fluid (also under its arrows), the pond's
    // ripples (also around the stone) and the ragdoll.
    private static readonly string[] Simulations = { "fluid", "fluid-arrows", "pond", "pond-stone", "ragdoll" };

    private static Row MeasureSample(DesktopWindow window, string themes, string name, BenchArgs options)
    {
        bool touchFx = name == "touch-fx";
        var settings = new RunSettings
        {
            Shortname = name,
            ThemesDirectory = themes,
            ReadStandardInput = false,
            TouchVfx = touchFx,
            BackgroundVfx = touchFx,
            TouchSimulation = touchFx,
        };
        using var session = new PlayerSession(settings, null, TextWriter.Null, null);
        if (!session.Open()) throw new InvalidOperationException("the session did not open");
        var engine = session.Engine;
        if (options.Quality != null)
        {
            int level = engine.Quality.Names.ToList().IndexOf(options.Quality);
            if (level < 0) throw new ArgumentException("no quality level " + options.Quality);
            engine.Quality.SetLevel(level);
        }
        if (options.NoAntiAliasing) WithoutAntiAliasing(engine);
        using var player = new DesktopPlayer(engine, window, new DesktopPlayerOptions { TouchSimulation = touchFx });
        player.Renderer.WholeImagePasses = options.WholeImage;
        player.Renderer.WholeWindowFrames = options.WholeWindow;
        player.Renderer.RedrawStillScenes = options.RedrawStill;
        var finger = new CirclingFinger(window.Width, window.Height) { Active = touchFx || name is "fluid" or "pond" };
        engine.InputDevice = new CompositeInputDevice(player.Input, session.ScriptInput, finger);
        bool Step()
        {
            session.BeforeFrame();
            bool go = player.StepFrame();
            session.AfterFrame();
            return go;
        }

        // Load: until the theme's scene is active, then a second of frames so it settles.
        Raylib.SetTargetFPS(0);
        for (int i = 0; i < 600 && !IsThemeActive(engine); i++) Step();
        if (!IsThemeActive(engine)) throw new InvalidOperationException("the theme did not load");
        for (int i = 0; i < 60; i++) Step();

        var drawList = new DrawList();
        var ms = new List<double>(); var raw = new List<double>(); var cpu = new List<double>(); var rawCpu = new List<double>();
        var noAa = new List<double>(); var noAaCpu = new List<double>(); var aaOn = new List<double>(); var aaOnCpu = new List<double>();
        var stagesRunning = new StageRounds(); var stagesFinished = new StageRounds();
        var bytes = new List<double>();
        var faults = new List<double>(); var rawFaults = new List<double>();
        int frames = options.Frames, rounds = options.Rounds;
        var rawMaterial = Raylib.LoadMaterialDefault();
        try
        {
            // The loops take turns, round after round, so all see the same load on the machine; each
            // figure is the median of its rounds, which a round disturbed by other work does not move.
            for (int round = 0; round < rounds; round++)
            {
                Raylib.SetTargetFPS(0);
                long faults0 = PageFaults();
                var (t, c, b, drawn) = MeasureDrawn(frames, Step, player);
                faults.Add((PageFaults() - faults0) / (double)frames);
                ms.Add(t); cpu.Add(c); bytes.Add(b);
                if (drawn.Frames >= MinDrawnFrames(frames)) { aaOn.Add(drawn.Ms); aaOnCpu.Add(drawn.Cpu); }
                player.Renderer.Recording = drawList;
                Step();
                player.Renderer.Recording = null;
                faults0 = PageFaults();
                var (rt, rc, _) = Measure(frames, () => DrawRaw(drawList, rawMaterial, player, engine));
                rawFaults.Add((PageFaults() - faults0) / (double)frames);
                raw.Add(rt); rawCpu.Add(rc);
                if (options.Stages)
                {
                    stagesRunning.Measure(Math.Max(1, frames / 2), finishEach: false, () => Step());
                    stagesFinished.Measure(Math.Max(1, frames / 2), finishEach: true, () => Step());
                }
                // The same frames with the level's anti-aliasing switched off, after the other two loops.
                if (!HasAntiAliasing(engine)) continue;
                var restore = WithoutAntiAliasing(engine);
                Step();
                var (_, _, _, without) = MeasureDrawn(frames, Step, player);
                restore();
                Step();
                if (without.Frames >= MinDrawnFrames(frames)) { noAa.Add(without.Ms); noAaCpu.Add(without.Cpu); }
            }
            if (options.Shots != null)
            {
                Directory.CreateDirectory(options.Shots);
                string level = engine.Quality.CurrentName.ToLowerInvariant();
                player.SaveScreenshot(Path.GetFullPath(Path.Combine(options.Shots, $"{name}-{level}.png")));
                Step();
                DrawRaw(drawList, rawMaterial, player, engine, Path.GetFullPath(Path.Combine(options.Shots, $"{name}-raw.png")));
            }
            // Paced: the target frame rate the window runs at by default.
            Raylib.SetTargetFPS(60);
            var video = engine.FindFirst<MediaPlayer>()?.Texture;
            int pictures = 0, lastVersion = video?.Version ?? 0, kept = 0;
            double redrawn = 0, mapRedrawn = 0, windowRedrawn = 0;
            var watch = Stopwatch.StartNew();
            int pacedFrames = video != null ? 180 : 90;
            for (int i = 0; i < pacedFrames; i++)
            {
                Step();
                if (video != null && video.Version != lastVersion) { pictures++; lastVersion = video.Version; }
                if (player.Renderer.LastFrame.Reused) kept++;
                redrawn += player.Renderer.LastFrame.Redrawn;
                mapRedrawn += player.Renderer.LastFrame.ShadowMapRedrawn;
                windowRedrawn += player.Renderer.WindowRedrawn;
            }
            double fps = pacedFrames / watch.Elapsed.TotalSeconds;
            double picturesPerSecond = pictures / watch.Elapsed.TotalSeconds;
            Raylib.SetTargetFPS(0);
            var stats = player.Renderer.LastFrame;
            string notes = $"{engine.Quality.CurrentName} / {(stats.Offscreen ? $"{stats.SceneWidth}x{stats.SceneHeight}, {stats.Covered * 100:F0}% covered" : "no")} / {(stats.Shadows ? "yes" : "no")}";
            if (video != null) notes += $"; video pictures shown {picturesPerSecond:F1} a second";
            if (kept > 0) notes += $"; scene image kept {kept} of {pacedFrames} frames";
            if (stats.Offscreen) notes += $"; {redrawn / pacedFrames * 100:F0}% drawn again a frame";
            if (stats.Shadows) notes += $"; shadow map {mapRedrawn / pacedFrames * 100:F0}% drawn again a frame";
            notes += $"; window {windowRedrawn / pacedFrames * 100:F0}% drawn again a frame";
            if (Median(faults) >= 1 || Median(rawFaults) >= 1) notes += $"; page faults a frame {Median(faults):F0} (raw {Median(rawFaults):F0})";
            // Few rounds with enough frames that drew make a rough figure: say how many there were.
            if (noAa.Count > 0 && aaOn.Count > 0 && Math.Min(noAa.Count, aaOn.Count) < rounds) notes += $"; anti-aliasing from {aaOn.Count} and {noAa.Count} of {rounds} rounds";
            double aaTime = noAa.Count > 0 && aaOn.Count > 0 ? Median(aaOn) / Median(noAa) : double.NaN;
            double aaCpu = noAa.Count > 0 && aaOn.Count > 0 ? Median(aaOnCpu) / Median(noAaCpu) : double.NaN;
            string? stageTable = options.Stages ? StageRounds.Table(stagesRunning, stagesFinished) : null;
            return new Row(drawList.Meshes.Count + drawList.Quads.Count, Median(ms), Median(raw), Median(cpu), Median(rawCpu), fps, Median(bytes) / frames, aaTime, aaCpu, notes, Simulations.Contains(name), stageTable);
        }
        finally
        {
            // The default material's shader and texture are raylib's own: free only the maps array.
            Raylib.MemFree(rawMaterial.Maps);
        }
    }

    internal static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    private static string Ratio(double r) => double.IsNaN(r) ? "-" : r.ToString("F2", System.Globalization.CultureInfo.InvariantCulture);

    private static bool IsThemeActive(SceneEngine engine)
        => engine.Scenes.ActiveScene is { } s && s.Name is not ("Main" or "Loading");

    /// <summary>Answers milliseconds per frame, CPU milliseconds per frame (all threads) and bytes allocated by this thread.</summary>
    internal static (double Ms, double Cpu, long Bytes) Measure(int frames, Action frame)
    {
        var process = Process.GetCurrentProcess();
        process.Refresh();
        TimeSpan cpu0 = process.TotalProcessorTime;
        var watch = new Stopwatch();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (int i = 0; i < frames; i++) frame();
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        process.Refresh();
        double cpu = (process.TotalProcessorTime - cpu0).TotalMilliseconds;
        return (watch.Elapsed.TotalMilliseconds / frames, cpu / frames, bytes);
    }

    /// <summary>
    /// A round counts towards the anti-aliasing's cost when a tenth of its frames or more drew their
    /// scene: a few frames that drew now and then, each over a part of another size, say little.
    /// </summary>
    private static int MinDrawnFrames(int frames) => Math.Max(1, frames / 10);

    /// <summary>
    /// <see cref="Measure"/>, with each frame timed on its own as well: the frames that drew their
    /// scene image (not kept from the frame before), their time and CPU each on average. A frame
    /// that keeps its image draws no edges, so these are the frames the anti-aliasing's cost is
    /// taken over.
    /// </summary>
    private static (double Ms, double Cpu, long Bytes, (double Ms, double Cpu, int Frames) Drawn) MeasureDrawn(int frames, Func<bool> step, DesktopPlayer player)
    {
        double drawnMs = 0, drawnCpu = 0;
        int drawn = 0;
        var (ms, cpu, bytes) = Measure(frames, () =>
        {
            long t0 = Stopwatch.GetTimestamp();
            TimeSpan c0 = Environment.CpuUsage.TotalTime;
            step();
            if (player.Renderer.LastFrame.Reused) return;
            drawnCpu += (Environment.CpuUsage.TotalTime - c0).TotalMilliseconds;
            drawnMs += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            drawn++;
        });
        return (ms, cpu, bytes, drawn == 0 ? (0, 0, 0) : (drawnMs / drawn, drawnCpu / drawn, drawn));
    }

    /// <summary>
    /// The process's minor page faults so far (Linux; 0 elsewhere): memory the C library handed back
    /// and takes again costs one for each page.
    /// </summary>
    internal static long PageFaults()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        // /proc/self/stat: "pid (name) state ..."; minflt is the 10th field, the 8th after the name.
        string stat = File.ReadAllText("/proc/self/stat");
        string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[7], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The raw loop's frame: the recorded passes with bare raylib calls, then the same screen-space layers.</summary>
    private static unsafe void DrawRaw(DrawList list, Raylib_cs.Material material, DesktopPlayer player, SceneEngine engine, string? shot = null)
    {
        Raylib.BeginDrawing();
        Matrix4x4 savedProjection = Rlgl.GetMatrixProjection();
        Matrix4x4 savedView = Rlgl.GetMatrixModelview();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (list.Passes.Count == 0) Raylib.ClearBackground(Raylib_cs.Color.Black);
        int m = 0, q = 0;
        for (int p = 0; p < list.Passes.Count; p++)
        {
            var pass = list.Passes[p];
            // The recorded pass may have drawn into a larger offscreen image: the raw loop draws straight to the window.
            float sx = (float)w / Math.Max(1, pass.TargetWidth), sy = (float)h / Math.Max(1, pass.TargetHeight);
            pass.X = (int)MathF.Round(pass.X * sx);
            pass.Y = (int)MathF.Round(pass.Y * sy);
            pass.Width = (int)MathF.Round(pass.Width * sx);
            pass.Height = (int)MathF.Round(pass.Height * sy);
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(pass.X, pass.Y, pass.Width, pass.Height);
            if (pass.Clear is { } c || pass.DepthOnly)
            {
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(pass.X, pass.Y, pass.Width, pass.Height);
                if (pass.DepthOnly) Rlgl.ColorMask(false, false, false, false);
                else Rlgl.ClearColor(pass.Clear!.Value.R, pass.Clear.Value.G, pass.Clear.Value.B, pass.Clear.Value.A);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                Rlgl.DisableScissorTest();
            }
            Rlgl.SetMatrixProjection(pass.Projection);
            Rlgl.SetMatrixModelView(pass.View);
            Rlgl.EnableDepthTest();
            Rlgl.DisableBackfaceCulling();
            for (; m < list.Meshes.Count && list.Meshes[m].Pass == p; m++)
            {
                var d = list.Meshes[m];
                if (d.Transparent) Rlgl.DisableDepthMask();
                Rlgl.SetBlendMode(d.Additive ? BlendMode.Additive : BlendMode.Alpha);
                material.Maps[0].Texture = d.Texture;
                material.Maps[0].Color = new Raylib_cs.Color(d.Color.R, d.Color.G, d.Color.B, d.Color.A);
                Raylib.DrawMesh(d.Mesh, material, d.Model);
                if (d.Transparent) Rlgl.EnableDepthMask();
            }
            if (q < list.Quads.Count && list.Quads[q].Pass == p)
            {
                Rlgl.DisableDepthMask();
                for (; q < list.Quads.Count && list.Quads[q].Pass == p; q++)
                {
                    var d = list.Quads[q];
                    Rlgl.SetTexture(d.Texture);
                    Rlgl.SetBlendMode(d.Additive ? BlendMode.Additive : BlendMode.Alpha);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(d.Color.R, d.Color.G, d.Color.B, d.Color.A);
                    Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(d.A.X, d.A.Y, d.A.Z);
                    Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(d.B.X, d.B.Y, d.B.Z);
                    Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(d.C.X, d.C.Y, d.C.Z);
                    Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(d.D.X, d.D.Y, d.D.Z);
                    Rlgl.End();
                }
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetTexture(0);
                Rlgl.EnableDepthMask();
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.Viewport(0, 0, w, h);
        if (list.Layers)
        {
            player.Ui.Renderer.DrawCanvases(engine, Raylib.GetScreenHeight());
            player.Ui.Renderer.DrawGui(engine);
        }
        if (shot != null)
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, shot);
            Raylib.UnloadImage(image);
        }
        Raylib.EndDrawing();
        // The player's next frame draws all of the window again: this loop drew over its picture.
        DesktopWindow.Current?.ForgetPicture();
    }
}

/// <summary>
/// The pointer held down and circling the middle of the screen, so the touch samples' effects run;
/// allocates nothing, so the allocation column counts the player alone.
/// </summary>
internal sealed class CirclingFinger : IInputDevice
{
    private readonly int width, height;
    private int frame;

    public CirclingFinger(int width, int height)
    {
        this.width = width;
        this.height = height;
    }

    public bool Active { get; init; }

    public void Poll(InputState input)
    {
        if (!Active) return;
        float a = frame * 0.1f;
        input.MovePointer(new Vector2(width * (0.5f + 0.3f * MathF.Cos(a)), height * (0.5f + 0.3f * MathF.Sin(a))));
        if (frame == 0) input.PressButton(0);
        frame++;
    }
}

/// <summary>The window measurements' options after the measurement's name.</summary>
internal sealed class BenchArgs
{
    public string? Quality { get; private set; }

    public IReadOnlyList<string>? Samples { get; private set; }

    public int Frames { get; private set; } = 60;

    /// <summary>Rounds of the window bench's loops, taken in turn.</summary>
    public int Rounds { get; private set; } = 5;

    public int Switches { get; private set; } = 200;

    /// <summary>Run the level with anti-aliasing 1 throughout (no edge filter).</summary>
    public bool NoAntiAliasing { get; private set; }

    /// <summary>Draw every frame's scene image anew, also when nothing in it changed.</summary>
    public bool RedrawStill { get; private set; }

    /// <summary>Run the passes after the scene over the whole scene image, as before they followed the drawing.</summary>
    public bool WholeImage { get; private set; }

    /// <summary>Draw all of the window every frame, as before it was drawn again only where it changed.</summary>
    public bool WholeWindow { get; private set; }

    /// <summary>Open the window multisampled (4×), as it was by default before the edge filter.</summary>
    public bool WindowMultisample { get; private set; }

    /// <summary>Also time the frame's stages on the main thread, as the frame runs and with the GL finishing each (<see cref="StageRounds"/>).</summary>
    public bool Stages { get; private set; }

    /// <summary>Say more while measuring (the memory bench: each switch that raised the peak).</summary>
    public bool Verbose { get; private set; }

    /// <summary>A folder for a screenshot of each sample's frame and of the raw loop's.</summary>
    public string? Shots { get; private set; }

    public static BenchArgs Parse()
    {
        var args = Environment.GetCommandLineArgs();
        var result = new BenchArgs();
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--verbose") result.Verbose = true;
            if (args[i] == "--no-aa") result.NoAntiAliasing = true;
            if (args[i] == "--window-msaa") result.WindowMultisample = true;
            if (args[i] == "--whole-image") result.WholeImage = true;
            if (args[i] == "--whole-window") result.WholeWindow = true;
            if (args[i] == "--redraw-still") result.RedrawStill = true;
            if (args[i] == "--stages") result.Stages = true;
            if (i == args.Length - 1) break;
            switch (args[i])
            {
                case "--quality": result.Quality = args[++i]; break;
                case "--samples": result.Samples = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries); break;
                case "--rounds": result.Rounds = Math.Max(1, int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture)); break;
                case "--frames": result.Frames = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--shots": result.Shots = args[++i]; break;
                case "--switches": result.Switches = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
            }
        }
        return result;
    }

    /// <summary>The sample theme packages the program's build made (src/App's output).</summary>
    public static string ThemesDirectory()
        => Path.Combine(Repository("LiveWallpaper.sln"), "src", "App", "bin", "Release", "net10.0", "themes");

    /// <summary>A sample's source folder (samples/NAME in the repository).</summary>
    public static string SampleFolder(string name) => Path.Combine(Repository("samples/"), "samples", name);

    // The repository holding the running bench: the first folder above it with the solution file.
    private static string Repository(string missing)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "LiveWallpaper.sln"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException(missing + " not found above " + AppContext.BaseDirectory);
    }
}
