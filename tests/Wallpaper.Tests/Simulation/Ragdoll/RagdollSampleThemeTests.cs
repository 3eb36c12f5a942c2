/*
 * Plays the ragdoll sample theme from start to finish with scripted pointer input. The animator's
 * Enabled flag tells who moves the figure: off while physics has it, on once it gets up. The tests
 * wait on that flag, then press, move and release at pixels worked out from the chest's position,
 * stepping a frame after each input so that the controller sees it.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Physics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Simulation;
using LiveWallpaper.Simulation.Pond;

namespace Wallpaper.Tests.Simulation.Ragdoll;

/// <summary>The ragdoll sample theme: it loads as a package, falls, gets up, and can be grabbed, thrown and hit with the pointer.</summary>
public class RagdollSampleThemeTests
{
    /// <summary>
    /// Shares the package check and scene loading with the props tests, and drops the simulated
    /// phone since only the pointer is used here.
    /// </summary>
    private static FrameRunner Load(out SceneObject hips, out Animator animator)
    {
        var runner = PropsSampleThemeTests.Load("ragdoll", "Ragdoll", out _);
        hips = runner.Engine.FindObject("Hips")!;
        animator = runner.Engine.FindObject("Character")!.GetComponent<Animator>()!;
        return runner;
    }

    private static RagdollDragController Controller(FrameRunner runner) => runner.Engine.FindFirst<RagdollDragController>()!;

    /// <summary>
    /// Gives the pixel for the object's position at the time of the call; it does not follow the
    /// object, so call it again after the figure has moved.
    /// </summary>
    private static Vector2 ScreenOf(FrameRunner runner, SceneObject o)
    {
        var cam = runner.Engine.FindObject("Main Camera")!.GetComponent<Camera>()!;
        var p = cam.WorldToScreenPoint(o.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Warnings fail the test too, not just errors and exceptions.
    /// </summary>
    private static void AssertNoErrors(FrameRunner runner)
        => Assert.DoesNotContain(runner.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception or LogKind.Warning);

    [Fact]
    public void Ragdoll_LeftAlone_FallsThenGetsUpAndStands()
    {
        var runner = Load(out var hips, out var animator);
        runner.Step(1);
        var walls = runner.Engine.FindAllWithTag("Wall");
        Assert.Equal(4, walls.Count);
        Assert.False(animator.Enabled);

        // Waits at most 900 frames and returns false on a timeout, which the next assertion
        // reports with the bodies' velocities and spins.
        bool up = runner.RunUntil(() => animator.Enabled, 900);
        var rbs = hips.GetComponentsInChildren<RigidBody>();
        Assert.True(up, $"the figure never got up: hips {hips.Transform.Position}, v {rbs.Aggregate(Vector3.Zero, (a, r) => a + r.Velocity)}, w {string.Join(" ", rbs.Select(r => r.Name + r.AngularVelocity.ToString("F1", null)))}");
        runner.StepSeconds(3);
        Assert.Equal("Idle", animator.GetCurrentStateInfo(0).Name);
        // Standing: the hips are about 1 above the floor's top.
        float floorTop = runner.Engine.FindObject("BottomWall")!.Transform.Position.Y + 0.3f;
        // With the wall's centre at y = -5, for example, the floor's top is -4.7 and the hips must
        // lie between -3.9 and -3.5.
        Assert.InRange(hips.Transform.Position.Y - floorTop, 0.8f, 1.2f);
        AssertNoErrors(runner);
    }

    [Fact]
    public void Ragdoll_GrabbedAndThrown_FliesAndSparksOnAWall()
    {
        var runner = Load(out var hips, out var animator);
        runner.StepSeconds(1);
        var chest = runner.Engine.FindObject("Chest")!;
        Vector2 at = ScreenOf(runner, chest);
        float lying = chest.Transform.Position.Y;
        runner.Input.Press(at.X, at.Y);
        runner.Step();
        Assert.True(Controller(runner).dragHandle!.ActiveSelf);
        // Lift it to the middle of the screen, then fling it to the right.
        for (int i = 1; i <= 20; i++)
        {
            // Twenty moves of 15 px lift the pointer 300 px, the height at which the fling below
            // carries on.
            runner.Input.Move(at.X, at.Y + i * 15);
            runner.Step();
        }
        Assert.True(chest.Transform.Position.Y > lying + 1f, $"the chest was not lifted: {chest.Transform.Position}");
        for (int i = 1; i <= 5; i++)
        {
            runner.Input.Move(at.X + i * 60, at.Y + 300);
            runner.Step();
        }
        // Releases at the last fling position, 300 px right of and 300 px above the press, so the
        // throw should have a part in both directions.
        runner.Input.Release(at.X + 300, at.Y + 300);
        runner.Step();
        Assert.False(Controller(runner).dragHandle!.ActiveSelf);
        // The handle is hidden in the release frame, but the throw shows in the bodies' velocity
        // only after a further step.
        runner.Step();
        Vector3 v = hips.GetComponent<RigidBody>()!.Velocity;
        Assert.True(v.X > 2f && v.Y > 2f, $"not thrown up and to the right: {v}");
        Assert.True(runner.RunUntil(() => runner.Engine.FindObject("WallSpark") != null, 120), "no spark at the wall");
        AssertNoErrors(runner);
    }

    [Fact]
    public void Ragdoll_SwipeAcrossWhileStanding_KnocksItOverUnderPhysics()
    {
        var runner = Load(out var hips, out var animator);
        Assert.True(runner.RunUntil(() => animator.Enabled, 900));
        // Gives the figure time to rise after the animator takes over. The chest's pixel is taken
        // after this wait, since the chest moves while getting up.
        runner.StepSeconds(2.5);
        Vector2 at = ScreenOf(runner, runner.Engine.FindObject("Chest")!);
        // Starts 150 px left of the chest, so the press begins a swipe instead of a grab; ten
        // moves of 30 px then end 150 px to its right.
        runner.Input.Press(at.X - 150, at.Y);
        runner.Step();
        Assert.True(Controller(runner).swipeTrail!.ActiveSelf);
        for (int i = 1; i <= 10; i++)
        {
            runner.Input.Move(at.X - 150 + i * 30, at.Y);
            runner.Step();
        }
        runner.Input.Release(at.X + 150, at.Y);
        runner.Step();
        Assert.False(animator.Enabled);
        Assert.False(Controller(runner).swipeTrail!.ActiveSelf);
        // A hit must also make the bodies non-kinematic, or the figure would hang in its pose with
        // the animator off.
        Assert.False(hips.GetComponent<RigidBody>()!.IsKinematic);
        AssertNoErrors(runner);
    }
}
