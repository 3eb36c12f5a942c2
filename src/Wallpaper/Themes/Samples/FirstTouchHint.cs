using LiveWallpaper.Engine;

namespace LiveWallpaper.Themes;

/// <summary>
/// A hint that tells a newcomer what to do and goes once they have done it: its object hides at the
/// first press of the primary pointer or the first touch. A scene can also hide it from an event
/// (a shake, say) with the object's own SetActive.
/// </summary>
public class FirstTouchHint : Component
{
    protected override void OnFrame()
    {
        if (Input.IsButtonPressed(0) || Input.TouchCount > 0) SceneObject.SetActive(false);
    }
}
