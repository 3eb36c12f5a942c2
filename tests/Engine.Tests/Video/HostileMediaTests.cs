/*
 * Tests that MediaPlayer refuses or gives up on unplayable sources without holding up frames and
 * logs one error line for each, and that a clip ending by itself logs none. Player builds a runner
 * with an empty scene and a player; a test that needs its own decoder factory sets it in the
 * engine's services before OpenMedia, and RunFor then steps frames in real time until a condition
 * or a time limit. Fifo and Clip make their files with the external mkfifo and ffmpeg programs in
 * a folder owned by the test instance.
 */
using System.Diagnostics;
using System.Globalization;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Platform;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Engine.Video;
using Xunit.Abstractions;

namespace Engine.Tests.Video;

/// <summary>
/// Media that would hang or silently freeze a player: pipes and devices as video files, probes that
/// never answer, a decoder killed mid-clip. No frame may wait on any of them, and each gives one error line.
/// </summary>
public sealed class HostileMediaTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly string dir = Directory.CreateTempSubdirectory("hostile-media").FullName;

    public HostileMediaTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static (FrameRunner, MediaPlayer) Player()
    {
        var runner = new FrameRunner(frameTime: 1f / 60f);
        runner.Engine.Scenes.RegisterBuiltIn("V", _ => { });
        runner.Engine.Scenes.LoadNow("V");
        return (runner, runner.Engine.CreateObject("screen").AddComponent<MediaPlayer>());
    }

    private string Fifo(string name)
    {
        string path = Path.Combine(dir, name);
        using var p = Process.Start("mkfifo", [path])!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return path;
    }

    /// <summary>
    /// At 10 frames a second, 0.5 s gives 5 frames and 20 s gives 200. The length is formatted with
    /// the invariant culture because a decimal comma, as in 0,5, would split the ffmpeg filter
    /// text.
    /// </summary>
    private string Clip(double seconds)
    {
        string path = Path.Combine(dir, "clip.mp4");
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error", "-y", "-f", "lavfi", "-i", string.Create(CultureInfo.InvariantCulture, $"color=c=green:s=32x32:r=10:d={seconds}"), "-pix_fmt", "yuv420p", path }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return path;
    }

    /// <summary>Steps frames for <paramref name="seconds"/> of real time; answers the longest one in milliseconds.</summary>
    private static double RunFor(FrameRunner runner, double seconds, Func<bool>? until = null)
    {
        double longest = 0;
        var clock = Stopwatch.StartNew();
        // The condition is tested before each step, so if it already holds no frame runs and the
        // result is 0. Running out of time looks the same to the caller, who has to assert the
        // condition again.
        while (clock.Elapsed.TotalSeconds < seconds && !(until?.Invoke() ?? false))
        {
            long t0 = Stopwatch.GetTimestamp();
            runner.Step();
            longest = Math.Max(longest, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            // Sleeps outside the measured span, so background work gets real time without counting
            // towards the longest frame.
            Thread.Sleep(2);
        }
        return longest;
    }

    [Fact]
    public void NotRegularFiles_RefusedAtOnce_WithWhatTheyAre()
    {
        var cases = new (string Path, string Reason)[]
        {
            (Fifo("video.mp4"), "it is a named pipe, not a video file"),
            ("/dev/zero", "it is a device, not a video file"),
            (dir, "it is a folder, not a video file"),
        };
        foreach (var (path, reason) in cases)
        {
            var (runner, player) = Player();
            var watch = Stopwatch.StartNew();
            Assert.False(player.OpenMedia(path, play: true));
            Assert.True(watch.ElapsedMilliseconds < 2000, $"{path}: {watch.ElapsedMilliseconds} ms");
            Assert.Equal($"MediaPlayer - Can't open video '{path}': {reason}.", Assert.Single(runner.Log.OfKind(LogKind.Error)).Message);
        }
        // The decoder refuses them as well, for callers that reach it directly.
        var e = Assert.Throws<VideoOpenException>(() => new FfmpegVideoDecoderFactory().Open(cases[0].Path, loop: false));
        Assert.Equal("it is a named pipe, not a video file", e.Message);
    }

    [Fact]
    public void StandardInput_AsAVideo_NeverBlocks()
    {
        var kind = FileKinds.Of("/dev/stdin");
        // Standard input may be redirected from a regular file, depending on how the tests are
        // started; the refusal wouldn't apply then.
        if (kind == FileKind.RegularFile) return;
        var (runner, player) = Player();
        Assert.False(player.OpenMedia("/dev/stdin", play: true));
        Assert.Contains("not a video file", Assert.Single(runner.Log.OfKind(LogKind.Error)).Message);
    }

    /// <summary>
    /// Holds the opening thread until the test completes Release, then fails, so no decoder has to
    /// be built.
    /// </summary>
    private sealed class NeverAnswers : IVideoDecoderFactory
    {
        public readonly TaskCompletionSource Release = new();

        public IVideoDecoder Open(string path, bool loop)
        {
            Release.Task.Wait();
            throw new VideoOpenException("released");
        }
    }

    [Fact]
    public void AnOpenThatNeverAnswers_FramesGoOn_OneErrorLineAtTheTimeout()
    {
        string file = Path.Combine(dir, "slow.mp4");
        // The file has to exist as a regular file to get past the check in OpenMedia; its content
        // is not read by this factory.
        File.WriteAllText(file, "x");
        var (runner, player) = Player();
        var factory = new NeverAnswers();
        runner.Engine.Services.Set<IVideoDecoderFactory>(factory);
        player.OpenTimeout = TimeSpan.FromMilliseconds(300);
        Assert.True(player.OpenMedia(file, play: true));
        double longest = RunFor(runner, 1.0);
        // Lets the blocked open fail after the player has given up; the frames that follow would
        // show a second error line if that late answer were still reported.
        factory.Release.SetResult();
        RunFor(runner, 0.2);
        output.WriteLine($"an open that never answers: longest frame {longest:0.0} ms while waiting");
        // The limit lies below the 300 ms timeout, so a frame that waited for the open to time out
        // would fail here.
        Assert.True(longest < 250, $"a frame took {longest} ms");
        Assert.Equal($"MediaPlayer - Can't open video '{file}': opening it took longer than 0.3 s.", Assert.Single(runner.Log.OfKind(LogKind.Error)).Message);
        Assert.False(player.IsOpening);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void AProbeThatNeverEnds_IsKilledAtItsTimeout()
    {
        string probe = Path.Combine(dir, "slow-probe");
        // exec replaces the shell with sleep, so killing the started process ends the sleep too
        // and leaves no child behind.
        File.WriteAllText(probe, "#!/bin/sh\nexec sleep 30\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(probe, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        string file = Path.Combine(dir, "any.mp4");
        File.WriteAllText(file, "x");
        var (runner, player) = Player();
        runner.Engine.Services.Set<IVideoDecoderFactory>(new FfmpegVideoDecoderFactory { FfprobePath = probe, ProbeTimeout = TimeSpan.FromMilliseconds(400) });
        Assert.True(player.OpenMedia(file, play: true));
        var watch = Stopwatch.StartNew();
        double longest = RunFor(runner, 10, () => !player.IsOpening);
        Assert.False(player.IsOpening);
        // Five seconds is well under the probe's 30, which proves it was cut off and not waited
        // out.
        Assert.True(watch.Elapsed.TotalSeconds < 5, $"the probe was given up after {watch.Elapsed.TotalSeconds:0.0} s");
        Assert.Equal($"MediaPlayer - Can't open video '{file}': probing the file took longer than 0.4 s", Assert.Single(runner.Log.OfKind(LogKind.Error)).Message);
        output.WriteLine($"a probe that never ends: given up after {watch.ElapsedMilliseconds} ms, longest frame {longest:0.0} ms");
    }

    private sealed class Capturing(IVideoDecoderFactory inner) : IVideoDecoderFactory
    {
        /// <summary>
        /// Written by the thread that opens the clip and read by the test thread, hence volatile;
        /// stays null if the inner factory throws.
        /// </summary>
        public volatile IVideoDecoder? Last;

        public IVideoDecoder Open(string path, bool loop) => Last = inner.Open(path, loop);
    }

    [Fact]
    public void DecoderKilledMidClip_OneErrorLine_PlayerCloses()
    {
        string clip = Clip(20);
        var (runner, player) = Player();
        var factory = new Capturing(new FfmpegVideoDecoderFactory());
        runner.Engine.Services.Set<IVideoDecoderFactory>(factory);
        Assert.True(player.OpenMedia(clip, play: true));
        RunFor(runner, 10, () => player.Texture is { Version: > 0 });
        Assert.True(player.Texture is { Version: > 0 }, "no picture arrived");

        var decoder = Assert.IsType<FfmpegVideoDecoder>(factory.Last);
        // Kill sends SIGKILL on Unix, which is the signal 9 named in the expected message.
        using (var p = Process.GetProcessById(decoder.ProcessId)) p.Kill();
        RunFor(runner, 10, () => player.OpenPath == null);
        RunFor(runner, 0.2);

        var error = Assert.Single(runner.Log.OfKind(LogKind.Error));
        Assert.Equal($"MediaPlayer - Video '{clip}' stopped: the decoder was killed (signal 9)", error.Message);
        Assert.False(player.IsPlaying);
        Assert.NotNull(player.Texture);
    }

    [Fact]
    public void ClipThatEnds_WithoutLoop_EndsWithoutAnError()
    {
        string clip = Clip(0.5);
        var (runner, player) = Player();
        player.loop = false;
        Assert.True(player.OpenMedia(clip, play: true));
        // A null OpenPath alone could also mean a failed open, so the wait asks for a picture as
        // well.
        RunFor(runner, 10, () => player.Texture is { Version: > 0 } && player.OpenPath == null);
        Assert.Null(player.OpenPath);
        Assert.Empty(runner.Log.OfKind(LogKind.Error));
    }
}
