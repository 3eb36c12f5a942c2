using System.Numerics;
using com.tresk;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Physics;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Simulation;

namespace Bench;

/// <summary>
/// Time and bytes allocated per physics step: 50 props (dice and balls) tumbling in a closed box
/// and shaken every second, and a chain of 11 bodies on ball-socket joints swinging from a fixed
/// anchor. Each frame is one physics step. The allocations should be 0 once warm.
/// </summary>
public sealed class PhysicsMeasurement : IMeasurement
{
    public string Name => "physics";

    public string Description => "µs and bytes per physics step: 50 shaken props in a box, an 11-body jointed chain";

    public void Run()
    {
        Report("50 props in a box", PhysicsScenes.Props(50, out _), steps: 1500);
        Report("11-body chain", PhysicsScenes.Chain(11, out _), steps: 1500);
    }

    private static void Report(string what, FrameRunner runner, int steps)
    {
        runner.Step(300); // warm up: bodies settle, pools and dictionaries reach size, JIT
        var physics = runner.Engine.Physics();
        long solver0 = physics.SolverTicks, around0 = physics.StepTicks;
        var watch = new System.Diagnostics.Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        runner.Step(steps);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double perTick = 1e6 / System.Diagnostics.Stopwatch.Frequency / steps;
        double solver = (physics.SolverTicks - solver0) * perTick, around = (physics.StepTicks - around0) * perTick;
        Console.WriteLine($"{what,-20} {watch.Elapsed.TotalMilliseconds * 1000.0 / steps,8:F1} µs/frame (solver {solver:F1}, layer {around:F1})   {bytes / (double)steps,8:F1} bytes/step   ({steps} steps, {bytes} bytes)");
    }
}

/// <summary>Scenes for the physics measurement.</summary>
public static class PhysicsScenes
{
    public const float Step = 0.02f;

    /// <summary>A closed 6 × 6 × 6 box holding <paramref name="count"/> props tagged "Throwable", shaken once a second.</summary>
    public static FrameRunner Props(int count, out ObjectsShaker shaker)
    {
        var r = new FrameRunner(frameTime: Step);
        r.Engine.Clock.PhysicsStepInterval = Step;
        var e = r.Engine;
        Wall(e, new Vector3(0, -0.5f, 0), new Vector3(7, 1, 7));
        Wall(e, new Vector3(0, 6.5f, 0), new Vector3(7, 1, 7));
        Wall(e, new Vector3(-3.5f, 3, 0), new Vector3(1, 7, 7));
        Wall(e, new Vector3(3.5f, 3, 0), new Vector3(1, 7, 7));
        Wall(e, new Vector3(0, 3, -3.5f), new Vector3(7, 7, 1));
        Wall(e, new Vector3(0, 3, 3.5f), new Vector3(7, 7, 1));
        for (int i = 0; i < count; i++)
        {
            var p = new Vector3(i % 5 - 2f, 0.6f + i / 25 * 1.2f, i / 5 % 5 - 2f);
            var o = e.CreateObject((i % 2 == 0 ? "die" : "ball") + i, p, Angles.FromEuler(i * 7, i * 13, 0));
            o.Tag = "Throwable";
            if (i % 2 == 0) o.AddComponent<BoxCollider>().Size = new Vector3(0.6f);
            else o.AddComponent<SphereCollider>().Radius = 0.3f;
            o.AddComponent<RigidBody>();
            o.AddComponent<VelocityLimiter>().maxSpeed = 8f;
        }
        var s = e.CreateObject("Shaker").AddComponent<ObjectsShaker>();
        s.targetTag = Tag.Throwable;
        s.bigShakeForce = 4f;
        s.bigShakeTorque = 0.2f;
        s.CallRepeating(nameof(ObjectsShaker.DoBigShake), 1f, 1f);
        shaker = s;
        return r;
    }

    /// <summary>A chain of <paramref name="links"/> capsules hanging on ball-socket joints from a fixed anchor, started level so it swings.</summary>
    public static FrameRunner Chain(int links, out List<RigidBody> bodies)
    {
        var r = new FrameRunner(frameTime: Step);
        r.Engine.Clock.PhysicsStepInterval = Step;
        var e = r.Engine;
        bodies = new List<RigidBody>();
        RigidBody? previous = null;
        for (int i = 0; i < links; i++)
        {
            var o = e.CreateObject("link" + i, new Vector3(i * 0.5f, 10, 0), Angles.FromEuler(0, 0, 90));
            var c = o.AddComponent<CapsuleCollider>();
            c.Radius = 0.1f;
            c.Height = 0.5f;
            var rb = o.AddComponent<RigidBody>();
            var j = o.AddComponent<BallSocketJoint>();
            j.Anchor = new Vector3(0, 0.25f, 0); // the end nearer the anchor (local +y points to -x after the turn)
            j.ConnectedBody = previous;
            j.Axis = Vector3.UnitY;
            j.swingLimit = 60f;
            j.twistMin = -20f;
            j.twistMax = 20f;
            bodies.Add(rb);
            previous = rb;
        }
        return r;
    }

    private static void Wall(SceneEngine e, Vector3 at, Vector3 size) => e.CreateObject("wall", at, Quaternion.Identity).AddComponent<BoxCollider>().Size = size;
}
