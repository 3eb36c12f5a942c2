/*
 * Turns a video file into a stream of timed pictures by running two external programs. Open checks
 * the path, has Probe ask ffprobe for size and frame rate, and passes these to a decoder that
 * starts ffmpeg and a worker thread. Frames circulate: ReadLoop takes one from the free bag, fills
 * it from the pipe and queues it in ready; the consumer takes it with TryTakeFrame and must hand
 * it back through ReturnFrame, or the worker runs out of slots and waits. When output ends, the
 * worker records any error and then sets ended. Dispose cancels, kills the process and joins the
 * worker.
 */
using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using LiveWallpaper.Engine.Assets;
using LiveWallpaper.Engine.Platform;

namespace LiveWallpaper.Engine.Video;

/// <summary>
/// Decodes video through the <c>ffmpeg</c> program: raw RGBA frames (flipped so rows run from the
/// bottom) over a pipe, read on a worker thread into a bounded queue of reused buffers. The file
/// name goes to the process as one argument, never through a shell.
/// </summary>
public sealed class FfmpegVideoDecoderFactory : IVideoDecoderFactory
{
    /// <summary>Frames decoded ahead of playback.</summary>
    public int QueueLength { get; init; } = 4;

    /// <summary>Directory or full path of the ffmpeg program; empty finds it on PATH.</summary>
    public string FfmpegPath { get; init; } = "ffmpeg";

    public string FfprobePath { get; init; } = "ffprobe";

    /// <summary>Real time the probe of a file may take; then the probe is killed and the open fails.</summary>
    public TimeSpan ProbeTimeout { get; init; } = TimeSpan.FromSeconds(10);

    public IVideoDecoder Open(string path, bool loop)
    {
        if (VideoFiles.Problem(path) is { } notAFile) throw new VideoOpenException(notAFile);
        // The size has to be known before decoding, because the raw video pipe carries no header
        // and the decoder cuts frames purely by byte count.
        var (w, h, fps) = Probe(path);
        // Every decoded frame is held in memory several times over (queue, texture upload).
        if (PackageLimits.VideoSizeProblem(w, h) is { } tooBig) throw new VideoOpenException($"'{path}' is refused: {tooBig}");
        // A queue length of zero or less counts as 1, which gives the decoder three buffers.
        return new FfmpegVideoDecoder(FfmpegPath, path, loop, w, h, fps, Math.Max(1, QueueLength));
    }

    /// <summary>
    /// Returns width, height and frames per second, blocking the caller while ffprobe runs. Every
    /// failure it detects is thrown as a VideoOpenException.
    /// </summary>
    private (int, int, double) Probe(string path)
    {
        var psi = new ProcessStartInfo(FfprobePath)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-v", "error", "-select_streams", "v:0", "-show_entries", "stream=width,height,r_frame_rate", "-of", "csv=p=0", "--", path }) psi.ArgumentList.Add(a);
        string output, error;
        try
        {
            using var p = Process.Start(psi) ?? throw new VideoOpenException("ffprobe could not be started");
            // Both pipes are read while the clock runs: a probe that never writes or never ends is
            // killed at the timeout instead of holding its reader for good.
            var outputRead = p.StandardOutput.ReadToEndAsync();
            var errorRead = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(ProbeTimeout))
            {
                try
                {
                    p.Kill(true);
                }
                catch (InvalidOperationException)
                {
                }
                throw new VideoOpenException(string.Create(CultureInfo.InvariantCulture, $"probing the file took longer than {ProbeTimeout.TotalSeconds:0.#} s"));
            }
            // After the exit the pipes get a wait of their own, so a probe can take up to about
            // twice ProbeTimeout before it fails.
            if (!Task.WaitAll([outputRead, errorRead], ProbeTimeout)) throw new VideoOpenException("probing the file took too long");
            output = outputRead.Result;
            error = errorRead.Result;
        }
        catch (Win32Exception e)
        {
            throw new VideoOpenException("the ffmpeg tools are not installed (ffprobe was not found; install the 'ffmpeg' package)", e);
        }
        // The first non-empty line is expected as width, height and rate: "640,360,30000/1001"
        // gives 640, 360 and about 29.97. A file without a video stream leaves no such line and is
        // refused below.
        string line = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? string.Empty;
        var parts = line.Split(',');
        if (parts.Length < 3 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int w) || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int h) || w <= 0 || h <= 0)
        {
            string reason = string.IsNullOrWhiteSpace(error) ? "it holds no video stream" : error.Trim().Split('\n')[0];
            throw new VideoOpenException($"'{path}' is not a playable video: {reason}");
        }
        double fps = 30;
        var rate = parts[2].Split('/');
        if (rate.Length == 2 && double.TryParse(rate[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double num) && double.TryParse(rate[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double den) && num > 0 && den > 0)
        {
            fps = num / den;
        }
        // A rate that is missing, malformed or "0/0" has left the default of 30; one above 240 is
        // also replaced by 30.
        if (fps <= 0 || fps > 240) fps = 30;
        return (w, h, fps);
    }
}

internal sealed class FfmpegVideoDecoder : IVideoDecoder
{
    private readonly Process process;
    private readonly Thread reader;
    private readonly BlockingCollection<VideoFrame> ready;
    private readonly ConcurrentBag<VideoFrame> free = new();
    /// <summary>
    /// Counts the buffers the worker may still fill. This bounds the decode-ahead, since ready has
    /// no capacity limit of its own.
    /// </summary>
    private readonly SemaphoreSlim freeSlots;
    private readonly CancellationTokenSource stop = new();
    private readonly int frameBytes;
    private volatile bool ended;
    private volatile string? error;
    private readonly bool loop;

