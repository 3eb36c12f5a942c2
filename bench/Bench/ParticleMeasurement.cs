using System.Diagnostics;
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Particles;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Input;

namespace Bench;

/// <summary>
/// Particle systems stepped headless: 20 looping systems at 200 particles a second (about 8,000
/// alive), an EmitOnTouch under a held finger spawning pooled bursts, and a FluidSimulationController
/// pouring ten particles a frame. Reports time and bytes allocated per frame once warm. The
/// simulation, the pool and the emitters allocate nothing; what remains (about 230 bytes each time
/// a pooled effect is shown or hidden, 25 bytes a frame here) is the engine's show/hide step, which
/// snapshots an object's components and children before running their enable or disable steps.
/// </summary>
public sealed class ParticleMeasurement : IMeasurement
{
    public string Name => "particles";

    public string Description => "20 busy particle systems, pooled touch bursts and poured particles: time and allocations per frame";

    public void Run()
    {
        var runner = new FrameRunner(frameTime: 1f / 60f);
        runner.Engine.Scenes.RegisterBuiltIn("P", s =>
        {
            var cam = s.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
            for (int i = 0; i < 20; i++)
            {
                var ps = s.CreateObject("fx" + i).AddComponent<ParticleSystem>();
                ps.RateOverTime = 200f;
                ps.MaxParticles = 500;
                ps.StartLifetime = new ValueRange(1.5f, 2.5f);
                ps.GravityScale = 0.2f;
                ps.SimulationSpace = i % 2 == 0 ? ParticleSpace.World : ParticleSpace.Local;
                ps.Shape = new EmitterShape { Kind = (EmitterShapeKind)(i % 4) };
                ps.ColorOverLifetime = new ColorGradient { Keys = new[] { new GradientKey { Time = 0, Color = Color.White }, new GradientKey { Time = 1, Color = Color.Clear } } };
            }
            var burst = s.CreateTemplate("Burst");
            var bs = burst.AddComponent<ParticleSystem>();
            bs.Looping = false;
            bs.Duration = 0.1f;
            bs.RateOverTime = 0f;
            bs.StartLifetime = new ValueRange(0.5f);
            bs.Bursts = new[] { new ParticleBurst { Count = 20 } };
            burst.AddComponent<PooledParticleSystem>();
            s.CreateObject("Emitter").AddComponent<EmitOnTouch>().particles = new[] { burst };
            var ink = s.CreateObject("Ink").AddComponent<ParticleSystem>();
            ink.RateOverTime = 0f;
            ink.MaxParticles = 2000;
            ink.StartLifetime = new ValueRange(1f);
            var pour = s.CreateObject("Pour").AddComponent<FluidSimulationController>();
            pour.fluidParticleSystem = ink;
            pour.colors = new[] { Color.Red, Color.Blue };
        });
        runner.Engine.Scenes.LoadNow("P");
        runner.Input.TouchDown(270, 480);
        runner.Step(240);
        const int frames = 1200;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        runner.Step(frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        int alive = 0;
        foreach (var ps in ParticleRegistry.For(runner.Engine).Systems) alive += ps.ParticleCount;
        Console.WriteLine($"{sw.Elapsed.TotalMilliseconds / frames:F3} ms per frame; {alive} particles alive; {bytes / frames} bytes allocated per frame ({bytes} over {frames} frames)");
    }
}
