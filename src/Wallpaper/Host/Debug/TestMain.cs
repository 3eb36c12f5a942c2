using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Scenes;

namespace LiveWallpaper.Host;

/// <summary>
/// A test loader that plays the host service: it brings the start scene "Main" in beside its own
/// scene, and two buttons point the host at one of two theme directories and ask it to load.
/// <para>"Main" loads additively after the frame in which this component is created, so the scene that
/// holds it must itself be loaded through a deferred load (as the host's theme loads are): "Main" then
/// loads in the same end-of-frame pass and the object "AndroidWallpaperManager" exists by the time this
/// component starts. Where "Main" already runs, its second copy removes itself and the first one is used.</para>
/// </summary>
public class TestMain : Component
{
    /// <summary>The app id in the test directories' names.</summary>
    public const string AppId = "org.livewallpaper.sample";

    /// <summary>The theme ids of the two test directories.</summary>
    public const string FirstThemeId = "orbits";

    public const string SecondThemeId = "lanterns";

    private AndroidWallpaperManager? wallpaperManager;

    // Two theme directories; empty until start.
    private string assetBundlePath1 = string.Empty;
    private string assetBundlePath2 = string.Empty;

    /// <summary>The first theme directory (set at start).</summary>
    public string AssetBundlePath1 => assetBundlePath1;

    /// <summary>The second theme directory (set at start).</summary>
    public string AssetBundlePath2 => assetBundlePath2;

    protected override void OnCreated()
    {
        SceneObject.SurviveSceneSwitches();
        Engine.Scenes.Load(BuiltInScenes.Main, SceneLoadMode.Additive);
    }

    protected override void OnStart()
    {
        wallpaperManager = Engine.FindObject(BuiltInScenes.HostObjectName)?.GetComponent<AndroidWallpaperManager>();
        assetBundlePath1 = ThemeDirectory(FirstThemeId);
        assetBundlePath2 = ThemeDirectory(SecondThemeId);
        wallpaperManager!.SetWallpaperBundleFile("wallpaperbundle");
    }

    /// <summary>Points the host at the first theme directory and asks it to load.</summary>
    public void LoadWallpaper1()
    {
        wallpaperManager!.SetWallpaperPath(assetBundlePath1);
        wallpaperManager.LoadWallpaperFromAssetBundle(string.Empty);
    }

    /// <summary>Points the host at the second theme directory and asks it to load.</summary>
    public void LoadWallpaper2()
    {
        wallpaperManager!.SetWallpaperPath(assetBundlePath2);
        wallpaperManager.LoadWallpaperFromAssetBundle(string.Empty);
    }

    // On a device the host app keeps downloaded themes in its own files folder; elsewhere they sit in
    // the engine's persistent data folder. Either way the directory is named "<app id>.<theme id>".
    private string ThemeDirectory(string themeId)
    {
        if (Engine.Platform.IsAndroid) return "/data/user/0/" + AppId + "/files/downloadedThemes/" + AppId + "." + themeId;
        return Engine.Platform.PersistentDataPath + Path.DirectorySeparatorChar + AppId + "." + themeId;
    }
}
