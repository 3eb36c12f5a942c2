/*
 * Turns each packable sample folder into one test case and plays it in the window reached through
 * the GL fixture. A case packs the folder into a temporary file, reads that into a new engine,
 * loads the first scene and hooks a renderer into the engine's render stage, so that stepping the
 * engine also draws. After each step the screen is read back and compared with the camera's clear
 * colour; the first frame with enough differing pixels passes the case, and running out of frames
 * fails it.
 */
using LiveWallpaper.App.Cli;
using LiveWallpaper.App.Player;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Desktop;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Engine.Testing;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>
/// Every sample theme under samples/ shows something: within its first 120 frames its first scene
/// draws a picture that is more than the main camera's clear colour. A sample that opens on a blank
/// screen reads as broken to whoever meets it first.
/// </summary>
[Collection(GlCollection.Name)]
public class SampleThemesDrawTests
{
    private const int FrameLimit = 120;

    private readonly GlFixture gl;

    public SampleThemesDrawTests(GlFixture gl) => this.gl = gl;

    /// <summary>
    /// Cases come from the disk, so a new sample folder with a "scenes" directory is tested without
    /// touching this class. Directory listing order is not guaranteed, hence the ordinal sort.
    /// </summary>
    public static TheoryData<string> Samples()
    {
        var data = new TheoryData<string>();
        foreach (var dir in Directory.GetDirectories(SamplesRoot()).OrderBy(d => d, StringComparer.Ordinal))
        {
            if (Directory.Exists(Path.Combine(dir, "scenes"))) data.Add(Path.GetFileName(dir));
        }
        return data;
    }

    [DisplayTheory]
    [MemberData(nameof(Samples))]
    public void Sample_FirstScene_DrawsMoreThanItsClearColourWithin120Frames(string sample)
    {
        gl.Run(() =>
        {
            EngineSetup.RegisterComponentTypes();
            // The sample as the build packs it, so the test reads exactly what the player loads.
            string file = Path.Combine(Path.GetTempPath(), $"lw-sample-{Environment.ProcessId}-{sample}");
            // Packing must answer 0 before the file is read; the process id and sample name in the
            // path keep concurrent runs and cases apart.
            Assert.Equal(0, ThemePacking.Pack(Path.Combine(SamplesRoot(), sample), file, TextWriter.Null, TextWriter.Null));
            var runner = new FrameRunner(new EngineOptions { ScreenWidth = Raylib.GetScreenWidth(), ScreenHeight = Raylib.GetScreenHeight() });
            var engine = runner.Engine;
            EngineSetup.Configure(engine);
            var package = new ZipThemePackageReader().Read(engine, file);
            File.Delete(file);
            engine.Packages.Add(package);
            string scene = ThemePackage.SceneNameOf(package.ScenePaths[0]);
            Assert.NotNull(engine.Scenes.LoadNow(scene));

            // What the player does each frame, without its pacing: the scene, then its canvases and
            // immediate-mode interface over it, read back from the window before it is shown.
            using var renderer = new DesktopRenderer(engine);
            engine.Services.Set(renderer);
            Action render = renderer.Render;
            // The same delegate is kept in a local so that the finally block below can remove
            // exactly what was added here.
            engine.Services.On(FrameStage.Render, render);
            using var ui = DesktopUi.Attach(engine, renderer);
            Raylib.SetTargetFPS(0);
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            int best = 0;
            try
            {
                for (int frame = 1; frame <= FrameLimit; frame++)
                {
                    Raylib.BeginDrawing();
                    int drawn;
                    try
                    {
                        engine.MakeCurrent();
                        engine.Step(1f / 60f);
                        // Raylib queues draws in a batch; without this flush, queued shapes could
                        // be missing from the pixels read back.
                        Rlgl.DrawRenderBatchActive();
                        // Read after the step, so a colour the scene changed this frame is the one
                        // compared. With no main camera, black stands in.
                        var clear = Camera.Main?.BackgroundColor ?? LiveWallpaper.Engine.Mathematics.Color.Black;
                        drawn = CountNot(clear, width, height);
                    }
                    finally
                    {
                        Raylib.EndDrawing();
                    }
                    best = Math.Max(best, drawn);
                    // One pixel in 500 is enough: a 1000 by 500 window needs 1000. Returning here
                    // still runs both finally blocks, then disposes the interface before the
                    // renderer.
                    if (drawn >= width * height / 500) return;
                }
            }
            finally
            {
                engine.Services.Remove(FrameStage.Render, render);
            }
            Assert.Fail($"{sample} ({scene}): at most {best} of {width * height} pixels differ from the clear colour in {FrameLimit} frames");
        });
    }

    private static int CountNot(LiveWallpaper.Engine.Mathematics.Color clear, int width, int height)
    {
        // Clamped first, since a float channel may lie outside 0 to 1; the cast truncates, so 0.5
        // becomes 127.
        int r = (int)(Math.Clamp(clear.R, 0f, 1f) * 255f), g = (int)(Math.Clamp(clear.G, 0f, 1f) * 255f), b = (int)(Math.Clamp(clear.B, 0f, 1f) * 255f);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int n = 0;
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    var p = Raylib.GetImageColor(image, x, y);
                    // The three channel differences are summed: 8 in each gives 24 and still
                    // counts as background, while 9, 8 and 8 give 25 and count as drawn.
                    if (Math.Abs(p.R - r) + Math.Abs(p.G - g) + Math.Abs(p.B - b) > 24) n++;
                }
            }
            return n;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static string SamplesRoot()
    {
        // Climbs from the test binaries to the folder holding the solution file; reaching the root
        // without it throws, rather than yielding an empty list of cases.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "LiveWallpaper.sln"))) return Path.Combine(dir.FullName, "samples");
        }
        throw new DirectoryNotFoundException("samples/ not found above " + AppContext.BaseDirectory);
    }
}
