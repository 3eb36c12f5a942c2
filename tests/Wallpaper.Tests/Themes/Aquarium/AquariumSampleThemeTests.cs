/*
 * Checks that the fish, the turtle and their managers work together when two sample scenes run
 * frame by frame. Each test gets a seeded runner from Load, runs some frames so the scene settles,
 * finds its objects by name, and then clicks or calls OnDoubleTap. The outcome is read from
 * component state, positions and the log. Double-tap handlers sit in a static list that outlives a
 * runner, which is why Load empties it before loading a scene.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Themes;
using Wallpaper.Tests.Simulation;

namespace Wallpaper.Tests.Themes.Aquarium;

/// <summary>The aquarium sample theme under samples/aquarium, loaded as a package and run headless.</summary>
public class AquariumSampleThemeTests
{
    private static FrameRunner Load(string scene)
    {
        AquariumManager.OnDoubleTap.Clear();
        var runner = PropsSampleThemeTests.Load(scene == "ClownFish" ? "clownfish" : "aquarium", scene, out _);
        // The seed fixes the random draws from here on, so the distances and counts asserted below
        // repeat from run to run.
        RandomNumbers.Of(runner.Engine).Seed(5);
        return runner;
    }

    private static void PressOn(FrameRunner runner, SceneObject target)
    {
        // The click goes to the target's present screen point and the single step after it handles
        // it. With more frames in between, a moving fish could have left that point.
        Vector3 p = Camera.Main!.WorldToScreenPoint(target.Transform.Position);
        runner.Input.Click(p.X, p.Y);
        runner.Step();
    }

    [Fact]
    public void Aquarium_FishSwimInTheTank_AndAPressedFishFlees()
    {
        var runner = Load("Aquarium");
        runner.Step(10);
        var fish = Enumerable.Range(0, 5).Select(i => runner.Engine.FindObject("Fish " + i)!.GetComponent<AirObjectMovement>()!).ToList();
        var start = fish.Select(f => f.Transform.Position).ToList();
        runner.Step(300);
        Assert.All(fish, f => Assert.True(Vector3.Distance(start[fish.IndexOf(f)], f.Transform.Position) > 0.5f, f.Name + " did not swim"));
        Assert.All(fish, f => Assert.InRange(f.Transform.Position.X, -5f, 5f));

        PressOn(runner, fish[2].SceneObject);
        Assert.Contains("Fish", runner.Log.Messages);
        // The boost belongs to the pressed fish alone: fish 0 stays at 1. After 4.2 s it must have
        // run out.
        Assert.Equal(5f, fish[2].SpeedMultiplier);
        Assert.Equal(1f, fish[0].SpeedMultiplier);
        runner.StepSeconds(4.2);
        Assert.Equal(1f, fish[2].SpeedMultiplier);
        Assert.DoesNotContain(runner.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception or LogKind.Warning);
    }

    // Once every fish has been pressed they all swim the escape points for good: the points lie in open
    // water, clear of the walls the fish keep away from, so the fish keep reaching them and stay spread
    // over the tank instead of pressing into the one corner they cannot reach.
    [Fact]
    public void Aquarium_EveryFishPressed_TheySwimTheEscapePointsAndStaySpread()
    {
        var runner = Load("Aquarium");
        runner.Step(30);
        var fish = Enumerable.Range(0, 5).Select(i => runner.Engine.FindObject("Fish " + i)!.GetComponent<AirObjectMovement>()!).ToList();
        // Calling the handler directly needs no aiming, so a fish hidden behind another is still
        // reached.
        foreach (var f in fish) f.OnDoubleTap();
        int[] reached = new int[fish.Count];
        int[] last = fish.Select(f => f.CurrentWaypoint).ToArray();
        float minSpreadX = float.MaxValue, minSpreadY = float.MaxValue;
        for (int second = 0; second < 60; second++)
        {
            runner.Step(60);
            for (int i = 0; i < fish.Count; i++)
            {
                // Waypoints are sampled once per 60 frames. Several changes between two samples
                // count as one, so reached is a lower bound.
                if (fish[i].CurrentWaypoint != last[i]) reached[i]++;
                last[i] = fish[i].CurrentWaypoint;
            }
            // The first ten samples are left out of the spread, which gives the fish time to leave
            // their paths.
            if (second < 10) continue;
            var xs = fish.Select(f => f.Transform.Position.X).ToList();
            var ys = fish.Select(f => f.Transform.Position.Y).ToList();
            minSpreadX = MathF.Min(minSpreadX, xs.Max() - xs.Min());
            minSpreadY = MathF.Min(minSpreadY, ys.Max() - ys.Min());
        }
        // Each minimum is the tightest moment on its axis. One axis staying above 2 units is
        // enough, since fish lined up along x may share the same y.
        Assert.True(minSpreadX > 2f || minSpreadY > 2f, $"the fish bunched: spread {minSpreadX} × {minSpreadY}");
        Assert.True(reached.All(n => n >= 6), "escape points reached in a minute: " + string.Join(", ", reached) + "; fish at " + string.Join(" ", fish.Select(f => f.Transform.Position.ToString("F1", null))));
    }

    [Fact]
    public void Aquarium_DoubleTap_ShowsTheTurtle_WhichCrossesAndHidesAgain()
    {
        var runner = Load("Aquarium");
        runner.Step(30);
        var turtle = runner.Engine.FindObject("Aquarium")!.GetComponent<AquariumManager>()!.turtle!;
        Assert.False(turtle.ActiveSelf);
        runner.Input.Click(20, 20);
        runner.Step(3);
        // The second click lands on the same point three frames after the first, so the pair
        // counts as a double tap.
        runner.Input.Click(20, 20);
        runner.Step();
        Assert.True(turtle.ActiveSelf);
        float startX = turtle.Transform.Position.X;
        runner.StepSeconds(4);
        Assert.True(turtle.Transform.Position.X > startX + 5f);
        // The limit is 1200 frames, so a turtle that never hides fails the test instead of hanging
        // it.
        Assert.True(runner.RunUntil(() => !turtle.ActiveSelf, 60 * 20));
        // The manager's animation clears "DoubleTap" through ResetBool once the crossing is over.
        var anim = runner.Engine.FindObject("Aquarium")!.GetComponent<Animator>()!;
        Assert.True(anim.GetBool("DoubleTap"));
        Assert.True(runner.RunUntil(() => !anim.GetBool("DoubleTap"), 60 * 10));
        Assert.False(turtle.ActiveSelf);
        Assert.DoesNotContain(runner.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void ClownFish_SwimAndFlee_UnderTheirOwnManager()
    {
        var runner = Load("ClownFish");
        runner.Step(120);
        var clown = runner.Engine.FindObject("Clown Fish 1")!.GetComponent<AirObjectsClownFish>()!;
        Assert.NotNull(ClownFishManager.instance);
        PressOn(runner, clown.SceneObject);
        // PressOn has already run the frame that handles the click, so the boost is visible at
        // once.
        Assert.Equal(5f, clown.SpeedMultiplier);
        runner.Step(120);
        Assert.DoesNotContain(runner.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception or LogKind.Warning);
    }
}
