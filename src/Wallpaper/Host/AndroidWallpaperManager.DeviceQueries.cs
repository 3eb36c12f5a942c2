namespace LiveWallpaper.Host;

public partial class AndroidWallpaperManager
{
    /// <summary>Whether the host reported that the wallpaper runs in preview (the last <c>SetPreviewMode</c>); false before any.</summary>
    public static bool IsPreviewMode() => isPreview;

    /// <summary>Puts the class-wide state back to its start values; for tests, which run many engines in one process.</summary>
    internal static void ResetClassWideStateForTests()
    {
        isPreview = false;
    }
}
