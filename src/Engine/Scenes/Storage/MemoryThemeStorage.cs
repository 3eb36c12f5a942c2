namespace LiveWallpaper.Engine.Scenes;

/// <summary>Theme files held in memory, for tests and tools that build a package in code.</summary>
public sealed class MemoryThemeStorage : ThemeStorage
{
    private readonly Dictionary<string, byte[]> data = new(StringComparer.Ordinal);

    internal MemoryThemeStorage(IEnumerable<KeyValuePair<string, byte[]>> entries, string location)
        : base(location)
    {
        ArgumentNullException.ThrowIfNull(entries);
        foreach (var (name, bytes) in entries)
        {
            AddEntry(name);
            if (EntryNames.IsValid(name)) data.TryAdd(name, (byte[])bytes.Clone());
        }
    }

    protected override byte[] ReadEntry(string entry) => (byte[])data[entry].Clone();
}
