using LiveWallpaper.Engine;

namespace LiveWallpaper.Host;

/// <summary>
/// The scenes the app carries itself: "Main" (the start scene with the host object), "Loading" (the
/// loading screen) and "TestExoPlayer" (the video texture test). Theme scenes come from packages.
/// </summary>
public static class BuiltInScenes
{
    public const string Main = "Main";
    public const string Loading = "Loading";
    public const string TestExoPlayer = "TestExoPlayer";

    /// <summary>The name of the host object that receives the host service's commands.</summary>
    public const string HostObjectName = "AndroidWallpaperManager";

    /// <summary>Registers the three scenes with <paramref name="engine"/>; the app then loads "Main" to start.</summary>
    public static void Register(SceneEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.RegisterBuiltIn(Main, static scene => scene.CreateObject(HostObjectName).AddComponent<AndroidWallpaperManager>());
        // The loading screen's and the video test's components come with their own work; the scenes
        // exist now so that the host's commands can open them.
        engine.Scenes.RegisterBuiltIn(Loading, static _ => { });
        engine.Scenes.RegisterBuiltIn(TestExoPlayer, static _ => { });
    }
}
