using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Host;

namespace LiveWallpaper.Themes;

/// <summary>
/// Opens and closes the robot theme through its animator. A double tap (two presses of the primary
/// pointer less than 0.6 s of game time apart, acted on also while locked) sets float "closeSpeed" 1
/// and writes the toggle to bool "Activate"; a release more than 50 pixels from its press is a swipe
/// and makes the next press a first tap again. The lock screen is noticed when the app resumes with
/// the keyguard locked (or through <see cref="DebugLockscreenActive"/>); from then on the keyguard is
/// polled every 0.4 s: locked closes the scene (float "closeSpeed" 4, "Activate" false), open opens it
/// and ends the polling. <see cref="PlayShakeAnimation"/> is wired to a shake event in the scene.
/// <para>Times are kept in double-precision game seconds, so the windows stay exact in a wallpaper that runs for weeks.</para>
/// </summary>
public class YellowRobotController : Component
{
    private const double DoubleTapWindow = 0.6;

    /// <summary>The robot's animator: float "closeSpeed", bool "Activate" and the shake state.</summary>
    public Animator? anim;

    /// <summary>The state played from its start by a shake while the robot is active.</summary>
    public string? shakeAnimationName;

    /// <summary>Forces the locked state: off Android it sets the lock flag every frame; everywhere it counts as a locked keyguard.</summary>
    public bool DebugLockscreenActive;

    private readonly SwipeCancelledDoubleTap taps = new(DoubleTapWindow);
    // "activate" starts false: the first double tap writes false to "Activate".
    private readonly AnimatorOpenClose activate = new("Activate", firstToggle: false);
    private bool lockscreen;
    private double checkLockscreenTime;

    /// <summary>True while the controller treats the phone as locked (and polls the keyguard).</summary>
    internal bool IsLockscreen => lockscreen;

    /// <summary>Plays the shake state from its start, only while bool "Activate" is set.</summary>
    public void PlayShakeAnimation()
    {
        if (anim!.GetBool("Activate")) anim.PlayFromStart(shakeAnimationName!);
    }

    protected override void OnFrame()
    {
        // No swipe step: a swipe only cancels the double-tap chain.
        if (taps.Read(Input, Clock.GameTime) == TapGesture.DoubleTap) activate.DoubleTap(anim);
        if (DebugLockscreenActive && !Engine.Platform.IsAndroid) lockscreen = true;
        if (!KeyguardPoll.IsDue(lockscreen, ref checkLockscreenTime, Clock.GameTime)) return;
        if (AndroidWallpaperManager.IsKeyguardLocked() || DebugLockscreenActive)
        {
            activate.LockedStep(anim);
        }
        else
        {
            lockscreen = false;
            activate.UnlockStep(anim);
        }
    }

    protected override void OnPause(bool paused)
    {
        if (paused) return;
        if (AndroidWallpaperManager.IsKeyguardLocked() || DebugLockscreenActive)
        {
            lockscreen = true;
            activate.LockedStep(anim);
        }
    }
}
