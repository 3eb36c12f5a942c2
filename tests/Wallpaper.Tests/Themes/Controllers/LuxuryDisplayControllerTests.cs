/*
 * Checks how the display controller keeps its side, Locked or Unlocked, in step with the keyguard,
 * and which animation state gestures, shakes and keys play on each side. Display builds a rig
 * around the controller, and LockAndSettle brings it to the locked side before the test acts on
 * it. The checks then compare sideState with the states entered, in order, and with the logged
 * lines. Step counts matter: the controller notices a lock or unlock only when it polls, so each
 * count is chosen to reach a poll.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Themes;
using Side = LiveWallpaper.Themes.LuxuryDisplayController.FlipSideState;

namespace Wallpaper.Tests.Themes.Controllers;

public class LuxuryDisplayControllerTests
{
    private static ControllerRig<LuxuryDisplayController> Display(bool android = true, bool debug = false) =>
        new((c, a, _) => { c.anim = a; c.DebugLockscreenActive = debug; }, android);

    /// <summary>
    /// Locking alone does not turn the side; the one frame stepped here holds the poll that does.
    /// This needs more than a poll interval of earlier frames, which is why callers step at least
    /// 10 first.
    /// </summary>
    private static void LockAndSettle(ControllerRig<LuxuryDisplayController> rig)
    {
        rig.Lock();
        rig.Runner.Step();
        Assert.Equal(Side.Locked, rig.Controller.sideState);
    }

    [Fact]
    public void Lock_FirstPollTurnsToTheLockedSide_UnlockTurnsBack()
    {
        using var rig = Display();
        rig.Runner.Step(10);
        LockAndSettle(rig);
        Assert.Contains("lockscreen enabled > state Unlocked", rig.Lines);
        Assert.Contains("updateAnimation > play Lock", rig.Lines);
        Assert.Equal(new[] { "Lock" }, rig.Entered);
        // Twenty more frames cover further locked polls. The list must not grow, because Lock is
        // played on the change of side and not on each poll.
        rig.Runner.Step(20);
        Assert.Equal(new[] { "Lock" }, rig.Entered);

        rig.Unlock();
        rig.Runner.Step(9);
        Assert.Equal(Side.Unlocked, rig.Controller.sideState);
        Assert.Contains("lockscreen disabled > state Locked", rig.Lines);
        Assert.Equal(new[] { "Lock", "Unlock" }, rig.Entered);
        Assert.False(rig.Controller.IsLockscreen);
    }

    [Fact]
    public void DoubleTapWhileLocked_FlipsToUnlocked_NextPollReturnsToLocked()
    {
        using var rig = Display();
        rig.Runner.Step(10);
        LockAndSettle(rig);
        rig.DoubleTap();
        Assert.Equal(Side.Unlocked, rig.Controller.sideState);
        Assert.Equal("Unlock", rig.Entered[^1]);
        Assert.Equal(1, rig.Count("updateAnimation > play Unlock"));

        // The keyguard is still locked, so the next poll, within nine frames, overrules the double
        // tap. The log line names the side being left, hence its second "state Unlocked".
        rig.Runner.Step(9);
        Assert.Equal(Side.Locked, rig.Controller.sideState);
        Assert.Equal(2, rig.Count("lockscreen enabled > state Unlocked"));
        Assert.Equal(new[] { "Lock", "Unlock", "Lock" }, rig.Entered);
    }

    [Fact]
    public void SwipeOnTheLockedSide_PlaysSwipe_AndCancelsTheDoubleTapChain()
    {
        using var rig = Display();
        rig.Runner.Step(20);
        LockAndSettle(rig);
        rig.Swipe(300, 100);
        rig.Tap();
        Assert.Equal(new[] { "Lock", "Swipe" }, rig.Entered);
        Assert.Equal(Side.Locked, rig.Controller.sideState);

        // A tap and then a swipe: the swipe's press completes the double tap (the side flips in that
        // frame), and its release, a frame later, plays the new side's swipe state.
        rig.Runner.Step(20);
        rig.Tap();
        rig.Swipe(100, 200);
        Assert.Equal(new[] { "Lock", "Swipe", "Unlock", "SwipeCompass" }, rig.Entered);
    }

    /// <summary>
    /// The same shake or swipe key plays the Compass variant on the unlocked side and the plain one
    /// on the locked side. Each request gets its own frame, so the entries keep the order of the
    /// requests.
    /// </summary>
    [Fact]
    public void ShakeAndKeys_PlayTheSidesVariant()
    {
        using var rig = Display();
        rig.Runner.Step(10);
        rig.Controller.PlayShakeAnimation();
        rig.Runner.Step();
        rig.Runner.Input.TapKey(Key.T);
        rig.Runner.Step();
        LockAndSettle(rig);
        rig.Runner.Input.TapKey(Key.S);
        rig.Runner.Step();
        rig.Runner.Input.TapKey(Key.T);
        rig.Runner.Step();
        Assert.Equal(new[] { "ShakeCompass", "SwipeCompass", "Lock", "Shake", "Swipe" }, rig.Entered);
    }

    [Fact]
    public void UnlockWhileAlreadyOnTheUnlockedSide_LogsAndPlaysNothing()
    {
        using var rig = Display();
        rig.Runner.Step(10);
        // Counted after the warm-up, so that only lines logged by the lock and unlock themselves
        // could change the number.
        int lines = rig.Lines.Count;
        rig.Lock();
        rig.Unlock();
        rig.Runner.Step(2);
        Assert.False(rig.Controller.IsLockscreen);
        Assert.Equal(Side.Unlocked, rig.Controller.sideState);
        Assert.Empty(rig.Entered);
        Assert.Equal(lines, rig.Lines.Count);
    }

    [Fact]
    public void DebugSwitchOffAndroid_KeepsTheLockedSide()
    {
        using var rig = Display(android: false, debug: true);
        // Nine frames of 0.05 s make 0.45 s, just enough for the first poll.
        rig.Runner.Step(9);
        Assert.Equal(Side.Locked, rig.Controller.sideState);
        rig.Runner.Step(40);
        Assert.Equal(new[] { "Lock" }, rig.Entered);
    }
}
