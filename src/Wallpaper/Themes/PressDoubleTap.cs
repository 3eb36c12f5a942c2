using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Time;

namespace LiveWallpaper.Themes;

/// <summary>
/// The plain double tap of the theme components: a press of the primary pointer less than the window
/// (game seconds, strictly less, compared by <see cref="TimeWindow"/>) after the previous press. Every press restarts the window, so three
/// quick presses make two double taps. No swipe cancel (see <see cref="SwipeCancelledDoubleTap"/>).
/// </summary>
internal sealed class PressDoubleTap
{
    private readonly double window;
    // Game time of the last press; 0 before the first.
    private double _doubleTapTimeD;

    /// <param name="window">Seconds of game time within which a second press completes a double tap.</param>
    public PressDoubleTap(double window) => this.window = window;

    /// <summary>True in the frame of a press that completes a double tap; call once per frame.</summary>
    public bool Read(InputState input, double now)
    {
        if (!input.IsButtonPressed(0)) return false;
        double previous = _doubleTapTimeD;
        _doubleTapTimeD = now;
        return TimeWindow.IsWithin(now - previous, window);
    }
}
