using LiveWallpaper.Engine;

namespace LiveWallpaper.Themes;

/// <summary>
/// The car theme: each double tap (0.3 s window) alternates the lights, starting with lights on:
/// shows <see cref="lights"/> and calls <see cref="lightsController.ChangeColor"/>, then hides them and
/// calls <see cref="lightsController.RevertBackColor"/>.
/// </summary>
public class BronzeCarController : Component
{
    public const double DoubleTapWindow = 0.3;

    public SceneObject? lights;

    /// <summary>True: the next double tap switches the lights on.</summary>
    public bool united = true;

    private readonly PressDoubleTap doubleTap = new(DoubleTapWindow);

    protected override void OnFrame()
    {
        if (!doubleTap.Read(Input, Clock.GameTime)) return;
        if (united)
        {
            lights!.SetActive(true);
            lightsController.Instance!.ChangeColor();
        }
        else
        {
            lights!.SetActive(false);
            lightsController.Instance!.RevertBackColor();
        }
        united = !united;
    }
}
