using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;

namespace LiveWallpaper.Themes;

/// <summary>
/// Freezes and resumes the aircraft's animation: a double tap (two presses less than 0.6 s of game time
/// apart) switches the animator off, the next one on again.
/// </summary>
public class AirCraftController : Component
{
    private const double DoubleTapWindow = 0.6;

    /// <summary>The aircraft's animator.</summary>
    public Animator? anim;

    private readonly PressDoubleTap doubleTap = new(DoubleTapWindow);
    // The enabled state the next double tap gives the animator.
    private bool activate;

    protected override void OnFrame()
    {
        if (!doubleTap.Read(Input, Clock.GameTime)) return;
        anim!.Enabled = activate;
        activate = !activate;
    }
}
