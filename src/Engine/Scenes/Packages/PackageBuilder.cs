using System.IO.Compression;

namespace LiveWallpaper.Engine.Scenes;

/// <summary>Which step of packing a file passed through.</summary>
public enum PackStage
{
    /// <summary>The file was read and checked.</summary>
    Checked,

    /// <summary>The file was written into the package.</summary>
    Written,
}

/// <summary>Progress of a pack: the file, its stage, and how many files of the stage are done out of how many.</summary>
public readonly record struct PackProgress(string Entry, PackStage Stage, int Done, int Total);

/// <summary>
/// Packs a theme source folder into a theme package (for the build and the pack tool). The folder
/// holds an optional <c>package.json</c> (without it, the scenes are every scenes/*.scene file in
/// ordinal order), <c>scenes/*.scene</c> and <c>assets/**</c>. Everything is checked first with the
/// same rules the engine loads by; a source with any problem writes nothing.
/// </summary>
public static class PackageBuilder
{
    // A fixed time stamp for every entry, so the same sources always pack to the same bytes.
    private static readonly DateTimeOffset entryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Checks <paramref name="sourceDir"/> and writes the package to <paramref name="outFile"/>
    /// (replacing it only once the new package is complete). Answers the problems; empty means the
    /// package was written. <paramref name="progress"/> hears every file as it is checked and written.
    /// </summary>
    public static IReadOnlyList<PackageProblem> Pack(string sourceDir, string outFile, Action<PackProgress>? progress = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(sourceDir);
        ArgumentException.ThrowIfNullOrEmpty(outFile);
        var problems = new List<PackageProblem>();
        string fullOut = Path.GetFullPath(outFile);
        string fullSource = Path.GetFullPath(sourceDir).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        if (fullOut.StartsWith(fullSource, StringComparison.Ordinal))
        {
            // The next pack would find the package among its own sources and refuse it.
            problems.Add(new PackageProblem(outFile, "the package would be written inside its own source folder; write it elsewhere"));
            return problems;
        }
        var storage = ThemeStorage.FromFolder(sourceDir);
        var reported = new HashSet<string>(StringComparer.Ordinal);
        int toCheck = storage.Entries.Count;
        void Checked(string entry)
        {
            if (reported.Add(entry)) progress?.Invoke(new PackProgress(entry, PackStage.Checked, reported.Count, toCheck));
        }
        var contents = PackageContents.Read(storage, problems, manifestOptional: true, onFile: Checked);
        if (contents == null) return problems;
        // Files no scene uses were checked for their name and place only; they count as checked too.
        foreach (var entry in storage.Entries) Checked(entry);

        string temp = fullOut + ".partial";
        try
        {
            string? folder = Path.GetDirectoryName(fullOut);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // The manifest is always written out, so the package lists its scenes in a fixed order
            // even when the source left that to the file names.
            var entries = storage.Entries.Where(e => e != PackageManifest.EntryName).ToList();
            int total = entries.Count + 1;
            int done = 0;
            using (var zip = ZipFile.Open(temp, ZipArchiveMode.Create))
            {
                WriteEntry(zip, PackageManifest.EntryName, PackageManifest.Write(contents.ScenePaths));
                progress?.Invoke(new PackProgress(PackageManifest.EntryName, PackStage.Written, ++done, total));
                foreach (var entry in entries)
                {
                    WriteEntry(zip, entry, storage.Read(entry));
                    progress?.Invoke(new PackProgress(entry, PackStage.Written, ++done, total));
                }
            }
            File.Move(temp, fullOut, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            problems.Add(new PackageProblem(outFile, "the package cannot be written: " + e.Message));
        }
        return problems;
    }

    private static void WriteEntry(ZipArchive zip, string name, byte[] data)
    {
        // Images, models and video are compressed already; deflating them again costs time for nothing.
        string ext = Path.GetExtension(name).ToLowerInvariant();
        var level = ext is ".png" or ".jpg" or ".jpeg" or ".glb" or ".mp4" or ".webm" ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
        var entry = zip.CreateEntry(name, level);
        entry.LastWriteTime = entryTime;
        using var stream = entry.Open();
        stream.Write(data);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: the partial file is left with its telling name.
        }
    }
}
