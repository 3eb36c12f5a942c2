/*
 * Sets up a small scene for the fluid simulator tests and offers helpers to stir and measure it.
 * The constructor wires camera, quad, material and compute shader, lets the caller adjust the
 * simulator, and then runs the first frame, so a test receives a simulator that has already
 * started. After that, tests drive it through Drag or Runner and read textures with MaxAbs or
 * count logged problems with Errors.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Compute;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Simulation;

namespace Wallpaper.Tests.Simulation.Fluid;

/// <summary>A fluid scene made in code: an orthographic main camera at z = -10, the unit quad "Quad" and the simulator.</summary>
internal sealed class FluidFixture
{
    public FluidFixture(int width = 108, int height = 240, Action<FluidsSimulator>? configure = null, bool withShader = true, string[]? kernels = null, string kernelSet = FluidKernels.SetName)
    {
        Runner = new FrameRunner(new EngineOptions { ScreenWidth = width, ScreenHeight = height });
        var cam = Runner.Engine.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 0, -10);
        Camera = cam.AddComponent<Camera>();
        Camera.Orthographic = true;
        Camera.OrthographicSize = 5;
        Quad = Runner.Engine.CreateObject("Quad");
        Material = new Material("Fluid/Display");
        Shader = withShader ? new ComputeShader(kernelSet, kernels) : null;
        var obj = Runner.Engine.CreateObject("FluidSimulator");
        Simulator = obj.AddComponent<FluidsSimulator>();
        Simulator.fluidCompute = Shader;
        Simulator.displayMaterial = Material;
        // Small grids keep the tests quick; a test that checks the sizes sets its own.
        Simulator.simResolution = 32;
        Simulator.dyeResolution = 64;
        // Runs after the defaults, so the caller's values win, and before the first step, so they
        // are in place when the simulator starts.
        configure?.Invoke(Simulator);
        Runner.Step();
    }

    public FrameRunner Runner { get; }

    public Camera Camera { get; }

    public SceneObject Quad { get; }

    public Material Material { get; }

    public ComputeShader? Shader { get; }

    public FluidsSimulator Simulator { get; }

    public int Errors => Runner.Log.Entries.Count(e => e.Kind is LogKind.Error or LogKind.Exception);

    /// <summary>Presses at (x0, y0), drags to (x1, y1) in <paramref name="steps"/> frames, releases.</summary>
    public void Drag(float x0, float y0, float x1, float y1, int steps = 6)
    {
        // A frame with the pointer already at the start point keeps the press from looking like a
        // jump from its former position. The whole drag takes steps + 3 frames.
        Runner.Input.Move(x0, y0);
        Runner.Step();
        Runner.Input.Press(x0, y0);
        Runner.Step();
        for (int i = 1; i <= steps; i++)
        {
            // Moves in equal parts and ends exactly on the target: from 0 to 60 in 6 steps the
            // pointer visits 10, 20 and so on up to 60.
            Runner.Input.Move(x0 + (x1 - x0) * i / steps, y0 + (y1 - y0) * i / steps);
            Runner.Step();
        }
        Runner.Input.Release(x1, y1);
        Runner.Step();
    }

    public static float MaxAbs(RenderTexture? texture, int channels = 4)
    {
        var d = RandomWriteTextures.GetData(texture)!;
        float m = 0;
        // Texels are four floats in a row, so i % 4 is the channel, and channels = 2 measures only
        // the first two. A NaN carries through MathF.Max into the result.
        for (int i = 0; i < d.Data.Length; i++) if (i % 4 < channels) m = MathF.Max(m, MathF.Abs(d.Data[i]));
        return m;
    }
}
