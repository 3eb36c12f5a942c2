using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Host;

namespace LiveWallpaper.Themes;

/// <summary>
/// Opens and closes the transformer theme through bool "Open" of its animator: a double tap (less
/// than 0.3 s of game time between presses, also while locked; a swipe of more than 50 pixels cancels
/// the chain) sets float "closeSpeed" 1 and writes the toggle <c>closed</c>, which starts true so the
/// first double tap opens. A resume with the keyguard locked closes it (float "closeSpeed" 4, "Open"
/// false) and starts polling the keyguard every 0.4 s until it is open, which opens it.
/// <see cref="PlayLoopAnimation"/> is called by an animation event.
/// </summary>
public class TransformerController : Component
{
    private const float SWIPE_THRESHOLD = 50f;
    private const float DoubleTapWindow = 0.3f;
    private const float LockscreenPollInterval = 0.4f;

    /// <summary>The animator: float "closeSpeed", bool "Open" and the state "Scene (2)".</summary>
    public Animator? anim;

    private double _doubleTapTimeD;
    // The value the next double tap writes to "Open".
    private bool closed = true;
    private bool lockscreen;
    private double checkLockscreenTime;
    private Vector2 fingerDownPos;
    private Vector2 fingerUpPos;

    internal bool IsLockscreen => lockscreen;

    /// <summary>Plays "Scene (2)" (no start time); an animation event calls it.</summary>
    public void PlayLoopAnimation() => anim!.Play("Scene (2)");

    protected override void OnFrame()
    {
        HandleTaps();
        PollKeyguard();
    }

    protected override void OnPause(bool paused)
    {
        if (paused || !AndroidWallpaperManager.IsKeyguardLocked()) return;
        lockscreen = true;
        LockedStep();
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
            anim.SetBool("Open", closed);
            closed = !closed;
        }
    }

    private void PollKeyguard()
    {
        double now = Clock.GameTime;
        if (!lockscreen || !(now > checkLockscreenTime + LockscreenPollInterval)) return;
        checkLockscreenTime = now;
        if (AndroidWallpaperManager.IsKeyguardLocked()) LockedStep();
        else UnlockStep();
    }

    private void LockedStep()
    {
        anim!.SetFloat("closeSpeed", 4f);
        anim.SetBool("Open", false);
        closed = true;
    }

    private void UnlockStep()
    {
        lockscreen = false;
        anim!.SetFloat("closeSpeed", 1f);
        anim.SetBool("Open", true);
        closed = false;
    }

    private bool IsSwipe() => Vector2.Distance(fingerUpPos, fingerDownPos) > SWIPE_THRESHOLD;
}
