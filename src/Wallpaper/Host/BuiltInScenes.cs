using System.Numerics;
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
        // The loading screen's components come with their own work; the scene exists now so that the
        // host's commands can open it.
        engine.Scenes.RegisterBuiltIn(Loading, static _ => { });
        engine.Scenes.RegisterBuiltIn(TestExoPlayer, BuildExoPlayerTest);
    }

    /// <summary>A screen canvas with one raw image filling it, and the test component that feeds the image.</summary>
    private static void BuildExoPlayerTest(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        var image = scene.CreateObject("RawImage", canvas.Transform);
        var raw = image.AddComponent<RawImage>();
        var rect = image.GetComponent<UiRect>()!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        scene.CreateObject("ExoPlayer").AddComponent<ExoPlayer>().rawImage = raw;
    }
}
