namespace LiveWallpaper.Engine.Scenes;

/// <summary>
/// Where a theme package's files live: a zip file, a folder (package sources, tools) or memory
/// (tests). Callers see only entry names ("scenes/Aquarium.scene", "assets/fish.png"); every name
/// the storage holds has passed <see cref="EntryNames"/> when the storage is opened. Names that
/// fail it, and entries that cannot be listed, are kept in <see cref="Problems"/>: a storage with
/// problems is an invalid package and must be refused whole.
/// </summary>
public abstract class ThemeStorage
{
    private readonly List<string> entries = new();
    private readonly HashSet<string> entrySet = new(StringComparer.Ordinal);
    private readonly List<PackageProblem> problems = new();

    protected ThemeStorage(string location)
    {
        Location = location ?? string.Empty;
    }

    /// <summary>The file or folder the storage reads, as given; used in problems.</summary>
    public string Location { get; }

    /// <summary>The file entries, in ordinal order.</summary>
    public IReadOnlyList<string> Entries => entries;

    /// <summary>Refused entry names and listing failures.</summary>
    public IReadOnlyList<PackageProblem> Problems => problems;

    public bool Contains(string entry) => entrySet.Contains(entry);

    /// <summary>The bytes of <paramref name="entry"/>; throws <see cref="ArgumentException"/> for a name the storage does not hold.</summary>
    public byte[] Read(string entry)
    {
        if (!entrySet.Contains(entry)) throw new ArgumentException($"The package has no entry '{entry}'.", nameof(entry));
        return ReadEntry(entry);
    }

    /// <summary>A storage over the zip file at <paramref name="path"/> (read into memory at once).</summary>
    public static ThemeStorage FromZip(string path) => ZipThemeStorage.Open(path);

    /// <summary>A storage over zip bytes; <paramref name="location"/> names it in problems.</summary>
    public static ThemeStorage FromZip(byte[] data, string location) => new ZipThemeStorage(data, location);

    /// <summary>A storage over the files below <paramref name="folder"/>.</summary>
    public static ThemeStorage FromFolder(string folder) => new FolderThemeStorage(folder);

    /// <summary>A storage over entries held in memory; the bytes are copied.</summary>
    public static ThemeStorage InMemory(IEnumerable<KeyValuePair<string, byte[]>> entries, string location = "(memory)") => new MemoryThemeStorage(entries, location);

    protected abstract byte[] ReadEntry(string entry);

    /// <summary>Adds an entry after checking its name; a refused or repeated name becomes a problem.</summary>
    protected void AddEntry(string name)
    {
        string? problem = EntryNames.Problem(name);
        if (problem != null)
        {
            AddProblem(problem);
            return;
        }
        if (!entrySet.Add(name))
        {
            AddProblem($"entry '{name}' appears twice");
            return;
        }
        int at = entries.BinarySearch(name, StringComparer.Ordinal);
        entries.Insert(at < 0 ? ~at : at, name);
    }

    protected void AddProblem(string message) => problems.Add(new PackageProblem(Location, message));
}
