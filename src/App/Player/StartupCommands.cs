using LiveWallpaper.App.Scripting;

namespace LiveWallpaper.App.Player;

/// <summary>
/// The host commands the player sends once "Main" has started, in the order the host service
/// uses for a theme change: the preview flag, the directory and file names, the three feature flags
/// (they must precede the end of the theme's load), then <c>LoadWallpaperFromAssetBundle</c>.
/// </summary>
public static class StartupCommands
{
    /// <summary>
    /// The commands for <paramref name="settings"/>. With no theme option the wallpaper directory is
    /// <paramref name="themesDirectory"/> and the shortname <paramref name="defaultShortname"/>.
    /// </summary>
    public static IReadOnlyList<HostCommandStep> For(RunSettings settings, string themesDirectory, string? defaultShortname)
    {
        var at = new ScriptLocation("command line", 0);
        var list = new List<HostCommandStep>();
        void Add(string name, string argument = "") => list.Add(new HostCommandStep(at, name, argument));

        string directory = settings.WallpaperDirectory ?? themesDirectory;
        string? shortname = settings.Shortname;
        if (shortname == null && settings.BundleFile == null) shortname = defaultShortname;

        // The preview flag is class-wide and outlives engines; say it every time rather than rely on its default.
        Add(HostCommandNames.SetPreviewMode, settings.Preview ? "true" : "false");
        Add(HostCommandNames.SetWallpaperPath, Path.GetFullPath(directory));
        if (shortname != null) Add(HostCommandNames.SetWallpaperShortname, shortname);
        if (settings.BundleFile != null) Add(HostCommandNames.SetWallpaperBundleFile, settings.BundleFile);
        if (settings.VideoFile != null) Add(HostCommandNames.SetWallpaperVideoFile, settings.VideoFile);
        Add(settings.Enable3DMode ? HostCommandNames.Enable3DMode : HostCommandNames.Disable3DMode);
        Add(settings.TouchVfx ? HostCommandNames.EnableTouchVfx : HostCommandNames.DisableTouchVfx);
        Add(settings.BackgroundVfx ? HostCommandNames.EnableBackgroundVfx : HostCommandNames.DisableBackgroundVfx);
        Add(HostCommandNames.LoadWallpaperFromAssetBundle);
        return list;
    }

    /// <summary>The commands that switch to the sample theme <paramref name="shortname"/> the way the host changes themes.</summary>
    public static IReadOnlyList<HostCommandStep> SwitchTo(string themesDirectory, string shortname)
    {
        var at = new ScriptLocation("theme key", 0);
        return
        [
            new HostCommandStep(at, HostCommandNames.SetWallpaperPath, Path.GetFullPath(themesDirectory)),
            new HostCommandStep(at, HostCommandNames.SetWallpaperShortname, shortname),
            new HostCommandStep(at, HostCommandNames.UnloadAssetBundlesBeforeNextWallpaper, string.Empty),
            new HostCommandStep(at, HostCommandNames.LoadWallpaperFromAssetBundle, string.Empty),
        ];
    }
}
