/*
 * Tests two gauges by stepping a simulated engine and reading what they did to materials and
 * transforms. The watch tests build four drums and a battery hand, pin the local clock to a chosen
 * time, then either let the repeating updates run or call the manager directly, and compare
 * texture offsets before, during and after the slide. The speedometer tests use a needle with a
 * 0.1 s frame, where a swing takes one frame to choose its target and twenty to reach it. Most
 * step counts below follow from those durations, so changing a frame time means recounting them.
 */
using System.Numerics;
using System.Reflection;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Engine.Time;
using LiveWallpaper.Themes;

namespace Wallpaper.Tests.Themes.Gauges;

public class DialGaugeTests
{
    private const string Uv = SteampunkWatchManager.UvOffsetProperty;

    /// <summary>
    /// The fields are filled by the scene callback in Build, which runs during LoadNow, so they are
    /// usable only once Build has returned.
    /// </summary>
    private sealed class Watch
    {
        public FrameRunner Runner = null!;
        public SteampunkWatchManager Manager = null!;
        public MeshRenderer Hour = null!, Tens = null!, Units = null!, Seconds = null!;
        public SceneObject Hand = null!;
        public Material Shared = null!;

        /// <summary>
        /// The clock stays at this time while frames run; only another call moves it. Tweens and
        /// repeat timers still advance, as they follow the engine's frames.
        /// </summary>
        public void At(int h, int m, int s) => LocalClock.Of(Runner.Engine).SetFixed(new DateTime(2026, 3, 1, h, m, s));

        /// <summary>
        /// Reads the drum's own material, since the shared one keeps its zero offset.
        /// </summary>
        public float X(MeshRenderer r) => r.Material!.GetVector(Uv).X;
    }

    /// <summary>
    /// Reaches private instance fields declared on the target's own class. A renamed field makes
    /// GetField return null, and the test then fails here with a null reference.
    /// </summary>
    private static void SetField(object target, string name, object? value)
        => target.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(target, value);

    /// <summary>
    /// Loads the scene but steps no frame, so a test can still set the clock or battery level
    /// before the first update.
    /// </summary>
    private static Watch Build()
    {
        // 0.05 s frames: the 0.1 s dial tweens end within two frames.
        var w = new Watch { Runner = new FrameRunner(frameTime: 0.05f) };
        w.Shared = new Material("Themes/DrumStrip");
        w.Runner.Engine.Scenes.RegisterBuiltIn("W", s =>
        {
            MeshRenderer Drum(string name)
            {
                var r = s.CreateObject(name).AddComponent<MeshRenderer>();
                // All four drums start from the same material, which lets a test see whether
                // turning one leaks into the others.
                r.SharedMaterials = new[] { w.Shared };
                return r;
            }
            w.Hour = Drum("Hour");
            w.Tens = Drum("Tens");
            w.Units = Drum("Units");
            w.Seconds = Drum("Seconds");
            w.Hand = s.CreateObject("Hand");
            w.Manager = s.CreateObject("Watch").AddComponent<SteampunkWatchManager>();
            SetField(w.Manager, "hourMeshRenderer", w.Hour);
            SetField(w.Manager, "firstMinMeshRenderer", w.Tens);
            SetField(w.Manager, "secondMinMeshRenderer", w.Units);
            SetField(w.Manager, "secondsMeshRenderer", w.Seconds);
            SetField(w.Manager, "batteryHand", w.Hand);
        });
        w.Runner.Engine.Scenes.LoadNow("W");
        return w;
    }

