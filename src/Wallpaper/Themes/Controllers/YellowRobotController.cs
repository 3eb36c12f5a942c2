using System.Numerics;
using LiveWallpaper.Engine;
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
    private const float SWIPE_THRESHOLD = 50f;
    private const float DoubleTapWindow = 0.6f;
    private const float LockscreenPollInterval = 0.4f;

    /// <summary>The robot's animator: float "closeSpeed", bool "Activate" and the shake state.</summary>
    public Animator? anim;

    /// <summary>The state played from its start by a shake while the robot is active.</summary>
    public string? shakeAnimationName;

    /// <summary>Forces the locked state: off Android it sets the lock flag every frame; everywhere it counts as a locked keyguard.</summary>
    public bool DebugLockscreenActive;

    private double _doubleTapTimeD;
    // The value the next double tap writes to "Activate".
    private bool activate;
    private bool lockscreen;
    private double checkLockscreenTime;
    private Vector2 fingerDownPos;
    private Vector2 fingerUpPos;

    /// <summary>True while the controller treats the phone as locked (and polls the keyguard).</summary>
    internal bool IsLockscreen => lockscreen;

    /// <summary>Plays the shake state from its start, only while bool "Activate" is set.</summary>
    public void PlayShakeAnimation()
    {
        if (anim!.GetBool("Activate")) anim.PlayFromStart(shakeAnimationName!);
    }

    protected override void OnFrame()
    {
        HandleTaps();
        if (DebugLockscreenActive && !Engine.Platform.IsAndroid) lockscreen = true;
        PollKeyguard();
    }

    protected override void OnPause(bool paused)
    {
        if (paused) return;
        if (AndroidWallpaperManager.IsKeyguardLocked() || DebugLockscreenActive)
        {
            lockscreen = true;
            LockedStep();
        }
    }

    private void HandleTaps()
    {
        double now = Clock.GameTime;
        bool doubleTap = false;
        if (Input.IsButtonPressed(0))
        {
            doubleTap = now < _doubleTapTimeD + DoubleTapWindow;
            _doubleTapTimeD = now;
            fingerDownPos = Input.PointerPosition;
        }
        bool swipe = false;
        if (Input.IsButtonReleased(0))
        {
            fingerUpPos = Input.PointerPosition;
            swipe = IsSwipe();
        }
        if (swipe)
        {
            _doubleTapTimeD = 0;
        }
        else if (doubleTap)
        {
            anim!.SetFloat("closeSpeed", 1f);
            anim.SetBool("Activate", activate);
            activate = !activate;
        }
    }

    private void PollKeyguard()
    {
        double now = Clock.GameTime;
        if (!lockscreen || !(now > checkLockscreenTime + LockscreenPollInterval)) return;
        checkLockscreenTime = now;
        if (AndroidWallpaperManager.IsKeyguardLocked() || DebugLockscreenActive) LockedStep();
        else UnlockStep();
    }

    private void LockedStep()
    {
        anim!.SetFloat("closeSpeed", 4f);
        anim.SetBool("Activate", false);
        activate = true;
    }

    private void UnlockStep()
    {
        lockscreen = false;
        anim!.SetFloat("closeSpeed", 1f);
        anim.SetBool("Activate", true);
        activate = false;
    }

    private bool IsSwipe() => Vector2.Distance(fingerUpPos, fingerDownPos) > SWIPE_THRESHOLD;
}
