/*
 * Checks BoundsKeeper, which derives a play area from the colliders under its object and sends
 * tagged objects that leave it back to a respawn point. Arena builds the usual scene but runs no
 * frame, so a test can still change the keeper before the first step computes the area. Tests then
 * throw or place an object outside and step the runner. They judge the outcome by the object's
 * transform and by the "RespawnObject" lines in the log.
 */
using System.Numerics;
using com.tresk;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Physics;
using LiveWallpaper.Simulation;

namespace Wallpaper.Tests.Simulation;

public class BoundsKeeperTests
{
    /// <summary>
    /// The respawn point is turned by 90 degrees so that a test can tell whether rotation is
    /// restored along with position.
    /// </summary>
    private static (PropsFixture F, BoundsKeeper Keeper, Transform Respawn) Arena(Tag watch = Tag.Throwable)
    {
        var f = new PropsFixture();
        // The play area: a 10 × 1 × 10 floor and a wall as children of the keeper's object.
        var area = f.Engine.CreateObject("Area");
        var floor = f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        floor.Transform.SetParent(area.Transform);
        var wall = f.Box("wall", new Vector3(5, 2, 0), new Vector3(1, 4, 10));
        wall.Transform.SetParent(area.Transform);
        var respawn = f.Engine.CreateObject("Respawn", new Vector3(0, 3, 0), Angles.FromEuler(0, 90, 0));
        var keeper = area.AddComponent<BoundsKeeper>();
        keeper.tagToWatch = watch;
        keeper.respawnPoint = respawn.Transform;
        return (f, keeper, respawn.Transform);
    }

    /// <summary>
    /// The floor spans (-5, -1, -5) to (5, 0, 5) and the wall (4.5, 0, -5) to (5.5, 4, 5). Their
    /// union measures 10.5 × 5 × 10, and 30 more on each axis, 15 per side, gives 40.5 × 35 × 40.
    /// </summary>
    [Fact]
    public void Start_CollidersUnderTheObject_GiveTheirBoxGrownByThirty()
    {
        var (f, keeper, _) = Arena();
        f.Runner.Step();
        Assert.Equal(Bounds.FromMinMax(new Vector3(-5, -1, -5), new Vector3(5.5f, 4, 5)).Center, keeper.PlayArea.Center);
        Assert.Equal(new Vector3(40.5f, 35f, 40f), keeper.PlayArea.Size);
    }

    [Fact]
    public void Start_NoCollider_KeepsThirtyCubeAroundOrigin()
    {
        var f = new PropsFixture();
        // The keeper stands at x = 100 to show that the fallback box lies around the world origin
        // and does not follow the object.
        var keeper = f.Engine.CreateObject("Keeper", new Vector3(100, 0, 0), Quaternion.Identity).AddComponent<BoundsKeeper>();
        f.Runner.Step();
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(30, 30, 30)), keeper.PlayArea);
    }

    [Fact]
    public void PhysicsStep_ObjectLeavesTheBox_RespawnsAtThePointAtRestInTheSameStepAndLogsOnce()
    {
        var (f, _, respawn) = Arena();
        var ball = f.Ball("ball", new Vector3(0, 3, 0));
        var rb = ball.GetComponent<RigidBody>()!;
        f.Runner.Step();
        rb.Velocity = new Vector3(0, 0, 60); // 1.2 per step; the box ends at z = 20

        // From z = 0 the ball needs 17 physics steps of 1.2 to pass z = 20, so 40 frames leave
        // room to spare.
        Assert.True(f.Runner.RunUntil(() => f.Runner.Log.Contains("RespawnObject"), 40));

        Assert.Equal(respawn.Position, ball.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        // A quaternion and its negation describe the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(respawn.Rotation, ball.Transform.Rotation)), 4);
        f.Runner.Step(10);
        Assert.Single(f.Runner.Log.Entries, e => e.Message == "RespawnObject");
        Assert.Equal(respawn.Position, ball.Transform.Position);
    }

    [Fact]
    public void PhysicsStep_UntaggedWatch_NeverRespawns()
    {
        var (f, _, _) = Arena(Tag.Untagged);
        var ball = f.Ball("ball", new Vector3(0, 3, 0), tag: "Untagged");
        f.Runner.Step();
        // The ball's tag equals the watched one and z = 100 is far outside, so only the special
        // meaning of Untagged, watch nothing, keeps it there.
        ball.Transform.Position = new Vector3(0, 0, 100);
        f.Runner.Step(3);
        Assert.False(f.Runner.Log.Contains("RespawnObject"));
        Assert.Equal(100f, ball.Transform.Position.Z);
    }

    [Fact]
    public void PhysicsStep_ObjectWithoutRigidBody_IsStillPutBack()
    {
        var (f, _, respawn) = Arena();
        var plain = f.Box("plain", new Vector3(0, 3, 0), new Vector3(0.2f, 0.2f, 0.2f), tag: "Throwable");
        f.Runner.Step();
        // The area reaches down to y = -16, so -50 is outside. The box is no child of the area and
        // does not enlarge it.
        plain.Transform.Position = new Vector3(0, -50, 0);
        f.Runner.Step();
        Assert.Equal(respawn.Position, plain.Transform.Position);
    }

    [Fact]
    public void PhysicsStep_NoRespawnPoint_KeeperIsNotStuckAndKeepsWatchingNothingElseBreaks()
    {
        var (f, keeper, respawn) = Arena();
        var a = f.Ball("a", new Vector3(0, 3, 0));
        var b = f.Ball("b", new Vector3(1, 3, 0));
        keeper.respawnPoint = null;
        f.Runner.Step();
        a.Transform.Position = new Vector3(0, 0, 100);
        f.Runner.Step(3);
        // One line for the respawn and one error; no line per step.
        Assert.Single(f.Runner.Log.Entries, e => e.Message == "RespawnObject");
        Assert.Single(f.Runner.Log.Entries, e => e.Kind == LogKind.Error);

        keeper.respawnPoint = respawn;
        // A second object is used because the first has already had its failed respawn. It shows
        // that the failure did not stop the keeper from handling others.
        b.Transform.Position = new Vector3(0, 0, 100);
        f.Runner.Step();
        Assert.Equal(respawn.Position, b.Transform.Position);
    }
}
