/*
 * Tests the enter, stay and exit callbacks for solid contacts and for triggers. Each test places
 * bodies through PhysicsFixture, adds a ContactRecorder to the objects of interest, steps the
 * runner and compares the recorded strings, which name the other object. Comparing whole lists
 * also catches repeated or missing events, and where both sides carry a recorder each must hear of
 * the other.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Physics;

namespace Engine.Tests.Physics;

public class ContactEventTests
{
    [Fact]
    public void CollisionEnter_BoxLandsOnFloor_OnceWithUpwardImpulseAndPointsOnTheFloor()
    {
        var f = new PhysicsFixture();
        var floor = f.Floor();
        var floorRec = floor.AddComponent<ContactRecorder>();
        var box = f.Box("box", new Vector3(0, 1.5f, 0), mass: 2f);
        var boxRec = box.AddComponent<ContactRecorder>();

        f.Runner.Step(100);

        Assert.Equal(new[] { "enter Floor" }, boxRec.Events);
        Assert.Equal(new[] { "enter box" }, floorRec.Events);
        // The landing impulse stops a fall of one unit: about m·√(2·g·h) = 2·4.4, upward on the box.
        Vector3 j = boxRec.EnterImpulses[0];
        // The bound lies far below the expected 8.8 or so; it checks the direction and rough size,
        // not the solver's exact result.
        Assert.True(j.Y > 2f, $"impulse {j}");
        // Both sides report the same contact with opposite signs.
        Assert.Equal(-j, floorRec.EnterImpulses[0]);
        Assert.InRange(boxRec.EnterPointCounts[0], 1, 4);
        // The floor's top is at height 0, and the margin allows for slight overlap or a gap at the
        // moment of contact.
        Assert.All(boxRec.EnterPoints, p => Assert.InRange(p.Y, -0.05f, 0.05f));
    }

    [Fact]
    public void CollisionStayAndExit_BoxLiftedOff_StaysWhileTouchingThenExitsOnce()
    {
        var f = new PhysicsFixture();
        f.Floor();
        // Starts 0.05 above its resting height of 0.5, so it lands well within the ten steps.
        var box = f.Box("box", new Vector3(0, 0.55f, 0));
        var rec = box.AddComponent<ContactRecorder>();
        // Stay events are recorded only on request, which keeps the exact lists in the other tests
        // short.
        rec.RecordStay = true;
        f.Runner.Step(10);
        Assert.Equal("enter Floor", rec.Events[0]);
        Assert.Contains("stay Floor", rec.Events);

        box.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 8, 0);
        f.Runner.Step(10);
        Assert.Single(rec.Events, "exit Floor");
        // Being last, the exit also proves that no stay or second enter followed it.
        Assert.Equal("exit Floor", rec.Events[^1]);
    }

    [Fact]
    public void TriggerEnterExit_BallPassesThroughVolume_PairUpOnBothSides()
    {
        var f = new PhysicsFixture();
        var volume = f.StaticBox("Water", new Vector3(0, 0, 0), new Vector3(2, 2, 2), trigger: true);
        var volumeRec = volume.AddComponent<ContactRecorder>();
        var ball = f.Ball("ball", new Vector3(-3, 0, 0), radius: 0.25f, gravity: false);
        var ballRec = ball.AddComponent<ContactRecorder>();
        // The volume spans -1 to 1 in X, so with radius 0.25 the ball touches it from about -1.25
        // to 1.25. Gravity is off to keep the path straight.
        ball.GetComponent<RigidBody>()!.Velocity = new Vector3(5, 0, 0);

        f.Runner.Step(100);

        Assert.Equal(new[] { "trigger enter ball", "trigger exit ball" }, volumeRec.Events);
        Assert.Equal(new[] { "trigger enter Water", "trigger exit Water" }, ballRec.Events);
        // A trigger does not stop what passes through it.
        Assert.True(ball.Transform.Position.X > 3f);
    }

    [Fact]
    public void Trigger_CharacterControllerTeleportedIn_Enters()
    {
        var f = new PhysicsFixture();
        // Its top is at height 0, so a controller centred there overlaps it with its lower half.
        var volume = f.StaticBox("Water", new Vector3(0, -1, 0), new Vector3(4, 2, 4), trigger: true);
        volume.Layer = Layers.Water;
        var cube = f.Engine.CreateObject("Cube", new Vector3(10, 0, 0), Quaternion.Identity);
        cube.AddComponent<CharacterController>();
        var rec = cube.AddComponent<ContactRecorder>();
        f.Runner.Step(2);
        // The position is set directly, without Move, so the overlap must be found by the next
        // step and not by a sweep.
        cube.Transform.Position = new Vector3(0, 0, 0);
        f.Runner.Step();
        Assert.Equal(new[] { "trigger enter Water" }, rec.Events);
        cube.Transform.Position = new Vector3(10, 0, 0);
        f.Runner.Step();
        Assert.Equal(new[] { "trigger enter Water", "trigger exit Water" }, rec.Events);
    }

    [Fact]
    public void CollisionEvents_ManyBodiesTouchInOneStep_ArriveInColliderOrder()
    {
        var f = new PhysicsFixture();
        var floor = f.Floor();
        var rec = floor.AddComponent<ContactRecorder>();
        // Centres run from -4 to 3.5 in steps of 1.5, which leaves gaps between the boxes so that
        // each touches only the floor. Equal heights make them land in the same step.
        for (int i = 0; i < 6; i++) f.Box("b" + i, new Vector3(i * 1.5f - 4f, 0.52f, 0));
        f.Runner.Step(5);
        // The expected order is that in which the boxes were created.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => "enter b" + i), rec.Events);
    }

    [Fact]
    public void CollisionHandler_Throws_IsLoggedAndOthersStillHear()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var box = f.Box("box", new Vector3(0, 0.52f, 0));
        // Added ahead of the recorder on the same object, so the recorder's entry shows that the
        // exception did not cut off the remaining handlers.
        box.AddComponent<Thrower>();
        var rec = box.AddComponent<ContactRecorder>();
        f.Runner.Step(10);
        Assert.Equal(new[] { "enter Floor" }, rec.Events);
        Assert.Contains(f.Runner.Log.Entries, e => e.Kind == LogKind.Exception);
    }

    private sealed class Thrower : Component, ICollisionHandler
    {
        public void OnCollisionEnter(Collision c) => throw new InvalidOperationException("boom");
    }
}
