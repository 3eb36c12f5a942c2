using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Input;
using LiveWallpaper.Themes;

namespace Wallpaper.Tests.Themes.Controllers;

/// <summary>The controllers that open and close a theme through animator parameters: the robot, the two transformers and the koi pond.</summary>
public class OpenCloseControllerTests
{
    private static ControllerRig<YellowRobotController> Robot(bool android = true, float frameTime = 0.05f, bool debug = false) =>
        new((c, a, _) => { c.anim = a; c.shakeAnimationName = "RobotShake"; c.DebugLockscreenActive = debug; }, android, frameTime);

    [Theory]
    // frame time, frames between the two presses, double tap expected. In 0.3f and 0.15f frames the gap
    // is exactly the window (0.6f); the comparison is strictly less than the window.
    [InlineData(0.3f, 2, false)]    // presses 0.6 s apart: at the end of the window
    [InlineData(0.15f, 4, false)]   // 0.6 s apart again, in smaller frames
    [InlineData(0.05f, 11, true)]   // 0.55 s apart
    [InlineData(0.05f, 14, false)]  // 0.7 s apart
    public void Robot_SecondPressWithinWindow_IsDoubleTap(float frameTime, int framesApart, bool expected)
    {
        using var rig = Robot(frameTime: frameTime);
        rig.Runner.Step(3);
        rig.Tap();
        rig.Runner.Step(framesApart - 1);
        rig.Anim.SetFloat("closeSpeed", 7f);
        rig.Tap();
        // A double tap writes closeSpeed 1; otherwise the marker 7 stays.
        Assert.Equal(expected ? 1f : 7f, rig.Anim.GetFloat("closeSpeed"));
    }

    [Fact]
    public void Robot_FirstPressWithinTheFirstWindowOfGameTime_AlreadyCountsAsADoubleTap()
    {
        using var rig = Robot();
        rig.Anim.SetFloat("closeSpeed", 7f);
        rig.Tap();
        Assert.Equal(1f, rig.Anim.GetFloat("closeSpeed"));
    }

    [Fact]
    public void Robot_FreshScene_FirstDoubleTapWritesFalseThenTrue_DualScreenStartsTrue()
    {
        using var robot = Robot();
        robot.Runner.Step(20);
        robot.Anim.SetBool("Activate", true);
        robot.DoubleTap();
        Assert.False(robot.Anim.GetBool("Activate"));
        robot.Runner.Step(20);
        robot.DoubleTap();
        Assert.True(robot.Anim.GetBool("Activate"));

        using var dual = new ControllerRig<TransformerDualScreenController>((c, a, _) => c.anim = a);
        dual.Runner.Step(20);
        dual.DoubleTap();
        Assert.True(dual.Anim.GetBool("Activate"));
    }

    [Fact]
    public void Robot_ThreeQuickPresses_MakeTwoDoubleTaps_SwipeBetweenMakesNextPressFirst()
    {
        using var rig = Robot();
        rig.Runner.Step(20);
        rig.Tap();
        rig.Tap();
        Assert.False(rig.Anim.GetBool("Activate"));
        rig.Tap();
        Assert.True(rig.Anim.GetBool("Activate"));

        rig.Runner.Step(20);
        rig.Tap();
        rig.Swipe(100, 300);
        // The swipe's own press came within the window of the tap: it still counts as the second tap.
        Assert.False(rig.Anim.GetBool("Activate"));
        rig.Tap();
        Assert.False(rig.Anim.GetBool("Activate"));
        rig.Tap();
        Assert.True(rig.Anim.GetBool("Activate"));
    }

    [Fact]
    public void Robot_ReleaseWithinFiftyPixels_IsNoSwipe()
    {
        using var rig = Robot();
        rig.Runner.Step(20);
        rig.Swipe(100, 150);
        rig.Tap();
        // 50 pixels is no swipe, so the tap completes a double tap.
        Assert.False(rig.Anim.GetBool("Activate"));
        Assert.Equal(1f, rig.Anim.GetFloat("closeSpeed"));
    }

