using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;

namespace LiveWallpaper.Host;

/// <summary>
/// The entry point of the system, on the object "AndroidWallpaperManager" of the start scene "Main".
/// It lives for the whole process (it survives every scene switch), takes the host service's
/// commands (public operations with one text argument, delivered by object name), loads the theme
/// package the host names through <see cref="AssetBundleManager"/>, switches to its scene and, once a
/// scene has loaded, hands it its optional features, its video or its loading-screen message.
/// <para>Names and flags persist from one theme to the next until a command changes them. Flag
/// commands take "true" (exact, lower case) as true and any other text, empty or none, as false.</para>
/// </summary>
public partial class AndroidWallpaperManager : Component
{
    private const string LoadingSceneName = "Loading";
    private const string MainSceneName = "Main";
    private const string ExoPlayerTestSceneName = "TestExoPlayer";

    // Preferred base name: the package's file name in the wallpaper directory, and the video's base name.
    private string? wallpaperShortname;

    // Directory that holds the theme's files.
    private string? wallpaperPath;

    // Fallback package file name.
    private string? wallpaperBundleFile;

    // Fallback video base name (without ".mp4").
    private string? wallpaperVideoFile;

    private bool feature3DEnabled;
    private bool featureVfxTouchEnabled;
    private bool featureVfxBackgroundEnabled;

    // Class-wide: set by the preview command, read through IsPreviewMode.
    private static bool isPreview;

    // The next loader run first opens the loading screen and unloads every package; one run only.
    private bool unloadBundlesBeforeNextWallpaper;

    // A loader run is between taking this flag and its end; the only guard between runs.
    private bool loadingInProgress;

    // What the loading screen shows; empty after OpenLoadingScreen.
    private string? loadingScreenMessage;

    // Class-wide: the Android context passed to every host Java call, obtained once.
    private static JavaObject? s_ActivityContext;

    // Class-wide: handle of the host's Java API class, obtained once it is found.
    private static JavaClass? s_AndroidAPIClass;

    // Each quality level's render pipeline as it was at start (an entry is none where the level names none).
    private RenderPipelineAsset?[]? DefaultPipelineAssets;

    /// <summary>At creation: survive scene switches. A second manager (a second load of "Main") removes its own object at once.</summary>
    protected override void OnCreated()
    {
        if (OtherInstanceExists())
        {
            // Two managers would both take every scene-loaded notification (features applied twice,
            // two video runs) while commands reach only one of them. The first one keeps the job.
            Log.Warning("AndroidWallpaperManager - Another instance already runs. Removing this one.", SceneObject);
            Engine.DestroyNow(SceneObject);
            return;
        }
        SceneObject.SurviveSceneSwitches();
    }

    protected override void OnEnabled() => Engine.Scenes.SceneLoaded += OnSceneFinishedLoading;

    protected override void OnDisabled() => Engine.Scenes.SceneLoaded -= OnSceneFinishedLoading;

    protected override void OnStart()
    {
        Log.SetFullStackTraces(LogKind.Warning, true);
        Log.SetFullStackTraces(LogKind.Error, true);
        Log.SetFullStackTraces(LogKind.Exception, true);
        ReadDefaultRenderPipelines();
    }

    /// <summary><c>isPreview</c> = (<paramref name="value"/> is exactly "true").</summary>
    public void SetPreviewMode(string value) => isPreview = IsTrue(value);

    public void SetWallpaperPath(string value) => wallpaperPath = value;

    public void SetWallpaperShortname(string value) => wallpaperShortname = value;

    public void SetWallpaperBundleFile(string value) => wallpaperBundleFile = value;

    public void SetWallpaperVideoFile(string value) => wallpaperVideoFile = value;

    /// <summary>Wants the 3D mode and switches it on in the shown theme, if it has a features manager.</summary>
    public void Enable3DMode(string ignored)
    {
        feature3DEnabled = true;
        FindFeaturesManager()?.Enable3DMode(true);
    }

