using LiveWallpaper.Engine;

namespace LiveWallpaper.Themes;

/// <summary>
/// The aquarium theme's own turtle trigger, which the wallpaper leaves to the scene: on a double tap
/// (two presses of the primary pointer less than <see cref="window"/> seconds apart) it sets the
/// manager animator's bool "DoubleTap", shows the turtle and raises
/// <see cref="AquariumManager.OnDoubleTap"/>. The manager's animation then calls
/// <see cref="AquariumManager.ResetBool"/>. Sample scenes use it to show the turtle crossing.
/// </summary>
public class AquariumDoubleTapTrigger : Component
{
    /// <summary>Longest time between the two presses of a double tap, seconds of game time.</summary>
    public float window = 0.3f;

    private double lastPressTime;

    protected override void OnFrame()
    {
        if (!Input.IsButtonPressed(0)) return;
        double now = Clock.GameTime;
        double previous = lastPressTime;
        lastPressTime = now;
        if (now >= previous + window) return;
        var manager = AquariumManager.instance;
        manager?.anim?.SetBool("DoubleTap", true);
        manager?.turtle?.SetActive(true);
        AquariumManager.RaiseDoubleTap();
    }
}
