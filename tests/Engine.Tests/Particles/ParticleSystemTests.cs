/*
 * Tests ParticleSystem through its public surface: when it emits, how playback and activation
 * control it, how particles are read and written, and how they move and look. Each test builds a
 * system through ParticleFixture, which activates it after configuration, then steps frames of
 * 1/60 second or calls Emit directly, and checks counts or a copy from Read. Unless a test
 * overrides them, particles have speed 0 and live 10 seconds, so a count taken earlier than that
 * equals the number emitted.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Particles;

namespace Engine.Tests.Particles;

/// <summary>
/// Counts are checked against emission time: rates, bursts, cycles, the particle limit and the end
/// of life.
/// </summary>
public class ParticleEmissionTests
{
    [Fact]
    public void RateOverTime_OneSecond_EmitsThatManyParticles()
    {
        var f = new ParticleFixture();
        var s = f.System(p => p.RateOverTime = 30f);

        f.Runner.Step(60);

        // 60 frames of 1/60 second at 30 per second make 30; rounding in the summed frame times
        // may leave the last one still pending, so 29 passes too.
        Assert.InRange(s.ParticleCount, 29, 30);
    }

    [Fact]
    public void Burst_AtTimeZero_FiresInTheFirstFrame()
    {
        var f = new ParticleFixture();
        var s = f.System(p => p.Bursts = new[] { ParticleFixture.Burst(0f, 7) });

        f.Runner.Step();

        Assert.Equal(7, s.ParticleCount);
    }

    [Fact]
    public void Burst_WithCycles_RepeatsAtItsIntervalWithinTheCycle()
    {
        var f = new ParticleFixture();
        // Three firings of 4 are due at 0.1, 0.6 and 1.1 seconds.
        var s = f.System(p => p.Bursts = new[] { ParticleFixture.Burst(0.1f, 4, cycles: 3, interval: 0.5f) });

        // Five frames reach 0.083 seconds, just short of the first firing, and two more reach
        // 0.117, just past it. The further 1.2 seconds end near 1.32, after the third firing,
        // which gives 3 × 4 = 12 particles.
        f.Runner.Step(5);
        Assert.Equal(0, s.ParticleCount);
        f.Runner.Step(2);
        Assert.Equal(4, s.ParticleCount);
        f.Runner.StepSeconds(1.2);
        Assert.Equal(12, s.ParticleCount);
    }

    [Fact]
    public void Looping_EachCycle_FiresItsBurstsAgain()
    {
        var f = new ParticleFixture();
        var s = f.System(p =>
        {
            p.Duration = 1f;
            p.Bursts = new[] { ParticleFixture.Burst(0f, 2) };
        });

        // In 2.5 seconds, cycles of 1 second start at 0, 1 and 2, so the burst of 2 fires three
        // times, and the 10 second life keeps all 6 alive.
        f.Runner.StepSeconds(2.5);

        Assert.Equal(6, s.ParticleCount);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void NotLooping_AfterItsDuration_StopsEmittingAndDiesWithItsLastParticle()
    {
        var f = new ParticleFixture();
        var s = f.System(p =>
        {
            p.Duration = 0.5f;
            p.Looping = false;
            p.RateOverTime = 20f;
            p.StartLifetime = new ValueRange(1f);
        });

        // Emission stops at 0.5 seconds, after 20 × 0.5 = 10 particles, or 9 with rounding. None
        // has reached its 1 second life by 0.6, so the count is the full number emitted, and the
        // system is alive though no longer playing.
        f.Runner.StepSeconds(0.6);
        Assert.False(s.IsPlaying);
        Assert.True(s.IsAlive());
        int emitted = s.ParticleCount;
        Assert.InRange(emitted, 9, 10);

        // Now at 1.6 seconds: a particle born as late as 0.5 has died by 1.5.
        f.Runner.StepSeconds(1.0);
        Assert.Equal(0, s.ParticleCount);
        Assert.False(s.IsAlive());
    }

    [Fact]
    public void MaxParticles_Reached_FurtherEmissionsAreDropped()
    {
        var f = new ParticleFixture();
        var s = f.System(p =>
        {
            p.MaxParticles = 5;
            p.Bursts = new[] { ParticleFixture.Burst(0f, 20) };
        });

        // The burst of 20 is cut to the limit of 5, and the explicit Emit then finds no free
        // place. Neither call throws; the surplus is dropped.
        f.Runner.Step();
        s.Emit(3);

        Assert.Equal(5, s.ParticleCount);
    }

    [Fact]
    public void Lifetime_Ended_ParticleIsRemoved_AndSimulationSpeedScalesTime()
    {
        var f = new ParticleFixture();
        var normal = f.System(p => p.StartLifetime = new ValueRange(1f));
        var fast = f.System(p =>
        {
            p.StartLifetime = new ValueRange(1f);
            // Particle ageing follows the scaled clock: 0.6 seconds of frames count as 1.2 here,
            // past the 1 second life, while the normal system has aged 0.6.
            p.SimulationSpeed = 2f;
        });
        normal.Emit(1);
        fast.Emit(1);

        f.Runner.StepSeconds(0.6);
        Assert.Equal(1, normal.ParticleCount);
        Assert.Equal(0, fast.ParticleCount);
        f.Runner.StepSeconds(0.5);
        Assert.Equal(0, normal.ParticleCount);
    }
}

/// <summary>
/// Playback state is checked here: activation, Play, Stop, and how parent and child systems affect
/// each other.
/// </summary>
public class ParticlePlaybackTests
{
    [Fact]
    public void Activation_HiddenAndShownAgain_RestartsEmptyFromTimeZero()
    {
        var f = new ParticleFixture();
        var s = f.System(p =>
        {
            p.Looping = false;
            p.Duration = 0.2f;
            p.Bursts = new[] { ParticleFixture.Burst(0f, 3) };
        });
        // The cycle ended at 0.2 seconds but its particles live for 10, so the empty system seen
        // after hiding comes from the deactivation and not from age.
        f.Runner.StepSeconds(0.5);
        Assert.False(s.IsPlaying);
        Assert.Equal(3, s.ParticleCount);

        s.SceneObject.SetActive(false);
        Assert.Equal(0, s.ParticleCount);
        Assert.False(s.IsAlive());

        s.SceneObject.SetActive(true);
        // Playing again at time 0 before any frame has run; the burst itself needs the next frame
        // to fire.
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        f.Runner.Step();
        Assert.Equal(3, s.ParticleCount);
    }

    [Fact]
    public void PlayOnActivationOff_Shown_StaysStoppedUntilPlay()
    {
        var f = new ParticleFixture();
        var s = f.System(p =>
        {
            p.PlayOnActivation = false;
            p.RateOverTime = 60f;
        });

        // At 60 per second these ten frames would give about 10 particles if the system were
        // playing.
        f.Runner.Step(10);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, s.ParticleCount);

        s.Play();
        f.Runner.Step(10);
        Assert.True(s.ParticleCount > 0);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 0)]
    public void Stop_WithOrWithoutClear_KeepsOrDropsTheLiveParticles(bool clear, int expected)
    {
        var f = new ParticleFixture();
        // With a 10 second life the 30 frames after Stop cannot age the particles out, so 0 can
        // come only from clearing and 3 only from keeping them.
        var s = f.System(p => p.Bursts = new[] { ParticleFixture.Burst(0f, 3) });
        f.Runner.Step();

        s.Stop(clear);
        f.Runner.Step(30);

        Assert.False(s.IsPlaying);
        Assert.Equal(expected, s.ParticleCount);
    }

    [Fact]
    public void Play_AfterStop_StartsTheCycleAgainFromTimeZero()
    {
        var f = new ParticleFixture();
        var s = f.System(p => p.Bursts = new[] { ParticleFixture.Burst(0f, 2) });
        f.Runner.StepSeconds(1);
        s.Stop();
        // Stop leaves Time where it was, near 1 second, so the small value read later shows that
        // Play did the reset.
        float before = s.Time;

        s.Play();
        f.Runner.Step();

        Assert.True(before > 0.9f);
        Assert.True(s.Time < 0.1f);
        // Play does not clear: the 2 survivors of the first burst are joined by 2 from the burst
        // firing again at time 0.
        Assert.Equal(4, s.ParticleCount);
    }

    [Fact]
    public void IsAlive_ChildSystemStillHasParticles_CountsTheParentAlive()
    {
        var f = new ParticleFixture();
        // The parent emits nothing, so it has no life of its own once its 0.1 second cycle is
        // over; whatever keeps it alive after that is the child.
        var parent = f.System(p => { p.Looping = false; p.Duration = 0.1f; });
        var child = f.System(p =>
        {
            p.Looping = false;
            p.Duration = 0.1f;
            p.StartLifetime = new ValueRange(2f);
            p.Bursts = new[] { ParticleFixture.Burst(0f, 1) };
        }, parent: parent.Transform, name: "Child");

        // At 1 second the child's single particle still has about half of its 2 second life left.
        // IsAlive includes children unless told otherwise, so the two parent calls differ.
        f.Runner.StepSeconds(1);
        Assert.False(parent.IsAlive(includeChildren: false));
        Assert.True(parent.IsAlive());
        Assert.True(child.IsAlive());

        // At 2.5 seconds that particle is dead, and the parent's answer changes with it.
        f.Runner.StepSeconds(1.5);
        Assert.False(parent.IsAlive());
    }

    [Fact]
    public void PlayAndStop_OnAParent_ReachTheChildSystems()
    {
        var f = new ParticleFixture();
        var parent = f.System(p => p.PlayOnActivation = false);
        var child = f.System(p => p.PlayOnActivation = false, parent: parent.Transform, name: "Child");

        // No frame is stepped between the calls and the checks: the child's state must change
        // within Play and Stop themselves.
        parent.Play();
        Assert.True(child.IsPlaying);
        parent.Stop();
        Assert.False(child.IsPlaying);
    }
}

/// <summary>
/// Emit with explicit parameters and the copying of particles to and from a caller's array are
/// checked here.
/// </summary>
public class ParticleEmitAndBufferTests
{
    [Fact]
    public void EmitWithParameters_OverridesOnlyWhatIsSet()
    {
        var f = new ParticleFixture();
        var s = f.System(p =>
        {
            // In world space the stored positions can be compared directly with the object's place
            // at (5, 0, 0).
            p.SimulationSpace = ParticleSpace.World;
            p.StartSize = new ValueRange(0.25f);
            p.StartLifetime = new ValueRange(3f);
            p.StartColor = Color.Red;
        }, position: new Vector3(5, 0, 0));
        // Velocity, size and lifetime are left unset and must fall back to the system's own start
        // values.
        var parameters = new EmitParameters { Position = new Vector3(1, 2, 3), StartColor = new Color32(10, 20, 30, 40) };

        // Read returns these two as entries 0 and 1, and the plain emission below as entry 2.
        s.Emit(parameters, 2);
        s.Emit(1);

        var all = ParticleFixture.Read(s);
        Assert.Equal(3, all.Length);
        // The given position is taken as it stands, without adding the object's (5, 0, 0).
        Assert.Equal(new Vector3(1, 2, 3), all[0].Position);
        Assert.Equal(new Color32(10, 20, 30, 40), all[1].StartColor);
        Assert.Equal(0.25f, all[0].StartSize);
        Assert.Equal(3f, all[0].StartLifetime);
        Assert.Equal(new Color32(255, 0, 0, 255), all[2].StartColor);
        // The plain particle starts around the object; the bound leaves room for an offset of one
        // unit from the default shape.
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), all[2].Position) < 1.01f);
    }

    [Fact]
    public void EmitWithParameters_VelocitySizeAndLifetime_AreUsedAsGiven()
    {
        var f = new ParticleFixture();
        var s = f.System(p => p.StartSpeed = new ValueRange(50f));

        // The explicit velocity replaces the start speed of 50 altogether and does not add to it.
        s.Emit(new EmitParameters { Velocity = new Vector3(0, 1, 0), StartSize = 1.5f, StartLifetime = 0.1f }, 1);
        // Read before stepping, because the 0.1 second life has run out by the time 0.15 seconds
        // have passed.
        var p = ParticleFixture.Read(s)[0];
        f.Runner.StepSeconds(0.15);

        Assert.Equal(new Vector3(0, 1, 0), p.Velocity);
        Assert.Equal(1.5f, p.StartSize);
        Assert.Equal(0, s.ParticleCount);
    }

    [Fact]
    public void ReadThenWrite_ChangedColours_AreKeptAndUnfilledEntriesNeverComeAlive()
    {
        var f = new ParticleFixture();
        var s = f.System(p => p.MaxParticles = 8);
        s.Emit(3);
        // Sized for the maximum of 8 although only 3 are alive, so five entries stay unfilled.
        var buffer = new Particle[s.MaxParticles];

        int n = s.ReadParticles(buffer);
        for (int i = 0; i < n; i++) buffer[i].StartColor = new Color32(1, 2, 3, 4);
        // The whole buffer is written back on purpose: the five unfilled entries must be skipped,
        // which leaves the count at 3.
        s.WriteParticles(buffer, buffer.Length);

        Assert.Equal(3, n);
        Assert.Equal(3, s.ParticleCount);
        Assert.All(ParticleFixture.Read(s), p => Assert.Equal(new Color32(1, 2, 3, 4), p.StartColor));
    }

    [Fact]
    public void ReadParticles_SmallBuffer_CopiesOnlyWhatFits()
    {
        var f = new ParticleFixture();
        var s = f.System();
        s.Emit(5);

        // The return value is the number copied, 2, and not the 5 that are alive.
        Assert.Equal(2, s.ReadParticles(new Particle[2]));
        // A count larger than the array is rejected by an exception and not shortened to fit.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.WriteParticles(new Particle[2], 3));
    }

    [Fact]
    public void WriteParticles_MoreThanTheMaximum_KeepsTheMaximum()
    {
        var f = new ParticleFixture();
        var s = f.System(p => p.MaxParticles = 4);
        var many = new Particle[10];
        // Remaining lifetime is set so that the entries count as alive, and X holds the index so
        // that the survivors can be told apart.
        for (int i = 0; i < many.Length; i++) many[i] = new Particle { StartLifetime = 1f, RemainingLifetime = 1f, Position = new Vector3(i, 0, 0) };

        s.WriteParticles(many, many.Length);

        Assert.Equal(4, s.ParticleCount);
        // X = 3 in the last place shows that the first four entries are kept, in order.
        Assert.Equal(new Vector3(3, 0, 0), ParticleFixture.Read(s)[3].Position);
    }
}

/// <summary>
/// Seeding, emitter shapes, simulation space, gravity and the values that change over a particle's
/// life are checked here.
/// </summary>
public class ParticleMotionTests
{
    [Fact]
    public void FixedSeed_TwoRuns_GiveTheSameParticles_AndAnotherSeedDiffers()
    {
        // Each run has its own engine and system, so equal results can come only from the seed.
        // Speed, size and shape all draw random values, and 45 frames at 40 per second give about
        // 30 particles.
        static Particle[] Run(uint seed)
        {
            var f = new ParticleFixture();
            var s = f.System(p =>
            {
                p.UseFixedSeed = true;
                p.Seed = seed;
                p.RateOverTime = 40f;
                p.StartSpeed = new ValueRange(1f, 4f);
                p.StartSize = new ValueRange(0.1f, 0.5f);
                p.Shape = new EmitterShape { Kind = EmitterShapeKind.Sphere, Radius = 2f };
            });
            f.Runner.Step(45);
            return ParticleFixture.Read(s);
        }

        var a = Run(7);
        var b = Run(7);
        var c = Run(8);

        // Guards the comparisons below, which would prove little on a nearly empty array.
        Assert.True(a.Length > 20);
        Assert.Equal(a, b);
        Assert.NotEqual(a.Select(p => p.Position), c.Select(p => p.Position));
    }

    [Fact]
    public void FixedSeed_EveryActivation_RepeatsTheSameSequence()
    {
        var f = new ParticleFixture();
        var s = f.System(p =>
        {
            p.UseFixedSeed = true;
            p.Seed = 3;
            p.Shape = new EmitterShape { Kind = EmitterShapeKind.Box, BoxSize = new Vector3(4, 4, 4) };
            p.Bursts = new[] { ParticleFixture.Burst(0f, 5) };
        });
        f.Runner.Step();
        var first = ParticleFixture.Read(s);

        // Reactivation empties the system and starts the seed over. If the random sequence ran on
        // instead, the second burst of five would land elsewhere.
        s.SceneObject.SetActive(false);
        s.SceneObject.SetActive(true);
        f.Runner.Step();

        Assert.Equal(first.Select(p => p.Position), ParticleFixture.Read(s).Select(p => p.Position));
    }

    [Fact]
    public void SimulationSpace_ObjectMovedAfterEmission_WorldParticlesStayLocalOnesFollow()
    {
        var f = new ParticleFixture();
        // The point shape starts particles exactly at the object's origin, and speed 0 keeps them
        // there, so the object's move is the only change.
        var world = f.System(p => { p.SimulationSpace = ParticleSpace.World; p.Shape = new EmitterShape { Kind = EmitterShapeKind.Point }; });
        var local = f.System(p => p.Shape = new EmitterShape { Kind = EmitterShapeKind.Point });
        world.Emit(1);
        local.Emit(1);

        world.Transform.Position = new Vector3(10, 0, 0);
        local.Transform.Position = new Vector3(10, 0, 0);
        f.Runner.Step();

        Assert.Equal(Vector3.Zero, ParticleFixture.Read(world)[0].Position);
        // A local particle is stored relative to its object, so its position must go through the
        // transform to be compared in world space: (0, 0, 0) becomes (10, 0, 0).
        Assert.Equal(new Vector3(10, 0, 0), local.Transform.TransformPoint(ParticleFixture.Read(local)[0].Position));
    }

    [Fact]
    public void Gravity_OneSecond_PullsDownAtItsScale()
    {
        var f = new ParticleFixture();
        var s = f.System(p => { p.GravityScale = 0.5f; p.Shape = new EmitterShape { Kind = EmitterShapeKind.Point }; });
        s.Emit(1);

        f.Runner.Step(60);

        var v = ParticleFixture.Read(s)[0].Velocity;
        // After 1 second the speed is 9.81 × 0.5 = 4.905 downward. The distance is about half of
        // that, 2.45, and the looser bound of 2 does not depend on how each step is integrated.
        Assert.True(MathF.Abs(v.Y + 9.81f * 0.5f) < 1e-3f, $"vy = {v.Y}");
        Assert.True(ParticleFixture.Read(s)[0].Position.Y < -2f);
    }

    [Theory]
    [InlineData(EmitterShapeKind.Point, 0f)]
    [InlineData(EmitterShapeKind.Sphere, 2f)]
    [InlineData(EmitterShapeKind.Cone, 1.5f)]
    public void Shape_StartPositions_LieInsideTheShape(EmitterShapeKind kind, float radius)
    {
        var f = new ParticleFixture();
        var s = f.System(p =>
        {
            p.MaxParticles = 200;
            p.Shape = new EmitterShape { Kind = kind, Radius = radius };
        });

        s.Emit(200);

        var all = ParticleFixture.Read(s);
        // No frame has run, so these are start positions; a radius of 0 pins the point shape to
        // the origin.
        Assert.All(all, p => Assert.True(p.Position.Length() <= radius + 1e-4f));
        // Cone particles start on a flat disc at local Z = 0.
        if (kind == EmitterShapeKind.Cone) Assert.All(all, p => Assert.Equal(0f, p.Position.Z));
        // Rules out a shape that bunches everything near its centre. The point shape is left out
        // because none of its positions can exceed 0.
        if (radius > 0f) Assert.Contains(all, p => p.Position.Length() > radius * 0.7f);
    }

    [Fact]
    public void Shape_ConeDirections_StayWithinItsAngle_BoxStaysInItsSize()
    {
        var f = new ParticleFixture();
        var cone = f.System(p =>
        {
            p.MaxParticles = 200;
            p.StartSpeed = new ValueRange(1f);
            // Radius 0 leaves the angle as the only spread, and the start speed of 1 gives each
            // particle a velocity whose direction can be measured.
            p.Shape = new EmitterShape { Kind = EmitterShapeKind.Cone, Radius = 0f, Angle = 30f };
        });
        var box = f.System(p =>
        {
            p.MaxParticles = 200;
            p.Shape = new EmitterShape { Kind = EmitterShapeKind.Box, BoxSize = new Vector3(2, 4, 6) };
        });
        cone.Emit(200);
        box.Emit(200);

        // The Z part of a unit vector is the cosine of its angle to +Z, and cosine falls as the
        // angle grows: within 30 degrees means Z of at least about 0.866.
        float cos30 = MathF.Cos(30f * MathF.PI / 180f);
        Assert.All(ParticleFixture.Read(cone), p => Assert.True(Vector3.Normalize(p.Velocity).Z >= cos30 - 1e-4f));
        // BoxSize holds full edge lengths centred on the origin, so (2, 4, 6) allows 1, 2 and 3 to
        // each side.
        Assert.All(ParticleFixture.Read(box), p => Assert.True(MathF.Abs(p.Position.X) <= 1f && MathF.Abs(p.Position.Y) <= 2f && MathF.Abs(p.Position.Z) <= 3f));
    }

    [Fact]
    public void ColourAndSizeOverLifetime_HalfwayThroughLife_AreBetweenTheirKeys()
    {
        var f = new ParticleFixture();
        var s = f.System(p =>
        {
            p.StartLifetime = new ValueRange(1f);
            p.StartSize = new ValueRange(2f);
            p.ColorOverLifetime = new ColorGradient { Keys = new[] { new GradientKey { Time = 0f, Color = Color.White }, new GradientKey { Time = 1f, Color = new Color(1, 1, 1, 0) } } };
            p.SizeOverLifetime = new ValueCurve { Keys = new[] { new CurveKey { Time = 0f, Value = 1f }, new CurveKey { Time = 1f, Value = 0f } } };
        });
        s.Emit(1);

        f.Runner.Step(30);

        var particle = ParticleFixture.Read(s)[0];
        // 30 frames are half of the 1 second life: alpha is halfway from 1 to 0, and size is 2 ×
        // 0.5 = 1. One decimal of precision absorbs small errors in the age.
        Assert.Equal(0.5f, s.CurrentColor(particle).A, 1);
        Assert.Equal(1f, s.CurrentSize(particle), 1);
        // The curve is applied when CurrentSize is asked; the stored start size stays 2.
        Assert.Equal(2f, particle.StartSize);
    }

    /// <summary>
    /// The middle row is the special case: a maximum of 0 under a minimum of 2 counts as the
    /// constant 2, where a plain midpoint would give 1.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, 2f)]
    [InlineData(2f, 0f, 2f)]
    [InlineData(1f, 3f, 2f)]
    public void ValueRange_At_MidpointOrConstant(float min, float max, float expected)
    {
        Assert.Equal(expected, new ValueRange(min, max).At(0.5f));
    }
}
