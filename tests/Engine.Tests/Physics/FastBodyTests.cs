/*
 * The motion tests build a small scene, set one property, step and then measure an outcome:
 * momentum taken by the floor, how far a bullet got, the spin left over or the gap in a socket.
 * LandingImpulse and StrikeArm do the measuring for their tests, which compare runs with different
 * settings because the solver's exact output can't be worked out by hand. In the bullet, spin and
 * arm tests the properties are set first, one quiet step runs, and only then comes the speed or
 * the blow.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Physics;
using LiveWallpaper.Engine.Testing;

namespace Engine.Tests.Physics;

/// <summary>What keeps fast bodies in check: solver passes per step, continuous collision, inertia scale, spin cap, rigid sockets.</summary>
public class FastBodyTests
{
    private static float LandingImpulse(int substeps)
    {
        var f = new PhysicsFixture();
        f.World.Substeps = substeps;
        f.Floor();
        // The centre starts at 1.5 and half the height is 0.5, so the underside falls one unit to
        // the floor's top at 0. That takes about 0.45 s, well inside the 2 s that are stepped.
        var box = f.Box("box", new Vector3(0, 1.5f, 0), mass: 2f);
        var rec = box.AddComponent<ContactRecorder>();
        f.Runner.Step(100);
        Assert.Equal("enter Floor", rec.Events[0]);
        return rec.EnterImpulses[0].Y;
    }

    [Fact]
    public void Substeps_LandingImpulse_IsTheWholeStepsNotTheLastPasss()
    {
        // A fall of one unit lands at √(2·g·1) ≈ 4.4 units a second: the floor stops about 2·4.4 of momentum.
        float one = LandingImpulse(1);
        foreach (int substeps in new[] { 4, 8 })
        {
            // An impulse holding just an even share of the step, a quarter at 4 passes, would land
            // below the 0.75 bound.
            float cut = LandingImpulse(substeps);
            Assert.True(cut > 0.75f * one && cut < 1.33f * one, $"{substeps} passes: impulse {cut}, one pass {one}");
        }
        // Mass 2 at 4.43 units a second is 8.86 of momentum, so about 5.3 to 13.3 is accepted.
        // This ties the scale down; the ratios above would still hold if each run were off by the
        // same factor.
        Assert.InRange(one, 0.6f * 2f * 4.43f, 1.5f * 2f * 4.43f);
    }

    /// <summary>
    /// The accepted range is 1 to 16: 0 and -3 rise to 1, 8 is kept and 99 drops to 16.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(8, 8)]
    [InlineData(99, 16)]
    public void Substeps_OutOfRange_AreClamped(int asked, int expected)
    {
        var f = new PhysicsFixture();
        f.World.Substeps = asked;
        Assert.Equal(expected, f.World.Substeps);
    }

    [Fact]
    public void PhysicsSettings_Substeps_ApplyWhileRunning_RestoredWhenTheSceneEnds()
    {
        var runner = new FrameRunner();
        runner.Engine.Scenes.RegisterBuiltIn("Fine", s => s.CreateObject("p").AddComponent<PhysicsSettings>().substeps = 6);
        runner.Engine.Scenes.RegisterBuiltIn("Plain", s => s.CreateObject("nothing"));
        runner.Engine.Scenes.LoadNow("Fine");
        Assert.Equal(6, runner.Engine.Physics().Substeps);
        // The effect of LoadNow is read straight away above, but Load is given a frame before the
        // check. The new scene has no settings component, so the 1 can only come from the old
        // scene's value being undone.
        runner.Engine.Scenes.Load("Plain");
        runner.Step();
        Assert.Equal(1, runner.Engine.Physics().Substeps);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ContinuousCollision_BulletAtAThinWall_StopsOnlyWhenOn(bool continuous, bool passesThrough)
    {
        var f = new PhysicsFixture();
        f.StaticBox("wall", new Vector3(0, 0, 0), new Vector3(0.1f, 4f, 4f));
        var ball = f.Ball("bullet", new Vector3(-2f, 0, 0), radius: 0.1f, gravity: false);
        var rb = ball.GetComponent<RigidBody>()!;
        rb.ContinuousCollision = continuous;
        f.Runner.Step();
        // At 300 units a second the ball covers 6 units in one 0.02 s step, from x = -2 to x = 4.
        // Neither end of that move touches the 0.1 thick wall, so a test of end positions alone
        // misses it.
        rb.Velocity = new Vector3(300f, 0, 0);

        f.Runner.Step(5);

        // 0.05 is the wall's far face, so a centre beyond it means the ball went through.
        Assert.Equal(passesThrough, ball.Transform.Position.X > 0.05f);
    }

    /// <summary>
    /// A cap of 0 leaves the spin of 100 alone, so zero means no cap; 10 cuts it to 10, and 500
    /// lies above the spin and changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f)]
    [InlineData(10f, 10f)]
    [InlineData(500f, 100f)]
    public void MaxAngularSpeed_CapsTheSpin(float cap, float expected)
    {
        var f = new PhysicsFixture();
        // The fixture gives boxes no angular drag, so an uncapped spin can be expected to read 100
        // after the step.
        var box = f.Box("spinner", Vector3.Zero, gravity: false);
        var rb = box.GetComponent<RigidBody>()!;
        rb.MaxAngularSpeed = cap;
        f.Runner.Step();
        rb.AngularVelocity = new Vector3(0, 100f, 0);

        f.Runner.Step();

        Assert.Equal(expected, rb.AngularVelocity.Length(), 1);
    }

    [Fact]
    public void InertiaScale_SameTwist_TurnsInverselyAsFast()
    {
        var f = new PhysicsFixture();
        var plain = f.Box("plain", new Vector3(-3, 0, 0), gravity: false).GetComponent<RigidBody>()!;
        var heavy = f.Box("heavy", new Vector3(3, 0, 0), gravity: false).GetComponent<RigidBody>()!;
        heavy.InertiaScale = 4f;
        f.Runner.Step();
        // An impulse changes the spin at once, so no step is needed before reading it. A unit cube
        // of mass 1 has inertia 1/6, so a twist of 2 gives 12 to the plain box and 3 to the one
        // scaled by 4.
        plain.AddTorque(new Vector3(0, 2f, 0), ForceMode.Impulse);
        heavy.AddTorque(new Vector3(0, 2f, 0), ForceMode.Impulse);

        Assert.Equal(plain.AngularVelocity.Y / 4f, heavy.AngularVelocity.Y, 3);
        // The scale touches turning only; the mass stays what it was.
        Assert.Equal(1f, heavy.Mass);
        Assert.Throws<ArgumentOutOfRangeException>(() => heavy.InertiaScale = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => heavy.InertiaScale = float.NaN);
    }

    /// <summary>A heavy trunk with a light arm on a socket at its end; the arm takes an impulse that sends it off at 400 units a second. Returns the widest the socket opened.</summary>
    private static float StrikeArm(float softness)
    {
        var f = new PhysicsFixture();
        // The runner's frames stay at 0.02 s, so each one now holds about four physics steps, and
        // the five frames after the blow cover 0.1 s.
        f.Engine.Clock.PhysicsStepInterval = 0.005f;
        f.World.Substeps = 8;
        var trunk = f.Box("trunk", new Vector3(0, 0, 0), mass: 40f, gravity: false, size: new Vector3(0.4f, 1f, 0.3f));
        var arm = f.Box("arm", new Vector3(0.4f, 0.3f, 0), mass: 10f, gravity: false, size: new Vector3(0.4f, 0.1f, 0.1f));
        var socket = arm.AddComponent<BallSocketJoint>();
        // The left end of the arm, at (0.2, 0.3, 0) in the world, which lies on the trunk's +x
        // face.
        socket.Anchor = new Vector3(-0.2f, 0, 0);
        socket.Softness = softness;
        socket.ConnectedBody = trunk.GetComponent<RigidBody>();
        var armRb = arm.GetComponent<RigidBody>()!;
        armRb.InertiaScale = 3f;
        armRb.MaxAngularSpeed = 40f;
        f.Runner.Step();
        // The socket's place is kept in the trunk's own space, so later movement or turning of the
        // trunk doesn't count as opening.
        Vector3 onTrunk = trunk.Transform.InverseTransformPoint(arm.Transform.TransformPoint(socket.Anchor));
        float widest = 0f;
        // Sampled in each physics step, so a gap that opens and closes again within a frame is
        // still caught.
        arm.AddComponent<StepAction>().Action = _ => widest = MathF.Max(widest,
            Vector3.Distance(arm.Transform.TransformPoint(socket.Anchor), trunk.Transform.TransformPoint(onTrunk)));
        armRb.AddForce(new Vector3(0, 4000f, 0), ForceMode.Impulse);
        f.Runner.Step(5);
        return widest;
    }

    [Fact]
    public void BallSocketJoint_LightArmStruckHard_RigidSocketHoldsItOnWhereTheDefaultGives()
    {
        // Softness 0 asks for a rigid socket, -1 for the default one.
        float rigid = StrikeArm(0f);
        float soft = StrikeArm(-1f);
        Assert.True(rigid <= 0.1f * 0.4f, $"the rigid socket opened {rigid:F3} on a 0.4 arm");
        // Without this comparison the test would also pass if softness were ignored and both
        // sockets came out stiff.
        Assert.True(soft > 1.3f * rigid, $"the default socket opened {soft:F3}, the rigid one {rigid:F3}");
    }
}