    [Fact]
    public void Robot_ResumeLocked_ClosesAndPollsUntilUnlocked()
    {
        using var rig = Robot();
        rig.Runner.Step(20);
        rig.Anim.SetBool("Activate", true);
        rig.Lock();
        Assert.Equal(4f, rig.Anim.GetFloat("closeSpeed"));
        Assert.False(rig.Anim.GetBool("Activate"));
        Assert.True(rig.Controller.IsLockscreen);
        int afterResume = rig.KeyguardPolls;

        // The previous poll was at 0 s, so the first poll comes in the next frame, then every 0.45 s
        // (strictly more than 0.4 s in 0.05 s frames).
        rig.Runner.Step(1);
        Assert.Equal(afterResume + 1, rig.KeyguardPolls);
        rig.Runner.Step(8);
        Assert.Equal(afterResume + 1, rig.KeyguardPolls);
        rig.Runner.Step(1);
        Assert.Equal(afterResume + 2, rig.KeyguardPolls);

        rig.Unlock();
        rig.Runner.Step(9);
        Assert.False(rig.Controller.IsLockscreen);
        Assert.Equal(1f, rig.Anim.GetFloat("closeSpeed"));
        Assert.True(rig.Anim.GetBool("Activate"));
        int atUnlock = rig.KeyguardPolls;
        rig.Runner.Step(40);
        Assert.Equal(atUnlock, rig.KeyguardPolls);

        // After the unlock the toggle is false: the next double tap closes.
        rig.DoubleTap();
        Assert.False(rig.Anim.GetBool("Activate"));
    }

    [Fact]
    public void Robot_DoubleTapWhileLocked_OpensUntilTheNextPollClosesIt()
    {
        using var rig = Robot();
        rig.Runner.Step(20);
        rig.Lock();
        rig.Runner.Step(1);
        rig.DoubleTap();
        // After a resume the next double tap activates, as after a locked poll.
        Assert.True(rig.Anim.GetBool("Activate"));
        Assert.Equal(1f, rig.Anim.GetFloat("closeSpeed"));
        rig.Runner.Step(9);
        Assert.False(rig.Anim.GetBool("Activate"));
        Assert.Equal(4f, rig.Anim.GetFloat("closeSpeed"));
    }

    [Fact]
    public void Robot_DebugSwitchOffAndroid_LocksEveryPoll_AndNeverUnlocks()
    {
        using var rig = Robot(android: false, debug: true);
        rig.Runner.Step(2);
        Assert.True(rig.Controller.IsLockscreen);
        Assert.Equal(1f, rig.Anim.GetFloat("closeSpeed"));
        // The first poll once game time passes 0.4 s.
        rig.Runner.Step(7);
        Assert.Equal(4f, rig.Anim.GetFloat("closeSpeed"));
        rig.DoubleTap();
        rig.Runner.Step(40);
        Assert.True(rig.Controller.IsLockscreen);
        Assert.False(rig.Anim.GetBool("Activate"));
    }

    [Fact]
    public void Robot_OffAndroidWithoutDebugSwitch_ResumeStaysUnlocked()
    {
        using var rig = Robot(android: false);
        rig.Runner.Step(5);
        rig.Engine.SetPaused(true);
        rig.Engine.SetPaused(false);
        rig.Runner.Step(20);
        Assert.False(rig.Controller.IsLockscreen);
        Assert.Equal(1f, rig.Anim.GetFloat("closeSpeed"));
    }

    [Fact]
    public void Robot_Shake_PlaysOnlyWhileActive()
    {
        using var rig = Robot();
        rig.Runner.Step(2);
        rig.Controller.PlayShakeAnimation();
        rig.Runner.Step();
        Assert.Empty(rig.Entered);
        rig.Anim.SetBool("Activate", true);
        rig.Controller.PlayShakeAnimation();
        rig.Runner.Step();
        rig.Controller.PlayShakeAnimation();
        rig.Runner.Step();
        Assert.Equal(new[] { "RobotShake", "RobotShake" }, rig.Entered);
    }

    [Fact]
    public void Transformer_DoubleTapsToggleOpen_LockClosesAndUnlockOpens()
    {
        using var rig = new ControllerRig<TransformerController>((c, a, _) => c.anim = a);
        rig.Runner.Step(10);
        rig.Tap();
        rig.Runner.Step(6);  // 0.35 s apart: no double tap in a 0.3 s window
        rig.Tap();
        Assert.False(rig.Anim.GetBool("Open"));
        rig.Tap();
        Assert.True(rig.Anim.GetBool("Open"));
        rig.Tap();
        Assert.False(rig.Anim.GetBool("Open"));

        rig.Anim.SetBool("Open", true);
        rig.Lock();
        Assert.False(rig.Anim.GetBool("Open"));
        Assert.Equal(4f, rig.Anim.GetFloat("closeSpeed"));
        rig.Unlock();
        rig.Runner.Step(2);
        Assert.True(rig.Anim.GetBool("Open"));
        Assert.Equal(1f, rig.Anim.GetFloat("closeSpeed"));
        Assert.False(rig.Controller.IsLockscreen);

        rig.Controller.PlayLoopAnimation();
        rig.Runner.Step();
        Assert.Equal("Scene (2)", rig.Anim.GetCurrentStateInfo(0).Name);
    }

