using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Time;
using LiveWallpaper.Host;

namespace LiveWallpaper.Themes;

/// <summary>
/// The Aztec theme with two layouts. A double tap (two presses less than 0.3 s of game time apart,
/// ignored while locked) switches the layout ("Double Tap to LW 2" / "Double Tap Back to LW 1"); a
/// shake (wired event, or the secondary mouse button while unlocked) plays "Shake" or, in the second
/// layout, "Shake_2". A resume with the keyguard locked (or <see cref="DebugLockscreenActive"/>) plays
/// "Lock WIP" at once and returns to the first layout; the keyguard is then polled every 0.4 s and
/// "Unlock" plays when it opens. States play from their start; the lock state plays once per locked period.
/// </summary>
public class Aztec_Controller : Component
{
    private const double doubleClickTime = 0.3;

    /// <summary>The theme's animator.</summary>
    public Animator? anim;

    /// <summary>Forces the locked state: off Android it sets the lock flag every frame; everywhere it counts as a locked keyguard.</summary>
    public bool DebugLockscreenActive;

    /// <summary>Game time (seconds) of the last keyguard poll.</summary>
    public double checkLockscreenTime;

    private bool lockscreen;
    // The lock state has been played in this locked period.
    private bool isLocked;
    private readonly PressDoubleTap doubleTap = new(doubleClickTime);
    // false: the first layout; true: the second.
    private bool LW;

    internal bool IsLockscreen => lockscreen;

    /// <summary>Logs "//" and plays "Shake_2" in the second layout, "Shake" in the first, from its start.</summary>
    public void ShakeFunctionality()
    {
        Log.Info("//", SceneObject);
        anim!.PlayFromStart(LW ? "Shake_2" : "Shake");
    }

    protected override void OnStart()
    {
        lockscreen = false;
        isLocked = false;
    }

    protected override void OnFrame()
    {
        if (DebugLockscreenActive && !Engine.Platform.IsAndroid) lockscreen = true;
        double now = Clock.GameTime;
        if (KeyguardPoll.IsDue(lockscreen, ref checkLockscreenTime, now))
        {
            if (AndroidWallpaperManager.IsKeyguardLocked() || DebugLockscreenActive) LockedStep();
            else UnlockStep();
        }
        if (!lockscreen && doubleTap.Read(Input, now)) SetDoubleTap();
        // The secondary mouse button stands in for a shake on a desktop; touches never produce it.
        if (Input.IsButtonPressed(1) && !lockscreen) ShakeFunctionality();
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

    private void LockedStep()
    {
        if (isLocked) return;
        Log.Info("Lock is Started", SceneObject);
        LockFunctionality();
        isLocked = true;
    }

    private void UnlockStep()
    {
        if (!isLocked) return;
        Log.Info("Unlock is called", SceneObject);
        UnlockFunctionality();
        isLocked = false;
    }

    private void LockFunctionality()
    {
        anim!.PlayFromStart("Lock WIP");
        LW = false;
    }

    private void UnlockFunctionality()
    {
        anim!.PlayFromStart("Unlock");
        lockscreen = false;
    }

    private void SetDoubleTap()
    {
        LW = !LW;
        anim!.PlayFromStart(LW ? "Double Tap to LW 2" : "Double Tap Back to LW 1");
    }
}
