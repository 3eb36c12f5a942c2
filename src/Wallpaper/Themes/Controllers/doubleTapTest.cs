using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Time;

namespace LiveWallpaper.Themes;

/// <summary>
/// The keyboard-and-mouse test twin of the cats' double tap: two presses of the secondary mouse button
/// less than 0.3 s of game time apart (touches never produce it) play the current cat's double-tap
/// state (no start time) and move on to the next cat.
/// </summary>
public class doubleTapTest : Component
{
    private const double doubleClickTime = 0.3;

    /// <summary>The cats' animator.</summary>
    public Animator? anim;

    /// <summary>The current cat: 0 orange, 1 grey, any other value black.</summary>
    public int currentCatIndex;

    private double lastClickTime;

    /// <summary>Plays the current cat's double-tap state and moves on: 0 → 1, 1 → 2, any other → 0.</summary>
    public void SetDoubleTap()
    {
        switch (currentCatIndex)
        {
            case 0:
                anim!.Play("DoubleTap");
                currentCatIndex = 1;
                break;
            case 1:
                anim!.Play("DoubleTapGreyCat");
                currentCatIndex = 2;
                break;
            default:
                anim!.Play("DoubleTapBlackCat");
                currentCatIndex = 0;
                break;
        }
    }

    protected override void OnFrame()
    {
        if (!Input.IsButtonPressed(1)) return;
        double now = Clock.GameTime;
        if (TimeWindow.IsWithin(now - lastClickTime, doubleClickTime)) SetDoubleTap();
        lastClickTime = now;
    }
}