    public void Disable3DMode(string ignored)
    {
        feature3DEnabled = false;
        FindFeaturesManager()?.Enable3DMode(false);
    }

    public void EnableTouchVfx(string ignored)
    {
        featureVfxTouchEnabled = true;
        var manager = FindFeaturesManager();
        if (manager != null) AndroidFeaturesManager.SetShown(manager.TouchVFX, true);
    }

    public void DisableTouchVfx(string ignored)
    {
        featureVfxTouchEnabled = false;
        var manager = FindFeaturesManager();
        if (manager != null) AndroidFeaturesManager.SetShown(manager.TouchVFX, false);
    }

    public void EnableBackgroundVfx(string ignored)
    {
        featureVfxBackgroundEnabled = true;
        var manager = FindFeaturesManager();
        if (manager != null) AndroidFeaturesManager.SetShown(manager.BackgroundVFX, true);
    }

    public void DisableBackgroundVfx(string ignored)
    {
        featureVfxBackgroundEnabled = false;
        var manager = FindFeaturesManager();
        if (manager != null) AndroidFeaturesManager.SetShown(manager.BackgroundVFX, false);
    }

    /// <summary>Starts a new run of the theme loader; it runs inside this call up to its first wait.</summary>
    public void LoadWallpaperFromAssetBundle(string ignored) => StartRoutine(LoadAssetBundleWallpaper());

    public void UnloadAssetBundlesBeforeNextWallpaper(string ignored) => unloadBundlesBeforeNextWallpaper = true;

    /// <summary>Unloads every package; with exactly "true" every object loaded from them is destroyed too.</summary>
    public void UnloadAllAssetBundles(string unloadAllObjects)
    {
        bool withObjects = IsTrue(unloadAllObjects);
        Log.Info("AndroidWallpaperManager - UnloadAllAssetBundles > unloadAllObjects " + (withObjects ? "True" : "False"));
        AssetBundleManager.UnloadAll(withObjects);
    }

    /// <summary>Clears the loading-screen message and asks for the scene "Loading" (it loads after this frame).</summary>
    public void OpenLoadingScreen(string ignored)
    {
        Log.Info("AndroidWallpaperManager - Open loading screen");
        loadingScreenMessage = string.Empty;
        Engine.Scenes.Load(LoadingSceneName, SceneLoadMode.Single);
    }

    public void OpenLoadingScreenWithMessage(string message)
    {
        Log.Info("AndroidWallpaperManager - Open loading screen w msg");
        loadingScreenMessage = message;
        Engine.Scenes.Load(LoadingSceneName, SceneLoadMode.Single);
    }

    /// <summary>
    /// Opens the loading screen, then unloads every package with its objects, both within this call.
    /// The old theme scene stays loaded for the rest of the frame; destroyed assets are marked gone,
    /// which the renderer and the asset users skip, so its last frame draws without them instead of failing.
    /// </summary>
    public void OpenLoadingScreenAndUnloadAssetBundles(string ignored)
    {
        OpenLoadingScreen(ignored);
        UnloadAllAssetBundles("true");
    }

    /// <summary>Asks for the video texture test scene "TestExoPlayer".</summary>
    public void runExoPlayerTest(string param) => Engine.Scenes.Load(ExoPlayerTestSceneName, SceneLoadMode.Single);

    private static bool IsTrue(string? flag) => string.Equals(flag, "true", StringComparison.Ordinal);

    /// <summary>The first features manager on an active object of the loaded scenes, or none.</summary>
    private AndroidFeaturesManager? FindFeaturesManager() => Engine.FindFirst<AndroidFeaturesManager>();

    private bool OtherInstanceExists()
    {
        var survivors = Engine.Scenes.Survivors.Roots;
        for (int i = 0; i < survivors.Count; i++)
        {
            var other = survivors[i].GetComponentInChildren<AndroidWallpaperManager>(includeInactive: true);
            if (other != null && other != this && !other.IsGone) return true;
        }
        return false;
    }
}