    [Fact]
    public void Start_FirstUpdateComesAfterOneSecond_OnEachDrumsOwnMaterial()
    {
        var w = Build();
        w.At(12, 34, 15);
        // At 0.9 s nothing has moved yet. The 0.3 s that follow cover both the first update at one
        // second and the 0.1 s slide.
        w.Runner.StepSeconds(0.9);
        Assert.Equal(0f, w.X(w.Seconds));
        w.Runner.StepSeconds(0.3);
        // Second 15 gives 15 / 60 = 0.25, less the constant 0.245.
        Assert.Equal(new Vector4(0.25f - 0.245f, -0.5f, 0f, 0f), w.Seconds.Material!.GetVector(Uv));
        // The expected hour offsets in this class fit (hour - 12) / 12: 12 gives 0, 10 gives
        // -2/12, 23 gives 11/12 and 0 gives -1.
        Assert.Equal(0f, w.X(w.Hour), 4);
        Assert.Equal(0.835f, w.X(w.Tens), 4);
        // The units drum shows digit d at (d - 2) / 10, so the 4 of minute 34 sits at 0.2 and a 0
        // at -0.2.
        Assert.Equal(0.2f, w.X(w.Units), 4);
        // The scene's shared material is untouched: each drum turned a copy of its own.
        Assert.Equal(Vector4.Zero, w.Shared.GetVector(Uv));
        Assert.NotSame(w.Hour.Material, w.Tens.Material);
        Assert.True(ShaderCatalog.For(w.Runner.Engine).TryGet(DrumStripShader.Name, out _));
    }

    [Fact]
    public void CalculateTime_ElevenOClockTurnOver_JumpsBothMinuteDrumsThenSlidesForward()
    {
        var w = Build();
        w.At(10, 59, 59);
        w.Runner.StepSeconds(1.2);
        Assert.Equal(0.7f, w.X(w.Units), 4);
        Assert.Equal(1.17f, w.X(w.Tens), 4);
        Assert.Equal(-2f / 12f, w.X(w.Hour), 4);

        w.At(11, 0, 0);
        // Called directly, so the result can be checked before any frame runs; the next repeating
        // update is still most of a second away.
        w.Manager.CalculateTime();
        // The jumps take effect inside the call, before the forward tweens begin.
        Assert.Equal(-0.305f, w.X(w.Units), 4);
        // The tens drum drops by exactly 1, from 1.17 to 0.17. Without that jump the slide to 0.33
        // would run backwards.
        Assert.Equal(0.17f, w.X(w.Tens), 4);
        w.Runner.Step();
        float unitsMid = w.X(w.Units);
        float tensMid = w.X(w.Tens);
        // One 0.05 s frame is half of the tween. The range holds the drum between jump and target
        // without fixing the easing.
        Assert.InRange(unitsMid, -0.305f, -0.2f);
        Assert.InRange(tensMid, 0.17f, 0.33f);
        w.Runner.Step(3);
        Assert.Equal(-0.2f, w.X(w.Units), 4);
        Assert.Equal(0.33f, w.X(w.Tens), 4);
        Assert.Equal(-1f / 12f, w.X(w.Hour), 4);
    }

    [Fact]
    public void MinsFirstDialDealer_ZeroAlreadyShown_DoesNotJump()
    {
        var w = Build();
        w.At(9, 0, 5);
        w.Runner.StepSeconds(1.3);
        Assert.Equal(-0.2f, w.X(w.Units), 4);
        Assert.Equal(0.33f, w.X(w.Tens), 4);
        w.Manager.MinsFirstDialDealer(0);
        // A jump would show at once, because it takes effect inside the call; that is why no frame
        // is stepped first.
        Assert.Equal(-0.2f, w.X(w.Units), 4);
        Assert.Equal(0.33f, w.X(w.Tens), 4);
    }

