using System.IO.Compression;

namespace LiveWallpaper.Engine;

/// <summary>
/// A theme package stored as a zip. The whole file is read into memory when opened, so the package
/// never changes under a loaded theme and no file handle stays open. Folder entries (names ending
/// in '/') are skipped after their name is checked.
/// </summary>
public sealed class ZipThemeStorage : ThemeStorage
{
    private readonly Dictionary<string, ZipArchiveEntry> byName = new(StringComparer.Ordinal);
    private readonly ZipArchive? archive;

    internal ZipThemeStorage(byte[] data, string location)
        : base(location)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            archive = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read);
        }
        catch (InvalidDataException)
        {
            AddProblem("the file is not a zip archive");
            return;
        }
        foreach (var entry in archive.Entries)
        {
            string name = entry.FullName;
            if (name.EndsWith('/') && entry.Length == 0)
            {
                string folder = name.TrimEnd('/');
                string? problem = EntryNames.Problem(folder);
                if (problem != null) AddProblem(problem);
                continue;
            }
            if (entry.Length > int.MaxValue)
            {
                AddProblem($"entry '{name}' is larger than 2 GB");
                continue;
            }
            AddEntry(name);
            if (EntryNames.IsValid(name)) byName.TryAdd(name, entry);
        }
    }

    internal static ZipThemeStorage Open(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ZipThemeStorage(path, unreadable: e.Message);
        }
        return new ZipThemeStorage(data, path);
    }

    private ZipThemeStorage(string location, string unreadable)
        : base(location)
    {
        AddProblem("the file cannot be read: " + unreadable);
    }

    protected override byte[] ReadEntry(string entry)
    {
        var zipEntry = byName[entry];
        using var stream = zipEntry.Open();
        var data = new byte[zipEntry.Length];
        stream.ReadExactly(data);
        return data;
    }
}
