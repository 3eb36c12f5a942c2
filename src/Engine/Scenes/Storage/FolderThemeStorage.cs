namespace LiveWallpaper.Engine;

/// <summary>
/// Theme files in a folder (a package's source, or an unpacked package): each file below the folder
/// is an entry named by its relative path with '/' between folders. Files are read when asked for.
/// </summary>
public sealed class FolderThemeStorage : ThemeStorage
{
    private readonly string root;

    internal FolderThemeStorage(string folder)
        : base(folder)
    {
        root = Path.GetFullPath(folder);
        if (!Directory.Exists(root))
        {
            AddProblem("the folder does not exist");
            return;
        }
        try
        {
            foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            {
                // Relative names keep the platform's separator; on Linux a '\' is part of a file
                // name and is refused by the entry-name check like any other.
                string relative = Path.GetRelativePath(root, file);
                if (Path.DirectorySeparatorChar != '/') relative = relative.Replace(Path.DirectorySeparatorChar, '/');
                AddEntry(relative);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AddProblem("the folder cannot be listed: " + e.Message);
        }
    }

    protected override byte[] ReadEntry(string entry) => File.ReadAllBytes(Path.Combine(root, entry));
}