    /// <summary>
    /// Minute 42 splits into tens digit 4, at offset 1.0, and units digit 2, at (2 - 2) / 10 = 0.
    /// </summary>
    [Theory]
    [InlineData(7, 0.5f, 0.33f)]
    [InlineData(19, 0.7f, 0.5f)]
    [InlineData(42, 0f, 1.0f)]
    [InlineData(59, 0.7f, 1.17f)]
    public void MinsFirstDialDealer_Minute_SlidesToTheTableOffsets(int minute, float units, float tens)
    {
        var w = Build();
        // One frame lets the scene start before the dial is driven by hand. With the four after it
        // only 0.25 s pass, so the first timed update cannot overwrite the result, and the clock
        // needs no fixed time.
        w.Runner.Step();
        w.Manager.MinsFirstDialDealer(minute);
        w.Runner.Step(4);
        Assert.Equal(units, w.X(w.Units), 4);
        Assert.Equal(tens, w.X(w.Tens), 4);
    }

    [Fact]
    public void CalculateTime_Midnight_SlidesTheHourDrumBackWithoutAJump()
    {
        var w = Build();
        w.At(23, 59, 0);
        w.Runner.StepSeconds(1.2);
        Assert.Equal(11f / 12f, w.X(w.Hour), 4);
        w.At(0, 0, 0);
        w.Manager.CalculateTime();
        // Still at 11/12 right after the call: the hour drum travels the whole way back to -1 by
        // tween, unlike the minute drums.
        Assert.Equal(11f / 12f, w.X(w.Hour), 4);
        w.Runner.Step();
        Assert.InRange(w.X(w.Hour), -1f, 11f / 12f);
        w.Runner.Step(3);
        Assert.Equal(-1f, w.X(w.Hour), 4);
    }

    /// <summary>
    /// The hand turns 31.3 degrees times the level, so 0.5 gives 15.65. A level of -1 is not
    /// clamped and turns it the other way.
    /// </summary>
    [Theory]
    [InlineData(1f, 31.3f)]
    [InlineData(0.5f, 15.65f)]
    [InlineData(-1f, -31.3f)]
    public void CheckBattery_Level_TurnsTheHandAboutWorldY(float level, float y)
    {
        var w = Build();
        w.Runner.Engine.Platform.BatteryLevel = level;
        w.Runner.StepSeconds(1.2);
        // Rotations are compared by the angle between them, because an Euler reading of -31.3
        // could come back as 328.7.
        float angle = Angles.Between(Angles.FromEuler(0f, y, 0f), w.Hand.Transform.Rotation);
        Assert.True(angle < 0.05f, $"off by {angle}");
    }

    [Fact]
    public void CheckBattery_RepeatsEveryThreeSeconds()
    {
        var w = Build();
        w.Runner.Engine.Platform.BatteryLevel = 1f;
        w.Runner.StepSeconds(1.2);
        w.Runner.Engine.Platform.BatteryLevel = 0f;
        // The first check comes by 1.2 s. At 3.7 s the hand must still show the old level, and by
        // 4.2 s the next check has to have moved it.
        w.Runner.StepSeconds(2.5);
        Assert.Equal(31.3f, w.Hand.Transform.EulerAngles.Y, 2);
        w.Runner.StepSeconds(0.5);
        Assert.Equal(0f, w.Hand.Transform.EulerAngles.Y, 2);
    }

    // ---- speedometer ---------------------------------------------------------------------------

    private static (FrameRunner runner, Speedometer gauge) Gauge(float startZ = 0f, Action<Speedometer>? setup = null, float frame = 0.1f)
    {
        var r = new FrameRunner(frameTime: frame);
        // A fixed seed makes the randomly chosen targets the same on each run.
        RandomNumbers.Of(r.Engine).Seed(9);
        Speedometer? gauge = null;
        r.Engine.Scenes.RegisterBuiltIn("S", s =>
        {
            var needle = s.CreateObject("Needle");
            // X and Y are not zero, so a test can tell whether turning about Z preserves them.
            needle.Transform.LocalEulerAngles = new Vector3(10f, 20f, startZ);
            gauge = needle.AddComponent<Speedometer>();
            setup?.Invoke(gauge);
        });
        r.Engine.Scenes.LoadNow("S");
        return (r, gauge!);
    }

