using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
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
    private const double DoubleTapWindow = 0.3;

    /// <summary>The animator: float "closeSpeed", bool "Open" and the state "Scene (2)".</summary>
    public Animator? anim;

    private readonly SwipeCancelledDoubleTap taps = new(DoubleTapWindow);
    // "closed" starts true: the first double tap opens.
    private readonly AnimatorOpenClose closed = new("Open", firstToggle: true);
    private bool lockscreen;
    private double checkLockscreenTime;

    internal bool IsLockscreen => lockscreen;

    /// <summary>Plays "Scene (2)" (no start time); an animation event calls it.</summary>
    public void PlayLoopAnimation() => anim!.Play("Scene (2)");

    protected override void OnFrame()
    {
        if (taps.Read(Input, Clock.GameTime) == TapGesture.DoubleTap) closed.DoubleTap(anim);
        if (!KeyguardPoll.IsDue(lockscreen, ref checkLockscreenTime, Clock.GameTime)) return;
        if (AndroidWallpaperManager.IsKeyguardLocked())
        {
            closed.LockedStep(anim);
        }
        else
        {
            lockscreen = false;
            closed.UnlockStep(anim);
        }
    }

    protected override void OnPause(bool paused)
    {
        if (paused || !AndroidWallpaperManager.IsKeyguardLocked()) return;
        lockscreen = true;
        closed.LockedStep(anim);
    }
}
