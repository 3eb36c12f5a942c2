using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Time;
using LiveWallpaper.Host;

namespace LiveWallpaper.Themes;

/// <summary>
/// Three cartoon cats, one of them current (index 0 the orange cat, 1 the grey cat, any other value the
/// black cat), each with its own double-tap, lock, unlock, lock-loop and shake states, all played
/// without a start time. A double tap (two presses less than 0.3 s of game time apart, ignored while
/// locked) plays the current cat's double-tap state and moves on to the next cat. A resume with the
/// keyguard locked (or <see cref="DebugLockscreenActive"/>) plays the lock state; the keyguard is then
/// polled every 0.4 s and the unlock state plays when it opens. A shake (wired event or the key S)
/// shows the shake objects and plays the dizzy state; an animation event hides them again.
/// <para>Sets the engine-wide run-in-background flag at start, which nothing sets back.</para>
/// </summary>
public class CartoonCatsController : Component
{
    private const double doubleClickTime = 0.3;

    private static readonly string[] DoubleTapStates = { "DoubleTap", "DoubleTapGreyCat", "DoubleTapBlackCat" };
    private static readonly string[] LockStates = { "LockOrangeCat", "LockGreyCat", "LockBlackCat" };
    private static readonly string[] UnlockStates = { "UnlockOrangeCat", "UnlockGreyCat", "UnlockBlackCat" };
    private static readonly string[] LockLoopStates = { "LockScreenLoop", "LockscreenLoopGreyCat", "LockScreenBlackCat" };
    private static readonly string[] ShakeStates = { "DizzyOrangeCat", "DizzyGreyCat", "DizzyBlackCat" };

    /// <summary>The cats' animator.</summary>
    public Animator? anim;

    /// <summary>Objects shown by a shake (stars, lines) until <see cref="TurnOffShakeObjects"/>.</summary>
    public List<SceneObject?> shakeObjects = new();

    /// <summary>Kept for scene data; not read.</summary>
    public List<SceneObject?> noShakeObjects = new();

    /// <summary>Forces the locked state: off Android it sets the lock flag every frame; everywhere it counts as a locked keyguard.</summary>
    public bool DebugLockscreenActive;

    /// <summary>The current cat: 0 orange, 1 grey, any other value black.</summary>
    public int currentCatIndex;

    /// <summary>Game time (seconds) of the last keyguard poll.</summary>
    public double checkLockscreenTime;

    /// <summary>True while the controller treats the phone as locked (taps ignored, keyguard polled).</summary>
    public bool lockscreen;

    /// <summary>Kept for scene data; not read.</summary>
    public bool counter;

    /// <summary>Kept for scene data; not read.</summary>
    public int lockscreencounter;

    private readonly PressDoubleTap doubleTap = new(doubleClickTime);
    private bool playOnce = true;

    /// <summary>Shows every shake object, then plays the current cat's dizzy state.</summary>
    public void ShakeAnimation()
    {
        for (int i = 0; i < shakeObjects.Count; i++) shakeObjects[i]!.SetActive(true);
        anim!.Play(ShakeStates[Cat]);
    }

    /// <summary>Logs the current index, plays its double-tap state, then moves on: 0 → 1, 1 → 2, any other → 0.</summary>
    public void SetDoubleTap()
    {
        Log.Info("Current cat index is: " + currentCatIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), SceneObject);
        anim!.Play(DoubleTapStates[Cat]);
        currentCatIndex = currentCatIndex switch
        {
            0 => 1,
            1 => 2,
            _ => 0,
        };
    }

    /// <summary>Hides every shake object; an animation event calls it.</summary>
    public void TurnOffShakeObjects()
    {
        for (int i = 0; i < shakeObjects.Count; i++) shakeObjects[i]!.SetActive(false);
    }

    // The row of the state tables: any index other than 0 and 1 is the black cat.
    private int Cat => currentCatIndex is 0 or 1 ? currentCatIndex : 2;

    protected override void OnStart()
    {
        lockscreen = false;
        Engine.Platform.RunInBackground = true;
    }

    protected override void OnFrame()
    {
        if (Input.IsKeyPressed(Key.S)) ShakeAnimation();
        if (!lockscreen && doubleTap.Read(Input, Clock.GameTime)) SetDoubleTap();
        if (DebugLockscreenActive && !Engine.Platform.IsAndroid) lockscreen = true;
        PollKeyguard();
    }

    protected override void OnPause(bool paused)
    {
        if (paused) return;
        if (AndroidWallpaperManager.IsKeyguardLocked() || DebugLockscreenActive)
        {
            LockscreenAnimation();
            lockscreen = true;
        }
    }

    private void PollKeyguard()
    {
        if (!KeyguardPoll.IsDue(lockscreen, ref checkLockscreenTime, Clock.GameTime)) return;
        if (AndroidWallpaperManager.IsKeyguardLocked() || DebugLockscreenActive)
        {
            if (!playOnce) return;
            Log.Info("Lock is Started", SceneObject);
            LockscreenAnimation();
            playOnce = false;
        }
        else
        {
            playOnce = true;
            Log.Info("Unlock is called", SceneObject);
            UnlockScreenAnimation();
        }
    }

    private void LockscreenAnimation() => anim!.Play(LockStates[Cat]);

    private void UnlockScreenAnimation()
    {
        anim!.Play(UnlockStates[Cat]);
        lockscreen = false;
    }

    /// <summary>Plays the current cat's lock-loop state; an animation event calls it.</summary>
    private void LockScreenLoopAnimation() => anim!.Play(LockLoopStates[Cat]);
}
