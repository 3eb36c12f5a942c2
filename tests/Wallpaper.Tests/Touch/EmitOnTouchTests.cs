/*
 * Drives touch emitters with simulated fingers and counts the pooled copies of their templates
 * that are shown. Most tests get a running emitter from Make, put fingers down through the
 * runner's input, step frames and compare the count with what the cooldown, the touch slots and
 * the minimum distance allow. Input calls take effect in the next step, so their order relative to
 * Step matters. The pools are reached through static SimplePool methods, which is why both classes
 * belong to the same xUnit collection and do not run in parallel with each other.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Host;
using LiveWallpaper.Input;

namespace Wallpaper.Tests.Touch;

[Collection(PoolCollection.Name)]
public class EmitOnTouchTests
{
    /// <summary>
    /// The callback runs after the defaults are set, so a test can override them, for example a
    /// pool of 30 instead of 3. The step at the end lets the emitter start, so pools are filled and
    /// distances measured before the first touch.
    /// </summary>
    private static (TouchFixture F, EmitOnTouch Emitter, SceneObject Template) Make(Action<EmitOnTouch>? configure = null, bool camera = true)
    {
        var f = new TouchFixture(camera: camera);
        var t = f.Marker();
        var e = f.Add<EmitOnTouch>("Emitter", c =>
        {
            c.particles = new[] { t };
            c.ParticlesPoolSize = 3;
            configure?.Invoke(c);
        });
        f.Runner.Step();
        return (f, e, t);
    }

    /// <summary>Runs <paramref name="frames"/> frames and answers the frame numbers (from 0) in which new instances were shown.</summary>
    private static List<int> EmissionFrames(TouchFixture f, SceneObject t, int frames)
    {
        var at = new List<int>();
        for (int i = 0; i < frames; i++)
        {
            int before = f.Shown(t).Count;
            f.Runner.Step();
            // Only a net increase counts. A copy hidden in the same frame would cancel a new one,
            // so this suits templates whose copies stay shown.
            if (f.Shown(t).Count > before) at.Add(i);
        }
        return at;
    }

    [Fact]
    public void Start_PreloadsThePoolOfEveryTemplate()
    {
        var (f, _, t) = Make(c => c.ParticlesPoolSize = 30);

        Assert.Equal(30, SimplePool.InactiveCount(t));
        Assert.Empty(f.Shown(t));
    }

    /// <summary>
    /// At 60 frames per second a gap of 18 frames is 0.3 s; 19 allows for float rounding in the
    /// countdown. Four emissions fit into 60 frames because the fourth comes by frame 3 × 19 = 57,
    /// and a fifth not before 4 × 18 = 72.
    /// </summary>
    [Fact]
    public void FingerHeldStill_EmitsAtOnce_ThenEachTimeTheCooldownRunsOut()
    {
        var (f, _, t) = Make();
        f.Runner.Input.TouchDown(270, 480);

        var frames = EmissionFrames(f, t, 60);

        Assert.Equal(0, frames[0]);
        Assert.Equal(4, frames.Count);
        for (int i = 1; i < frames.Count; i++) Assert.InRange(frames[i] - frames[i - 1], 18, 19);
    }

    [Fact]
    public void SecondTapWithinTheCooldown_EmitsOnlyOnceTheCooldownRanOut_IfStillDown()
    {
        var (f, _, t) = Make();
        int finger = f.Runner.Input.TouchDown(270, 480);
        f.Runner.Step();
        f.Runner.Input.TouchUp(finger);
        f.Runner.Step(3);
        f.Runner.Input.TouchDown(270, 480);

        var frames = EmissionFrames(f, t, 20);

        Assert.Single(frames);
        // Four frames have passed since the first emission, so a gap of 18 or 19 frames ends at
        // index 14 or 15. The range leaves some room below that.
        Assert.InRange(frames[0], 12, 15);
        Assert.Equal(2, f.Shown(t).Count);
    }

    [Fact]
    public void SecondTapWithinTheCooldown_LiftedBeforeItRanOut_EmitsNothing()
    {
        var (f, _, t) = Make();
        int finger = f.Runner.Input.TouchDown(270, 480);
        f.Runner.Step();
        f.Runner.Input.TouchUp(finger);
        f.Runner.Step(3);
        int second = f.Runner.Input.TouchDown(270, 480);
        f.Runner.Step(2);
        f.Runner.Input.TouchUp(second);

        // Thirty frames outlast the cooldown, so a tap that had been remembered after the finger
        // lifted would show up as a second copy.
        f.Runner.Step(30);

        Assert.Single(f.Shown(t));
    }

    /// <summary>
    /// All four frames fall within the cooldown, so only distance can trigger more. With 0.5, each
    /// move of about 1.9 units emits, giving 1 + 3 = 4; that is one more than the three preloaded
    /// copies, so the pool must grow as well.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, 1)]
    [InlineData(0.5f, 4)]
    public void MovingFinger_WithinTheCooldown_EmitsOnlyWithAFiniteMinimumDistance(float minDistance, int expected)
    {
        var (f, _, t) = Make(c => c.MinDistanceBetweenTouches = minDistance);
        int finger = f.Runner.Input.TouchDown(100, 480);
        f.Runner.Step();
        // 10 units at depth 10 span about 311 pixels on this screen: 60 pixels a frame move about 1.9 units.
        for (int i = 1; i <= 3; i++)
        {
            f.Runner.Input.TouchMove(finger, 100 + 60 * i, 480);
            f.Runner.Step();
        }

        Assert.Equal(expected, f.Shown(t).Count);
    }

    /// <summary>
    /// The fingers go down before the same step, so each slot can emit just once. Five fingers
    /// yield four copies because there are four slots.
    /// </summary>
    [Theory]
    [InlineData(false, 2, 1)]
    [InlineData(true, 2, 2)]
    [InlineData(true, 5, 4)]
    public void SeveralFingers_FollowedUpToTheSlotLimit(bool multiTouch, int fingers, int expected)
    {
        var (f, _, t) = Make(c => c.MultiTouchEnabled = multiTouch);
        for (int i = 0; i < fingers; i++) f.Runner.Input.TouchDown(60 + 90 * i, 480);

        f.Runner.Step();

        Assert.Equal(expected, f.Shown(t).Count);
    }

    /// <summary>
    /// Slots follow the position in the touch list, not the finger. Once the first finger is gone
    /// the second moves to index 0 and inherits that slot's running cooldown and last emission
    /// point, although it is 300 pixels away.
    /// </summary>
    [Fact]
    public void FirstOfTwoFingersLifted_SecondFingerTakesSlotZeroWithItsCooldown()
    {
        var (f, e, _) = Make();
        int first = f.Runner.Input.TouchDown(100, 480);
        f.Runner.Step(5);
        f.Runner.Input.TouchDown(400, 480);
        f.Runner.Step();
        float slot0 = e.Touches[0].cooldown;
        Vector3 slot0Last = e.Touches[0].lastPos;

        f.Runner.Input.TouchUp(first);
        f.Runner.Step();
        f.Runner.Step();

        Assert.True(e.Touches[0].isActive);
        Assert.False(e.Touches[1].isActive);
        Assert.Equal(slot0Last, e.Touches[0].lastPos);
        // Two frames have passed since the value was read, so 2/60 s must be gone; a restarted
        // cooldown would be higher.
        Assert.True(MathF.Abs(slot0 - 2f / 60f - e.Touches[0].cooldown) < 1e-4f);
        Assert.Equal(400f, e.Touches[0].screenPos.X);
    }

    [Fact]
    public void MouseAlone_EmitsNothing()
    {
        var (f, _, t) = Make();
        f.Runner.Input.Press(270, 480);

        f.Runner.Step(30);

        Assert.Empty(f.Shown(t));
    }

    [Fact]
    public void OneEmission_ThreeTemplates_SpawnsOneOfEachAtTheSamePointTurnedAboutX()
    {
        var f = new TouchFixture();
        var a = f.Marker("A");
        var b = f.Marker("B");
        var c = f.Marker("C");
        f.Add<EmitOnTouch>("Emitter", e => e.particles = new[] { a, b, c });
        f.Runner.Step();
        f.Runner.Input.TouchDown(270, 480);

        f.Runner.Step();

        var spawned = new[] { f.Shown(a).Single(), f.Shown(b).Single(), f.Shown(c).Single() };
        Assert.All(spawned, o => Assert.Equal(spawned[0].Transform.Position, o.Transform.Position));
        Assert.True(Angles.Between(Angles.FromEuler(90, 0, 0), spawned[0].Transform.Rotation) < 0.01f);
        // The touch is at the centre of the screen and the camera ten units in front of the
        // origin, so the point ten units ahead is the origin.
        Assert.True(Vector3.Distance(Vector3.Zero, spawned[0].Transform.Position) < 1e-3f);
    }

    /// <summary>
    /// A positive setting is used as it stands, while −1 makes the emitter measure the distance
    /// when it starts, here 10.
    /// </summary>
    [Theory]
    [InlineData(4f, 4f)]
    [InlineData(-1f, 10f)]
    public void SpawnDistance_FromTheSettingOrMeasuredAtStart(float setting, float expected)
    {
        var (_, e, _) = Make(c => c.DistanceFromCamera = setting);

        Assert.Equal(expected, e.SpawnDistance, 4);
    }

    [Fact]
    public void FixedSpawn_SpawnPointUnderAMovedParent_SpawnsAtItsWorldDepth()
    {
        var f = new TouchFixture();
        var t = f.Marker();
        var parent = f.Engine.CreateObject("Holder");
        parent.Transform.Position = new Vector3(0, 0, 3);
        var point = f.Engine.CreateObject("SpawnPoint");
        point.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        point.Transform.LocalPosition = new Vector3(0, 0, 2);
        f.Add<EmitOnTouch>("Emitter", e =>
        {
            e.particles = new[] { t };
            e.UseFixedSpawn = true;
            e.spawnPoint = point;
        });
        f.Runner.Step();
        f.Runner.Input.TouchDown(270, 480);

        f.Runner.Step();

        // The parent's 3 plus the local 2 gives 5; using the local position alone would give 2.
        Assert.Equal(5f, f.Shown(t).Single().Transform.Position.Z, 3);
    }

    /// <summary>
    /// The flag picks the missing piece: true keeps the camera but sets no spawn point, false
    /// leaves out the camera. Three errors in three frames show that a failed attempt starts no
    /// cooldown.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MissingCameraOrSpawnPoint_EachTouchedFrameLogsAnError_AndNothingIsEmitted(bool fixedSpawnWithoutPoint)
    {
        var (f, _, t) = Make(c => { c.UseFixedSpawn = fixedSpawnWithoutPoint; c.DistanceFromCamera = 5f; }, camera: fixedSpawnWithoutPoint);
        // Drops whatever the starting frame logged, so that only touched frames are counted.
        f.Runner.Log.Clear();
        f.Runner.Input.TouchDown(270, 480);

        f.Runner.Step(3);

        Assert.Equal(3, f.Runner.Log.Entries.Count(e => e.Kind is LogKind.Error or LogKind.Exception));
        Assert.Empty(f.Shown(t));
    }

    [Fact]
    public void UnderAHiddenTouchEffectsRoot_EmitterDoesNotRun()
    {
        var f = new TouchFixture();
        var t = f.Marker();
        var root = f.Engine.CreateObject("TouchVFX");
        var features = f.Engine.CreateObject("Features").AddComponent<AndroidFeaturesManager>();
        features.TouchVFX = root;
        var e = f.Engine.CreateObject("Emitter");
        e.Transform.SetParent(root.Transform);
        e.AddComponent<EmitOnTouch>().particles = new[] { t };
        f.Runner.Step();

        features.EnableTouchVfx(false);
        f.Runner.Input.TouchDown(270, 480);
        f.Runner.Step(5);
        Assert.Empty(f.Shown(t));

        // The finger has been down since the effects were hidden, and the emitter must pick it up
        // in the first frame after they return.
        features.EnableTouchVfx(true);
        f.Runner.Step();
        Assert.Single(f.Shown(t));
    }

    /// <summary>
    /// With a cooldown of about 0.3 s, 3 s bring about ten emissions. Four copies are enough only
    /// if each effect returns to the pool after its 0.1 s.
    /// </summary>
    [Fact]
    public void PooledEffects_UnderATouch_AreReusedWithoutNewObjects()
    {
        var f = new TouchFixture();
        var t = f.Effect(lifetime: 0.1f);
        f.Add<EmitOnTouch>("Emitter", e => { e.particles = new[] { t }; e.ParticlesPoolSize = 4; });
        f.Runner.Step();
        f.Runner.Input.TouchDown(270, 480);

        f.Runner.StepSeconds(3);

        Assert.Equal(4, f.Instances(t).Count);
        Assert.DoesNotContain(f.Runner.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }
}

[Collection(PoolCollection.Name)]
public class EmitSingleOnTouchTests
{
    [Fact]
    public void Touch_SpawnsTenUnitsInFrontOfTheCameraAsItIsNow()
    {
        var f = new TouchFixture();
        var t = f.Marker();
        var e = f.Add<EmitSingleOnTouch>("Emitter", c => c.particles = new[] { t });
        f.Runner.Step();
        Assert.Equal(10, SimplePool.InactiveCount(t));

        int finger = f.Runner.Input.TouchDown(270, 480);
        f.Runner.Step();
        Assert.True(Vector3.Distance(Vector3.Zero, f.Shown(t).Single().Transform.Position) < 1e-3f);

        // The camera moves back while the finger is held, and 0.35 s outlasts the cooldown. The
        // next point must be −20 + 10 = −10, which a position kept from the start would miss.
        f.Camera!.Transform.Position = new Vector3(0, 0, -20);
        f.Runner.StepSeconds(0.35);
        Assert.Equal(new Vector3(0, 0, -10), e.Touches[0].worldPos);
        Assert.Equal(2, f.Shown(t).Count);
        f.Runner.Input.TouchUp(finger);
    }
}
