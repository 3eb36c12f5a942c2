using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Time;

namespace LiveWallpaper.Themes;

/// <summary>
/// The keyguard poll of the lock-reactive theme controllers: while a controller treats the phone as
/// locked it asks the keyguard at most every <see cref="Interval"/> seconds of game time. Each
/// controller keeps its own poll time (some expose it as scene data), so this only does the test.
/// </summary>
internal static class KeyguardPoll
{
    /// <summary>Seconds of game time between two keyguard polls.</summary>
    public const double Interval = 0.4;

    /// <summary>
    /// True when <paramref name="lockscreen"/> is set and more than <see cref="Interval"/> seconds
    /// (strictly) have passed since <paramref name="checkLockscreenTime"/>, which then becomes
    /// <paramref name="now"/>. Times in game seconds, double precision.
    /// </summary>
    public static bool IsDue(bool lockscreen, ref double checkLockscreenTime, double now)
    {
        if (!lockscreen || !TimeWindow.IsPast(now - checkLockscreenTime, Interval)) return false;
        checkLockscreenTime = now;
        return true;
    }
}

/// <summary>What the primary pointer did in a frame, for <see cref="SwipeCancelledDoubleTap"/>.</summary>
internal enum TapGesture
{
    None,
    DoubleTap,
    Swipe,
}

/// <summary>
/// Double tap with swipe cancel, as the open/close and two-sided controllers read it. A press less
/// than the window after the previous press (game seconds, strictly less) is a double tap; a release
/// more than <see cref="SWIPE_THRESHOLD"/> pixels from its press is a swipe, which wins over a double
/// tap in the same frame and makes the next press a first tap again. Taps act also while locked.
/// </summary>
internal sealed class SwipeCancelledDoubleTap
{
    /// <summary>Pixels: a release farther than this from its press is a swipe.</summary>
    public const float SWIPE_THRESHOLD = 50f;

    private readonly double window;
    // Game time of the last press, or 0 after a swipe.
    private double _doubleTapTimeD;
    private Vector2 fingerDownPos;
    private Vector2 fingerUpPos;

    /// <param name="window">Seconds of game time within which a second press completes a double tap.</param>
    public SwipeCancelledDoubleTap(double window) => this.window = window;

    /// <summary>Reads this frame's press and release of the primary pointer; call once per frame.</summary>
    public TapGesture Read(InputState input, double now)
    {
        bool doubleTap = false;
        if (input.IsButtonPressed(0))
        {
            doubleTap = TimeWindow.IsWithin(now - _doubleTapTimeD, window);
            _doubleTapTimeD = now;
            fingerDownPos = input.PointerPosition;
        }
        bool swipe = false;
        if (input.IsButtonReleased(0))
        {
            fingerUpPos = input.PointerPosition;
            swipe = IsSwipe();
        }
        if (swipe)
        {
            _doubleTapTimeD = 0;
            return TapGesture.Swipe;
        }
        return doubleTap ? TapGesture.DoubleTap : TapGesture.None;
    }

    private bool IsSwipe() => Vector2.Distance(fingerUpPos, fingerDownPos) > SWIPE_THRESHOLD;
}

/// <summary>
/// The animator steps of the controllers that open and close their scene through float "closeSpeed"
/// and one bool parameter: a double tap writes the toggle (the value the next double tap writes) and
/// flips it, a locked poll closes the scene and arms the toggle to open, an unlock opens it and arms
/// the toggle to close. The members differ in the bool's name and the toggle's first value.
/// </summary>
internal sealed class AnimatorOpenClose
{
    private readonly string boolParameter;
    // The value the next double tap writes to the bool parameter ("activate" or "closed" in the members).
    private bool toggle;

    /// <param name="boolParameter">The animator bool that shows the scene ("Activate" or "Open").</param>
    /// <param name="firstToggle">The value the first double tap writes.</param>
    public AnimatorOpenClose(string boolParameter, bool firstToggle)
    {
        this.boolParameter = boolParameter;
        toggle = firstToggle;
    }

    /// <summary>Float "closeSpeed" 1, the bool to the toggle, then the toggle flips.</summary>
    public void DoubleTap(Animator? anim)
    {
        anim!.SetFloat("closeSpeed", 1f);
        anim.SetBool(boolParameter, toggle);
        toggle = !toggle;
    }

    /// <summary>Float "closeSpeed" 4, the bool false; the next double tap opens.</summary>
    public void LockedStep(Animator? anim)
    {
        anim!.SetFloat("closeSpeed", 4f);
        anim.SetBool(boolParameter, false);
        toggle = true;
    }

    /// <summary>Float "closeSpeed" 1, the bool true; the next double tap closes. The caller clears its lock flag first.</summary>
    public void UnlockStep(Animator? anim)
    {
        anim!.SetFloat("closeSpeed", 1f);
        anim.SetBool(boolParameter, true);
        toggle = false;
    }
}
