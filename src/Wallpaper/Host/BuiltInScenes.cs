using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Engine.UI;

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
        engine.Scenes.RegisterBuiltIn(Main, BuildMain);
        engine.Scenes.RegisterBuiltIn(Loading, BuildLoadingScreen);
        engine.Scenes.RegisterBuiltIn(TestExoPlayer, BuildExoPlayerTest);
    }

    /// <summary>
    /// The start scene: the host object, and beside it the editor panel wired to it (the panel does
    /// nothing unless the platform is the Windows editor).
    /// </summary>
    private static void BuildMain(Scene scene)
    {
        var manager = scene.CreateObject(HostObjectName).AddComponent<AndroidWallpaperManager>();
        scene.CreateObject("MainDebug").AddComponent<MainDebug>().wallpaperManager = manager;
    }

    /// <summary>
    /// The loading screen: a dark full-screen backdrop, the word "Loading" and, below it, the message
    /// label that <see cref="LoadingManager"/> hides at creation and shows with the host's message.
    /// </summary>
    private static void BuildLoadingScreen(Scene scene)
    {
        var canvasObject = scene.CreateObject("Canvas");
        var canvas = canvasObject.AddComponent<UiCanvas>();
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = new Vector2(1080, 1920);

        var backdrop = scene.CreateObject("Backdrop", canvasObject.Transform).AddComponent<UiImage>();
        Stretch(backdrop.Rect);
        backdrop.Color = new Color(0.06f, 0.07f, 0.1f);

        var title = scene.CreateObject("Title", canvasObject.Transform).AddComponent<TextLabel>();
        Stretch(title.Rect);
        title.Rect.AnchoredPosition = new Vector2(0, 80);
        title.Text = "Loading";
        title.FontSize = 72;
        title.Alignment = TextAnchor.MiddleCenter;
        title.Color = new Color(0.9f, 0.92f, 0.95f);

        var message = scene.CreateObject("Message", canvasObject.Transform).AddComponent<TextLabel>();
        Stretch(message.Rect);
        message.Rect.AnchoredPosition = new Vector2(0, -60);
        message.FontSize = 44;
        message.Alignment = TextAnchor.MiddleCenter;
        message.Wrap = true;
        message.Color = new Color(0.65f, 0.75f, 0.9f);

        scene.CreateObject("LoadingManager").AddComponent<LoadingManager>().messageField = message;
    }

    private static void Stretch(UiRect rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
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

        // The host's video player draws into the texture only on a phone (on the desktop: --android).
        var hint = scene.CreateObject("Hint", canvas.Transform).AddComponent<TextLabel>();
        hint.Rect.AnchorMin = new Vector2(0, 1);
        hint.Rect.AnchorMax = new Vector2(1, 1);
        hint.Rect.Pivot = new Vector2(0.5f, 1);
        hint.Rect.SizeDelta = new Vector2(0, 50);
        hint.Rect.AnchoredPosition = new Vector2(0, -16);
        hint.Text = "the host's video player draws here (desktop: --android)";
        hint.FontSize = 36;
        hint.Alignment = TextAnchor.MiddleCenter;
        hint.Color = new Color(0.55f, 0.58f, 0.65f);
    }
}
