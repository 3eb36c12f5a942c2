using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Particles;
using LiveWallpaper.Engine.Time;
using LiveWallpaper.Host;

namespace LiveWallpaper.Themes;

/// <summary>
/// The cardboard rocket theme with two screens and falling stars. A double tap (two presses less than
/// 0.3 s of game time apart, ignored while locked) moves between the screens ("Screen1_to_Screen2",
/// "Screen2_to_Screen1", from their start) and stops the stars; the key Space, or an animation event,
/// plays them. A resume with the keyguard locked (or <see cref="DebugLockscreenActive"/>) plays "Lock";
/// while locked the stars stay stopped and the keyguard is polled every 0.4 s: on the first screen the
/// first poll of a locked period plays "Lock" again with the line "Lock is Started", on the second
/// screen every poll sets bool "isLock" instead; an open keyguard plays "Unlock", clears "isLock" and
/// returns to the first screen.
/// </summary>
public class CardboardRocket_Controller : Component
{
    private const double doubleClickTime = 0.3;

    /// <summary>The rocket's animator: the two screens' states, "Lock", "Unlock" and bool "isLock".</summary>
    public Animator? anim;

    /// <summary>The falling-star effect.</summary>
    public ParticleSystem? FallingStars;

    /// <summary>Forces the locked state: off Android it sets the lock flag every frame; everywhere it counts as a locked keyguard.</summary>
    public bool DebugLockscreenActive;

    /// <summary>The screen shown: 0 the first, 1 the second.</summary>
    public int CurrentSceneIndex;

    /// <summary>Game time (seconds) of the last keyguard poll.</summary>
    public double checkLockscreenTime;

    private bool lockscreen;
    private bool playOnce = true;
    private double lastClickTime;

    internal bool IsLockscreen => lockscreen;

    /// <summary>Plays the falling stars; an animation event calls it.</summary>
    public void FallingStarAnimation() => FallingStars!.Play();

    protected override void OnFrame()
    {
        if (Input.IsButtonPressed(0) && !lockscreen)
        {
            double now = Clock.GameTime;
            if (TimeWindow.IsWithin(now - lastClickTime, doubleClickTime))
            {
                SetDoubleTap();
                FallingStars!.Stop();
            }
            lastClickTime = now;
        }
        if (DebugLockscreenActive && !Engine.Platform.IsAndroid) lockscreen = true;
        if (lockscreen)
        {
            FallingStars!.Stop();
            PollKeyguard();
        }
        if (Input.IsKeyPressed(Key.Space)) FallingStars!.Play();
    }

    protected override void OnPause(bool paused)
    {
        if (paused) return;
        if (AndroidWallpaperManager.IsKeyguardLocked() || DebugLockscreenActive)
        {
            anim!.PlayFromStart("Lock");
            lockscreen = true;
        }
    }

    private void PollKeyguard()
    {
        // Called only while locked.
        if (!KeyguardPoll.IsDue(lockscreen, ref checkLockscreenTime, Clock.GameTime)) return;
        if (!(AndroidWallpaperManager.IsKeyguardLocked() || DebugLockscreenActive))
        {
            lockscreen = false;
            playOnce = true;
            Log.Info("Unlock is called", SceneObject);
            anim!.PlayFromStart("Unlock");
            anim.SetBool("isLock", false);
            CurrentSceneIndex = 0;
        }
        else if (CurrentSceneIndex == 1)
        {
            SetDoubleTap();
        }
        else if (playOnce)
        {
            CurrentSceneIndex = 0;
            Log.Info("Lock is Started", SceneObject);
            anim!.PlayFromStart("Lock");
            playOnce = false;
        }
    }

    /// <summary>First screen → second; on the second screen, while locked, bool "isLock"; otherwise back to the first.</summary>
    private void SetDoubleTap()
    {
        if (CurrentSceneIndex == 0)
        {
            anim!.PlayFromStart("Screen1_to_Screen2");
            CurrentSceneIndex++;
        }
        else if (lockscreen && CurrentSceneIndex == 1)
        {
            anim!.SetBool("isLock", true);
        }
        else if (CurrentSceneIndex == 1)
        {
            anim!.PlayFromStart("Screen2_to_Screen1");
            CurrentSceneIndex = 0;
        }
    }
}
