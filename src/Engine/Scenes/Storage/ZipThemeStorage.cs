using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.IO.Compression;
using LiveWallpaper.Engine.Assets;

namespace LiveWallpaper.Engine.Scenes;

/// <summary>
/// A theme package stored as a zip. The whole file is read into memory when opened, so the package
/// never changes under a loaded theme and no file handle stays open. Folder entries (names ending
/// in '/') are skipped after their name is checked.
/// <para>Every size is checked against <see cref="PackageLimits"/> before it is allocated: the file's
/// own size, the number of entries in the zip directory, each entry's declared size and their sum.
/// An entry is read no further than its declared size and must match the CRC the directory gives.</para>
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "The archive reads a byte array in memory: it holds no handle, and the collector frees it with the storage.")]
public sealed class ZipThemeStorage : ThemeStorage
{
    private readonly Dictionary<string, ZipArchiveEntry> byName = new(StringComparer.Ordinal);
    private readonly ZipArchive? archive;

    internal ZipThemeStorage(byte[] data, string location)
        : base(location)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length > PackageLimits.MaxPackageFileBytes)
        {
            AddProblem($"the package is {PackageLimits.Bytes(data.Length)}, more than the {PackageLimits.Bytes(PackageLimits.MaxPackageFileBytes)} allowed");
            return;
        }
        long listed = ListedEntries(data);
        if (listed > PackageLimits.MaxEntries)
        {
            AddProblem($"the zip directory lists {PackageLimits.Count(listed)} entries, more than the {PackageLimits.Count(PackageLimits.MaxEntries)} allowed");
            return;
        }
        IReadOnlyCollection<ZipArchiveEntry> entries;
        try
        {
            archive = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read);
            entries = archive.Entries;
        }
        catch (InvalidDataException e)
        {
            AddProblem("the file is not a zip archive, or its directory is damaged: " + e.Message);
            return;
        }
        if (entries.Count > PackageLimits.MaxEntries)
        {
            AddProblem($"the zip directory lists {PackageLimits.Count(entries.Count)} entries, more than the {PackageLimits.Count(PackageLimits.MaxEntries)} allowed");
            return;
        }
        long expanded = 0;
        foreach (var entry in entries)
        {
            string name = entry.FullName;
            if (name.EndsWith('/') && entry.Length == 0)
            {
                string folder = name.TrimEnd('/');
                string? problem = EntryNames.Problem(folder);
                if (problem != null) AddProblem(problem);
                continue;
            }
            long cap = CapOf(name);
            if (entry.Length > cap)
            {
                AddProblem($"entry '{name}' declares {PackageLimits.Bytes(entry.Length)} uncompressed, more than the {PackageLimits.Bytes(cap)} allowed for one {(cap == PackageLimits.MaxEntryBytes ? "file" : "scene file")}");
                continue;
            }
            expanded += entry.Length;
            AddEntry(name);
            if (EntryNames.IsValid(name)) byName.TryAdd(name, entry);
        }
        if (expanded > PackageLimits.MaxExpandedBytes)
        {
            AddProblem($"the entries hold {PackageLimits.Bytes(expanded)} uncompressed, more than the {PackageLimits.Bytes(PackageLimits.MaxExpandedBytes)} allowed for a whole package");
        }
    }

    internal static ZipThemeStorage Open(string path)
    {
        byte[] data;
        try
        {
            data = RegularFiles.ReadAll(path, PackageLimits.MaxPackageFileBytes);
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

    /// <summary>The largest uncompressed size allowed for <paramref name="name"/>.</summary>
    public static long CapOf(string name) =>
        name == PackageManifest.EntryName || name.EndsWith(PackageManifest.SceneExtension, StringComparison.Ordinal)
            ? PackageLimits.MaxSceneFileBytes
            : PackageLimits.MaxEntryBytes;

    protected override byte[] ReadEntry(string entry)
    {
        var zipEntry = byName[entry];
        using var stream = zipEntry.Open();
        var data = new byte[zipEntry.Length];
        try
        {
            stream.ReadExactly(data);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException($"the entry holds less data than the {PackageLimits.Bytes(zipEntry.Length)} its directory record declares");
        }
        // The directory's size is the bound: an entry whose data goes on past it is damaged.
        if (stream.ReadByte() >= 0) throw new InvalidDataException("the entry holds more data than its directory record declares");
        uint crc = Crc32.Of(data);
        if (crc != zipEntry.Crc32) throw new InvalidDataException($"the entry's data does not match its checksum (CRC {crc:x8}, expected {zipEntry.Crc32:x8}); the package is damaged");
        return data;
    }

    // The entry count of the end-of-central-directory record (or its zip64 form), read before the
    // archive builds one object per entry. Unknown (0) when the record is not found: the archive
    // reader then reports the damage itself.
    private static long ListedEntries(byte[] data)
    {
        int lowest = Math.Max(0, data.Length - 22 - 0xFFFF);
        for (int at = data.Length - 22; at >= lowest; at--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at)) != 0x06054b50) continue;
            long count = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at + 10));
            if (count == 0xFFFF && at >= 20 && BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at - 20)) == 0x07064b50)
            {
                long record = (long)BinaryPrimitives.ReadUInt64LittleEndian(data.AsSpan(at - 12));
                if (record >= 0 && record + 40 <= data.Length && BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan((int)record)) == 0x06064b50)
                {
                    ulong big = BinaryPrimitives.ReadUInt64LittleEndian(data.AsSpan((int)record + 32));
                    return big > long.MaxValue ? long.MaxValue : (long)big;
                }
            }
            return count;
        }
        return 0;
    }
}

/// <summary>The CRC-32 of zip files (polynomial 0xEDB88320).</summary>
internal static class Crc32
{
    private static readonly uint[] table = MakeTable();

    public static uint Of(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in data) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }
}
