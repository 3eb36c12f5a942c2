using LiveWallpaper.Engine;

namespace LiveWallpaper.Host;

/// <summary>Sets the engine's target frame rate at start: <see cref="EditorFPS"/> in the editor, <see cref="AndroidFPS"/> on Android, nothing elsewhere.</summary>
public class TargetFramerate : Component
{
    /// <summary>-1 is a special value, which indicates that the game should render at the platform's default frame rate</summary>
    public int EditorFPS = -1;

    /// <summary>-1 indicates that the game should render at the platform's default frame rate. Android default frame rate is 30.</summary>
    public int AndroidFPS = -1;

    protected override void OnStart()
    {
        if (Engine.Platform.IsEditor) Clock.TargetFrameRate = EditorFPS;
        else if (Engine.Platform.IsAndroid) Clock.TargetFrameRate = AndroidFPS;
    }
}
