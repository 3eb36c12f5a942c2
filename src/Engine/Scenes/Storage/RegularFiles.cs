using LiveWallpaper.Engine.Assets;
using LiveWallpaper.Engine.Platform;

namespace LiveWallpaper.Engine.Scenes;

/// <summary>
/// Tells a regular file from everything else a path can name (a folder, a device such as
/// /dev/zero, a FIFO, a socket) before the file is opened: opening a FIFO blocks until someone
/// writes to it, and a device never ends. Links are followed, so a link to a regular file counts
/// as one. Reads of files that pass are still bounded by their caller.
/// </summary>
public static class RegularFiles
{
    /// <summary>Why <paramref name="path"/> is not a regular file that can be read, or null when it is one.</summary>
    public static string? Problem(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var kind = FileKinds.Of(path);
        return kind switch
        {
            FileKind.RegularFile => null,
            FileKind.Missing => "the file does not exist",
            FileKind.Fifo => "it is a FIFO (named pipe), not a file",
            _ => $"it is {FileKinds.Describe(kind)}, not a file",
        };
    }

    /// <summary>
    /// Reads the whole regular file at <paramref name="path"/>, refusing one larger than
    /// <paramref name="maxBytes"/> without reading it (and one that grows past it while read).
    /// Throws <see cref="IOException"/> with the reason.
    /// </summary>
    public static byte[] ReadAll(string path, long maxBytes)
    {
        string? problem = Problem(path);
        if (problem != null) throw new IOException(problem);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        long length = stream.Length;
        if (length > maxBytes) throw new IOException($"the file is {PackageLimits.Bytes(length)}, more than the {PackageLimits.Bytes(maxBytes)} allowed");
        var data = new byte[length];
        stream.ReadExactly(data);
        if (stream.ReadByte() >= 0) throw new IOException("the file grew while it was read");
        return data;
    }
}
