using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Host;

namespace LiveWallpaper.Themes;

/// <summary>
/// Drives several animators of the flying kiosk theme together: "Lock" when the phone is locked,
/// "Unlock" when it is unlocked, "Shake" on a wired shake event or the key S, each from its start, in
/// list order. The controller starts locked, so the first poll (once game time passes 0.4 s) brings
/// the animators into the state that matches the keyguard; the keyguard is then polled every 0.4 s
/// while locked, and again after a resume with the keyguard locked. "Lock" plays once per locked
/// period (with the line "Lock is Started"), "Unlock" with "Unlock is called".
/// <para><see cref="lockscreen"/> is class-wide and outlives the scene: tap scripts of later themes
/// stay quiet while it is set, until a kiosk controller clears it. Sets the engine-wide run-in-background
/// flag at start, which nothing sets back.</para>
/// </summary>
public class FlyingKioskController : Component
{

    /// <summary>True while the kiosk treats the phone as locked; shared by every kiosk controller of the process.</summary>
    public static bool lockscreen { get; internal set; }

    /// <summary>The animators played together, in this order.</summary>
    public List<Animator?> animators = new();

    /// <summary>Forces the locked state: off Android it sets the lock flag every frame; everywhere it counts as a locked keyguard.</summary>
    public bool DebugLockscreenActive;

    /// <summary>Game time (seconds) of the last keyguard poll.</summary>
    public double checkLockscreenTime;

    /// <summary>Kept for scene data; not read.</summary>
    public bool counter;

    /// <summary>Kept for scene data; not read.</summary>
    public int lockscreencounter;

    private double lastClickTime;
    private bool playOnce = true;

    /// <summary>Every animator plays "Shake" from its start.</summary>
    public void ShakeAnimation()
    {
        for (int i = 0; i < animators.Count; i++) animators[i]!.PlayFromStart("Shake");
    }

    /// <summary>Does nothing; the kiosk animations call it as an animation event.</summary>
    public void SetDoubleTap() { }

    /// <summary>Puts the class-wide flag back to its start value; for tests, which run many engines in one process.</summary>
    internal static void ResetClassWideStateForTests() => lockscreen = false;

    internal double LastClickTime => lastClickTime;

    protected override void OnStart()
    {
        lockscreen = true;
        Engine.Platform.RunInBackground = true;
    }

    protected override void OnFrame()
    {
        if (Input.IsKeyPressed(Key.S)) ShakeAnimation();
        // The kiosk has no double tap: a press only moves the time of the last press.
        if (Input.IsButtonPressed(0) && !lockscreen) lastClickTime = Clock.GameTime;
        if (DebugLockscreenActive && !Engine.Platform.IsAndroid) lockscreen = true;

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

    protected override void OnPause(bool paused)
    {
        if (paused) return;
        if (AndroidWallpaperManager.IsKeyguardLocked() || DebugLockscreenActive)
        {
            LockscreenAnimation();
            lockscreen = true;
        }
    }

    private void LockscreenAnimation()
    {
        for (int i = 0; i < animators.Count; i++) animators[i]!.PlayFromStart("Lock");
    }

    private void UnlockScreenAnimation()
    {
        for (int i = 0; i < animators.Count; i++) animators[i]!.PlayFromStart("Unlock");
        lockscreen = false;
    }

    /// <summary>Does nothing; the kiosk animations call it as an animation event.</summary>
    private void LockScreenLoopAnimation() { }
}
