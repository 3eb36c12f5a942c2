namespace LiveWallpaper.Engine.Scenes;

/// <summary>
/// The one check every theme-package entry name passes before it is used, whatever the storage.
/// A valid name is relative, uses '/' between non-empty segments, and never leaves the package:
/// no leading '/', no '\', no ':' (drive letters, stream names), no "." or ".." segments, no
/// control characters.
/// </summary>
public static class EntryNames
{
    /// <summary>Why <paramref name="name"/> is refused, or null when it is a valid entry name.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "the entry name is empty";
        if (name[0] == '/') return $"entry '{name}' is an absolute path";
        if (name.Contains('\\')) return $"entry '{name}' contains a backslash; use '/' between folders";
        if (name.Contains(':')) return $"entry '{name}' contains ':' (a drive letter or stream name)";
        foreach (char c in name)
        {
            if (char.IsControl(c)) return $"entry '{Printable(name)}' contains a control character";
        }
        foreach (var segment in name.Split('/'))
        {
            if (segment.Length == 0) return $"entry '{name}' has an empty folder name ('//' or a trailing '/')";
            if (segment == "..") return $"entry '{name}' climbs out of the package with '..'";
            if (segment == ".") return $"entry '{name}' has a '.' segment";
        }
        return null;
    }

    /// <summary>True when <paramref name="name"/> is a valid entry name.</summary>
    public static bool IsValid(string? name) => Problem(name) == null;

    private static string Printable(string s) => new(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());
}
