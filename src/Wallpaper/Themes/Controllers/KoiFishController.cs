using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Host;
using LiveWallpaper.Input;

namespace LiveWallpaper.Themes;

/// <summary>
/// The koi pond theme's lock reaction. While the phone is locked the pond closes (float "closeSpeed"
/// 4, bool "Open" false), the environment object shows and the scene's gyroscope rotation is switched
/// off (which puts its object back to no rotation); after an unlock the pond opens (float
/// "closeSpeed" 1, "Open" true) and 1.6 s of game time later the environment hides and the gyroscope
/// rotation runs again. The lock is noticed on a resume with the keyguard locked (or through
/// <see cref="DebugLockscreenActive"/>) and then polled every 0.4 s until the keyguard is open.
/// Reads no pointer input.
/// <para>The delayed hide is never cancelled: a lock within 1.6 s of an unlock still runs it, and the
/// next locked poll shows the environment again. The gyroscope rotation is switched by its enabled
/// state, the same switch the host's 3D mode uses, so every unlock turns it on.</para>
/// </summary>
public class KoiFishController : Component
{
    private const float DisableLeavesDelay = 1.6f;

    /// <summary>The pond's animator: float "closeSpeed" and bool "Open".</summary>
    public Animator? anim;

    /// <summary>The scene's gyroscope rotation, off while locked.</summary>
    public GyroscopeRotation? _gyroscopeComponent;

    /// <summary>The environment (leaves) shown while locked.</summary>
    public SceneObject? Enviroment;

    /// <summary>Forces the locked state: off Android it sets the lock flag every frame; everywhere it counts as a locked keyguard.</summary>
    public bool DebugLockscreenActive;

    /// <summary>Kept for scene data; not read.</summary>
    public bool opened = true;

    private bool lockscreen;
    private double checkLockscreenTime;

    internal bool IsLockscreen => lockscreen;

    protected override void OnStart() => DisableLeaves();

    protected override void OnFrame()
    {
        if (DebugLockscreenActive && !Engine.Platform.IsAndroid) lockscreen = true;
        if (!KeyguardPoll.IsDue(lockscreen, ref checkLockscreenTime, Clock.GameTime)) return;
        if (AndroidWallpaperManager.IsKeyguardLocked() || DebugLockscreenActive)
        {
            anim!.SetFloat("closeSpeed", 4f);
            EnableLeaves();
            anim.SetBool("Open", false);
        }
        else
        {
            lockscreen = false;
            anim!.SetFloat("closeSpeed", 1f);
            anim.SetBool("Open", true);
            CallLater(nameof(DisableLeaves), DisableLeavesDelay);
        }
    }

    protected override void OnPause(bool paused)
    {
        if (paused) return;
        if (AndroidWallpaperManager.IsKeyguardLocked() || DebugLockscreenActive)
        {
            lockscreen = true;
            anim!.SetFloat("closeSpeed", 4f);
            anim.SetBool("Open", false);
        }
    }

    /// <summary>Shows the environment and stops the gyroscope rotation (also an animation event).</summary>
    private void EnableLeaves()
    {
        Enviroment!.SetActive(true);
        _gyroscopeComponent!.Enabled = false;
    }

    /// <summary>Hides the environment and lets the gyroscope rotation run (also an animation event).</summary>
    private void DisableLeaves()
    {
        Enviroment!.SetActive(false);
        _gyroscopeComponent!.Enabled = true;
    }
}
