using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Host;

namespace LiveWallpaper.Themes;

/// <summary>
/// A display with two sides, the locked side and the unlocked side (whose swipe and shake states are
/// the compass variants). A double tap (two presses less than 0.6 s of game time apart, also while
/// locked) flips the side; a release more than 50 pixels from its press is a swipe, plays the side's
/// swipe state and cancels the double-tap chain. While the phone is locked the keyguard is polled every
/// 0.4 s and each poll forces the side that matches it. Every change of side plays the side's state
/// ("Lock" or "Unlock", from its start) once, at the end of the frame of the change. The keys T and S
/// play the swipe and shake states for testing with a keyboard.
/// </summary>
public class LuxuryDisplayController : Component
{
    /// <summary>The two sides of the display; the value names appear in the log lines.</summary>
    public enum FlipSideState
    {
        Locked = 0,
        Unlocked = 1,
    }

    private const double DoubleTapWindow = 0.6;

    /// <summary>The animator: "Lock", "Unlock", "Swipe", "SwipeCompass", "Shake" and "ShakeCompass".</summary>
    public Animator? anim;

    /// <summary>The side shown.</summary>
    public FlipSideState sideState = FlipSideState.Unlocked;

    /// <summary>Forces the locked state: off Android it sets the lock flag every frame; everywhere it counts as a locked keyguard.</summary>
    public bool DebugLockscreenActive;

    private readonly SwipeCancelledDoubleTap taps = new(DoubleTapWindow);
    private bool lockscreen;
    private double checkLockscreenTime;
    // The side changed: its state plays at the end of this frame.
    private bool updateAnimation;

    internal bool IsLockscreen => lockscreen;

    /// <summary>Plays "ShakeCompass" on the unlocked side, "Shake" on the locked side, from its start.</summary>
    public void PlayShakeAnimation()
    {
        if (sideState == FlipSideState.Unlocked) anim!.PlayFromStart("ShakeCompass");
        else if (sideState == FlipSideState.Locked) anim!.PlayFromStart("Shake");
    }

    protected override void OnFrame()
    {
        HandleTaps();
        if (Input.IsKeyPressed(Key.T)) PlaySwipeAnimation();
        if (Input.IsKeyPressed(Key.S)) PlayShakeAnimation();
        if (DebugLockscreenActive && !Engine.Platform.IsAndroid) lockscreen = true;
        PollKeyguard();
        if (!updateAnimation) return;
        updateAnimation = false;
        if (sideState == FlipSideState.Unlocked)
        {
            Log.Info("updateAnimation > play Unlock", SceneObject);
            anim!.PlayFromStart("Unlock");
        }
        else if (sideState == FlipSideState.Locked)
        {
            Log.Info("updateAnimation > play Lock", SceneObject);
            anim!.PlayFromStart("Lock");
        }
    }

    protected override void OnPause(bool paused)
    {
        if (paused) return;
        if (AndroidWallpaperManager.IsKeyguardLocked() || DebugLockscreenActive) lockscreen = true;
    }

    private void HandleTaps()
    {
        var gesture = taps.Read(Input, Clock.GameTime);
        if (gesture == TapGesture.Swipe)
        {
            PlaySwipeAnimation();
        }
        else if (gesture == TapGesture.DoubleTap)
        {
            updateAnimation = true;
            sideState = sideState == FlipSideState.Locked ? FlipSideState.Unlocked : FlipSideState.Locked;
        }
    }

    private void PollKeyguard()
    {
        if (!KeyguardPoll.IsDue(lockscreen, ref checkLockscreenTime, Clock.GameTime)) return;
        if (AndroidWallpaperManager.IsKeyguardLocked() || DebugLockscreenActive)
        {
            if (sideState == FlipSideState.Locked) return;
            Log.Info("lockscreen enabled > state " + SideName(sideState), SceneObject);
            sideState = FlipSideState.Locked;
            updateAnimation = true;
        }
        else
        {
            lockscreen = false;
            if (sideState == FlipSideState.Unlocked) return;
            Log.Info("lockscreen disabled > state " + SideName(sideState), SceneObject);
            sideState = FlipSideState.Unlocked;
            updateAnimation = true;
        }
    }

    private void PlaySwipeAnimation()
    {
        if (sideState == FlipSideState.Unlocked) anim!.PlayFromStart("SwipeCompass");
        else if (sideState == FlipSideState.Locked) anim!.PlayFromStart("Swipe");
    }

    // Enum names without the reflection of Enum.ToString; a value outside the two sides shows as its number.
    private static string SideName(FlipSideState state) => state switch
    {
        FlipSideState.Locked => "Locked",
        FlipSideState.Unlocked => "Unlocked",
        _ => ((int)state).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