    private sealed class Koi
    {
        public ControllerRig<KoiFishController> Rig = null!;
        public SceneObject Environment = null!;
        public GyroscopeRotation Gyro = null!;
    }

    private static Koi KoiPond(bool android = true, bool debug = false)
    {
        var k = new Koi();
        k.Rig = new ControllerRig<KoiFishController>((c, a, scene) =>
        {
            k.Environment = scene.CreateObject("Leaves");
            var camera = scene.CreateObject("CameraRig");
            camera.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
            k.Gyro = camera.AddComponent<GyroscopeRotation>();
            c.anim = a;
            c.Enviroment = k.Environment;
            c._gyroscopeComponent = k.Gyro;
            c.DebugLockscreenActive = debug;
        }, android);
        return k;
    }

    [Fact]
    public void Koi_Start_HidesLeaves_LockedPollShowsThemAndStopsTheGyroscope()
    {
        var k = KoiPond();
        using var rig = k.Rig;
        Assert.False(k.Environment.ActiveSelf);
        Assert.True(k.Gyro.Enabled);
        rig.Runner.Step(10);

        rig.Lock();
        Assert.Equal(4f, rig.Anim.GetFloat("closeSpeed"));
        Assert.False(rig.Anim.GetBool("Open"));
        // The resume itself leaves the environment and the gyroscope alone; the first poll switches them.
        Assert.False(k.Environment.ActiveSelf);
        Assert.True(k.Gyro.Enabled);
        rig.Runner.Step();
        Assert.True(k.Environment.ActiveSelf);
        Assert.False(k.Gyro.Enabled);
        Assert.Equal(Quaternion.Identity, k.Gyro.Transform.Rotation);

        rig.Unlock();
        rig.Runner.Step(9);
        Assert.True(rig.Anim.GetBool("Open"));
        Assert.Equal(1f, rig.Anim.GetFloat("closeSpeed"));
        Assert.True(k.Environment.ActiveSelf);
        rig.Runner.StepSeconds(1.6);
        Assert.False(k.Environment.ActiveSelf);
        Assert.True(k.Gyro.Enabled);
    }

    [Fact]
    public void Koi_RelockedWithinDelay_PendingHideStillRuns_NextLockedPollShowsAgain()
    {
        var k = KoiPond();
        using var rig = k.Rig;
        rig.Runner.Step(10);
        rig.Lock();
        rig.Runner.Step();
        rig.Unlock();
        rig.Runner.Step(9);
        Assert.True(rig.Anim.GetBool("Open"));

        rig.Runner.Step(4);
        rig.Lock();
        // The first poll after the re-lock (0.45 s after the unlock poll) shows the leaves again...
        rig.Runner.Step(6);
        Assert.True(k.Environment.ActiveSelf);
        Assert.False(k.Gyro.Enabled);
        // ... and the hide that the unlock scheduled 1.6 s before still runs while locked ...
        rig.Runner.StepSeconds(1.25);
        Assert.False(k.Environment.ActiveSelf);
        Assert.True(k.Gyro.Enabled);
        // ... until the next locked poll.
        rig.Runner.Step(9);
        Assert.True(k.Environment.ActiveSelf);
        Assert.False(k.Gyro.Enabled);
    }

    [Fact]
    public void Koi_DebugSwitchOffAndroid_LocksAtTheFirstPoll()
    {
        var k = KoiPond(android: false, debug: true);
        using var rig = k.Rig;
        rig.Runner.Step(9);
        Assert.True(k.Environment.ActiveSelf);
        Assert.False(rig.Anim.GetBool("Open"));
        Assert.True(rig.Controller.IsLockscreen);
    }

    [Fact]
    public void Controllers_MissingAnimator_LogTheErrorAndKeepRunning()
    {
        using var rig = new ControllerRig<YellowRobotController>();
        rig.Runner.Step(2);
        rig.DoubleTap();
        rig.Runner.Step(2);
        Assert.Contains(rig.Runner.Log.Entries, e => e.Kind == LogKind.Exception);
        rig.Lock();
        Assert.True(rig.Controller.IsLockscreen);
    }
}
