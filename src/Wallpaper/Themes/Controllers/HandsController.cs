using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;

namespace LiveWallpaper.Themes;

/// <summary>Alternates the hands between "Unite" and "Away" (from their start) on each double tap (two presses less than 0.3 s of game time apart).</summary>
public class HandsController : Component
{
    private const double DoubleTapWindow = 0.3;

    /// <summary>The hands' animator.</summary>
    public Animator? anim;

    private readonly PressDoubleTap doubleTap = new(DoubleTapWindow);
    private bool united = true;

    protected override void OnFrame()
    {
        if (!doubleTap.Read(Input, Clock.GameTime)) return;
        anim!.PlayFromStart(united ? "Unite" : "Away");
        united = !united;
    }
}
