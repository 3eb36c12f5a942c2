using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Host;

namespace LiveWallpaper.Themes;

/// <summary>
/// Opens and closes the two-screen transformer theme through bool "Activate" of its animator: a double
/// tap (less than 0.6 s of game time between presses, also while locked; a swipe of more than 50
/// pixels cancels the chain) sets float "closeSpeed" 1 and writes the toggle, which starts true so
/// the first double tap activates. A resume with the keyguard locked closes it (float "closeSpeed" 4,
/// "Activate" false) and starts polling the keyguard every 0.4 s until it is open, which opens it.
/// No debug switch and no shake handler, unlike <see cref="YellowRobotController"/>.
/// </summary>
public class TransformerDualScreenController : Component
{
    private const double DoubleTapWindow = 0.6;

    /// <summary>The animator: float "closeSpeed" and bool "Activate".</summary>
    public Animator? anim;

    private readonly SwipeCancelledDoubleTap taps = new(DoubleTapWindow);
    // "activate" starts true: the first double tap activates.
    private readonly AnimatorOpenClose activate = new("Activate", firstToggle: true);
    private bool lockscreen;
    private double checkLockscreenTime;

    internal bool IsLockscreen => lockscreen;

    protected override void OnFrame()
    {
        if (taps.Read(Input, Clock.GameTime) == TapGesture.DoubleTap) activate.DoubleTap(anim);
        if (!KeyguardPoll.IsDue(lockscreen, ref checkLockscreenTime, Clock.GameTime)) return;
        if (AndroidWallpaperManager.IsKeyguardLocked())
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
        if (paused || !AndroidWallpaperManager.IsKeyguardLocked()) return;
        lockscreen = true;
        activate.LockedStep(anim);
    }
}
