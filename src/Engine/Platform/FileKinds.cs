using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;

namespace LiveWallpaper.Engine.Platform;

/// <summary>What a path names, as far as opening it for reading is concerned.</summary>
public enum FileKind
{
    Missing,
    RegularFile,
    Directory,

    /// <summary>A named pipe: opening it waits for a writer, reading it may never end.</summary>
    Fifo,

    /// <summary>A character or block device (a terminal, /dev/zero, a disk).</summary>
    Device,

    Socket,
}

/// <summary>
/// Tells regular files from folders, pipes and devices without opening them (opening a pipe blocks
/// until someone writes to it). Links are followed, so /dev/stdin answers what standard input is.
/// </summary>
public static class FileKinds
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;
    private static bool statxMissing;

    /// <summary>The kind of what <paramref name="path"/> names; <see cref="FileKind.Missing"/> when nothing (or nothing readable) is there.</summary>
    public static FileKind Of(string path) => Of(path, out _);

    /// <summary>As <see cref="Of(string)"/>, also answering the size in bytes of a regular file.</summary>
    public static FileKind Of(string path, out long size)
    {
        ArgumentNullException.ThrowIfNull(path);
        size = 0;
        if (path.Length == 0 || path.Contains('\0')) return FileKind.Missing;
        if (OperatingSystem.IsLinux() && !statxMissing)
        {
            var buffer = new byte[256];
            try
            {
                if (statx(AtFdCwd, path, 0, StatxType | StatxSize, buffer) != 0) return FileKind.Missing;
                uint mode = BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(28)) & 0xF000u;
                size = (long)BinaryPrimitives.ReadUInt64LittleEndian(buffer.AsSpan(40));
                return mode switch
                {
                    0x8000 => FileKind.RegularFile,
                    0x4000 => FileKind.Directory,
                    0x1000 => FileKind.Fifo,
                    0x2000 or 0x6000 => FileKind.Device,
                    0xC000 => FileKind.Socket,
                    _ => FileKind.Missing,
                };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                statxMissing = true;
            }
        }
        // Elsewhere: folders are told apart; anything else that exists counts as a file.
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Missing;
        size = new FileInfo(path).Length;
        return FileKind.RegularFile;
    }

    /// <summary>Words for a kind in a refusal: "a folder", "a named pipe", ...</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.RegularFile => "a file",
        FileKind.Directory => "a folder",
        FileKind.Fifo => "a named pipe",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        _ => kind.ToString(),
    };

    /// <summary>The absolute path with every link and "..", resolved, or null when it does not exist (or cannot be resolved here).</summary>
    public static string? RealPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!OperatingSystem.IsLinux() || path.Length == 0 || path.Contains('\0')) return null;
        try
        {
            IntPtr resolved = realpath(path, IntPtr.Zero);
            if (resolved == IntPtr.Zero) return null;
            try
            {
                return Marshal.PtrToStringUTF8(resolved);
            }
            finally
            {
                free(resolved);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [SuppressMessage("Globalization", "CA2101", Justification = "The path goes as UTF-8, as the C library takes it.")]
    [DllImport("libc.so.6", SetLastError = true)]
    private static extern IntPtr realpath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    [DllImport("libc.so.6")]
    private static extern void free(IntPtr pointer);

    [DllImport("libc.so.6", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
