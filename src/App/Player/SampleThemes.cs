namespace LiveWallpaper.App.Player;

/// <summary>
/// The bundled sample themes: theme packages that the build packs from <c>samples/</c> into the
/// <c>themes</c> folder next to the program. A package file is named by the theme's shortname, with
/// no extension, as the host names packages in its wallpaper directory (a video beside it would be
/// <c>shortname.mp4</c>).
/// </summary>
public static class SampleThemes
{
    /// <summary>The <c>themes</c> folder next to the program.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "themes");

    /// <summary>The theme a run without theme options shows first: the one that shows the most features at once.</summary>
    public const string Showcase = "orbits";

    /// <summary>
    /// The shortnames of the packages in <paramref name="directory"/>: <see cref="Showcase"/> first when
    /// it is there, then the others in ordinal order; empty when the folder is missing.
    /// </summary>
    public static IReadOnlyList<string> List(string directory)
    {
        if (!Directory.Exists(directory)) return Array.Empty<string>();
        var names = new List<string>();
        foreach (var file in Directory.EnumerateFiles(directory))
        {
            string name = Path.GetFileName(file);
            // Videos, logs and other files beside the packages carry an extension; packages do not.
            if (name.Length == 0 || name.Contains('.')) continue;
            names.Add(name);
        }
        names.Sort(StringComparer.Ordinal);
        if (names.Remove(Showcase)) names.Insert(0, Showcase);
        return names;
    }
}
