using LiveWallpaper.Engine.Platform;

namespace LiveWallpaper.Engine.Scenes;

/// <summary>
/// Theme files in a folder (a package's source, or an unpacked package): each file below the folder
/// is an entry named by its relative path with '/' between folders. Files are read when asked for.
/// <para>A link is followed only while it stays inside the folder: a link (or a folder reached
/// through links) that leads outside is a problem, so a package never takes in a file from
/// elsewhere on the machine. Devices, FIFOs and sockets are problems too, and so is a file larger
/// than an entry may be.</para>
/// </summary>
public sealed class FolderThemeStorage : ThemeStorage
{
    private const int MaxDepth = 32;
    private readonly string root;
    private readonly string realRoot;

    internal FolderThemeStorage(string folder)
        : base(folder)
    {
        root = Path.GetFullPath(folder);
        if (!Directory.Exists(root))
        {
            AddProblem("the folder does not exist");
            realRoot = root;
            return;
        }
        realRoot = RealPath(root) ?? root;
        try
        {
            Walk(root, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AddProblem("the folder cannot be listed: " + e.Message);
        }
    }

    protected override byte[] ReadEntry(string entry)
    {
        string path = Path.Combine(root, entry);
        string? outside = OutsideProblem(path, entry);
        if (outside != null) throw new IOException(outside);
        return RegularFiles.ReadAll(path, ZipThemeStorage.CapOf(entry));
    }

    private void Walk(string folder, int depth)
    {
        if (depth > MaxDepth)
        {
            AddProblem($"'{Relative(folder)}' lies more than {MaxDepth} folders deep (a link loop?)");
            return;
        }
        foreach (var item in new DirectoryInfo(folder).EnumerateFileSystemInfos())
        {
            string relative = Relative(item.FullName);
            string? outside = OutsideProblem(item.FullName, relative);
            if (outside != null)
            {
                AddProblem(outside);
                continue;
            }
            if (Directory.Exists(item.FullName))
            {
                Walk(item.FullName, depth + 1);
                continue;
            }
            string? kind = RegularFiles.Problem(item.FullName);
            if (kind != null)
            {
                AddProblem($"'{relative}' cannot be packed: {kind}");
                continue;
            }
            AddEntry(relative);
        }
    }

    // Relative names keep the platform's separator; on Linux a '\' is part of a file name and is
    // refused by the entry-name check like any other.
    private string Relative(string full)
    {
        string relative = Path.GetRelativePath(root, full);
        return Path.DirectorySeparatorChar != '/' ? relative.Replace(Path.DirectorySeparatorChar, '/') : relative;
    }

    private string? OutsideProblem(string full, string relative)
    {
        var info = new FileInfo(full);
        bool isLink = info.LinkTarget != null;
        string? real = RealPath(full);
        if (real == null)
        {
            if (!isLink) return null;
            return $"'{relative}' is a link to '{info.LinkTarget}', which does not exist";
        }
        string inside = realRoot.EndsWith(Path.DirectorySeparatorChar) ? realRoot : realRoot + Path.DirectorySeparatorChar;
        if (real.StartsWith(inside, StringComparison.Ordinal)) return null;
        return $"'{relative}' leads outside the source folder (to '{real}'); copy the file into the folder instead of linking it";
    }

    /// <summary>The path with every link resolved, or null when it does not exist.</summary>
    private static string? RealPath(string path)
    {
        if (OperatingSystem.IsLinux()) return FileKinds.RealPath(path);
        var target = new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true);
        string full = target?.FullName ?? Path.GetFullPath(path);
        return File.Exists(full) || Directory.Exists(full) ? full : null;
    }
}
