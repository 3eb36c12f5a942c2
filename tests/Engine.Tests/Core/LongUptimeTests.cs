using System.Collections;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Particles;
using LiveWallpaper.Engine.Routines;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Engine.Time;
using LiveWallpaper.Engine.Tweening;

namespace Engine.Tests.Core;

/// <summary>
/// A wallpaper runs for weeks: every accumulator of time keeps exact steps at a clock 30 days in
/// (60 frames a second). Each family is checked over a short stretch at that clock, where a float
/// accumulator advances by whole quarter seconds or not at all.
/// </summary>
public class LongUptimeTests
{
    private const double ThirtyDays = 30 * 24 * 3600.0;
    private const float Frame = 1f / 60f;

    private static FrameRunner LateRunner()
    {
        var runner = new FrameRunner(new EngineOptions { ClockStart = ThirtyDays }, Frame);
        runner.Engine.Scenes.RegisterBuiltIn("Uptime", _ => { });
        runner.Engine.Scenes.LoadNow("Uptime");
        return runner;
    }

    [Fact]
    public void Clock_StartedLate_CountsFramesExactly()
    {
        var runner = LateRunner();
        double start = runner.Engine.Clock.GameTime;
        Assert.Equal(ThirtyDays, start, 6);
        runner.Step(600);
        Assert.Equal(10.0, runner.Engine.Clock.GameTime - start, 4);
        Assert.Equal(10.0, runner.Engine.Clock.UnscaledGameTime - ThirtyDays, 4);
        Assert.Equal(10.0, runner.Engine.Clock.PhysicsTime - ThirtyDays, 1);
    }

    private sealed class Ticker : Component
    {
        public int Waits;
        public int Calls;

        protected internal override void OnStart()
        {
            StartRoutine(Every(0.25f));
            CallRepeating(nameof(Tick), 0.5f, 0.5f);
        }

        private IEnumerator Every(float seconds)
        {
            while (true)
            {
                yield return new WaitSeconds(seconds);
                Waits++;
            }
        }

        private void Tick() => Calls++;
    }

    [Fact]
    public void RoutinesAndTimedCalls_At30Days_ResumeOnTime()
    {
        var runner = LateRunner();
        var ticker = runner.Engine.CreateObject("T").AddComponent<Ticker>();
        runner.Step(600);
        Assert.InRange(ticker.Waits, 39, 40);
        Assert.InRange(ticker.Calls, 19, 20);
    }

    [Fact]
    public void Particles_At30Days_EmitAtTheirRate()
    {
        var runner = LateRunner();
        var o = runner.Engine.CreateObject("Sparks");
        var s = o.AddComponent<ParticleSystem>();
        s.RateOverTime = 30f;
        s.Duration = 1f;
        s.StartLifetime = new ValueRange(100f);
        s.StartSpeed = new ValueRange(0f);
        runner.Step(600);
        Assert.InRange(s.ParticleCount, 298, 301);
    }

    private static AnimatorController Pendulum()
    {
        var ctl = new AnimatorController { Name = "pendulum" };
        var clip = new AnimationClip { Name = "swing", Length = 2f, Loop = true };
        var curve = new AnimationCurve { Path = "Bob", Property = "localPosition" };
        curve.Keys.Add(new ClipKey { Time = 0f, Value = new[] { 0f, 0f, 0f } });
        curve.Keys.Add(new ClipKey { Time = 2f, Value = new[] { 20f, 0f, 0f } });
        clip.Curves.Add(curve);
        clip.Events.Add(new AnimationEvent { Time = 0.5f, Operation = "Tick" });
        ctl.Clips.Add(clip);
        var layer = new AnimatorLayer { DefaultState = "Swing" };
        layer.States.Add(new AnimatorState { Name = "Swing", Clip = "swing" });
        ctl.Layers.Add(layer);
        return ctl;
    }

    private sealed class Bell : Component
    {
        public int Ticks;

        private void Tick() => Ticks++;
    }

    [Fact]
    public void LoopingAnimatorState_After30DaysOfPlay_KeepsItsPaceAndItsEvents()
    {
        var runner = LateRunner();
        var root = runner.Engine.CreateObject("Pendulum");
        var bob = runner.Engine.CreateObject("Bob");
        bob.Transform.SetParent(root.Transform, keepWorldPlacement: false);
        var bell = root.AddComponent<Bell>();
        var animator = root.AddComponent<Animator>();
        animator.Controller = Pendulum();
        runner.Step();
        // The state has played for 30 days (an exact number of passes, plus an eighth of one).
        animator.SetLayerTime(0, ThirtyDays + 0.25);
        runner.Step();
        float x0 = bob.Transform.LocalPosition.X;
        runner.Step(60);
        float x1 = bob.Transform.LocalPosition.X;
        // One second is half a pass: 10 units along the curve (wrapped at the end of a pass).
        Assert.Equal((x0 + 10f) % 20f, x1, 2);
        runner.Step(60 * 9);
        // Ten seconds in all: five passes, five events.
        Assert.Equal(5, bell.Ticks);
        Assert.Equal(ThirtyDays + 0.25 + 601 * (double)Frame, animator.GetLayerTime(0), 6);
    }

    [Fact]
    public void LoopingTween_After30Days_KeepsItsPace()
    {
        var runner = LateRunner();
        float value = -1f;
        var tween = TweenRunner.Of(runner.Engine).Float(0f, 10f, 1f, v => value = v).SetEase(Ease.Linear).SetLoops(-1, LoopKind.Yoyo);
        runner.Step();
        // 30 days of a 1 s yoyo: an even number of loops, so it runs up from 0 again.
        tween.position = ThirtyDays;
        runner.Step(15);
        Assert.Equal(2.5f, value, 2);
        runner.Step(30);
        Assert.Equal(7.5f, value, 2);
        runner.Step(30);
        // Past the top: on its way down.
        Assert.Equal(7.5f, value, 2);
    }

    [Fact]
    public void ShaderTime_At30Days_MovesByEveryFrame()
    {
        var runner = LateRunner();
        runner.Step();
        var seen = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            runner.Step();
            seen.Add(runner.Engine.Clock.ShaderTime);
        }
        for (int i = 1; i < seen.Count; i++) Assert.Equal(Frame, seen[i] - seen[i - 1], 4);
        Assert.InRange(seen[0], 0f, (float)FrameClock.ShaderTimePeriod);
    }
}
