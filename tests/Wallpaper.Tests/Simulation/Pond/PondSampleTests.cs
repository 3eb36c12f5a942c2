/*
 * Runs the complete pond theme headlessly and checks how it answers a finger: dragging over the
 * water, tapping a fish and having a touch cancelled. Load gives each test a fresh runner that has
 * already stepped two frames. Tests project a world point to the screen, send a touch event there
 * and step, then read scene objects, component state and log messages. Later events must reuse the
 * finger id returned by TouchDown.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Simulation.Pond;
using Wallpaper.Tests.Simulation;

namespace Wallpaper.Tests.Simulation.Pond;

/// <summary>The pond sample theme, driven by scripted touches.</summary>
public class PondSampleTests
{
    private static FrameRunner Load()
    {
        var runner = PropsSampleThemeTests.Load("pond", "Pond", out _);
        runner.Step(2);
        return runner;
    }

    /// <summary>
    /// The pattern "is var s" matches whatever the call returns and merely names the result, so the
    /// default branch is not taken. A main camera must exist.
    /// </summary>
    private static Vector2 ScreenOf(FrameRunner runner, Vector3 world) => Camera.Main!.WorldToScreenPoint(world) is var s ? new Vector2(s.X, s.Y) : default;

    [Fact]
    public void Pond_DragOverTheWater_DropsTheCubeTrailsAndLifts()
    {
        var runner = Load();
        var cube = runner.Engine.FindObject("Cube")!;
        var touch = runner.Engine.FindObject("PondTouch")!.GetComponent<PlayerController>()!;
        var trail = touch.ripple!.SceneObject;
        Assert.Same(touch, PlayerController.Instance);
        Assert.Equal(60, runner.Engine.Clock.TargetFrameRate);

        // A spot on the water away from the fish paths' rings.
        Vector3 start = new(3.9f, 0f, -3.9f);
        Vector2 p = ScreenOf(runner, start);
        int finger = runner.Input.TouchDown(p.X, p.Y);
        runner.Step();
        // The cube has to reach the touched point in the very frame that handles the touch.
        Assert.True(Vector3.Distance(cube.Transform.Position, start) < 0.05f, $"cube at {cube.Transform.Position}");
        // One more frame gives the trigger contact time to be reported.
        runner.Step();
        Assert.Contains("On trigger enter22", runner.Log.Messages);
        Assert.False(touch.isDragging);

        // Exactly at the threshold nothing starts; beyond it the drag does and the trail follows the cube.
        for (int i = 1; i <= 10; i++)
        {
            // Each move adds (-0.2, 0, 0.1), about 0.22 units, so the tenth lies about 2.24 units
            // from the start.
            Vector2 q = ScreenOf(runner, start + new Vector3(-0.2f * i, 0f, 0.1f * i));
            runner.Input.TouchMove(finger, q.X, q.Y);
            runner.Step();
        }
        Assert.True(touch.isDragging);
        Assert.Contains("Started Dragging", runner.Log.Messages);
        Assert.Contains("Hited with plane", runner.Log.Messages);
        // Two frames without movement let the trail settle on the cube before the positions are
        // compared.
        runner.Step(2);
        Assert.True(trail.ActiveSelf);
        Assert.Equal(cube.Transform.Position, trail.Transform.Position, new Vector3Near());
        var player = RenderSettings.For(runner.Engine).GetGlobalVector("_Player");
        // The shader global must equal the cube's position exactly, with w = 0, unlike the trail,
        // which is compared with a tolerance.
        Assert.Equal(new Vector4(cube.Transform.Position, 0f), player);

        runner.Input.TouchUp(finger);
        runner.Step();
        // Lifting the finger leaves the cube 2 units above the last touch position.
        Assert.Equal(touch.MousePos + new Vector3(0, 2, 0), cube.Transform.Position);
        Assert.Contains("Stopped Dragging", runner.Log.Messages);
        Assert.False(cube.GetComponent<Player>()!.notPositioned);
        // The trail is not required to vanish at once, so a tenth of a second passes before the
        // check.
        runner.StepSeconds(0.1);
        Assert.False(trail.ActiveSelf);
        Assert.DoesNotContain(runner.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception or LogKind.Warning);
    }

    [Fact]
    public void Pond_TapOnAFish_MakesItDart()
    {
        var runner = Load();
        // Thirty frames let the fish get under way, so its position is read where it swims just
        // before the touch.
        runner.Step(30);
        var fish = runner.Engine.FindObject("KoiA1")!.GetComponent<FishMovement>()!;
        Vector2 p = ScreenOf(runner, fish.Transform.Position);
        int finger = runner.Input.TouchDown(p.X, p.Y);
        runner.Step();
        Assert.False(fish.IsFollowingPath);
        // The tap raises the speed above 30 for the dart; it must be back at exactly 6 once the
        // fish follows its path again.
        Assert.True(fish.speed > 30f);
        runner.Input.TouchUp(finger);
        Assert.True(runner.RunUntil(() => fish.IsFollowingPath, 120));
        Assert.Equal(6f, fish.speed);
        Assert.Contains("moving to new position", runner.Log.Messages);
    }

    [Fact]
    public void Pond_CancelledTouch_EndsTheDragLikeALiftedFinger()
    {
        var runner = Load();
        var touch = PlayerController.Instance!;
        Vector3 start = new(3.9f, 0f, 3.9f);
        Vector2 p = ScreenOf(runner, start);
        int finger = runner.Input.TouchDown(p.X, p.Y);
        runner.Step();
        Vector2 q = ScreenOf(runner, start + new Vector3(-1f, 0f, 0f));
        // A single move of one unit is enough to pass the drag threshold.
        runner.Input.TouchMove(finger, q.X, q.Y);
        runner.Step();
        Assert.True(touch.isDragging, string.Join("|", runner.Log.Messages));
        runner.Input.TouchCancel(finger);
        runner.Step();
        Assert.False(touch.isDragging);
        runner.StepSeconds(0.1);
        Assert.False(touch.ripple!.SceneObject.ActiveSelf);
    }

    private sealed class Vector3Near : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Accepts points less than 0.03 units apart. Such equality cannot be hashed consistently,
        /// so GetHashCode returns one constant for all.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.03f;

        public int GetHashCode(Vector3 v) => 0;
    }
}
