using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace LiveWallpaper.Engine.Desktop;

/// <summary>
/// Finds an installed font for a character the text's own fonts lack, through fontconfig's
/// <c>fc-list</c> (the fonts that have the character; regular sans faces preferred). A face found
/// once is asked first for later characters, so a line of one script costs one lookup; a character
/// no installed font has is remembered as missing. Without fontconfig nothing is found.
/// </summary>
public sealed class SystemFontFallback
{
    private static readonly TimeSpan LookupTimeout = TimeSpan.FromSeconds(3);
    private readonly List<FontFile> found = new();
    private readonly Dictionary<string, FontFile?> byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<int, FontFile?> byCodepoint = new();
    private readonly Func<int, IReadOnlyList<string>> list;
    private bool unavailable;

    /// <summary>Asks fontconfig.</summary>
    public SystemFontFallback()
        : this(ListWithFontconfig)
    {
    }

    /// <param name="list">Answers the candidate fonts for a character, as "file|index|style" lines.</param>
    public SystemFontFallback(Func<int, IReadOnlyList<string>> list)
    {
        this.list = list ?? throw new ArgumentNullException(nameof(list));
    }

    /// <summary>How many times fontconfig was asked.</summary>
    public int Lookups { get; private set; }

    /// <summary>An installed face that has <paramref name="codepoint"/>, or null.</summary>
    public FontFile? Find(int codepoint)
    {
        if (byCodepoint.TryGetValue(codepoint, out var known)) return known;
        FontFile? face = null;
        foreach (var f in found)
        {
            if (f.Has(codepoint))
            {
                face = f;
                break;
            }
        }
        face ??= Look(codepoint);
        byCodepoint[codepoint] = face;
        return face;
    }

    private FontFile? Look(int codepoint)
    {
        if (unavailable) return null;
        Lookups++;
        IReadOnlyList<string> lines;
        try
        {
            lines = list(codepoint);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            unavailable = true;
            return null;
        }
        var candidates = new List<(string Path, int Index, int Rank)>();
        foreach (string line in lines)
        {
            string[] parts = line.Split('|');
            if (parts.Length < 1 || parts[0].Length == 0 || !Path.IsPathFullyQualified(parts[0])) continue;
            int index = parts.Length > 1 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int i) ? i : 0;
            string style = parts.Length > 2 ? parts[2] : string.Empty;
            candidates.Add((parts[0], index, Rank(parts[0], style)));
        }
        candidates.Sort((a, b) => a.Rank != b.Rank ? a.Rank.CompareTo(b.Rank) : string.CompareOrdinal(a.Path, b.Path) is var c && c != 0 ? c : a.Index.CompareTo(b.Index));
        foreach (var (path, index, _) in candidates)
        {
            var face = Load(path, index);
            if (face != null && face.Has(codepoint)) return face;
        }
        return null;
    }

    // Lower is better: regular upright sans faces first, then the rest.
    private static int Rank(string path, string style)
    {
        string file = Path.GetFileName(path);
        int rank = 0;
        if (!(style.Contains("Regular", StringComparison.OrdinalIgnoreCase) || style.Contains("Book", StringComparison.OrdinalIgnoreCase))) rank += 4;
        if (file.Contains("Mono", StringComparison.OrdinalIgnoreCase)) rank += 2;
        if (file.Contains("Serif", StringComparison.OrdinalIgnoreCase) || file.Contains("Condensed", StringComparison.OrdinalIgnoreCase)) rank += 1;
        return rank;
    }

    private FontFile? Load(string path, int index)
    {
        string key = path + "|" + index.ToString(CultureInfo.InvariantCulture);
        if (byPath.TryGetValue(key, out var face)) return face;
        try
        {
            face = FontFile.Read(path, File.ReadAllBytes(path), index);
            if (face.CharacterCount == 0) face = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            face = null;
        }
        byPath[key] = face;
        if (face != null) found.Add(face);
        return face;
    }

    private static IReadOnlyList<string> ListWithFontconfig(int codepoint)
    {
        var psi = new ProcessStartInfo("fc-list")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(":charset=" + codepoint.ToString("x", CultureInfo.InvariantCulture));
        psi.ArgumentList.Add("-f");
        psi.ArgumentList.Add("%{file}|%{index}|%{style}\\n");
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("fc-list did not start");
        var output = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(LookupTimeout))
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            return Array.Empty<string>();
        }
        return output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }
}
