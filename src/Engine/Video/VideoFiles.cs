using LiveWallpaper.Engine.Platform;

namespace LiveWallpaper.Engine.Video;

/// <summary>The check, before a video is opened, that its path names a regular file.</summary>
internal static class VideoFiles
{
    /// <summary>
    /// Why <paramref name="path"/> cannot be opened as a video, or null when it names a regular file:
    /// a pipe or a device (/dev/stdin, a FIFO) would keep the probe and the decoder waiting for good.
    /// </summary>
    public static string? Problem(string path)
    {
        var kind = FileKinds.Of(path);
        if (kind == FileKind.RegularFile) return null;
        return kind == FileKind.Missing ? $"the file '{path}' does not exist" : $"it is {FileKinds.Describe(kind)}, not a video file";
    }
}
