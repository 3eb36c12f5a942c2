using System.Runtime.InteropServices;

namespace LiveWallpaper.Engine;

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
        if (Directory.Exists(path)) return "it is a folder, not a file";
        if (OperatingSystem.IsLinux())
        {
            string? kind = LinuxKind(path);
            if (kind != null) return kind;
        }
        else if (File.Exists(path) && (File.GetAttributes(path) & FileAttributes.Device) != 0)
        {
            return "it is a device, not a file";
        }
        return File.Exists(path) ? null : "the file does not exist";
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

    // statx has one layout on every Linux architecture (unlike stat), so its file-type bits can be
    // read without per-architecture structures: stx_mode is the 16-bit field at byte 28.
    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    private static extern int StatX(int dirFd, string path, int flags, uint mask, [Out] byte[] buffer);

    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;

    private static string? LinuxKind(string path)
    {
        var buffer = new byte[256];
        int result;
        try
        {
            result = StatX(AtFdCwd, path, 0, StatxType, buffer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null; // an old C library: fall back to what File.Exists says
        }
        if (result != 0) return File.Exists(path) ? "the file cannot be examined" : "the file does not exist";
        int mode = BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000;
        return mode switch
        {
            0x8000 => null,
            0x4000 => "it is a folder, not a file",
            0x1000 => "it is a FIFO (named pipe), not a file",
            0x2000 or 0x6000 => "it is a device, not a file",
            0xC000 => "it is a socket, not a file",
            _ => "it is not a regular file",
        };
    }
}
