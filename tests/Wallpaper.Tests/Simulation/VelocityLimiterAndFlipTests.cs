/*
 * Checks a component that caps a body's speed and a toy that jumps and spins on a tap, rights
 * itself as it falls and returns to its start after touching the finish. Each test builds its own
 * `PropsFixture` and steps it once so the components start, then sets velocities or taps and steps
 * again before reading the body. The flip tests share `Toy` for the setup and `Tap` for the input.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Physics;
using LiveWallpaper.Simulation;

namespace Wallpaper.Tests.Simulation;

public class VelocityLimiterTests
{
    /// <summary>
    /// (6, 8) has length 10, so a cap of 5 halves it to (3, 4). A speed equal to the cap is left
    /// alone, and a cap of 0 stops the body.
    /// </summary>
    [Theory]
    [InlineData(5f, 6f, 8f, 3f, 4f)]
    [InlineData(5f, 3f, 4f, 3f, 4f)]
    [InlineData(0f, 3f, 4f, 0f, 0f)]
    public void PhysicsStep_SpeedAboveMax_IsCappedAlongItsDirection(float max, float vx, float vy, float ex, float ey)
    {
        var f = new PropsFixture();
        var ball = f.Ball("ball", Vector3.Zero);
        var rb = ball.GetComponent<RigidBody>()!;
        var limiter = ball.AddComponent<VelocityLimiter>();
        limiter.maxSpeed = max;
        f.Runner.Step();
        // Set after the first step, so that the next one is the step that has to cap it.
        rb.Velocity = new Vector3(vx, vy, 0);
        f.Runner.Step();
        Assert.Equal(ex, rb.Velocity.X, 4);
        Assert.Equal(ey, rb.Velocity.Y, 4);
    }

    [Fact]
    public void PhysicsStep_NoRigidBody_DoesNothingAndLogsNothing()
    {
        var f = new PropsFixture();
        f.Engine.CreateObject("bare").AddComponent<VelocityLimiter>().maxSpeed = 1f;
        f.Runner.Step(3);
        // An exception in the component would appear here as a log entry, so the empty log covers
        // that too.
        Assert.Empty(f.Runner.Log.Entries);
    }
}

public class FlipControllerTests
{
    private static (PropsFixture F, FlipController Toy, RigidBody Body) Toy(Vector3 jump, bool gravity = false)
    {
        var f = new PropsFixture();
        var o = f.Engine.CreateObject("Toy", new Vector3(0, 2, 0), Quaternion.Identity);
        o.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1f, 0.5f);
        var rb = o.AddComponent<RigidBody>();
        rb.UseGravity = gravity;
        // Without drag, a change in spin comes from the toy or a contact, not from damping.
        rb.AngularDrag = 0f;
        var toy = o.AddComponent<FlipController>();
        toy.JumpDirection = jump;
        f.Runner.Step();
        return (f, toy, rb);
    }

    private static void Tap(PropsFixture f)
    {
        // The click is only queued here; the step that follows makes the toy see it.
        f.Runner.Input.Click(10, 10);
        f.Runner.Step();
    }

    [Fact]
    public void Tap_DefaultJumpDirection_OnlySpinsAboutZ()
    {
        var (f, _, rb) = Toy(Vector3.Zero, gravity: false);
        rb.Velocity = new Vector3(0, 0.5f, 0); // rising, so the righting step leaves the spin alone
        Tap(f);
        Assert.Equal(0.5f, rb.Velocity.Y, 3);
        Assert.True(rb.AngularVelocity.Z < -1f, $"spin {rb.AngularVelocity}");
        Assert.Equal(0f, rb.AngularVelocity.X, 4);
    }

    [Fact]
    public void Taps_ThirdBeforeContact_DoesNothingAndContactRestoresBothJumps()
    {
        // Gravity is off, so the vertical speed is the sum of the jumps: 5, then 10, and still 10
        // after the refused third tap.
        var (f, _, rb) = Toy(new Vector3(0, 5, 0));
        Tap(f);
        Assert.Equal(5f, rb.Velocity.Y, 3);
        Tap(f);
        Assert.Equal(10f, rb.Velocity.Y, 3);
        Tap(f);
        Assert.Equal(10f, rb.Velocity.Y, 3);

        // Touching anything gives both jumps back.
        var ceiling = f.Box("ceiling", new Vector3(0, 4, 0), new Vector3(4, 0.5f, 4));
        f.Runner.Step(20);
        // The ceiling goes and the speed is cleared, so the next tap must read exactly one jump of
        // 5.
        ceiling.SetActive(false);
        rb.Velocity = Vector3.Zero;
        f.Runner.Step();
        Tap(f);
        Assert.Equal(5f, rb.Velocity.Y, 3);
    }

    [Fact]
    public void Finish_Touched_ResetsToStartUprightAndAtRestHalfASecondLater()
    {
        var (f, toy, rb) = Toy(new Vector3(3, 0, 0), gravity: true);
        f.Box("Goal", new Vector3(0, 0, 0), new Vector3(4, 1, 4), tag: "Finish");
        // Added before the tap so that it is in place for the first contact.
        var touch = toy.SceneObject.AddComponent<FirstTouch>();
        Tap(f); // a sideways jump with a spin
        Assert.True(f.Runner.RunUntil(() => touch.Time >= 0, 200), "the toy never landed");
        double touched = touch.Time;

        var start = new Vector3(0, 2, 0);
        // Exact equality works because the reset puts the toy back on its start point; it does not
        // ease towards it.
        Assert.True(f.Runner.RunUntil(() => toy.Transform.Position == start, 60), "no reset");
        // The reset is only noticed at the end of a step, hence the two steps of slack above half
        // a second.
        Assert.InRange(f.Engine.Clock.GameTime - touched, 0.5 - 1e-6, 0.5 + 2 * PropsFixture.Step);
        Assert.Equal(Quaternion.Identity, toy.Transform.Rotation);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
    }

    /// <summary>
    /// Keeps the time of the first contact only, so later bounces do not move the moment the delay
    /// is measured from. -1 means no contact yet.
    /// </summary>
    private sealed class FirstTouch : Component, ICollisionHandler
    {
        public double Time = -1;

        public void OnCollisionEnter(Collision c)
        {
            if (Time < 0) Time = Engine.Clock.GameTime;
        }
    }

    [Fact]
    public void Righting_FallingAfterASpin_ComesBackUprightAboutZ()
    {
        var (f, toy, rb) = Toy(Vector3.Zero);
        toy.Transform.Rotation = Angles.FromEuler(0, 30, 70);
        // A slight fall is enough to set off the righting; a rising toy keeps its spin.
        rb.Velocity = new Vector3(0, -0.1f, 0);
        f.Runner.Step(120);
        Vector3 e = toy.Transform.EulerAngles;
        // `DeltaAngle` compares round the circle, so 359.5° counts as half a degree off. The tilt
        // of 70° about Z must vanish while the 30° about Y stays.
        Assert.InRange(Angles.DeltaAngle(0, e.Z), -1f, 1f);
        Assert.InRange(Angles.DeltaAngle(30, e.Y), -1f, 1f);
    }
}
