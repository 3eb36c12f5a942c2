/*
 * Tests how pond fish swim between waypoints and dart when tapped, and how FishController deals
 * materials and paths to two groups of fish. PondFishFixture supplies seeded scenes, builds paths
 * and fish, and records turn names in Turns. The movement tests step frame by frame and compare
 * the fish's position, heading and speed with values worked out by hand. The dealing test instead
 * depends on activation order: the controller must run before the fish it serves.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Simulation.Pond;

namespace Wallpaper.Tests.Simulation.Pond;

public class FishMovementTests
{
    [Fact]
    public void SingleWaypoint_FishStaysAndRestartsTurnRightEveryFrame()
    {
        var f = new PondFishFixture();
        var fish = f.Fish("Koi", f.Path("P", new Vector3(2, 0, 3)));
        f.Runner.Step(5);
        Assert.Equal(new Vector3(2, 0, 3), fish.Transform.Position);
        // With one waypoint the fish has always arrived, so nearly every frame starts a new turn;
        // one of the five steps is allowed to pass without one. The next waypoint is the same
        // point, which gives no negative angle and so counts as a right turn.
        Assert.True(f.Turns.Count >= 4, $"turns: {f.Turns.Count}");
        Assert.All(f.Turns, t => Assert.Equal("TurnRight", t));
    }

    [Fact]
    public void Swimming_MovesAtSpeedTowardsTheWaypointFacingIt_AndTurnsTheRightWayAtIt()
    {
        var f = new PondFishFixture(seed: 3);
        // Waypoints far apart on a line and one off to the side; the fish starts on one of them.
        var path = f.Path("P", new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(-10, 0, 10));
        var fish = f.Fish("Koi", path, speed: 2f);
        f.Runner.Step();
        Vector3 before = fish.Transform.Position;
        for (int frame = 0; frame < 600; frame++)
        {
            // Read before the step, because on arrival the fish replaces targetWaypoint within
            // that same step.
            var target = fish.targetWaypoint!.Transform.Position;
            int turns = f.Turns.Count;
            f.Runner.Step();
            Vector3 now = fish.Transform.Position;
            // Speed 2 at 60 frames a second allows 0.0333 units per frame; the small extra absorbs
            // rounding.
            Assert.True(Vector3.Distance(before, now) <= (2f / 60f) + 1e-4f);
            if (f.Turns.Count > turns)
            {
                // Arrived: the turn names the side of the next waypoint seen from the heading.
                Assert.True(Vector3.Distance(now, target) < 0.1f);
                var next = fish.targetWaypoint!.Transform.Position;
                // A negative angle about the up axis means left, and zero falls to the right.
                // Arriving along +Z with the next waypoint towards -X gives about -90, hence
                // LeftTurn.
                float side = MathX.SignedAngle(fish.Transform.Forward, MathX.NormalizeSafe(next - target), Vector3.UnitY);
                Assert.Equal(side < 0f ? "LeftTurn" : "TurnRight", f.Turns[^1]);
            }
            else if (Vector3.Distance(now, target) > 0.2f)
            {
                // A dot product of 0.999 allows about 2.6 degrees of error. Frames within 0.2 of
                // the waypoint are left out, since there a tiny offset swings the direction
                // widely.
                Assert.True(Vector3.Dot(fish.Transform.Forward, Vector3.Normalize(target - now)) > 0.999f);
            }
            before = now;
        }
        Assert.Contains("LeftTurn", f.Turns);
        Assert.Contains("TurnRight", f.Turns);
    }

    [Fact]
    public void TwoTapsInOneDart_RunAt61_ThenSwimOnAt6WithHitedCleared()
    {
        var f = new PondFishFixture();
        var fish = f.Fish("Koi", f.Path("P", new Vector3(0, 0, 0), new Vector3(0, 0, 50)));
        f.Runner.Step();
        var animator = fish.GetComponent<Animator>()!;
        Vector3 start = fish.Transform.Position;
        Vector3 forward = fish.Transform.Forward;
        fish.FishClicked(new Vector3(9, 9, 9));
        Assert.False(fish.IsFollowingPath);
        Assert.True(animator.GetBool("hited"));
        // The target lies 10 units ahead along the heading; the tapped point (9, 9, 9) plays no
        // part.
        Assert.Equal(start + (forward * 10f), fish.DartTarget);
        Assert.Equal(31f, fish.speed);
        f.Runner.Step();
        fish.FishClicked(Vector3.Zero);
        // Each tap adds 30, so the speed goes from 1 to 31 to 61. After the dart it becomes 6, not
        // the starting value.
        Assert.Equal(61f, fish.speed);
        Vector3 restart = fish.Transform.Position;
        f.Runner.Step();
        Assert.Equal(61f / 60f, Vector3.Distance(restart, fish.Transform.Position), 3);

        int logged = f.Runner.Log.Messages.Count(m => m == "moving to new position");
        Assert.Equal(2, logged);
        Assert.True(f.Runner.RunUntil(() => fish.IsFollowingPath, 60));
        Assert.Equal(6f, fish.speed);
        Assert.False(animator.GetBool("hited"));
        Assert.True(Vector3.Distance(fish.Transform.Position, fish.DartTarget) < 0.1f);
    }

    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.0999f, true)]
    public void DartEnd_ArrivalIsStrictlyCloserThanATenth(float distance, bool arrives)
    {
        var f = new PondFishFixture();
        // The tap adds 30 to -30, leaving speed 0. The fish then can't move, so its distance to
        // the target stays exactly the tested value.
        var fish = f.Fish("Koi", f.Path("P", Vector3.Zero), speed: -30f);
        fish.rotationSpeed = 0f;
        fish.clickDistance = distance;
        f.Runner.Step();
        // With the identity rotation and no turning, the dart target lies straight along +Z at the
        // given distance, free of rounding from a rotated heading.
        fish.Transform.Rotation = Quaternion.Identity;
        fish.FishClicked(Vector3.Zero);
        Assert.Equal(0f, fish.speed);
        f.Runner.Step();
        // The two negations cancel out: the fish is back on its path exactly when arrival is
        // expected.
        Assert.Equal(!arrives, !fish.IsFollowingPath);
    }
}

/// <summary>
/// Checks that one random order serves both groups, so that fish with the same index match.
/// </summary>
public class FishControllerTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(99)]
    public void Creation_DealsOnePermutation_PairsShareMaterialAndFollowTheirGroupsPath(int seed)
    {
        var f = new PondFishFixture(seed);
        // Four materials and paths for three fish per group, so one entry of the permutation stays
        // unused.
        const int n = 4;
        var mats = Enumerable.Range(0, n).Select(i => new Material("Lit") { Name = "Koi" + i }).ToArray();
        var paths1 = Enumerable.Range(0, n).Select(i => f.Path("A" + i, new Vector3(i, 0, 0), new Vector3(i, 0, 5))).ToArray();
        var paths2 = Enumerable.Range(0, n).Select(i => f.Path("B" + i, new Vector3(i, 0, -5))).ToArray();
        // Kept inactive so that no fish starts before the controller has given it a path.
        var group1 = Enumerable.Range(0, 3).Select(i => f.Fish("F" + i, null, activate: false)).ToArray();
        var group2 = Enumerable.Range(0, 3).Select(i => f.Fish("G" + i, null, activate: false)).ToArray();

        var o = f.Engine.CreateObject("Fishes");
        o.SetActive(false);
        var c = o.AddComponent<FishController>();
        c.Fishes = group1.Select(x => x.SceneObject).ToArray();
        c.Fishes2 = group2.Select(x => x.SceneObject).ToArray();
        c._FishMaterials = mats;
        c.PathforFishes = paths1;
        c.PathforFishes2 = paths2;
        // Activating the controller deals materials and paths from the arrays set above. Only then
        // are the fish activated, with their paths in place.
        o.SetActive(true);
        foreach (var x in group1.Concat(group2)) x.SceneObject.SetActive(true);

        // Sorted, the saved order must equal 0, 1, 2, 3, which rules out repeated and missing
        // indices.
        Assert.Equal(Enumerable.Range(0, n), c.RandomSave.OrderBy(x => x));
        for (int i = 0; i < 3; i++)
        {
            // If RandomSave began with 2, the first fish of both groups would wear Koi2, one
            // following A2 and the other B2.
            int p = c.RandomSave[i];
            Assert.Same(mats[p], group1[i]._renderer!.SharedMaterial);
            Assert.Same(mats[p], group2[i]._renderer!.SharedMaterial);
            Assert.Same(paths1[p], group1[i].PathtoFollow);
            Assert.Same(paths2[p], group2[i].PathtoFollow);
        }
        Assert.Equal(3, group1.Select(x => x._renderer!.SharedMaterial).Distinct().Count());

        // Each fish starts on a waypoint of its own path.
        f.Runner.Step();
        // Group 2 paths have a single waypoint, so the starting place is certain whatever the
        // seed.
        Assert.All(group2, x => Assert.Equal(x.PathtoFollow!.Transform.GetChild(0).Position, x.Transform.Position));
    }
}
