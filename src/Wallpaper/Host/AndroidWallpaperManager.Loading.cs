using System.Collections;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Routines;
using LiveWallpaper.Engine.Scenes;

namespace LiveWallpaper.Host;

public partial class AndroidWallpaperManager
{
    /// <summary>Seconds of scaled game time between two looks at the in-progress flag.</summary>
    private const float LoadingPollSeconds = 0.2f;

    /// <summary>
    /// One run of the theme loader. Runs serialise on <c>loadingInProgress</c>: a run waits in 0.2 s
    /// steps while another holds it, and reads the names only once it has taken it. Every way out of a
    /// run that took the flag, an error included, clears it again, so a failed run never blocks later ones.
    /// </summary>
    private IEnumerator LoadAssetBundleWallpaper()
    {
        while (loadingInProgress) yield return new WaitSeconds(LoadingPollSeconds);
        loadingInProgress = true;
        try
        {
            string bundleFile = string.Empty;
            if (!string.IsNullOrEmpty(wallpaperShortname) && PackageFileExists(wallpaperShortname))
            {
                bundleFile = wallpaperShortname;
            }
            else if (!string.IsNullOrEmpty(wallpaperBundleFile) && PackageFileExists(wallpaperBundleFile))
            {
                bundleFile = wallpaperBundleFile;
            }
            else
            {
                Log.Info("AndroidWallpaperManager - No Asset Bundle file specified. Skipping.");
                yield break;
            }

            if (unloadBundlesBeforeNextWallpaper)
            {
                unloadBundlesBeforeNextWallpaper = false;
                OpenLoadingScreen(string.Empty);
                yield return null;
                UnloadAllAssetBundles("true");
                yield return null;
            }

            var record = AssetBundleManager.GetAssetBundle(Path.Combine(wallpaperPath ?? string.Empty, bundleFile));
            if (record == null)
            {
                Log.Info("AndroidWallpaperManager - Can't load asset bundle. Skipping.");
            }
            else if (record.assetBundle is not { HasScenes: true })
            {
                Log.Info("AndroidWallpaperManager - Need a scene bundle. Skipping.");
            }
            else if (string.Equals(Engine.Scenes.ActiveScene?.Name, record.sceneName, StringComparison.Ordinal))
            {
                Log.Info("AndroidWallpaperManager - Scene already loaded. Skipping.");
            }
            else
            {
                SetDefaultRenderPipeline();
                Log.Info("AndroidWallpaperManager - LoadScene " + record.sceneName);
                Engine.Scenes.Load(record.sceneName!, SceneLoadMode.Single);
            }
        }
        finally
        {
            loadingInProgress = false;
        }
    }

    /// <summary>Whether <c>wallpaperPath</c> joined with <paramref name="fileName"/> is a file; never while the path is unset.</summary>
    private bool PackageFileExists(string fileName) => wallpaperPath != null && File.Exists(Path.Combine(wallpaperPath, fileName));

    /// <summary>For every scene the engine loads, in any mode: theme scenes get their features and video, "Loading" its message.</summary>
    private void OnSceneFinishedLoading(Scene scene, SceneLoadMode loadSceneMode)
    {
        Log.Info("AndroidWallpaperManager - OnSceneFinishedLoading scene " + scene.Name);
        bool isMain = string.Equals(scene.Name, MainSceneName, StringComparison.Ordinal);
        bool isLoading = string.Equals(scene.Name, LoadingSceneName, StringComparison.Ordinal);
        if (!isMain && !isLoading) InitializeWallpaper();
        if (isLoading) InitializeLoadingScreen();
    }

    private void InitializeWallpaper()
    {
        Log.Info("AndroidWallpaperManager - InitializeWallpaper wallpaperPath " + wallpaperPath);
        EnableWallpaperFeatures();
        StartRoutine(PlayVideo());
    }

    /// <summary>Applies the three feature flags to the features manager of the loaded scenes; without one nothing happens.</summary>
    private void EnableWallpaperFeatures()
    {
        var manager = FindFeaturesManager();
        if (manager == null) return;
        manager.Enable3DMode(feature3DEnabled);
        AndroidFeaturesManager.SetShown(manager.TouchVFX, featureVfxTouchEnabled);
        AndroidFeaturesManager.SetShown(manager.BackgroundVFX, featureVfxBackgroundEnabled);
    }

    /// <summary>Shows the pending loading-screen message on the loading scene's <see cref="LoadingManager"/>, if both exist.</summary>
    private void InitializeLoadingScreen()
    {
        if (string.IsNullOrEmpty(loadingScreenMessage)) return;
        Log.Info("InitializeLoadingScreen > " + loadingScreenMessage);
        Engine.FindFirst<LoadingManager>()?.ShowMessage(loadingScreenMessage);
    }

    /// <summary>
    /// The theme video step: picks <c>wallpaperPath</c>/&lt;name&gt;.mp4 (the short name first, then the
    /// video file name, each only if that file exists), waits one frame so that the new scene's
    /// components have run their start step, then hands the file to the scene's video loader.
    /// </summary>
    private IEnumerator PlayVideo()
    {
        if (string.IsNullOrEmpty(wallpaperPath))
        {
            Log.Info("AndroidWallpaperManager - Missing wallpaper path. Skipping.");
            yield break;
        }
        string videoFile = string.Empty;
        if (!string.IsNullOrEmpty(wallpaperShortname) && File.Exists(Path.Combine(wallpaperPath, wallpaperShortname + ".mp4")))
        {
            videoFile = wallpaperShortname;
        }
        if (videoFile.Length == 0 && !string.IsNullOrEmpty(wallpaperVideoFile) && File.Exists(Path.Combine(wallpaperPath, wallpaperVideoFile + ".mp4")))
        {
            videoFile = wallpaperVideoFile;
        }
        if (videoFile.Length == 0)
        {
            Log.Info("AndroidWallpaperManager - Missing wallpaper video file. Skipping.");
            yield break;
        }
        yield return null;
        var loader = Engine.FindFirst<VideoLoader>();
        if (loader == null)
        {
            Log.Info("AndroidWallpaperManager - No video loader found. Skipping.");
            yield break;
        }
        // The path is read again: a scene replaced during the wait still gets the current directory.
        loader.LoadVideo(Path.Combine(wallpaperPath ?? string.Empty, videoFile + ".mp4"), true);
    }

    /// <summary>
    /// Legacy load, within the call: the package at the persistent data path + separator +
    /// <paramref name="name"/>, past the cache and the in-progress flag; switches to its first scene.
    /// Any failure, a package that cannot be loaded included, is logged (exception entry, then "stacktrace: ").
    /// </summary>
    public void LoadWallpaperFromFile(string name)
    {
        try
        {
            string path = Engine.Platform.PersistentDataPath + Path.DirectorySeparatorChar + name;
            var package = Engine.Packages.LoadFromFile(path)
                ?? throw new FileNotFoundException($"Theme package '{path}' couldn't be loaded: there is no such file.", path);
            if (package.HasScenes)
            {
                Engine.Scenes.Load(ThemePackage.SceneNameOf(package.ScenePaths[0]), SceneLoadMode.Single);
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Log.Info("stacktrace: " + e.StackTrace);
        }
    }
}
