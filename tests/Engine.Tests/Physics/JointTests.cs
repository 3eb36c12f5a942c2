/*
 * Puts joints under load and judges them by the poses that result: a hinge and a ball socket
 * against their limits, a spring that changes its partner, and a fixed joint against gravity. A
 * joint is added to a body from the fixture and set up before stepping starts, and the spring is
 * then retargeted and hidden in mid-run. Where no ConnectedBody is given, the joint ties its body
 * to the world.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Physics;
using HingeJoint = LiveWallpaper.Engine.Physics.HingeJoint;

namespace Engine.Tests.Physics;

public class JointTests
{
    private const float AngleTolerance = 3f; // degrees the solver may overshoot a limit under a hard push

    [Fact]
    public void HingeJoint_LimitedAndSpunHard_StaysWithinLimits()
    {
        var f = new PhysicsFixture();
        var door = f.Box("door", new Vector3(0, 2, 0), gravity: false, size: new Vector3(1, 2, 0.1f));
        var hinge = door.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(-0.5f, 0, 0);
        hinge.Axis = Vector3.UnitY;
        hinge.useLimits = true;
        hinge.minAngle = -30f;
        hinge.maxAngle = 30f;
        var rb = door.GetComponent<RigidBody>()!;
        float maxSeen = 0f;
        // The push is renewed in each step, so the door keeps leaning on its +30 limit, and the
        // largest angle seen includes any brief overshoot.
        door.AddComponent<StepAction>().Action = _ =>
        {
            rb.AddTorque(new Vector3(0, 20f, 0), ForceMode.Acceleration);
            maxSeen = MathF.Max(maxSeen, MathF.Abs(hinge.Angle));
        };

        f.Runner.Step(200);

        Assert.True(hinge.IsBuilt);
        // The lower bound of 27 matters too: it proves the door reached its limit, which a jammed
        // hinge would not.
        Assert.InRange(maxSeen, 30f - AngleTolerance, 30f + AngleTolerance);
        // The hinge also holds the anchor: the door's edge stays at the world anchor.
        Vector3 edge = door.Transform.TransformPoint(new Vector3(-0.5f, 0, 0));
        Assert.True(Vector3.Distance(edge, new Vector3(-0.5f, 2, 0)) < 0.05f, $"edge at {edge}");
    }

    [Fact]
    public void BallSocketJoint_SwingLimit_HoldsTheConeUnderGravity()
    {
        var f = new PhysicsFixture();
        var anchor = f.Box("anchor", new Vector3(0, 5, 0), gravity: false);
        // A kinematic body isn't moved by the joint, so the arm's weight can't drag the anchor
        // down or turn it.
        anchor.GetComponent<RigidBody>()!.IsKinematic = true;
        // The arm starts level, sticking out along +x from the anchor, so gravity swings it down.
        var arm = f.Box("arm", new Vector3(1.5f, 5, 0), size: new Vector3(2, 0.2f, 0.2f));
        var joint = arm.AddComponent<BallSocketJoint>();
        // The arm is 2 long, so this is its left end, at (0.5, 5, 0) in the world, on the anchor's
        // +x face.
        joint.Anchor = new Vector3(-1f, 0, 0);
        joint.Axis = Vector3.UnitX;
        joint.swingLimit = 40f;
        joint.ConnectedBody = anchor.GetComponent<RigidBody>();

        f.Runner.Step(200);

        Vector3 dir = Vector3.Normalize(arm.Transform.TransformDirection(Vector3.UnitX));
        // The anchor doesn't turn, so the world's +x serves as the centre line of the cone. The
        // clamp is needed because rounding can push the dot product just past 1, where Acos
        // returns NaN.
        float swing = MathF.Acos(Math.Clamp(Vector3.Dot(dir, Vector3.UnitX), -1f, 1f)) * Angles.RadToDeg;
        // Without a limit the arm would swing on down towards 90 degrees, so holding near 40 shows
        // the limit at work.
        Assert.InRange(swing, 40f - AngleTolerance, 40f + AngleTolerance);
    }

    [Fact]
    public void SpringJoint_ConnectedBodyChangedAndObjectHidden_PullsTheNewOneThenLetsGo()
    {
        var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        // The handle has no collider, so a ball can be pulled right to its centre.
        var handle = f.Engine.CreateObject("handle", new Vector3(0, 0, 0), Quaternion.Identity);
        var hrb = handle.AddComponent<RigidBody>();
        hrb.IsKinematic = true;
        var spring = handle.AddComponent<SpringJoint>();
        var a = f.Ball("a", new Vector3(2, 0, 0));
        var b = f.Ball("b", new Vector3(-2, 0, 0));
        spring.ConnectedBody = a.GetComponent<RigidBody>();
        f.Runner.Step(100);
        Assert.True(a.Transform.Position.Length() < 0.2f, $"a at {a.Transform.Position}");

        // Ball a rests at the middle and both radii are 0.5, so b gets within 0.2 of the centre
        // only if the spring has let a go and it gives way.
        spring.ConnectedBody = b.GetComponent<RigidBody>();
        f.Runner.Step(100);
        Assert.True(b.Transform.Position.Length() < 0.2f, $"b at {b.Transform.Position}");

        handle.SetActive(false);
        b.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 5, 0);
        // 20 steps are 0.4 s, in which a free ball at 5 units a second climbs about 2; the check
        // for 1.5 leaves some slack.
        f.Runner.Step(20);
        Assert.True(b.Transform.Position.Y > 1.5f, "a hidden joint must not hold the body");
    }

    [Fact]
    public void FixedJoint_ToTheWorld_HoldsTheBodyAgainstGravity()
    {
        var f = new PhysicsFixture();
        var box = f.Box("box", new Vector3(0, 3, 0));
        box.AddComponent<FixedJoint>();
        // In these 2 s a loose box would fall about 19.6 units.
        f.Runner.Step(100);
        Assert.True(Vector3.Distance(box.Transform.Position, new Vector3(0, 3, 0)) < 0.05f, $"box at {box.Transform.Position}");
    }
}
