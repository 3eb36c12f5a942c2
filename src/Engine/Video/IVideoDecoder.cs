namespace LiveWallpaper.Engine.Video;

/// <summary>One decoded picture: RGBA bytes, rows from the bottom, and its time in the clip.</summary>
public sealed class VideoFrame
{
    internal VideoFrame(int byteCount)
    {
        Pixels = new byte[byteCount];
    }

    public byte[] Pixels { get; }

    /// <summary>Seconds from the start of the stream (growing across loops).</summary>
    public double Time { get; internal set; }
}

/// <summary>
/// A running video decode. Frames are decoded ahead on a worker into a small bounded queue; the
/// main thread takes them without blocking and hands them back for reuse.
/// </summary>
public interface IVideoDecoder : IDisposable
{
    int Width { get; }

    int Height { get; }

    /// <summary>Frames per second of the clip.</summary>
    double FrameRate { get; }

    /// <summary>True once the stream has ended (never while looping) or failed.</summary>
    bool Ended { get; }

    /// <summary>Why the decode failed, or null.</summary>
    string? Error { get; }

    /// <summary>The next decoded frame, if one is ready; never blocks.</summary>
    bool TryTakeFrame(out VideoFrame frame);

    /// <summary>Gives a frame's buffer back for the next decode.</summary>
    void ReturnFrame(VideoFrame frame);
}

/// <summary>Opens video files for decoding.</summary>
public interface IVideoDecoderFactory
{
    /// <summary>Starts decoding <paramref name="path"/>; throws <see cref="VideoOpenException"/> with a reason a user can act on.</summary>
    IVideoDecoder Open(string path, bool loop);
}

/// <summary>A video could not be opened; the message says why.</summary>
public sealed class VideoOpenException : Exception
{
    public VideoOpenException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