    public FfmpegVideoDecoder(string ffmpeg, string path, bool loop, int width, int height, double fps, int queueLength)
    {
        this.loop = loop;
        Width = width;
        Height = height;
        FrameRate = fps;
        // Four bytes per pixel, matching the rgba output asked of ffmpeg: 1920 by 1080 gives
        // 8,294,400 bytes. A mismatch would shift every later frame in the pipe.
        frameBytes = width * height * 4;
        ready = new BlockingCollection<VideoFrame>(new ConcurrentQueue<VideoFrame>());
        // The queue plus one frame on display and one being filled.
        int buffers = queueLength + 2;
        for (int i = 0; i < buffers; i++) free.Add(new VideoFrame(frameBytes));
        // With a queue length of 4 there are six buffers and six slots; once all are queued or
        // held by the consumer, the worker waits.
        freeSlots = new SemaphoreSlim(buffers, buffers);

        var psi = new ProcessStartInfo(ffmpeg)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        var args = new List<string> { "-v", "error", "-nostdin" };
        if (loop)
        {
            args.Add("-stream_loop");
            args.Add("-1");
        }
        args.AddRange(new[] { "-i", path, "-an", "-vf", "vflip", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1" });
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            process = Process.Start(psi) ?? throw new VideoOpenException("ffmpeg could not be started");
        }
        catch (Win32Exception e)
        {
            throw new VideoOpenException("the ffmpeg program is not installed (install the 'ffmpeg' package)", e);
        }
        process.StandardInput.Close();
        // Keeps just the first non-blank line of error output, and ignores lines that arrive after
        // Dispose has cancelled.
        process.ErrorDataReceived += (_, e) =>
        {
            if (!string.IsNullOrWhiteSpace(e.Data) && error == null && !stop.IsCancellationRequested) error = e.Data.Trim();
        };
        // Draining the error pipe also keeps ffmpeg from blocking on it when it fills.
        process.BeginErrorReadLine();
        reader = new Thread(ReadLoop) { IsBackground = true, Name = "video decode" };
        reader.Start();
    }

    public int Width { get; }

    public int Height { get; }

    public double FrameRate { get; }

    /// <summary>The decoder process (tests stop it from outside).</summary>
    internal int ProcessId => process.Id;

    /// <summary>
    /// Frames still queued hold this at false, so the consumer can show the last pictures before it
    /// closes the decoder.
    /// </summary>
    public bool Ended => ended && ready.Count == 0;

    public string? Error => error;

    public bool TryTakeFrame(out VideoFrame frame) => ready.TryTake(out frame!);

    /// <summary>
    /// Call once for each frame taken. The buffer goes into the bag before the slot is released, so
    /// a woken worker finds it there.
    /// </summary>
    public void ReturnFrame(VideoFrame frame)
    {
        free.Add(frame);
        freeSlots.Release();
    }

    private void ReadLoop()
    {
        var stream = process.StandardOutput.BaseStream;
        long index = 0;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                freeSlots.Wait(stop.Token);
                if (!free.TryTake(out var frame)) frame = new VideoFrame(frameBytes);
                int filled = 0;
                // A pipe read may return part of a frame, so reading goes on until the frame is
                // full or the stream ends.
                while (filled < frameBytes)
                {
                    int n = stream.Read(frame.Pixels, filled, frameBytes - filled);
                    if (n <= 0) break;
                    filled += n;
                }
                if (filled < frameBytes)
                {
                    free.Add(frame);
                    break;
                }
                // Times come from a running count, not from the file: at 25 frames per second,
                // frame 50 gets 2.0 seconds.
                frame.Time = index++ / FrameRate;
                ready.Add(frame);
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (IOException e)
        {
            error ??= e.Message;
        }
        catch (ObjectDisposedException)
        {
        }
        finally
        {
            // The error is set before ended, so a reader that sees Ended as true also sees the
            // reason.
            if (!stop.IsCancellationRequested && error == null) error = ExitProblem();
            ended = true;
        }
    }

    /// <summary>Why the decoder's output ended, when it did not end as a finished clip does.</summary>
    private string? ExitProblem()
    {
        try
        {
            if (!process.WaitForExit(2000)) return "the decoder stopped sending pictures";
            int code = process.ExitCode;
            if (code == 0) return loop ? "the decoder ended a looping clip" : null;
            // Dispose kills the process, so a failing exit code after cancellation is not an
            // error.
            if (stop.IsCancellationRequested) return null;
            // The decoder's own message (read from its error output) says more, when it wrote one.
            Thread.Sleep(50);
            if (error != null) return error;
            // Codes above 128 are read as 128 plus the signal number: 137 reports signal 9.
            return code > 128 ? $"the decoder was killed (signal {code - 128})" : $"the decoder failed (exit code {code})";
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return "the decoder stopped";
        }
    }

    public void Dispose()
    {
        // Cancelling comes first so that the kill is not reported as a failure. The kill then ends
        // a read that is blocked on the pipe, which lets the join finish before the process and
        // queue are disposed.
        stop.Cancel();
        try
        {
            if (!process.HasExited) process.Kill(true);
        }
        catch (InvalidOperationException)
        {
        }
        reader.Join(2000);
        process.Dispose();
        ready.Dispose();
    }
}
