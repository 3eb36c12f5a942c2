/*
 * Checks the swimmers one at a time in small tanks made with AquariumFixture, where positions are
 * chosen so that the expected result can be worked out by hand. The helpers Clown, Idle and Turtle
 * register a builder, load the scene and run one frame so that the components have started; the
 * other tests do this themselves. Component variables are filled inside the builder, so they are
 * null until Load has run. Time moves only through the runner, at 0.02 s a frame. The fixture's
 * constructor empties the static double-tap list, which lets the turtle tests count handlers.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Physics;
using LiveWallpaper.Engine.Platform;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Themes;

namespace Wallpaper.Tests.Themes.Aquarium;

/// <summary>The second fish pair, the idle swimmer, the path follower, the turtle and the path lines.</summary>
public class AquariumSwimmerTests
{
    // ---- clown fish ------------------------------------------------------------------------------

    private static (AquariumFixture f, ClownFishManager m, AirObjectsClownFish fish) Clown(bool animator, bool turtle)
    {
        // Builds a manager with one path point at x = 10, one escape point at x = -10 and a single
        // fish at the origin. The animator flag leaves out the fish's own Animator; the manager's
        // is always there.
        var f = new AquariumFixture();
        ClownFishManager m = null!;
        AirObjectsClownFish fish = null!;
        f.Build(s =>
        {
            m = s.CreateObject("Manager").AddComponent<ClownFishManager>();
            m.anim = s.CreateObject("Anim").AddComponent<Animator>();
            m.paths = new[] { AquariumFixture.Points(s, "Path", new Vector3(10, 0, 0)) };
            m.escapePointparent = AquariumFixture.Points(s, "Escape", new Vector3(-10, 0, 0));
            fish = AquariumFixture.Body(s, "Clown", Vector3.Zero, animator: animator).AddComponent<AirObjectsClownFish>();
            fish.turtle = turtle;
            m.airObjects = new[] { fish };
        });
        f.Load();
        f.Runner.Step();
        return (f, m, fish);
    }

    [Fact]
    public void ClownFish_WithoutAnimator_FleesAndSlowsDown_WithoutAnError()
    {
        var (f, _, fish) = Clown(animator: false, turtle: false);
        // PressAt only queues the click, so the fish reacts during the step that follows.
        f.PressAt(Vector3.Zero);
        f.Runner.Step();
        Assert.Equal(5f, fish.SpeedMultiplier);
        // The boost lasts no longer than 4.1 s, and both its start and its end must work without
        // an Animator.
        f.Runner.StepSeconds(4.1);
        Assert.Equal(1f, fish.SpeedMultiplier);
        Assert.DoesNotContain(f.Runner.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
        Assert.Same(fish, ClownFishManager.instance!.airObjects[0]);
    }

    [Fact]
    public void ClownFish_MarkedTurtle_NeedsItsAnimator()
    {
        // Same press and same missing Animator as in the test above; only the turtle mark differs,
        // and it turns the quiet case into an exception. The runner logs that exception and does
        // not throw it out of Step, so the test looks in the log.
        var (f, _, _) = Clown(animator: false, turtle: true);
        f.PressAt(Vector3.Zero);
        f.Runner.Step();
        Assert.Contains(f.Runner.Log.Entries, e => e.Kind == LogKind.Exception);
    }

    [Fact]
    public void ResetBool_ClearsDoubleTap_AndTheAquariumManagerAlsoHidesTheTurtle()
    {
        // The flag is set first so that ResetBool has something to clear.
        var (_, clown, _) = Clown(animator: true, turtle: false);
        clown.anim!.SetBool("DoubleTap", true);
        clown.ResetBool();
        Assert.False(clown.anim.GetBool("DoubleTap"));

        var f = new AquariumFixture();
        AquariumManager m = null!;
        f.Build(s =>
        {
            m = s.CreateObject("Manager").AddComponent<AquariumManager>();
            m.anim = s.CreateObject("Anim").AddComponent<Animator>();
            m.turtle = s.CreateObject("Turtle");
        });
        f.Load();
        // Load runs no frame, so ResetBool is called on a manager that has not been stepped. The
        // turtle was created active, so finding it hidden is the work of this call.
        m.ResetBool();
        Assert.False(m.turtle!.ActiveSelf);
        Assert.False(m.anim!.GetBool("DoubleTap"));
    }

    // ---- idle swimmer ----------------------------------------------------------------------------

    private static (AquariumFixture f, FishIdle fish) Idle(Vector3[][] paths, float sceneSpeed = 9f, int seed = 7, Action<Scene>? more = null)
    {
        // Gravity is switched on and a scene speed of 9 is set on purpose, so a test can see the
        // component replace both. The escape point lies far off at z = 30, and more adds extra
        // objects, such as a wall, to the same scene.
        var f = new AquariumFixture(seed);
        FishIdle fish = null!;
        f.Build(s =>
        {
            var o = AquariumFixture.Body(s, "Idle", Vector3.Zero);
            o.GetComponent<SphereCollider>()!.Radius = 0.05f;
            o.GetComponent<RigidBody>()!.UseGravity = true;
            fish = o.AddComponent<FishIdle>();
            fish.speed = sceneSpeed;
            fish.paths = paths.Select((p, i) => AquariumFixture.Points(s, "Path" + i, p)).ToArray();
            fish.escapePointparent = AquariumFixture.Points(s, "Escape", new Vector3(0, 0, 30));
            more?.Invoke(s);
        });
        f.Load();
        f.Runner.Step();
        return (f, fish);
    }

    [Fact]
    public void FishIdle_KeepsItsRandomSpeed_WhateverTheSceneSets_AndSwitchesGravityOff()
    {
        // Twenty seeds give twenty draws, so a bound broken only by some draws is more likely to
        // show. A speed of 9 would mean that the scene's value had survived.
        for (int seed = 0; seed < 20; seed++)
        {
            var (_, fish) = Idle(new[] { new[] { new Vector3(5, 0, 0) } }, sceneSpeed: 9f, seed: seed);
            Assert.InRange(fish.speed, 0.1f, 0.15f);
            Assert.False(fish.GetComponent<RigidBody>()!.UseGravity);
        }
    }

    [Fact]
    public void FishIdle_StartsOnAWaypointOfItsPath_AndMovesBySpeedTimesTheStepLengthPerFrame()
    {
        // Both waypoints share one position, so the start is (3, 0, 0) whichever of them is drawn.
        var (f, fish) = Idle(new[] { new[] { new Vector3(3, 0, 0), new Vector3(3, 0, 0) } });
        Vector3 start = fish.GetComponent<RigidBody>()!.Position;
        Assert.Equal(new Vector3(3, 0, 0), start);
        // Moving the body to the origin puts 3 units between it and its target, so it cannot
        // arrive while being measured. Two frames let the move take effect before the first
        // reading.
        fish.GetComponent<RigidBody>()!.MovePosition(new Vector3(0, 0, 0));
        f.Runner.Step(2);
        Vector3 before = fish.Transform.Position;
        f.Runner.Step(10);
        float moved = Vector3.Distance(before, fish.Transform.Position);
        // A speed of 0.12, for example, gives 10 * 0.12 * 0.02 = 0.024 units over the ten frames.
        Assert.Equal(10 * fish.speed * AquariumFixture.Step, moved, 4);
    }

    [Fact]
    public void FishIdle_PastTheLastWaypoint_GoesOnAlongARandomPathAtARandomWaypoint()
    {
        // Every waypoint sits on the swimmer, so the index passes one waypoint per frame.
        var here = Enumerable.Repeat(Vector3.Zero, 6).ToArray();
        var restarts = new List<int>();
        for (int seed = 0; seed < 12; seed++)
        {
            var (f, fish) = Idle(new[] { here, here }, seed: seed);
            int previous = fish.CurrentWaypoint;
            for (int i = 0; i < 20; i++)
            {
                f.Runner.Step();
                // An index lower than in the frame before means that the last waypoint was passed
                // and a new one was drawn. Twenty frames over six points leave room for several
                // restarts per seed.
                if (fish.CurrentWaypoint < previous) restarts.Add(fish.CurrentWaypoint);
                previous = fish.CurrentWaypoint;
            }
        }
        Assert.NotEmpty(restarts);
        // A restart above index 1 shows that the swimmer does not simply begin again at the front
        // of the path.
        Assert.Contains(restarts, i => i > 1);
    }

    [Fact]
    public void FishIdle_Escape_RunsFiveTimesAsFastForFiveSeconds_ThenReturnsToItsWaypoint()
    {
        // The fish starts on its only waypoint at z = -30, 60 units from the escape point. At no
        // more than 0.15 * 5 = 0.75 units per second it covers under 4 units in five seconds, so
        // time ends the escape, not arrival.
        var (f, fish) = Idle(new[] { new[] { new Vector3(0, 0, -30) } });
        fish.OnDoubleTap();
        Assert.True(fish.Escaping);
        Assert.Equal(new Vector3(0, 0, 30), fish.TargetPosition);
        Assert.Contains(fish.GetComponent<Animator>()!.Speed, new[] { 3f, 4f });
        // The checks at 4.9 s and 5.1 s close in on the five seconds from both sides.
        f.Runner.StepSeconds(4.9);
        Assert.True(fish.Escaping);
        Assert.Equal(5f, fish.SpeedMultiplier);
        f.Runner.StepSeconds(0.2);
        Assert.False(fish.Escaping);
        Assert.Equal(1f, fish.GetComponent<Animator>()!.Speed);
        // The flag and the animator speed are back already; the target is looked at one frame
        // later, once the fish has run with the escape over.
        f.Runner.Step();
        Assert.Equal(new Vector3(0, 0, -30), fish.TargetPosition);
    }

    [Fact]
    public void FishIdle_Escaping_TowardAWall_BouncesItsTargetOffIt()
    {
        // The wall is 1 unit thick around z = 1.5, so its near face is at z = 1, between the fish
        // at the origin and the escape point at z = 30.
        var (f, fish) = Idle(new[] { new[] { new Vector3(0, 0, -30) } }, more: s => AquariumFixture.Wall(s, "Wall", new Vector3(0, 0, 1.5f), new Vector3(10, 10, 1)));
        fish.GetComponent<RigidBody>()!.MovePosition(Vector3.Zero);
        fish.Transform.Rotation = Quaternion.Identity;
        f.Runner.Step();
        // The rotation is set again because the frame just run may have turned the fish toward its
        // waypoint at z = -30, and then it would not face the wall.
        fish.Transform.Rotation = Quaternion.Identity;
        fish.OnDoubleTap();
        f.Runner.Step();
        // Heading +z onto a wall facing -z: reflected to -z, 2 units from where it stood.
        Assert.True(fish.TargetPosition.Z < -1.5f, fish.TargetPosition.ToString());
        Assert.Equal(0f, fish.TargetPosition.X, 3);
    }

    // ---- path follower ---------------------------------------------------------------------------

    [Fact]
    public void PathFollower_BouncedByAWall_KeepsTheBouncedTargetUntilItIsReached()
    {
        // The follower faces +x (it never turns) and travels +z past a block on its right: while the
        // forward ray hits the block, each step bounces the target 2 units on along +z; past the block
        // the last bounced target stays until the follower is within 0.1 of it.
        var f = new AquariumFixture();
        PathFollower follower = null!;
        f.Build(s =>
        {
            // The tag "Untagged" replaces the helper's default "Fish", since this body is no fish.
            var o = AquariumFixture.Body(s, "Follower", Vector3.Zero, tag: "Untagged");
            o.Transform.Rotation = Angles.FromEuler(0, 90, 0);
            o.GetComponent<SphereCollider>()!.Radius = 0.05f;
            follower = o.AddComponent<PathFollower>();
            follower.path = AquariumFixture.Points(s, "Path", new Vector3(0, 0, 10), new Vector3(0, 5, 10));
            // The block spans x from 1 to 2 and z from -0.5 to 1.5. It stands to the right of the
            // route without blocking it, so the forward ray hits it until the follower is past z =
            // 1.5.
            AquariumFixture.Wall(s, "Block", new Vector3(1.5f, 0, 0.5f), new Vector3(1, 2, 2));
        });
        f.Load();
        f.Runner.Step();
        Assert.NotEqual(new Vector3(0, 0, 10), follower.CurrentTargetPoint);
        // The block's side faces -x, and travel along +z has no part in that direction, so the
        // reflection keeps +z. Two units on from the origin gives (0, 0, 2).
        Assert.Equal(new Vector3(0, 0, 2), follower.CurrentTargetPoint);

        Vector3 bounced = follower.CurrentTargetPoint;
        int steady = 0;
        // Runs until the path point is the target again, at most 200 steps. Any change of the
        // bounced target starts the count anew, so steady ends as the number of steps the last one
        // was kept.
        for (int i = 0; i < 200 && follower.CurrentTargetPoint != new Vector3(0, 0, 10); i++)
        {
            f.Runner.Step();
            if (follower.CurrentTargetPoint == new Vector3(0, 0, 10)) break;
            if (follower.CurrentTargetPoint == bounced) steady++;
            else { bounced = follower.CurrentTargetPoint; steady = 0; }
        }
        Assert.Equal(new Vector3(0, 0, 10), follower.CurrentTargetPoint);
        Assert.True(steady >= 10, $"the last bounced target was kept for {steady} steps");
        // The last bounce has to lie beyond the block's far edge at z = 1.5, and the rotation must
        // still be the one the scene set.
        Assert.True(bounced.Z > 1.5f);
        Assert.Equal(Angles.FromEuler(0, 90, 0), follower.Transform.Rotation);
        Assert.False(follower.GetComponent<RigidBody>()!.UseGravity);
    }

    [Fact]
    public void PathFollower_WithoutObstacles_LoopsOverItsPoints()
    {
        var f = new AquariumFixture();
        PathFollower follower = null!;
        f.Build(s =>
        {
            follower = AquariumFixture.Body(s, "Follower", Vector3.Zero, tag: "Untagged").AddComponent<PathFollower>();
            follower.path = AquariumFixture.Points(s, "Path", new Vector3(0, 0, -1), new Vector3(0, 3, -1), new Vector3(3, 3, -1));
        });
        f.Load();
        // Only changes of the index are recorded, so the list holds the order of visits and not
        // the frames spent on each. The sequence 0, 1, 2, 0, 1 shows the wrap from the last point
        // to the first.
        var seen = new List<int> { 0 };
        for (int i = 0; i < 400; i++)
        {
            f.Runner.Step();
            if (follower.CurrentPointIndex != seen[^1]) seen.Add(follower.CurrentPointIndex);
        }
        Assert.Equal(new[] { 0, 1, 2, 0, 1 }, seen.Take(5));
    }

    // ---- turtle ----------------------------------------------------------------------------------

    private static (AquariumFixture f, TurtleController turtle) Turtle()
    {
        // With a single start point the random choice has one outcome: the crossing runs from x =
        // 0 to x = 4.
        var f = new AquariumFixture();
        TurtleController turtle = null!;
        f.Build(s =>
        {
            turtle = s.CreateObject("Turtle").AddComponent<TurtleController>();
            turtle.turtleFinalPoint = s.CreateObject("Final");
            turtle.turtleFinalPoint.Transform.Position = new Vector3(4, 0, 0);
            turtle.turtleInitialPositions = AquariumFixture.Points(s, "Starts", new Vector3(0, 0, 0));
        });
        f.Load();
        f.Runner.Step();
        return (f, turtle);
    }

    [Fact]
    public void Turtle_AtStart_SitsOnAStartPointHidden_WithItsHandlerRegistered()
    {
        var (_, turtle) = Turtle();
        Assert.False(turtle.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, turtle.Transform.Position);
        // The fixture emptied the list, so the one entry is this turtle's handler.
        Assert.Single(AquariumManager.OnDoubleTap);
    }

    [Fact]
    public void Turtle_ActivatedWhileHidden_DoesNotMoveUntilShown()
    {
        var (f, turtle) = Turtle();
        // The handler is in a static list, so it is reached although the object is inactive. It
        // sets Activated, but movement waits for the object to be shown.
        AquariumManager.RaiseDoubleTap();
        Assert.True(turtle.Activated);
        f.Runner.StepSeconds(1);
        Assert.Equal(Vector3.Zero, turtle.Transform.Position);
        turtle.SceneObject.SetActive(true);
        f.Runner.StepSeconds(0.5);
        // Half a second at 2 units per second makes 1 unit, with nothing caught up from the hidden
        // second.
        Assert.Equal(1f, turtle.Transform.Position.X, 2);
    }

    [Fact]
    public void Turtle_Crossing_GoesOutWaitsHalfASecondComesBackAtHalfSpeedAndHides()
    {
        var (f, turtle) = Turtle();
        turtle.SceneObject.SetActive(true);
        AquariumManager.RaiseDoubleTap();
        // Four units at speed 2 take 2 s. The wait then runs to about 2.5 s, so the target is
        // still the far point at 2.35 s and is the start point at 2.55 s.
        f.Runner.StepSeconds(2.0);
        Assert.True(turtle.Transform.Position.X > 3.85f);
        f.Runner.StepSeconds(0.35);
        Assert.Equal(new Vector3(4, 0, 0), turtle.NextPosition);
        f.Runner.StepSeconds(0.2);
        Assert.Equal(Vector3.Zero, turtle.NextPosition);
        Assert.Equal(1f, turtle.speed);
        f.Runner.StepSeconds(1.0);
        // About 1 s into the way back at speed 1, the turtle is close to x = 3.
        Assert.InRange(turtle.Transform.Position.X, 2.8f, 3.1f);
        Assert.True(f.Runner.RunUntil(() => !turtle.SceneObject.ActiveSelf, 400));
        // Hiding also restores speed, target and flag, so that the next double tap starts a full
        // crossing again.
        Assert.False(turtle.Activated);
        Assert.Equal(2f, turtle.speed);
        Assert.Equal(new Vector3(4, 0, 0), turtle.NextPosition);
        Assert.True(turtle.Transform.Position.X < 0.1f);
    }

    [Fact]
    public void Turtle_Destroyed_RemovesItsHandler()
    {
        var (f, turtle) = Turtle();
        f.Engine.Destroy(turtle.SceneObject);
        // The handler list is read after a further frame, by which time the destroyed turtle must
        // have taken its entry out.
        f.Runner.Step();
        Assert.Empty(AquariumManager.OnDoubleTap);
    }

    // ---- path lines ------------------------------------------------------------------------------

    [Theory]
    [InlineData(PlatformKind.Editor, true)]
    [InlineData(PlatformKind.DesktopPlayer, false)]
    public void PathVisualizer_DrawsChildToChildLines_OnlyInTheEditor(PlatformKind platform, bool drawn)
    {
        var f = new AquariumFixture(platform: platform);
        SceneObject path = null!;
        f.Build(s =>
        {
            path = AquariumFixture.Points(s, "Path", new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0));
            path.AddComponent<PathVisualizer>().pathColor = Color.Cyan;
        });
        f.Load();
        f.Runner.Step();
        // The renderer is added by the component and not by the scene, so its absence shows that
        // nothing is drawn in the player.
        var lines = path.GetComponent<LineRenderer>();
        Assert.Equal(drawn, lines != null);
        if (lines == null) return;
        Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0) }, lines.Positions.ToArray());
        Assert.Equal(Color.Cyan, lines.StartColor);
        // Three points without a loop give two segments; the last point is not joined to the
        // first.
        Assert.False(lines.Loop);
    }
}
