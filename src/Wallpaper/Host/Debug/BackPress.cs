using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;

namespace LiveWallpaper.Host;

/// <summary>Quits the app when the device's back key (the Escape key) goes down.</summary>
public class BackPress : Component
{
    protected override void OnFrame()
    {
        if (Input.IsKeyPressed(Key.Escape)) Engine.Quit();
    }
}