    [Fact]
    public void Speedometer_Defaults_PicksTargetsInRangeAndArrivesAtEach()
    {
        var (r, gauge) = Gauge();
        for (int swing = 0; swing < 30; swing++)
        {
            r.Step();
            float target = gauge.TargetAngleZ;
            Assert.InRange(target, -45f, 45f);
            // Twenty frames of 0.1 s finish the swing; the next pass of the loop then begins with
            // the frame that picks a new target.
            r.Step(20);
            // Arrived exactly (the linear default reaches the curve's end on the last step).
            Assert.True(MathF.Abs(Angles.DeltaAngle(gauge.Transform.LocalEulerAngles.Z, target)) < 0.01f);
        }
    }

    [Fact]
    public void Speedometer_FirstFrame_ChoosesATargetWithoutMoving()
    {
        var (r, gauge) = Gauge(startZ: 5f);
        var before = gauge.Transform.LocalRotation;
        r.Step();
        Assert.Equal(before, gauge.Transform.LocalRotation);
        Assert.Equal(5f, gauge.StartAngleZ, 3);
        r.Step();
        Assert.NotEqual(before, gauge.Transform.LocalRotation);
    }

    [Fact]
    public void Speedometer_From350To20_TurnsForwardThroughZero_KeepingXAndY()
    {
        var (r, gauge) = Gauge(startZ: 350f, setup: g =>
        {
            // Equal limits leave a single possible target, so the random choice is predictable.
            g.MinAngle = 20f;
            g.MaxAngle = 20f;
        });
        // One frame to choose and ten of the twenty that move.
        r.Step(11);
        // Halfway through the swing: 350 + 15.
        Assert.Equal(5f, gauge.Transform.LocalEulerAngles.Z, 2);
        Vector3 e = gauge.Transform.LocalEulerAngles;
        Assert.Equal(10f, e.X, 2);
        Assert.Equal(20f, e.Y, 2);
        r.Step(10);
        Assert.Equal(20f, gauge.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Speedometer_OvershootingCurve_IsClampedToTheTarget()
    {
        var (r, gauge) = Gauge(setup: g =>
        {
            g.MinAngle = 40f;
            g.MaxAngle = 40f;
            // A start tangent of 4 lifts the curve above 1 before its end. With an end tangent of
            // 0 it peaks near 1.04, which unclamped would take the needle to about 41.5 degrees.
            g.ShakingPattern = new KeyedCurve(new CurveKeyframe { Time = 0f, Value = 0f, OutTangent = 4f }, new CurveKeyframe { Time = 1f, Value = 1f });
        });
        float max = 0f;
        for (int i = 0; i < 21; i++)
        {
            r.Step();
            // The peak is tracked in every frame, since the needle ends at 40 either way and a
            // final check would miss an overshoot.
            max = MathF.Max(max, Angles.DeltaAngle(0f, gauge.Transform.LocalEulerAngles.Z));
        }
        Assert.Equal(40f, max, 2);
    }

    [Fact]
    public void Speedometer_WorldSpace_TurnsTheWorldRotationUnderAParent()
    {
        var r = new FrameRunner(frameTime: 0.1f);
        Speedometer? gauge = null;
        r.Engine.Scenes.RegisterBuiltIn("S", s =>
        {
            var parent = s.CreateObject("Dial");
            parent.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
            var needle = s.CreateObject("Needle", parent.Transform);
            gauge = needle.AddComponent<Speedometer>();
            gauge.WorldSpace = true;
            gauge.MinAngle = 10f;
            gauge.MaxAngle = 10f;
        });
        r.Engine.Scenes.LoadNow("S");
        r.Step(21);
        Assert.Equal(10f, gauge!.Transform.EulerAngles.Z, 2);
        // The parent adds 30 degrees, so a world angle of 10 needs a local one of 10 - 30 = -20,
        // read back as 340.
        Assert.Equal(340f, gauge.Transform.LocalEulerAngles.Z, 2);
    }
}
