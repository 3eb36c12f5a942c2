/*
 * Checks which lock, unlock, shake and tap states three controllers play, and how often. Locking
 * reaches them by two routes: a resume, which acts as soon as the rig's Lock is called, and a
 * keyguard poll about every 0.4 s of game time. The tests tell the routes apart by counting frames
 * of 0.05 s, including the one the rig steps in its constructor, and by comparing Entered with the
 * log lines. The kiosk keeps its lock flag in a static field, which the rig resets at both ends of
 * its life.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Themes;

namespace Wallpaper.Tests.Themes.Controllers;

/// <summary>The controllers that play named lock and unlock states: the flying kiosk, the cartoon cats and the Aztec layouts.</summary>
public class LockStateControllerTests
{
    private static ControllerRig<FlyingKioskController> Kiosk(int animators = 2, bool lockedBeforeLoad = false)
    {
        return new ControllerRig<FlyingKioskController>((c, a, scene) =>
        {
            // The rig's own animator comes first and is the one that Entered records; the others,
            // numbered from 1, have to be read through State.
            c.animators.Add(a);
            for (int i = 1; i < animators; i++)
            {
                var other = scene.CreateObject("Kiosk" + i).AddComponent<Animator>();
                // Gives each extra animator a controller of its own with the same states, so
                // "Lock", "Unlock" and "Shake" exist on all of them.
                other.Controller = ControllerRig<FlyingKioskController>.MakeController();
                c.animators.Add(other);
            }
        }, lockedBeforeLoad: lockedBeforeLoad);
    }

    private static string State(Animator a) => a.GetCurrentStateInfo(0).Name;

    [Fact]
    public void Kiosk_StartsLocked_FirstPollWithThePhoneOpenPlaysUnlockOnEveryAnimator()
    {
        using var rig = Kiosk();
        // The flag starts out set although the phone is open; the first poll is what clears it.
        Assert.True(FlyingKioskController.lockscreen);
        Assert.True(rig.Engine.Platform.RunInBackground);
        // Game time passes 0.4 s in frame 9 (0.45 s): the first poll.
        rig.Runner.Step(7);
        Assert.DoesNotContain("Unlock is called", rig.Lines);
        rig.Runner.Step();
        Assert.Equal(1, rig.Count("Unlock is called"));
        Assert.False(FlyingKioskController.lockscreen);
        Assert.All(rig.Controller.animators, a => Assert.Equal("Unlock", State(a!)));
        rig.Runner.Step(40);
        // Two more seconds of polls find the phone open and stay quiet, because "Unlock" is played
        // on the change and not at each poll.
        Assert.Equal(1, rig.Count("Unlock is called"));
    }

    [Fact]
    public void Kiosk_LockedAtStart_PlaysLockOncePerLockedPeriod_ResumePlaysItAgain()
    {
        using var rig = Kiosk(lockedBeforeLoad: true);
        // The lock came before the scene, so no resume reaches the controller and the one "Lock"
        // here comes from a poll.
        rig.Runner.Step(30);
        Assert.Equal(1, rig.Count("Lock is Started"));
        Assert.Equal(new[] { "Lock" }, rig.Entered);

        // A resume into the same locked period plays "Lock" at once; playOnce is spent, so the polls stay quiet.
        rig.Lock();
        rig.Runner.Step(30);
        Assert.Equal(new[] { "Lock", "Lock" }, rig.Entered);
        Assert.Equal(1, rig.Count("Lock is Started"));

        rig.Unlock();
        // Ends right after an unlock poll, which leaves the next poll several frames away; the
        // resume and that poll then show as two entries instead of merging into one.
        Assert.True(rig.Runner.RunUntil(() => !FlyingKioskController.lockscreen, 10));
        rig.Runner.Step(2);
        Assert.Equal(new[] { "Lock", "Lock", "Unlock" }, rig.Entered);
        // After the unlock playOnce is re-armed: a resume plays "Lock" and the first poll plays it again.
        rig.Lock();
        rig.Runner.Step(10);
        Assert.Equal(new[] { "Lock", "Lock", "Unlock", "Lock", "Lock" }, rig.Entered);
        Assert.Equal(2, rig.Count("Lock is Started"));
    }

    [Fact]
    public void Kiosk_ShakeKeyAndHandler_PlayShakeOnEveryAnimator_PressesOnlyMoveTheClickTimeWhileUnlocked()
    {
        using var rig = Kiosk();
        rig.Runner.Input.TapKey(Key.S);
        rig.Runner.Step();
        Assert.All(rig.Controller.animators, a => Assert.Equal("Shake", State(a!)));
        // Still locked from the start: a press changes nothing.
        rig.Tap();
        // Game time is already 0.15 s here, so a counted press would have left a value above 0.
        Assert.Equal(0, rig.Controller.LastClickTime);
        rig.Runner.Step(10);
        rig.Tap();
        // By now the first poll has unlocked the kiosk, and the press stores the game time of its
        // own frame.
        Assert.Equal(rig.Engine.Clock.GameTime, rig.Controller.LastClickTime, 9);
    }

    [Fact]
    public void Kiosk_FlagLeftSetWhenTheSceneEnds_StaysSetForLaterScenes()
    {
        using var rig = Kiosk();
        Assert.True(FlyingKioskController.lockscreen);
        rig.Engine.Scenes.RegisterBuiltIn("Other", s => s.CreateObject("Nothing"));
        // The rig has run a single frame, so no poll has cleared the flag yet, and after this load
        // no kiosk is left to do it.
        rig.Engine.Scenes.LoadNow("Other");
        rig.Runner.Step(30);
        Assert.True(FlyingKioskController.lockscreen);
    }

    private static ControllerRig<CartoonCatsController> Cats(int cat = 0, int shakeObjects = 2, bool android = true, bool debug = false)
    {
        return new ControllerRig<CartoonCatsController>((c, a, scene) =>
        {
            c.anim = a;
            c.currentCatIndex = cat;
            c.DebugLockscreenActive = debug;
            for (int i = 0; i < shakeObjects; i++)
            {
                var o = scene.CreateObject("Star" + i);
                // Hidden at first, so an active object proves that a shake showed it.
                o.SetActive(false);
                c.shakeObjects.Add(o);
            }
        }, android);
    }

    /// <summary>
    /// Index 5 plays the black cat's states and moves on to 0, so an index past the last cat
    /// neither fails nor keeps counting; 0 moves to 1 and 1 to 2.
    /// </summary>
    [Theory]
    [InlineData(0, "DoubleTap", "LockOrangeCat", "UnlockOrangeCat", "DizzyOrangeCat", 1)]
    [InlineData(1, "DoubleTapGreyCat", "LockGreyCat", "UnlockGreyCat", "DizzyGreyCat", 2)]
    [InlineData(5, "DoubleTapBlackCat", "LockBlackCat", "UnlockBlackCat", "DizzyBlackCat", 0)]
    public void Cats_CurrentCatChoosesItsStates(int cat, string doubleTap, string locked, string unlocked, string dizzy, int next)
    {
        using var rig = Cats(cat);
        rig.Runner.Step(10);
        rig.Controller.ShakeAnimation();
        rig.Runner.Step();
        rig.Lock();
        rig.Runner.Step(2);
        rig.Unlock();
        // Ten frames, 0.5 s, are longer than the poll interval, so the unlock is noticed within
        // them.
        rig.Runner.Step(10);
        Assert.Equal(new[] { dizzy, locked, unlocked }, rig.Entered);
        Assert.Equal((1, 1), (rig.Count("Lock is Started"), rig.Count("Unlock is called")));

        rig.DoubleTap();
        Assert.Equal(doubleTap, rig.Entered[^1]);
        // The line carries the index from before the double tap, while currentCatIndex has already
        // moved on to the next cat.
        Assert.Contains("Current cat index is: " + cat, rig.Lines);
        Assert.Equal(next, rig.Controller.currentCatIndex);
    }

    [Theory]
    // Form A's window is 0.3 s: in 0.3f and 0.15f frames the gap is exactly the window (no double tap,
    // the comparison is strictly less); 0.25 s and 0.35 s fall either side.
    [InlineData(0.3f, 1, false)]
    [InlineData(0.15f, 2, false)]
    [InlineData(0.05f, 5, true)]
    [InlineData(0.05f, 7, false)]
    public void Cats_SecondPressWithinWindow_IsDoubleTap(float frameTime, int framesApart, bool expected)
    {
        using var rig = new ControllerRig<CartoonCatsController>((c, a, _) => c.anim = a, frameTime: frameTime);
        // Past the first window of game time, in which a first press already counts.
        rig.Runner.Step(10);
        rig.Tap();
        // The second tap brings its own frame, so one less is stepped here: 5 frames apart is 0.25
        // s, 7 is 0.35 s, and 1 means no idle frame at all.
        rig.Runner.Step(framesApart - 1);
        rig.Tap();
        Assert.Equal(expected, rig.Lines.Contains("Current cat index is: 0"));
    }

    [Fact]
    public void Cats_PressWhileLocked_DoesNotMoveTheClickTime()
    {
        using var rig = Cats();
        rig.Runner.Step(20);
        rig.Tap();                         // the last press before the lock
        rig.Lock();
        rig.Runner.Step(1);                // first poll: locked
        rig.Unlock();
        rig.Runner.Step(8);
        rig.Tap();                         // ignored, in the frame of the unlock poll (taps come first)
        Assert.False(rig.Controller.lockscreen);
        rig.Runner.Step(1);
        rig.Tap();                         // 0.1 s after the ignored press, 0.5 s after the last counted one
        // Had the ignored press moved the click time, this last one, 0.1 s later, would fall
        // inside the 0.3 s window and play "DoubleTap". Measured from the last counted press it is
        // far too late.
        Assert.DoesNotContain(rig.Entered, s => s == "DoubleTap");
        Assert.Equal(0, rig.Controller.currentCatIndex);
    }

    [Fact]
    public void Cats_ShakenTwice_ObjectsStayShownUntilTheAnimationEventHidesThem()
    {
        using var rig = Cats();
        rig.Runner.Input.TapKey(Key.S);
        rig.Runner.Step();
        // A second shake while the objects are showing must leave them on; a toggle would hide
        // them here.
        rig.Controller.ShakeAnimation();
        rig.Runner.Step(30);
        Assert.All(rig.Controller.shakeObjects, o => Assert.True(o!.ActiveSelf));
        rig.Controller.TurnOffShakeObjects();
        Assert.All(rig.Controller.shakeObjects, o => Assert.False(o!.ActiveSelf));
        Assert.True(rig.Engine.Platform.RunInBackground);
    }

    private static ControllerRig<Aztec_Controller> Aztec(bool android = true) => new((c, a, _) => c.anim = a, android);

    [Fact]
    public void Aztec_ResumeLocked_PlaysLockAtOnce_SecondResumeNothing_OpenKeyguardPlaysUnlock()
    {
        using var rig = Aztec();
        rig.Runner.Step(10);
        rig.Lock();
        // Checked before a frame runs, so the line must come from the resume and not from a poll.
        Assert.Equal(1, rig.Count("Lock is Started"));
        rig.Runner.Step(12);
        rig.Lock();
        rig.Runner.Step(12);
        // Unlike the kiosk, a second resume in the same locked period does not play the lock state
        // again.
        Assert.Equal(1, rig.Count("Lock is Started"));
        Assert.Equal(new[] { "Lock WIP" }, rig.Entered);

        rig.Unlock();
        rig.Runner.Step(10);
        Assert.Equal(1, rig.Count("Unlock is called"));
        Assert.Equal(new[] { "Lock WIP", "Unlock" }, rig.Entered);
        Assert.False(rig.Controller.IsLockscreen);
    }

    [Fact]
    public void Aztec_LockInTheSecondLayout_ReturnsToTheFirst_ShakeFollowsTheLayout()
    {
        using var rig = Aztec();
        rig.Runner.Step(10);
        rig.DoubleTap();
        // The secondary button acts as a shake, and in the second layout that plays "Shake_2".
        rig.Runner.Input.Click(10, 10, button: 1);
        rig.Runner.Step();
        Assert.Equal(new[] { "Double Tap to LW 2", "Shake_2" }, rig.Entered);
        Assert.Contains("//", rig.Lines);

        rig.Lock();
        // Taps and the secondary button are ignored while locked.
        rig.DoubleTap();
        rig.Runner.Input.Click(10, 10, button: 1);
        rig.Runner.Step();
        rig.Unlock();
        rig.Runner.Step(10);
        Assert.Equal(new[] { "Double Tap to LW 2", "Shake_2", "Lock WIP", "Unlock" }, rig.Entered);

        rig.Controller.ShakeFunctionality();
        rig.Runner.Step();
        rig.DoubleTap();
        // Skips the four entries checked above. Plain "Shake" and another move to the second
        // layout show that the lock reset the layout; otherwise "Shake_2" and the way back would
        // appear.
        Assert.Equal(new[] { "Shake", "Double Tap to LW 2" }, rig.Entered.Skip(4));
    }

    [Fact]
    public void Aztec_DebugSwitchOffAndroid_LocksAtTheFirstPoll()
    {
        using var rig = new ControllerRig<Aztec_Controller>((c, a, _) => { c.anim = a; c.DebugLockscreenActive = true; }, android: false);
        // Ten frames in all, 0.5 s, take the test past the first poll; without a host there is no
        // resume, so the debug switch alone causes the lock.
        rig.Runner.Step(9);
        Assert.Equal(new[] { "Lock WIP" }, rig.Entered);
        rig.Runner.Step(40);
        // Two more seconds of polls neither repeat the lock nor lift it.
        Assert.Equal(1, rig.Count("Lock is Started"));
        Assert.True(rig.Controller.IsLockscreen);
    }
}
