/*
 * Checks how a RigidBody answers to forces, torques, moves, freezes and rest. Expected numbers
 * come from simple motion formulas with the fixture's 0.02 s step, with tolerances where stepping
 * or contacts make the result inexact. Velocity and pose are set or read between steps, except in
 * the force test, which pushes from inside a step through StepAction.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Physics;

namespace Engine.Tests.Physics;

public class RigidBodyTests
{
    [Theory]
    [InlineData(ForceMode.Impulse, 4f, 2f, 2f)]        // Δv = J / m
    [InlineData(ForceMode.VelocityChange, 4f, 2f, 4f)] // Δv = v
    [InlineData(ForceMode.Force, 100f, 2f, 1f)]        // Δv = F·dt / m = 100·0.02/2
    [InlineData(ForceMode.Acceleration, 100f, 2f, 2f)] // Δv = a·dt
    public void AddForce_EachMode_ChangesVelocityInTheSameStep(ForceMode mode, float amount, float mass, float expectedSpeed)
    {
        var f = new PhysicsFixture();
        var ball = f.Ball("ball", new Vector3(0, 10, 0), gravity: false);
        var rb = ball.GetComponent<RigidBody>()!;
        rb.Mass = mass;
        rb.AngularDrag = 0f;
        // The action runs in each physics step, so this flag keeps it to a single push.
        bool pushed = false;
        ball.AddComponent<StepAction>().Action = _ =>
        {
            if (pushed) return;
            pushed = true;
            rb.AddForce(new Vector3(amount, 0, 0), mode);
        };

        f.Runner.Step();

        Assert.Equal(expectedSpeed, rb.Velocity.X, 4);
        // The step that saw the push already moved the body with it.
        Assert.Equal(expectedSpeed * PhysicsFixture.Step, ball.Transform.Position.X, 4);
    }

    [Fact]
    public void AddTorque_Impulse_ChangesAngularVelocityByInverseInertia()
    {
        var f = new PhysicsFixture();
        var box = f.Box("box", new Vector3(0, 5, 0), mass: 6f, gravity: false);
        var rb = box.GetComponent<RigidBody>()!;
        // The spin is read with no step in between, so an impulse has to take effect at once.
        rb.AddTorque(new Vector3(0, 0, 2f), ForceMode.Impulse);
        // A unit cube of mass 6 has I = m·(1 + 1)/12 = 1 about each axis.
        Assert.Equal(2f, rb.AngularVelocity.Z, 3);
    }

    [Fact]
    public void KinematicMove_DynamicBodyInThePath_IsPushedAhead()
    {
        var f = new PhysicsFixture();
        var pusher = f.Box("pusher", new Vector3(-2, 0.5f, 0), gravity: false);
        var prb = pusher.GetComponent<RigidBody>()!;
        prb.IsKinematic = true;
        var target = f.Box("target", new Vector3(0, 0.5f, 0), gravity: false);
        var trb = target.GetComponent<RigidBody>()!;

        for (int i = 1; i <= 60; i++)
        {
            // A new target is given before each step, 0.05 further on, which makes the pusher
            // travel at 2.5 units a second and end at -2 + 60·0.05 = 1.
            prb.MovePosition(new Vector3(-2 + i * 0.05f, 0.5f, 0));
            f.Runner.Step();
        }

        // Two unit cubes that just touch are 1 apart between centres, so the 0.9 below allows the
        // solver 0.1 of overlap.
        Assert.Equal(1f, pusher.Transform.Position.X, 3);
        // The target was shoved along +x and never lets the pusher through it.
        Assert.True(target.Transform.Position.X > pusher.Transform.Position.X + 0.9f, $"target at {target.Transform.Position}");
        Assert.True(trb.Velocity.X > 0f);
    }

    [Fact]
    public void Transform_SetOnDynamicBody_JumpsThereAndKeepsVelocity()
    {
        var f = new PhysicsFixture();
        var ball = f.Ball("ball", Vector3.Zero, gravity: false);
        var rb = ball.GetComponent<RigidBody>()!;
        rb.Velocity = new Vector3(1, 0, 0);
        f.Runner.Step();
        // The write has to win over the pose physics holds. The next step then adds 1·0.02, giving
        // 10.02; if the body had kept its own pose, the ball would be near 0.04.
        ball.Transform.Position = new Vector3(10, 0, 0);
        f.Runner.Step();
        Assert.Equal(10f + PhysicsFixture.Step, ball.Transform.Position.X, 4);
        Assert.Equal(1f, rb.Velocity.X, 4);
    }

    [Fact]
    public void Constraints_FrozenAxes_StayPut()
    {
        var f = new PhysicsFixture();
        var ball = f.Ball("ball", new Vector3(0, 5, 0));
        var rb = ball.GetComponent<RigidBody>()!;
        // Both gravity and the upward speed of 3 work on the frozen axis, so neither may get
        // through. Along x the ball is still free and covers about 0.2 in ten steps.
        rb.Constraints = BodyConstraints.FreezePositionY;
        rb.Velocity = new Vector3(1, 3, 0);
        f.Runner.Step(10);
        Assert.Equal(5f, ball.Transform.Position.Y, 4);
        Assert.True(ball.Transform.Position.X > 0.1f);
    }

    [Fact]
    public void Gravity_PerBody_OnlyBodiesThatUseItFall()
    {
        var f = new PhysicsFixture();
        var falling = f.Ball("falling", new Vector3(0, 10, 0));
        var floating = f.Ball("floating", new Vector3(3, 10, 0), gravity: false);
        f.Runner.Step(25); // 0.5 s
        // The formula gives a height of about 8.77. Moving in steps of 0.02 s shifts this by up to
        // about 0.05, which the margin of 0.1 covers.
        Assert.InRange(falling.Transform.Position.Y, 10f - 0.5f * 9.81f * 0.25f - 0.1f, 10f - 0.5f * 9.81f * 0.25f + 0.1f);
        Assert.Equal(10f, floating.Transform.Position.Y, 4);
    }

    [Fact]
    public void Interpolation_BetweenSteps_DrawsBlendOfLastTwoSteps()
    {
        var f = new PhysicsFixture();
        // Frames are half as long as physics steps, so only every second frame runs one and the
        // frame between them has to blend.
        f.Runner.FrameTime = PhysicsFixture.Step / 2f;
        var ball = f.Ball("ball", Vector3.Zero, gravity: false);
        var rb = ball.GetComponent<RigidBody>()!;
        rb.Interpolate = true;
        rb.Velocity = new Vector3(1, 0, 0);
        f.Runner.Step(4); // two physics steps: the body is at x = 0.04
        float a = ball.Transform.Position.X;
        f.Runner.Step(); // half a step later, no physics step ran
        float b = ball.Transform.Position.X;
        Assert.True(b > a, $"interpolated {a} then {b}");
        // The drawn position may catch up with the newest step but not run ahead of it; the small
        // extra is for rounding.
        Assert.True(b <= 0.04f + 1e-5f);
    }

    [Fact]
    public void Sleeping_RestingBody_FallsAsleepAndWakesWhenPushed()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var box = f.Box("box", new Vector3(0, 0.5f, 0));
        var rb = box.GetComponent<RigidBody>()!;
        // The box starts exactly on the floor, so these 3 s are for it to settle and fall asleep.
        f.Runner.Step(150);
        Assert.True(rb.IsSleeping);
        // The push has to wake the body as well as move it. At 5 units a second one step lifts it
        // nearly 0.1, to about 0.6; a body that slept on would stay at 0.5.
        rb.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        f.Runner.Step();
        Assert.False(rb.IsSleeping);
        Assert.True(box.Transform.Position.Y > 0.55f, $"box at {box.Transform.Position}");
    }
}
