using LiveWallpaper.Engine;

namespace LiveWallpaper.Themes;

/// <summary>Alternates the hands between "Unite" and "Away" (from their start) on each double tap (two presses less than 0.3 s of game time apart).</summary>
public class HandsController : Component
{
    private const float DoubleTapWindow = 0.3f;

    /// <summary>The hands' animator.</summary>
    public Animator? anim;

    private double _doubleTapTimeD;
    private bool united = true;

    protected override void OnFrame()
    {
        if (!Input.IsButtonPressed(0)) return;
        double now = Clock.GameTime;
        double previous = _doubleTapTimeD;
        _doubleTapTimeD = now;
        if (!(now < previous + DoubleTapWindow)) return;
        anim!.PlayFromStart(united ? "Unite" : "Away");
        united = !united;
    }
}
