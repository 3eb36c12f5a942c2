/*
 * Checks ray casts, sphere casts, bounds and closest points against shapes placed so that the
 * right answers can be worked out by hand. The static scenes are queried without stepping first,
 * so a new collider or a changed transform has to count at once. The tests with moving bodies step
 * first and then aim at the place the body should have reached.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Physics;

namespace Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void RayCastAll_FiveBoxesOnTheLine_ReturnsEveryOneNearestFirst()
    {
        var f = new PhysicsFixture();
        // Made out of order, so the sort by distance is what orders them.
        foreach (int i in new[] { 3, 0, 4, 1, 2 }) f.StaticBox("box" + i, new Vector3(2 + i * 2, 0, 0), Vector3.One);
        // Its underside is at y = 2.5, well clear of the ray, so it must not add to the count.
        f.StaticBox("aside", new Vector3(4, 3, 0), Vector3.One);
        var hits = new List<RayHit>();

        int n = f.World.RayCastAll(new Ray(Vector3.Zero, Vector3.UnitX), hits);

        Assert.Equal(5, n);
        Assert.Equal(new[] { "box0", "box1", "box2", "box3", "box4" }, hits.Select(h => h.Collider.Name));
        // Unit boxes centred at 2 + 2i have their near faces at 1.5 + 2i; rounding takes out float
        // noise before the exact comparison.
        Assert.Equal(new[] { 1.5f, 3.5f, 5.5f, 7.5f, 9.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));
        Assert.All(hits, h => Assert.Equal(-Vector3.UnitX, h.Normal));
    }

    /// <summary>
    /// The boxes stand in the order ignored, trigger, solid. The default mask skips the first, so
    /// the trigger setting decides between the other two; AllLayers lets the first one answer, and
    /// a mask of layer 8 alone matches none of them.
    /// </summary>
    [Theory]
    [InlineData(TriggerQuery.Hit, Layers.DefaultRaycastLayers, "trigger")]
    [InlineData(TriggerQuery.Ignore, Layers.DefaultRaycastLayers, "solid")]
    [InlineData(TriggerQuery.Ignore, Layers.AllLayers, "ignored")]
    [InlineData(TriggerQuery.Ignore, 1 << 8, "none")]
    public void RayCast_TriggersAndLayers_FirstHitFollowsSettings(TriggerQuery triggers, int mask, string expected)
    {
        var f = new PhysicsFixture();
        f.StaticBox("ignored", new Vector3(1, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), layer: Layers.IgnoreRaycast);
        f.StaticBox("trigger", new Vector3(2, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
        f.StaticBox("solid", new Vector3(3, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));

        bool hit = f.World.RayCast(new Ray(Vector3.Zero, Vector3.UnitX), out var h, 100f, mask, triggers);

        // The hit's collider is read only when the cast reports a hit.
        Assert.Equal(expected, hit ? h.Collider.Name : "none");
    }

    [Fact]
    public void RayCast_BeyondMaxDistanceOrFromInside_Misses()
    {
        var f = new PhysicsFixture();
        f.StaticBox("box", new Vector3(5, 0, 0), Vector3.One);
        // The near face is at 4.5, so a reach of 4 falls short and 5 gets there. The last ray
        // starts at the box's centre, and a box doesn't count as hit from inside.
        Assert.False(f.World.RayCast(new Ray(Vector3.Zero, Vector3.UnitX), out _, 4f));
        Assert.True(f.World.RayCast(new Ray(Vector3.Zero, Vector3.UnitX), out var h, 5f));
        Assert.Equal(new Vector3(4.5f, 0, 0), h.Point);
        Assert.False(f.World.RayCast(new Ray(new Vector3(5, 0, 0), Vector3.UnitX), out _));
    }

    [Fact]
    public void RayCast_BodyMovedByPhysics_HitsWhereItIsNow()
    {
        var f = new PhysicsFixture();
        var ball = f.Ball("ball", new Vector3(0, 5, 0), gravity: false);
        ball.GetComponent<RigidBody>()!.Velocity = new Vector3(10, 0, 0);
        f.Runner.Step(10); // x = 2
        Assert.True(f.World.RayCast(new Ray(new Vector3(2, 10, 0), -Vector3.UnitY), out var h));
        // The top of the ball is at 5.5, which is 4.5 below the ray's start. Had the query used
        // the old place at x = 0, the ray at x = 2 would have missed a ball of radius 0.5.
        Assert.Equal(4.5f, h.Distance, 3);
    }

    [Fact]
    public void SphereCast_TowardsWall_StopsAtRadius()
    {
        var f = new PhysicsFixture();
        f.StaticBox("wall", new Vector3(5, 0, 0), new Vector3(1, 4, 4));
        Assert.True(f.World.SphereCast(new Ray(Vector3.Zero, Vector3.UnitX), 0.5f, out var h, 20f));
        Assert.Equal("wall", h.Collider.Name);
        // Distance is how far the sphere's centre travels, 4.5 less the radius of 0.5, while Point
        // lies on the wall itself at 4.5.
        Assert.Equal(4f, h.Distance, 2);
        Assert.Equal(4.5f, h.Point.X, 2);
        Assert.Equal(-1f, h.Normal.X, 2);
    }

    [Fact]
    public void Collider_BoundsAndClosestPoint_FollowTheTransform()
    {
        var f = new PhysicsFixture();
        var o = f.StaticBox("box", new Vector3(1, 2, 3), new Vector3(2, 2, 2));
        o.Transform.Rotation = Angles.FromEuler(0, 45, 0);
        var c = o.GetComponent<BoxCollider>()!;
        // Turned 45 degrees about y, the 2 by 2 footprint reaches half its diagonal along x, √(1 +
        // 1) ≈ 1.414; the height doesn't change.
        float half = MathF.Sqrt(2f);
        Assert.Equal(half, c.Bounds.Extents.X, 3);
        Assert.Equal(1f, c.Bounds.Extents.Y, 3);
        Assert.Equal(new Vector3(1, 2, 3), c.Bounds.Center);

        var sphere = f.Engine.CreateObject("s", new Vector3(0, 0, 10), Quaternion.Identity).AddComponent<SphereCollider>();
        // The sphere's default radius is 0.5, so the nearest point is at z = 10.5, and the gap of
        // 2.5 squares to 6.25. A point already inside comes back unchanged.
        Vector3 p = sphere.ClosestPoint(new Vector3(0, 0, 13));
        Assert.Equal(10.5f, p.Z, 3);
        Assert.Equal(6.25f, sphere.SqrDistance(new Vector3(0, 0, 13)), 2);
        Assert.Equal(new Vector3(0, 0, 10.1f), sphere.ClosestPoint(new Vector3(0, 0, 10.1f)));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]       // inside
    [InlineData(3f, 0f, 0f, 4f)]       // 2 beyond the +x face
    [InlineData(3f, 3f, 0f, 8f)]       // beyond an edge
    public void Bounds_SqrDistance_ZeroInsideAndSquaredGapOutside(float x, float y, float z, float expected)
    {
        // The second argument is the full size, so the faces are at ±1: (3, 3, 0) is 2 beyond two
        // of them, giving 4 + 4 = 8.
        var b = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        Assert.Equal(expected, b.SqrDistance(new Vector3(x, y, z)), 4);
    }

    [Fact]
    public void Collider_OnChildOfBody_MovesWithTheBody()
    {
        var f = new PhysicsFixture();
        var root = f.Engine.CreateObject("root", new Vector3(0, 5, 0), Quaternion.Identity);
        var rb = root.AddComponent<RigidBody>();
        rb.UseGravity = false;
        var child = f.Engine.CreateObject("child");
        // The child drops its world placement, and its local offset then puts it at (2, 5, 0).
        child.Transform.SetParent(root.Transform, keepWorldPlacement: false);
        child.Transform.LocalPosition = new Vector3(2, 0, 0);
        var c = child.AddComponent<SphereCollider>();
        // The child has no body of its own, so its collider belongs to the one on its parent.
        Assert.Same(rb, c.AttachedRigidBody);
        rb.Velocity = new Vector3(0, 0, 5);
        f.Runner.Step(10);
        // Ten steps at 5 units a second carry the body to z = 1. A collider left behind at z = 0
        // would be out of the ray's way, since its radius is 0.5.
        Assert.True(f.World.RayCast(new Ray(new Vector3(2, 10, 1), -Vector3.UnitY), out var h));
        Assert.Same(c, h.Collider);
    }
}
