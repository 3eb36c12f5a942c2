/*
 * Checks how ObjectsShaker pushes tagged rigid bodies, by reading velocities and the log after
 * real physics steps. Each test builds a PropsFixture, adds balls and a shaker, and steps once so
 * that the shaker collects its targets. It then calls a shake method and steps again, because the
 * push shows up only in the step that follows the call. Tests that need a custom set of objects
 * build the scene themselves instead of using the shared helper.
 */
using System.Numerics;
using com.tresk;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Physics;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Simulation;

namespace Wallpaper.Tests.Simulation;

public class ObjectsShakerTests
{
    /// <summary>
    /// The order matters: the balls must exist and targetTag must be set before the step, since
    /// objects are collected there and not at shake time. Balls stand 3 units apart, so with radius
    /// 0.5 they don't touch and a ball's velocity comes from its own push.
    /// </summary>
    private static (PropsFixture F, ObjectsShaker Shaker, List<RigidBody> Bodies) Scene(int count = 4, float frameTime = PropsFixture.Step)
    {
        var f = new PropsFixture(frameTime);
        var bodies = new List<RigidBody>();
        for (int i = 0; i < count; i++) bodies.Add(f.Ball("die" + i, new Vector3(i * 3, 0, 0)).GetComponent<RigidBody>()!);
        var shaker = f.Engine.CreateObject("Shaker").AddComponent<ObjectsShaker>();
        shaker.targetTag = Tag.Throwable;
        f.Runner.Step(); // start: the throwables are collected
        return (f, shaker, bodies);
    }

    [Fact]
    public void DoBigShake_Defaults_PushesEveryThrowableWithImpulseOneAndAHalfAndNoSpin()
    {
        var (f, shaker, bodies) = Scene();
        shaker.DoBigShake();
        f.Runner.Step();
        foreach (var b in bodies)
        {
            Assert.Equal(1.5f, b.Velocity.Length(), 3); // mass 1
            Assert.Equal(Vector3.Zero, b.AngularVelocity);
        }
        // The speeds are all equal, so distinct velocities prove that each body got its own
        // direction.
        Assert.Equal(bodies.Count, bodies.Select(b => b.Velocity).Distinct().Count());
    }

    [Fact]
    public void DoBigShake_WithTorque_SpinsEachAboutItsPushDirection()
    {
        var (f, shaker, bodies) = Scene();
        shaker.bigShakeTorque = 2f;
        shaker.DoBigShake();
        f.Runner.Step();
        foreach (var b in bodies)
        {
            // A ball of mass 1 and radius 0.5 has I = 0.1, so a torque impulse of 2 gives 20 rad/s.
            Assert.Equal(20f, b.AngularVelocity.Length(), 2);
            // The dot product of two unit vectors is 1 only when they point the same way, so this
            // checks the spin's sense as well as its axis.
            Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(b.AngularVelocity), Vector3.Normalize(b.Velocity)), 3);
        }
    }

    [Fact]
    public void Shakes_SeveralBeforeOneStepAndSeveralStepsInOneFrame_OnePushWithTheLastPair()
    {
        // Three physics steps in each frame.
        var (f, shaker, bodies) = Scene(frameTime: 3 * PropsFixture.Step);
        shaker.DoBigShake();
        shaker.DoSmallShake();
        f.Runner.Step();
        // Only the small shake's 0.5 remains. Adding the big shake's 1.5, or pushing again in each
        // of the three physics steps, would give another speed.
        Assert.All(bodies, b => Assert.Equal(0.5f, b.Velocity.Length(), 3));
    }

    [Fact]
    public void Shake_ObjectWithoutRigidBodyAmongThrowables_IsSkippedAndTheRestArePushed()
    {
        var f = new PropsFixture();
        var first = f.Ball("first", Vector3.Zero).GetComponent<RigidBody>()!;
        f.Box("decor", new Vector3(3, 0, 0), Vector3.One, tag: "Throwable");
        var last = f.Ball("last", new Vector3(6, 0, 0)).GetComponent<RigidBody>()!;
        var shaker = f.Engine.CreateObject("Shaker").AddComponent<ObjectsShaker>();
        shaker.targetTag = Tag.Throwable;
        f.Runner.Step();

        shaker.DoMediumShake();
        f.Runner.Step();
        shaker.DoMediumShake();
        f.Runner.Step();

        Assert.True(first.Velocity.Length() > 0f);
        Assert.True(last.Velocity.Length() > 0f);
        Assert.DoesNotContain(f.Runner.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
        // Two shakes were made, so a single entry proves that the message isn't repeated for every
        // shake.
        Assert.Single(f.Runner.Log.Entries, e => e.Message == "ObjectsShaker - decor has no rigid body; it is not pushed.");
    }

    [Fact]
    public void Shake_ObjectTaggedAfterStart_IsNotPushed()
    {
        var (f, shaker, _) = Scene(count: 1);
        // Created after the step inside Scene, so it misses the collection.
        var late = f.Ball("late", new Vector3(10, 0, 0)).GetComponent<RigidBody>()!;
        shaker.DoSmallShake();
        f.Runner.Step();
        Assert.Equal(Vector3.Zero, late.Velocity);
    }

    [Fact]
    public void Shake_DefaultUntaggedTarget_CollectsUntaggedObjectsWithoutFailing()
    {
        var f = new PropsFixture();
        f.Box("floor", new Vector3(0, -5, 0), new Vector3(10, 1, 10));
        var ball = f.Ball("ball", Vector3.Zero, tag: "Untagged").GetComponent<RigidBody>()!;
        // targetTag is left unset here, so the shaker works with its default target.
        var shaker = f.Engine.CreateObject("Shaker").AddComponent<ObjectsShaker>();
        f.Runner.Step();
        shaker.DoSmallShake();
        f.Runner.Step();
        Assert.Equal(0.5f, ball.Velocity.Length(), 3);
    }
}
