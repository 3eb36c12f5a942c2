/*
 * Measures what running animations cost per frame, in bytes allocated and in time. Run builds a
 * scene through AnimationScenes and hands its FrameRunner to Report, which steps past the start-up
 * work, then counts around a fixed number of frames and prints averages. The scene builders only
 * assemble objects and step nothing, so a caller has to warm the runner up first. The
 * BenchmarkDotNet class at the end times single frames of the same tween and animator scene.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Engine.Time;
using LiveWallpaper.Engine.Tweening;
using LiveWallpaper.Simulation.Pond;
using LiveWallpaper.Themes;

namespace Bench;

/// <summary>
/// Bytes allocated per frame by running tweens and animators (expected: 0), and by analog clocks
/// (which make their tweens once a second; quaternion tweens come from the tween pool).
/// </summary>
public sealed class AnimationMeasurement : IMeasurement
{
    public string Name => "animation";

    public string Description => "allocations per frame of 1000 running tweens, 100 animators and two analog clocks";

    public void Run()
    {
        var runner = AnimationScenes.TweensAndAnimators(tweens: 1000, animators: 100);
        Report("tweens + animators", runner, frames: 600);
        // The same runner goes on, so a one-off cost thins out while a steady one stays: 6000
        // bytes once is 10 bytes/frame over 600 frames but 2.5 over 2400.
        Report("  (again, 2400 frames)", runner, frames: 2400);

        var clocks = AnimationScenes.Clocks();
        Report("two analog clocks", clocks, frames: 600);
    }

    /// <summary>
    /// The byte counter covers the calling thread alone, so allocations on other threads do not
    /// show. The frame count is a divisor and must be above zero.
    /// </summary>
    private static void Report(string what, FrameRunner runner, int frames)
    {
        runner.Step(120); // warm up: first binds, pools, JIT
        // Created before the first counter reading, so that the stopwatch object is not counted as
        // a frame's allocation.
        var watch = new System.Diagnostics.Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        runner.Step(frames);
        watch.Stop();
        // Read before the line is printed, as formatting the text allocates too.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{what,-22} {bytes / (double)frames,10:F1} bytes/frame   {watch.Elapsed.TotalMilliseconds * 1000.0 / frames,8:F1} µs/frame   ({frames} frames, {bytes} bytes)");
    }
}

/// <summary>Scenes for the animation measurements and micro benchmarks.</summary>
public static class AnimationScenes
{
    /// <summary>
    /// The remainder of i picks the tween kind, so 1000 tweens give 200 of each. The longest lasts
    /// 1.3 s while the two reports step 3240 frames, or 54 simulated seconds; each tween therefore
    /// gets a loop setting, as finished tweens would drop out of the measurement.
    /// </summary>
    public static FrameRunner TweensAndAnimators(int tweens, int animators)
    {
        var r = new FrameRunner(frameTime: 1f / 60f);
        var t = TweenRunner.Of(r.Engine);
        var mat = new Material("Unlit");
        // Shared by the float tweens' setters and update callbacks. The lambdas are made while the
        // scene is built, before Report starts counting; the halving keeps the sum from growing.
        float sink = 0f;
        for (int i = 0; i < tweens; i++)
        {
            var obj = r.Engine.CreateObject("t" + i);
            switch (i % 5)
            {
                case 0: t.LocalPosition(obj.Transform, new Vector3(i, 1, 2), 1.3f).SetLoops(-1, LoopKind.Yoyo); break;
                case 1: t.LocalRotation(obj.Transform, Angles.FromEuler(0, 0, 170), 0.7f).SetLoops(-1, LoopKind.Yoyo).SetEase(Ease.OutElastic); break;
                case 2: t.EulerZ(obj.Transform, 350f, 0.9f, Space.Self).SetLoops(-1, LoopKind.Restart).SetEase(Ease.OutQuint); break;
                case 3: t.MaterialVector(mat, "_UvOffset", new Vector4(1, 0, 0, 0), 1.1f).SetLoops(-1, LoopKind.Yoyo); break;
                default: t.Float(0f, 1f, 0.5f, v => sink += v).SetLoops(-1, LoopKind.Yoyo).OnUpdate(() => sink *= 0.5f).SetId("f"); break;
            }
        }
        var controller = Controller();
        for (int i = 0; i < animators; i++)
        {
            var root = r.Engine.CreateObject("a" + i);
            // The name must match the path "Arm" in the controller's curves, which move this child
            // rather than the root.
            r.Engine.CreateObject("Arm").Transform.SetParent(root.Transform, false);
            var a = root.AddComponent<Animator>();
            a.Controller = controller;
            // Has to sit on the same object as the Animator, which it finds with GetComponent.
            root.AddComponent<Toggler>();
        }
        return r;
    }

    /// <summary>A controller whose states move, turn and scale a child and change state every half second through a bool and an exit time.</summary>
    private static AnimatorController Controller()
    {
        var ctl = new AnimatorController { Name = "bench" };
        ctl.Parameters.Add(new AnimatorParameter { Name = "On", Type = AnimatorParameterType.Bool });
        ctl.Parameters.Add(new AnimatorParameter { Name = "Speed", Type = AnimatorParameterType.Float, Default = 1f });
        var move = new AnimationClip { Name = "move", Length = 1f, Loop = true };
        move.Curves.Add(Curve("Arm", "localPosition", 3, 0f, 1f));
        move.Curves.Add(Curve("Arm", "localEulerAngles", 3, 0f, 90f));
        move.Curves.Add(Curve("Arm", "localScale", 3, 1f, 2f));
        // Half as long as its curve, whose keys run to 1 s, so the clip covers only the stretch
        // from the first key to the middle one.
        var turn = new AnimationClip { Name = "turn", Length = 0.5f };
        turn.Curves.Add(Curve("Arm", "localRotation", 4, 0f, 0.7f));
        ctl.Clips.Add(move);
        ctl.Clips.Add(turn);
        var layer = new AnimatorLayer { DefaultState = "Move" };
        // States refer to clips, and transitions to states, by name, and here the two differ only
        // in case: "move" is the clip, "Move" the state.
        var s1 = new AnimatorState { Name = "Move", Clip = "move", SpeedParameter = "Speed" };
        s1.Transitions.Add(new AnimatorTransition { To = "Turn", Conditions = { new AnimatorCondition { Parameter = "On", Mode = ConditionMode.If } } });
        var s2 = new AnimatorState { Name = "Turn", Clip = "turn" };
        // No condition here: Turn is left by exit time alone, while Move is left only when "On" is
        // set.
        s2.Transitions.Add(new AnimatorTransition { To = "Move", HasExitTime = true, ExitTime = 1f });
        layer.States.Add(s1);
        layer.States.Add(s2);
        ctl.Layers.Add(layer);
        return ctl;
    }

    /// <summary>
    /// Builds three keys, a, b, a, at 0, 0.5 and 1 s, so a looping clip ends on the value it starts
    /// with. Width is the number of components: 3 for a vector, 4 for a rotation. Scale with a = 1
    /// and b = 2 goes (1,1,1), (2,2,2), (1,1,1).
    /// </summary>
    private static AnimationCurve Curve(string path, string property, int width, float a, float b)
    {
        var c = new AnimationCurve { Path = path, Property = property };
        c.Keys.Add(new ClipKey { Time = 0f, Value = Enumerable.Repeat(a, width).ToArray() });
        c.Keys.Add(new ClipKey { Time = 0.5f, Value = Enumerable.Repeat(b, width).ToArray() });
        c.Keys.Add(new ClipKey { Time = 1f, Value = Enumerable.Repeat(a, width).ToArray() });
        return c;
    }

    public static FrameRunner Clocks()
    {
        var r = new FrameRunner(frameTime: 1f / 60f);
        for (int k = 0; k < 2; k++)
        {
            var root = r.Engine.CreateObject("clock" + k);
            var marks = new SceneObject?[12];
            for (int i = 0; i < 12; i++)
            {
                marks[i] = r.Engine.CreateObject("mark" + i);
                marks[i]!.Transform.SetParent(root.Transform, false);
                // Marks stand 30 degrees apart on a unit circle: i = 0 gives (0, 0, -1) and i = 3
                // gives about (-1, 0, 0).
                float a = i * 30f * Angles.DegToRad;
                marks[i]!.Transform.LocalPosition = new Vector3(-MathF.Sin(a), 0, -MathF.Cos(a));
            }
            var clock = root.AddComponent<ClockAnalog>();
            clock.SecondsHand = r.Engine.CreateObject("s");
            clock.MinutesHand = r.Engine.CreateObject("m");
            clock.HourHand = r.Engine.CreateObject("h");
            // Only the first clock gets its marks, so the scene covers a clock with digits and one
            // without.
            clock.Digits = k == 0 ? marks : null;
        }
        // A simulated clock that moves with the frames, so the hands update once a (simulated) second.
        var start = new DateTime(2024, 1, 1, 10, 0, 0);
        // Read from game time at each call: after the 120 warm-up frames it stands at about
        // 10:00:02, and 600 measured frames span ten seconds however fast they run.
        LocalClock.Of(r.Engine).Source = () => start.AddSeconds(r.Engine.Clock.GameTime);
        return r;
    }

    /// <summary>Flips the animator's bool every 30 frames, so transitions fire during the measurement.</summary>
    private sealed class Toggler : Component
    {
        private Animator? animator;
        private int frames;

        protected override void OnStart() => animator = GetComponent<Animator>();

        protected override void OnFrame()
        {
            // Counting up before the test puts the first flip on frame 30, not on the first frame.
            // At 1/60 s a frame that is every 0.5 s, or 20 flips per animator in 600 frames.
            if (++frames % 30 == 0) animator!.SetBool("On", !animator.GetBool("On"));
        }
    }
}

/// <summary>Micro benchmark: one frame of 1000 tweens and 100 animators.</summary>
[MemoryDiagnoser]
public class AnimationFrameBenchmark
{
    private FrameRunner runner = null!;

    /// <summary>
    /// Steps 60 frames so that first-use work stays out of the timings. The runner is kept between
    /// calls, so each benchmarked frame continues from the one before.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        runner = AnimationScenes.TweensAndAnimators(1000, 100);
        runner.Step(60);
    }

    [Benchmark]
    public void Frame() => runner.Step();
}
