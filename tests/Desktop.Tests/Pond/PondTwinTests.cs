/*
 * Plays one scripted finger drag on the pond sample twice, first headless with the ripple passes
 * on the CPU and then with a DesktopRenderer that puts them on the graphics processor, and
 * compares the two water fields texel by texel. LoadPond builds both runs with the same screen
 * size and pipeline, and Drag feeds both the same touches over the same number of frames, so what
 * differs is the processor. The order matters: the headless run has to finish before a renderer is
 * created.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Simulation.Pond;

namespace Desktop.Tests.Pond;

/// <summary>The pond sample dragged by the same touches in a window (graphics processor) and headless (CPU twin).</summary>
[Collection(GlCollection.Name)]
public class PondTwinTests
{
    private const int W = 270, H = 480;
    private readonly GlFixture gl;

    public PondTwinTests(GlFixture gl) => this.gl = gl;

    /// <summary>
    /// Climbs from the test binaries' folder until one holds the solution file. Past the root dir
    /// becomes null, and the assertion fails before a path is built from it.
    /// </summary>
    private static string PondFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "LiveWallpaper.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "samples", "pond");
    }

    private static FrameRunner LoadPond()
    {
        // Comes before LoadNow because the scene's Water object carries a RippleEffect, whose type
        // lives in this assembly.
        ComponentTypes.Register(typeof(RippleEffect).Assembly);
        string path = PondFolder();
        var runner = new FrameRunner(new EngineOptions { ScreenWidth = W, ScreenHeight = H });
        runner.Engine.Quality.SetPipeline(runner.Engine.Quality.CurrentIndex, new RenderPipelineAsset { RenderScale = 1f, AntiAliasing = 1, Shadows = false, PostEffects = false });
        runner.Engine.Packages.Add(ZipThemePackageReader.FromStorage(ThemeStorage.FromFolder(path), path));
        Assert.NotNull(runner.Engine.Scenes.LoadNow("Pond"));
        return runner;
    }

    /// <summary>A finger lands on the water, drags across it and lifts; then the rings spread. <paramref name="frame"/> runs one frame.</summary>
    private static void Drag(FrameRunner runner, Action frame)
    {
        for (int i = 0; i < 3; i++) frame();
        var cam = RenderRegistry.For(runner.Engine).MainCamera!;
        // Turns a point on the water into screen pixels through the scene's own camera, so the
        // drag follows a line in the world rather than on the screen.
        Vector2 At(Vector3 world)
        {
            var s = cam.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }
        var start = new Vector3(-2.5f, 0f, -1.5f);
        var p = At(start);
        int finger = runner.Input.TouchDown(p.X, p.Y);
        frame();
        for (int i = 1; i <= 24; i++)
        {
            // Moves 0.2 along x and 0.12 along z per frame, so after 24 frames the finger is at
            // (2.3, 0, 1.38).
            var q = At(start + new Vector3(0.2f * i, 0f, 0.12f * i));
            runner.Input.TouchMove(finger, q.X, q.Y);
            frame();
        }
        runner.Input.TouchUp(finger);
        // With 3 calm frames, 1 for the touch and 24 for the drag, these 20 bring both runs to 48
        // frames.
        for (int i = 0; i < 20; i++) frame();
    }

    [DisplayFact]
    public void HeadlessDrag_MakesTheSameRingsAsTheWindow()
    {
        gl.Run(() =>
        {
            // Headless first: no renderer exists yet, so every pass runs on the CPU twin.
            var headless = LoadPond();
            Drag(headless, () => headless.Step());
            var cpuEffect = headless.Engine.FindObject("Water")!.GetComponent<RippleEffect>()!;
            var own = Assert.IsType<RipplePasses>(cpuEffect.Passes);
            Assert.True(own.OnCpu);
            float[] cpu = own.Cpu.Texels(cpuEffect.CurrRT!);

            var window = LoadPond();
            // Has to exist before the first frame of the drag, since the passes choose the
            // graphics processor only when a renderer is there.
            var renderer = new LiveWallpaper.Engine.Desktop.DesktopRenderer(window.Engine);
            var target = new RenderTexture(W, H);
            try
            {
                Drag(window, () =>
                {
                    window.Step();
                    renderer.RenderTo(target);
                });
                var gpuEffect = window.Engine.FindObject("Water")!.GetComponent<RippleEffect>()!;
                // Without this check the test could compare the CPU passes with themselves and
                // pass.
                Assert.False(((RipplePasses)gpuEffect.Passes!).OnCpu);
                float[] gpu = renderer.ReadFloats(gpuEffect.CurrRT!);
                Assert.Equal(gpu.Length, cpu.Length);

                float peak = gpu.Max(MathF.Abs);
                // Two calm fields would agree trivially. A peak above 0.05 also keeps gpu2 above
                // zero for the division below.
                Assert.True(peak > 0.05f, $"the window's water stayed calm (peak {peak})");
                double diff2 = 0, gpu2 = 0;
                float worst = 0f;
                for (int i = 0; i < gpu.Length; i++)
                {
                    float d = gpu[i] - cpu[i];
                    diff2 += d * d;
                    gpu2 += gpu[i] * gpu[i];
                    worst = MathF.Max(worst, MathF.Abs(d));
                }
                // Root of the summed squared differences over the summed squared values: if each
                // texel were off by 1 %, this would be 0.01, under the limit of 0.02.
                double relative = Math.Sqrt(diff2 / gpu2);
                Assert.True(relative < 0.02, $"headless rings differ from the window's by {relative:P1} (rms), worst texel {worst} of peak {peak}");
                // The rms figure spreads one bad texel over the whole field, so the worst one has
                // its own limit: 0.01 for a peak of 0.5.
                Assert.True(worst < 0.02f * peak, $"worst texel differs by {worst} of peak {peak}");
            }
            finally
            {
                target.Destroy();
                renderer.Dispose();
            }
        });
    }
}
