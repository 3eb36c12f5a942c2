using System.Collections;
using System.Diagnostics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Routines;
using LiveWallpaper.Engine.Testing;

namespace Bench;

/// <summary>
/// The engine's frame loop on its own: 500 objects with per-frame, after-frame and physics-step
/// callbacks and a step-wise routine each, stepped headless. Reports time per frame and bytes
/// allocated per frame once warm (the loop should allocate nothing).
/// </summary>
public sealed class FrameLoopMeasurement : IMeasurement
{
    public string Name => "frameloop";

    public string Description => "engine frame loop with 500 busy components: time and allocations per frame";

    private sealed class Busy : Component
    {
        public float Angle;

        protected override void OnStart() => StartRoutine(Pulse());

        protected override void OnFrame() => Angle += Clock.FrameTime;

        protected override void OnAfterFrame() => Transform.LocalPosition = new System.Numerics.Vector3(Angle, 0, 0);

        protected override void OnPhysicsStep() => Angle *= 0.999f;

        private IEnumerator Pulse()
        {
            var wait = new WaitSeconds(0.1f);
            while (true)
            {
                yield return wait;
                yield return null;
            }
        }
    }

    public void Run()
    {
        var runner = new FrameRunner(frameTime: 1f / 60f);
        runner.Engine.Scenes.RegisterBuiltIn("B", s =>
        {
            for (int i = 0; i < 500; i++) s.CreateObject("busy" + i).AddComponent<Busy>();
        });
        runner.Engine.Scenes.LoadNow("B");
        runner.Step(120);
        const int frames = 2000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        runner.Step(frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{sw.Elapsed.TotalMilliseconds / frames:F3} ms per frame; {bytes / frames} bytes allocated per frame ({bytes} over {frames} frames)");
    }
}
