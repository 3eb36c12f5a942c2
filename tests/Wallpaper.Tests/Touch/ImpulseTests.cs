/*
 * Checks how pointer input acts on rigid bodies, on a dragged object and on particle systems. Each
 * class builds a TouchFixture, adds the component under test and steps once so that it starts,
 * then presses, moves or releases the pointer between frames. Results are read from the body's
 * velocity, the transform, the particles or the log. Physics runs at its own interval in the throw
 * tests, so several frames follow a release before the velocity is read.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Particles;
using LiveWallpaper.Engine.Physics;
using LiveWallpaper.Input;

namespace Wallpaper.Tests.Touch;

public class SwipeThrowTests
{
    /// <summary>
    /// Gravity and both drags are off, so the velocity read later comes from the component alone
    /// and does not fade between frames.
    /// </summary>
    private static (TouchFixture F, RigidBody Body) Body<T>(float frameTime = 1f / 60f) where T : Component, new()
    {
        var f = new TouchFixture(frameTime);
        f.Engine.Clock.PhysicsStepInterval = 0.02f;
        var o = f.Engine.CreateObject("Die");
        o.AddComponent<BoxCollider>();
        var rb = o.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.Drag = 0f;
        rb.AngularDrag = 0f;
        o.AddComponent<T>();
        f.Runner.Step();
        return (f, rb);
    }

    /// <summary>
    /// Press, halfway move and release fall into separate frames, so the component sees a drag
    /// rather than a click. A frame of 1/60 s is shorter than the 0.02 s physics step and may
    /// contain none; three frames last 0.05 s and contain at least two.
    /// </summary>
    private static void Swipe(TouchFixture f, Vector2 from, Vector2 to)
    {
        f.Runner.Input.Press(from.X, from.Y);
        f.Runner.Step();
        f.Runner.Input.Move((from.X + to.X) / 2, (from.Y + to.Y) / 2);
        f.Runner.Step();
        f.Runner.Input.Release(to.X, to.Y);
        f.Runner.Step(3);
    }

    [Fact]
    public void SwipeRight_CameraLookingAlongZ_PushesAlongPlusX()
    {
        var (f, rb) = Body<DragInput>();

        Swipe(f, new Vector2(100, 400), new Vector2(300, 400));

        Assert.True(rb.Velocity.X > 10f, $"velocity {rb.Velocity}");
        Assert.True(MathF.Abs(rb.Velocity.Y) < 1e-3f && MathF.Abs(rb.Velocity.Z) < 1e-3f, $"velocity {rb.Velocity}");
    }

    /// <summary>
    /// Both lengths must give the same speed, an impulse of 100 divided by the mass, so only the
    /// direction of the swipe counts.
    /// </summary>
    [Theory]
    [InlineData(100f)]
    [InlineData(1000f)]
    public void SwipeLength_DoesNotChangeTheThrow(float pixels)
    {
        var (f, rb) = Body<DragInput>();

        Swipe(f, new Vector2(10, 100), new Vector2(10, 100 + pixels));

        Assert.Equal(100f / rb.Mass, rb.Velocity.Y, 2);
    }

    /// <summary>
    /// Without drag, a push from either gesture would still be visible at the end, so one check of
    /// the velocity covers both.
    /// </summary>
    [Fact]
    public void TapWithoutMovement_AndPressReleaseInOneFrame_ThrowNothing()
    {
        var (f, rb) = Body<DragInput>();

        Swipe(f, new Vector2(200, 200), new Vector2(200, 200));
        f.Runner.Input.Press(100, 100);
        f.Runner.Step();
        f.Runner.Input.Click(500, 100);
        f.Runner.Step(3);

        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    /// <summary>
    /// The swipe pushes along X and the spin is about X as well, so the die turns around its line
    /// of flight instead of rolling forward.
    /// </summary>
    [Fact]
    public void DiceThrow_Swipe_PushesAndSpinsAboutTheThrowDirection()
    {
        var (f, rb) = Body<DiceThrowOnSwipe>();

        Swipe(f, new Vector2(100, 400), new Vector2(300, 400));

        Assert.True(rb.Velocity.X > 10f);
        Vector3 w = rb.AngularVelocity;
        Assert.True(w.X > 0.1f && MathF.Abs(w.Y) < 1e-3f && MathF.Abs(w.Z) < 1e-3f, $"spin {w}");
    }

    /// <summary>
    /// One second holds about 50 physics steps at either frame rate, but 60 frames against 30. A
    /// ratio of 2 therefore shows that the push is added once per frame, not per physics step.
    /// </summary>
    [Fact]
    public void ForceWithTouch_HeldOneSecond_LiftsTwiceAsMuchAtSixtyFramesAsAtThirty()
    {
        float Lift(float frameTime)
        {
            var (f, rb) = Body<ForceWithTouch>(frameTime);
            f.Runner.Input.Press(10, 10);
            f.Runner.StepSeconds(1);
            return rb.Velocity.Y;
        }

        float at60 = Lift(1f / 60f), at30 = Lift(1f / 30f);

        // Checked first, since a zero here would turn the ratio below into infinity or NaN.
        Assert.True(at30 > 0f);
        Assert.Equal(2f, at60 / at30, 1);
    }
}

public class MoveOnTouchTests
{
    [Fact]
    public void Held_ObjectInThePlaneZZero_StaysInItUnderTheFinger()
    {
        var f = new TouchFixture();
        var move = f.Add<MoveOnTouch>("Puck", position: new Vector3(0, 0, 0));
        f.Runner.Step();

        f.Runner.Input.Press(400, 700);
        f.Runner.Step();

        Vector3 p = move.Transform.Position;
        Assert.Equal(0f, p.Z);
        Vector3 onScreen = f.Camera!.WorldToScreenPoint(p);
        Assert.True(MathF.Abs(onScreen.X - 400) < 0.5f && MathF.Abs(onScreen.Y - 700) < 0.5f, $"on screen {onScreen}");

        // The pointer moves on after the release, within the same frame, and the object must not
        // follow it.
        f.Runner.Input.Release(400, 700);
        f.Runner.Input.Move(10, 10);
        f.Runner.Step();
        Assert.Equal(p, move.Transform.Position);
    }
}

public class ParticleControllerTests
{
    private static (TouchFixture F, ParticleSystem System, SceneObject Zone) Make()
    {
        var f = new TouchFixture();
        var zone = f.Engine.CreateObject("TouchZone");
        var fx = f.Engine.CreateObject("Field");
        var s = fx.AddComponent<ParticleSystem>();
        // Added to a shown object, the system already plays: only the controllers' particles are wanted.
        s.Stop(clear: true);
        // In world space the positions passed to Put can be compared directly with the touch
        // zone's position.
        s.SimulationSpace = ParticleSpace.World;
        s.MaxParticles = 16;
        f.Add<ParticleController>("Controller", c => { c.particleSys = s; c.touchZone = zone.Transform; });
        f.Runner.Step();
        return (f, s, zone);
    }

    /// <summary>
    /// Zero velocity keeps the particle where it was put. The black start colour is neither of the
    /// two colours the controller assigns, so a particle it skipped would stand out.
    /// </summary>
    private static void Put(ParticleSystem s, Vector3 at, float lifetime = 5f)
        => s.Emit(new EmitParameters { Position = at, Velocity = Vector3.Zero, StartLifetime = lifetime, StartColor = new Color32(0, 0, 0, 255) }, 1);

    /// <summary>
    /// The limit applies to the squared distance, which is also what gets logged. From the zone at
    /// x = 1 the particles give 5² = 25, √150² = 150 and 19² = 361; only 25 is recoloured, so 150
    /// itself is already outside.
    /// </summary>
    [Fact]
    public void NearTheTouchZone_Recoloured_AtExactly150_Default_OneLinePerParticle()
    {
        var (f, s, zone) = Make();
        zone.Transform.Position = new Vector3(1, 0, 0);
        Put(s, new Vector3(1, 0, 5));
        Put(s, new Vector3(1 + MathF.Sqrt(150f), 0, 0));
        Put(s, new Vector3(20, 0, 0));
        f.Runner.Log.Clear();

        f.Runner.Step();

        var buffer = new Particle[3];
        s.ReadParticles(buffer);
        Assert.Equal(new Color32(100, 20, 70, 255), buffer[0].StartColor);
        Assert.Equal(new Color32(255, 255, 255, 255), buffer[1].StartColor);
        Assert.Equal(new Color32(255, 255, 255, 255), buffer[2].StartColor);
        Assert.Equal(new[] { "distance 25", "distance 150", "distance 361" }, f.Runner.Log.Messages.Where(m => m.StartsWith("distance ", StringComparison.Ordinal)).ToArray());
        Assert.All(f.Runner.Log.Entries, e => Assert.Equal(LogKind.Information, e.Kind));
    }

    /// <summary>
    /// The first step reads four live particles into the controller's buffer. They die after 0.1 s,
    /// and the ten further frames last about 0.17 s, so writing back more entries than were just
    /// read would bring them back.
    /// </summary>
    [Fact]
    public void ParticlesDied_WriteBack_DoesNotReviveTheBuffersStaleEntries()
    {
        var (f, s, _) = Make();
        for (int i = 0; i < 4; i++) Put(s, new Vector3(i, 0, 0), lifetime: 0.1f);
        f.Runner.Step();
        Assert.Equal(4, s.ParticleCount);

        f.Runner.Step(10);

        Assert.Equal(0, s.ParticleCount);
    }
}

public class FluidSimulationControllerTests
{
    [Fact]
    public void Held_EmitsTenParticlesOfOneColour_NearThePointTenUnitsAhead()
    {
        var f = new TouchFixture();
        var fx = f.Engine.CreateObject("Fluid");
        var s = fx.AddComponent<ParticleSystem>();
        // Added to a shown object, the system already plays: only the controllers' particles are wanted.
        s.Stop(clear: true);
        s.SimulationSpace = ParticleSpace.World;
        s.StartSpeed = new ValueRange(0f);
        var colours = new[] { Color.Red, Color.Green, Color.Blue };
        f.Add<FluidSimulationController>("Controller", c => { c.fluidParticleSystem = s; c.colors = colours; });
        f.Runner.Step();

        f.Runner.Input.Press(270, 480);
        f.Runner.Step();

        // The buffer has room for 20, so emitting more than ten would show in the count instead of
        // being cut off.
        var buffer = new Particle[20];
        int n = s.ReadParticles(buffer);
        Assert.Equal(10, n);
        Assert.Single(buffer.Take(n).Select(p => p.StartColor).Distinct());
        Assert.Contains(buffer[0].StartColor.ToColor(), colours);
        Assert.All(buffer.Take(n), p => Assert.True(Vector3.Distance(Vector3.Zero, p.Position) <= 0.1f + 1e-4f));

        // Two more held frames add ten each to the first ten, and none may have died yet.
        f.Runner.Step(2);
        Assert.Equal(30, s.ParticleCount);
    }

    /// <summary>
    /// No colours are assigned, so picking one fails with an index exception before anything is
    /// emitted. One entry per held frame shows that the component keeps running after the failure.
    /// </summary>
    [Fact]
    public void EmptyColourList_EachHeldFrameLogsAnError_AndEmitsNothing()
    {
        var f = new TouchFixture();
        var s = f.Engine.CreateObject("Fluid").AddComponent<ParticleSystem>();
        // Added to a shown object, the system already plays: only the controllers' particles are wanted.
        s.Stop(clear: true);
        f.Add<FluidSimulationController>("Controller", c => c.fluidParticleSystem = s);
        f.Runner.Step();

        f.Runner.Input.Press(270, 480);
        f.Runner.Step(2);

        Assert.Equal(2, f.Runner.Log.Entries.Count(e => e.Kind == LogKind.Exception && e.Message.Contains("Index", StringComparison.Ordinal)));
        Assert.Equal(0, s.ParticleCount);
    }
}
