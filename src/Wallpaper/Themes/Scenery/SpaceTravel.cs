using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Themes;

/// <summary>
/// Starts the camera flight on a double tap (two presses of the primary pointer less than 0.3 s of
/// game time apart; every press restarts the window): logs "double tap", sets the flight animator's
/// float "Speed" to 1 when it is 0, and switches the flying camera on (also during a running flight).
/// </summary>
public class SpaceTravel : Component
{
    /// <summary>Longest time between the presses of a double tap, seconds of game time.</summary>
    public const double DoubleTapWindow = 0.3;

    /// <summary>The flight's animator, with the float parameter "Speed" that scales the flight.</summary>
    public Animator? _spaceTravelAnimator;

    /// <summary>The object carrying the flying camera.</summary>
    public SceneObject? _animatedCamera;

    // Game time of the last press. Kept in double precision: a float would make the window unreliable
    // once a wallpaper has run for days.
    private readonly PressDoubleTap doubleTap = new(DoubleTapWindow);

    protected override void OnFrame()
    {
        if (doubleTap.Read(Input, Clock.GameTime)) OnDoubleTap();
    }

    private void OnDoubleTap()
    {
        Log.Info("double tap", SceneObject);
        if (_spaceTravelAnimator!.GetFloat("Speed") == 0f) _spaceTravelAnimator.SetFloat("Speed", 1f);
        _animatedCamera!.GetComponent<Camera>()!.Enabled = true;
    }
}
