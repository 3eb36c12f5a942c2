/*
 * Tests how fish swim round their waypoints, keep clear of each other and of walls, and flee when
 * pressed. `Build` lays out a manager, a path, escape points, fish and walls in a fixture, loads
 * the scene and returns it all as a `Tank`. Tests then step the runner and read the fish's public
 * state, its rigid body and the log. Flights start either with a pointer press that goes through
 * the manager or with a direct call to `OnDoubleTap`, which leaves the press out.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Physics;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Themes;

namespace Wallpaper.Tests.Themes.Aquarium;

/// <summary>The manager's press on a fish, and the steering and flight of <see cref="AirObjectMovement"/> and its clown-fish twin.</summary>
public class AquariumFishTests
{
    /// <summary>
    /// Handles to one loaded scene, filled in by `Build`; the `null!` fields are not usable before
    /// that.
    /// </summary>
    private sealed class Tank
    {
        public AquariumFixture F = new();
        public AquariumManager Manager = null!;
        public readonly List<AirObjectMovement> Fish = new();
        public SceneObject Escape = null!;
        public SceneObject Path = null!;
        public readonly List<SceneObject> Walls = new();
    }

    /// <summary>One path of three waypoints far to the right, four escape points far to the left.</summary>
    private static Tank Build(Vector3[] fishAt, Vector3[]? wallsAt = null, Vector3[]? pathPoints = null, bool turtle = false, Action<Scene>? more = null)
    {
        var t = new Tank();
        t.F.Build(s =>
        {
            var m = s.CreateObject("Manager");
            t.Manager = m.AddComponent<AquariumManager>();
            t.Path = AquariumFixture.Points(s, "Path", pathPoints ?? new[] { new Vector3(20, 0, 0), new Vector3(20, 10, 0), new Vector3(20, -10, 0) });
            t.Escape = AquariumFixture.Points(s, "Escape", new Vector3(-30, 0, 0), new Vector3(-30, 5, 0), new Vector3(-30, -5, 0), new Vector3(-30, 0, 5));
            for (int i = 0; i < fishAt.Length; i++)
            {
                var o = AquariumFixture.Body(s, "Fish" + i, fishAt[i]);
                var fish = o.AddComponent<AirObjectMovement>();
                fish.turtle = turtle;
                t.Fish.Add(fish);
            }
            foreach (var w in wallsAt ?? Array.Empty<Vector3>())
            {
                var wall = s.CreateObject("Wall" + t.Walls.Count);
                wall.Transform.Position = w;
                t.Walls.Add(wall);
            }
            // The manager gets its arrays only once the fish and walls exist, and before the scene
            // loads.
            t.Manager.paths = new[] { t.Path };
            t.Manager.escapePointparent = t.Escape;
            t.Manager.airObjects = t.Fish.ToArray();
            t.Manager.walls = t.Walls.ToArray();
            // Runs after the arrays are assigned, so a fish made here is not in `airObjects`
            // unless the test adds it.
            more?.Invoke(s);
        });
        t.F.Load();
        return t;
    }

    /// <summary>
    /// The default path has three points, so a count of four already tells the routes apart;
    /// comparing the first transform rules out another route of the same length.
    /// </summary>
    private static bool IsEscapeRoute(AirObjectMovement fish, Tank t) => fish.Waypoints.Count == 4 && fish.Waypoints[0] == t.Escape.Transform.GetChild(0);

    [Fact]
    public void Press_OnFish_LogsTheTagAndTheFishFleesForFourSeconds()
    {
        var t = Build(new[] { Vector3.Zero });
        t.F.Runner.Step(5);
        var fish = t.Fish[0];
        var animator = fish.GetComponent<Animator>()!;
        t.F.PressAt(fish.Transform.Position);
        t.F.Runner.Step();

        Assert.Contains("Fish", t.F.Runner.Log.Messages);
        // The multiplier scales a base speed of 5, which gives the 25 checked below and the 5 once
        // it is back at 1.
        Assert.Equal(5f, fish.SpeedMultiplier);
        Assert.True(IsEscapeRoute(fish, t));
        // The animation speed is drawn at random, so either value is right.
        Assert.Contains(animator.Speed, new[] { 3f, 4f });
        // The press has set the multiplier, and a further step lets the steering turn it into
        // velocity.
        t.F.Runner.Step();
        Assert.Equal(25f, fish.GetComponent<RigidBody>()!.Velocity.Length(), 3);

        // 3.9 s stops just short of the reset, and the next 0.2 s carries the fish past it.
        t.F.Runner.StepSeconds(3.9);
        Assert.Equal(5f, fish.SpeedMultiplier);
        t.F.Runner.StepSeconds(0.2);
        Assert.Equal(1f, fish.SpeedMultiplier);
        Assert.Equal(1f, animator.Speed);
        Assert.Equal(5f, fish.GetComponent<RigidBody>()!.Velocity.Length(), 3);
    }

    [Fact]
    public void Press_DuringAFlight_DrawsAnotherEscapePoint_AndTheFirstResetStillComesFourSecondsAfterTheFirstPress()
    {
        var t = Build(new[] { Vector3.Zero });
        t.F.Runner.Step(5);
        var fish = t.Fish[0];
        t.F.PressAt(fish.Transform.Position);
        t.F.Runner.Step();
        t.F.Runner.StepSeconds(2);
        t.F.PressAt(fish.Transform.Position);
        t.F.Runner.Step();
        // Both presses reach the fish, so its tag is logged twice.
        Assert.Equal(2, t.F.Runner.Log.Messages.Count(m => m == "Fish"));
        Assert.True(fish.IsCallPending("ResetAnim"));

        t.F.Runner.StepSeconds(2.1);
        // About 4.1 s after the first press its reset has run, although the second flight is only
        // about 2.1 s old. The second press queued a reset of its own, which is why a call is
        // still pending here and gone two seconds later.
        Assert.Equal(1f, fish.SpeedMultiplier);
        Assert.True(fish.IsCallPending("ResetAnim"));
        t.F.Runner.StepSeconds(2);
        Assert.False(fish.IsCallPending("ResetAnim"));
    }

    [Fact]
    public void AfterAFlight_TheFishKeepsCyclingTheEscapePoints_InIndexOrder()
    {
        var t = Build(new[] { Vector3.Zero });
        t.F.Runner.Step(5);
        var fish = t.Fish[0];
        t.F.PressAt(fish.Transform.Position);
        t.F.Runner.Step();
        // The first escape point is drawn at random, so the test records where the fish begins and
        // checks only the order from there.
        var visited = new List<int> { fish.CurrentWaypoint };
        // Stops at six recorded points; the step limit keeps a stuck fish from looping for ever.
        for (int i = 0; i < 60 * 40 && visited.Count < 6; i++)
        {
            t.F.Runner.Step();
            if (fish.CurrentWaypoint != visited[^1]) visited.Add(fish.CurrentWaypoint);
        }
        Assert.True(IsEscapeRoute(fish, t));
        Assert.True(visited.Count >= 6, "the fish should have reached several escape points");
        // The index wraps, so after 3 comes 0.
        for (int i = 1; i < visited.Count; i++) Assert.Equal((visited[i - 1] + 1) % 4, visited[i]);
    }

    /// <summary>
    /// Fleeing needs both the tag and the component. The rows lack one or the other, and the last
    /// shows that the tag is matched by case.
    /// </summary>
    [Theory]
    [InlineData("Fish", false, "Fish")]
    [InlineData("Untagged", true, "Untagged")]
    [InlineData("fish", true, "fish")]
    public void Press_OnSomethingThatIsNoFleeingFish_OnlyLogsItsTag(string tag, bool withFishComponent, string logged)
    {
        SceneObject target = null!;
        AirObjectMovement? component = null;
        var t = Build(Array.Empty<Vector3>(), more: s =>
        {
            target = AquariumFixture.Body(s, "Rock", new Vector3(0, 0, 0), tag);
            if (withFishComponent) component = target.AddComponent<AirObjectMovement>();
        });
        // The component was made in the `more` callback, after `airObjects` was filled, so it is
        // handed over here before the first step.
        if (component != null) t.Manager.airObjects = new[] { component };
        t.F.Runner.Step(3);
        t.F.PressAt(Vector3.Zero);
        t.F.Runner.Step();
        Assert.Contains(logged, t.F.Runner.Log.Messages);
        Assert.DoesNotContain(t.F.Runner.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
        // A multiplier still at 1 means that no flight began.
        if (component != null) Assert.Equal(1f, component.SpeedMultiplier);
    }

    [Fact]
    public void Press_ThatHitsNothing_LogsNothing()
    {
        var t = Build(new[] { Vector3.Zero });
        t.F.Runner.Step(3);
        // A click near the screen's corner, away from the fish at the centre of the scene.
        t.F.Runner.Input.Click(5, 5);
        t.F.Runner.Step();
        Assert.Empty(t.F.Runner.Log.Entries);
        Assert.Equal(1f, t.Fish[0].SpeedMultiplier);
    }

    [Fact]
    public void Steering_WithNoOtherFishOrWalls_HeadsStraightForTheWaypoint()
    {
        var t = Build(new[] { new Vector3(0, 0, 0) }, pathPoints: new[] { new Vector3(30, 40, 0) });
        t.F.Runner.Step(2);
        var rb = t.Fish[0].GetComponent<RigidBody>()!;
        // Taken before the step because the steering works from the position the fish has at that
        // moment. From the origin the direction is (0.6, 0.8), giving a velocity near (3, 4).
        Vector3 expected = Vector3.Normalize(new Vector3(30, 40, 0) - t.Fish[0].Transform.Position) * 5f;
        t.F.Runner.Step();
        Assert.True(Vector3.Distance(expected, rb.Velocity) < 1e-3f, $"velocity {rb.Velocity}, expected {expected}");
    }

    [Fact]
    public void Steering_AWaypointWithinHalfAUnit_AdvancesTheIndexInTheSameStep()
    {
        // The first waypoint is 0.3 away, inside the half unit, so a single step must already move
        // the index to 1.
        var t = Build(new[] { new Vector3(0, 0, 0) }, pathPoints: new[] { new Vector3(0.3f, 0, 0), new Vector3(10, 0, 0), new Vector3(-10, 0, 0) });
        t.F.Runner.Step();
        Assert.Equal(1, t.Fish[0].CurrentWaypoint);
    }

    [Fact]
    public void Steering_WaypointsAreSwumInALoop()
    {
        var t = Build(new[] { new Vector3(0, 0, 0) }, pathPoints: new[] { new Vector3(2, 0, 0), new Vector3(2, 2, 0) });
        var seen = new List<int> { 0 };
        for (int i = 0; i < 300; i++)
        {
            t.F.Runner.Step();
            // Only changes are recorded, so 0, 1, 0, 1 means that the fish reached both points and
            // went round again.
            if (t.Fish[0].CurrentWaypoint != seen[^1]) seen.Add(t.Fish[0].CurrentWaypoint);
        }
        Assert.True(seen.Count >= 4);
        Assert.Equal(new[] { 0, 1, 0, 1 }, seen.Take(4));
    }

    [Fact]
    public void Repulsion_AWallAtTheFishPosition_AddsNothing_AndTheVelocityStaysFinite()
    {
        var t = Build(new[] { new Vector3(0, 0, 0) }, wallsAt: new[] { new Vector3(0, 0, 0) }, pathPoints: new[] { new Vector3(0, 20, 0) });
        var rb = t.Fish[0].GetComponent<RigidBody>()!;
        t.F.Runner.Step();
        // With the wall exactly on the fish there is no direction to push in, and normalising a
        // zero offset would give NaN. The exact match shows that the wall added nothing.
        // `MoveDirection` keeps the full offset of 20 to the waypoint, while the velocity has the
        // fixed speed of 5.
        Assert.Equal(new Vector3(0, 20, 0), t.Fish[0].MoveDirection);
        Assert.Equal(new Vector3(0, 5, 0), rb.Velocity);
    }

    /// <summary>
    /// The limit of 3 is inclusive. With a step of 0.02 the push is 0.2 at distance 1 and about
    /// 0.067 at distance 3, and 3.01 gets none.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(3f, true)]
    [InlineData(3.01f, false)]
    public void Repulsion_AWallWithinAvoidDistance_PushesTheHeadingAway(float distance, bool pushes)
    {
        var t = Build(new[] { new Vector3(0, 0, 0) }, wallsAt: new[] { new Vector3(-distance, 0, 0) }, pathPoints: new[] { new Vector3(0, 20, 0) });
        t.F.Runner.Step();
        // unit(away) × strength / d × step time, along +x.
        float push = pushes ? 10f / distance * AquariumFixture.Step : 0f;
        Vector3 expected = new(push, 20, 0);
        Assert.True(Vector3.Distance(expected, t.Fish[0].MoveDirection) < 1e-4f, $"{t.Fish[0].MoveDirection} vs {expected}");
    }

    [Fact]
    public void OtherObjects_AreTheOtherFishThenTheWalls_NeverItself()
    {
        var t = Build(new[] { new Vector3(0, 0, 0), new Vector3(0, 5, 0), new Vector3(0, -5, 0) }, wallsAt: new[] { new Vector3(9, 9, 0) });
        t.F.Runner.Step();
        var others = t.Fish[1].OtherObjects;
        // The middle fish is the one asked, so the list must skip an entry between two others and
        // still keep the manager's order.
        Assert.Equal(new[] { "Fish0", "Fish2", "Wall0" }, others.Select(o => o.Name));
    }

    [Fact]
    public void TwoFishCloseTogether_DriftApart()
    {
        // 0.5 apart the push (10 / 0.5 × 0.02 = 0.4 per step) beats the pull of the shared waypoint on the
        // axis (0.25); the colliders are too small to touch, so only the repulsion separates them.
        var t = Build(new[] { new Vector3(0, 0.25f, 0), new Vector3(0, -0.25f, 0) }, pathPoints: new[] { new Vector3(40, 0, 0) });
        foreach (var f in t.Fish) f.GetComponent<SphereCollider>()!.Radius = 0.05f;
        t.F.Runner.Step(30);
        // Each fish must end beyond its own starting height; the message shows both positions if
        // it does not.
        Assert.True(t.Fish[0].Transform.Position.Y > 0.25f, t.Fish[0].Transform.Position + " " + t.Fish[1].Transform.Position);
        Assert.True(t.Fish[1].Transform.Position.Y < -0.25f);
    }

    [Fact]
    public void Turn_FacesTheHeadingGradually()
    {
        var t = Build(new[] { new Vector3(0, 0, 0) }, pathPoints: new[] { new Vector3(40, 0, 0) });
        t.F.Runner.Step();
        float first = Vector3.Dot(t.Fish[0].Transform.Forward, Vector3.UnitX);
        // The dot product is the cosine of the angle still to turn, so 0.5 means 60° left: after
        // one step the fish has begun to turn but is far from facing the waypoint.
        Assert.InRange(first, 0.01f, 0.5f);
        // At speed 5 the fish covers about 20 of the 40 units in this time, so the waypoint does
        // not change while it turns.
        t.F.Runner.Step(200);
        Assert.True(Vector3.Dot(t.Fish[0].Transform.Forward, Vector3.UnitX) > 0.99f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Flight_AnimatorSpeed_IsThreeForATurtle_ElseThreeOrFour(bool turtle)
    {
        var speeds = new HashSet<float>();
        // The speeds are collected over twelve seeds: an ordinary fish must show both 3 and 4
        // among them, a turtle nothing but 3.
        for (int seed = 0; seed < 12; seed++)
        {
            var t = Build(new[] { Vector3.Zero }, turtle: turtle);
            // Seeded before the flight, since that is where the random speed is drawn.
            RandomNumbers.Of(t.F.Engine).Seed(seed);
            t.F.Runner.Step();
            t.Fish[0].OnDoubleTap();
            speeds.Add(t.Fish[0].GetComponent<Animator>()!.Speed);
        }
        Assert.Equal(turtle ? new[] { 3f } : new[] { 3f, 4f }, speeds.OrderBy(x => x));
    }

    [Fact]
    public void Fish_WithoutAnimator_LogsTheErrorOfItsFlight()
    {
        var t = Build(Array.Empty<Vector3>(), more: s =>
        {
            var o = AquariumFixture.Body(s, "Bare", Vector3.Zero, animator: false);
            o.AddComponent<AirObjectMovement>();
        });
        t.F.Runner.Step();
        t.F.PressAt(Vector3.Zero);
        // The exception ends up in the log and `Step` returns normally; if it escaped, the check
        // below would not be reached.
        t.F.Runner.Step();
        Assert.Contains(t.F.Runner.Log.Entries, e => e.Kind == LogKind.Exception);
    }

    [Fact]
    public void SameSeed_SameSwim()
    {
        // Each run has its own engine and sets no seed, so the two agree only if a new engine
        // starts its random numbers the same way each time.
        Vector3 Run()
        {
            var t = Build(new[] { new Vector3(0, 0, 0), new Vector3(1, 1, 0) }, pathPoints: new[] { new Vector3(5, 0, 0), new Vector3(0, 5, 0), new Vector3(-5, 0, 0) });
            t.F.Runner.Step(100);
            t.Fish[0].OnDoubleTap();
            t.F.Runner.Step(100);
            // Folds both positions into one vector. The factor 7 keeps equal and opposite shifts
            // of the two fish from cancelling out.
            return t.Fish[0].Transform.Position + t.Fish[1].Transform.Position * 7f;
        }
        Assert.Equal(Run(), Run());
    }
}
