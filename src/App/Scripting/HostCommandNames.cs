namespace LiveWallpaper.App.Scripting;

/// <summary>
/// The host service's commands, spelled exactly as the host sends them. Each is an operation of the
/// scene object "AndroidWallpaperManager" taking one text argument. The channel refuses every other
/// name, so a line from outside can only ever reach these operations.
/// </summary>
public static class HostCommandNames
{
    /// <summary>The object every host command is sent to.</summary>
    public const string TargetObject = "AndroidWallpaperManager";

    public const string SetPreviewMode = nameof(SetPreviewMode);
    public const string SetWallpaperPath = nameof(SetWallpaperPath);
    public const string SetWallpaperShortname = nameof(SetWallpaperShortname);
    public const string SetWallpaperBundleFile = nameof(SetWallpaperBundleFile);
    public const string SetWallpaperVideoFile = nameof(SetWallpaperVideoFile);
    public const string Enable3DMode = nameof(Enable3DMode);
    public const string Disable3DMode = nameof(Disable3DMode);
    public const string EnableTouchVfx = nameof(EnableTouchVfx);
    public const string DisableTouchVfx = nameof(DisableTouchVfx);
    public const string EnableBackgroundVfx = nameof(EnableBackgroundVfx);
    public const string DisableBackgroundVfx = nameof(DisableBackgroundVfx);
    public const string LoadWallpaperFromAssetBundle = nameof(LoadWallpaperFromAssetBundle);
    public const string LoadWallpaperFromFile = nameof(LoadWallpaperFromFile);
    public const string UnloadAssetBundlesBeforeNextWallpaper = nameof(UnloadAssetBundlesBeforeNextWallpaper);
    public const string UnloadAllAssetBundles = nameof(UnloadAllAssetBundles);
    public const string OpenLoadingScreen = nameof(OpenLoadingScreen);
    public const string OpenLoadingScreenWithMessage = nameof(OpenLoadingScreenWithMessage);
    public const string OpenLoadingScreenAndUnloadAssetBundles = nameof(OpenLoadingScreenAndUnloadAssetBundles);
    public const string RunExoPlayerTest = "runExoPlayerTest";

    /// <summary>All nineteen names, in the order the host's interface lists them.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        SetPreviewMode, SetWallpaperPath, SetWallpaperShortname, SetWallpaperBundleFile, SetWallpaperVideoFile,
        Enable3DMode, Disable3DMode, EnableTouchVfx, DisableTouchVfx, EnableBackgroundVfx, DisableBackgroundVfx,
        LoadWallpaperFromAssetBundle, LoadWallpaperFromFile, UnloadAssetBundlesBeforeNextWallpaper, UnloadAllAssetBundles,
        OpenLoadingScreen, OpenLoadingScreenWithMessage, OpenLoadingScreenAndUnloadAssetBundles, RunExoPlayerTest,
    ];

    private static readonly HashSet<string> names = new(All, StringComparer.Ordinal);

    /// <summary>Whether <paramref name="name"/> is a host command (ordinal, case-sensitive, as the host spells them).</summary>
    public static bool IsKnown(string name) => names.Contains(name);

    /// <summary>The host command that differs from <paramref name="name"/> only in letter case, if any (for a hint).</summary>
    public static string? CaseInsensitiveMatch(string name)
    {
        foreach (var n in All)
        {
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) return n;
        }
        return null;
    }
}
