/*
 * Checks what the manager does after a theme scene has loaded: it picks a video file and hands it
 * to the scene's media player. Each test prepares files in the harness folder, loads a theme and
 * steps; the first step makes the scene active and the second brings the hand-off. A recording
 * decoder factory, set as an engine service before the load, shows which path was opened.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Video;
using LiveWallpaper.Host;

namespace Wallpaper.Tests.Host;

public class VideoStepTests
{
    /// <summary>Records what the media player was asked to open, holds the open until released, and opens nothing.</summary>
    private sealed class RecordingDecoders : IVideoDecoderFactory
    {
        /// <summary>
        /// Written by the thread that opens the video and read by the test, so each access takes
        /// the lock and Opened returns a copy.
        /// </summary>
        private readonly List<string> opened = new();

        public ManualResetEventSlim Release { get; } = new(false);

        public IReadOnlyList<string> Opened
        {
            get
            {
                lock (opened) return opened.ToArray();
            }
        }

        public IVideoDecoder Open(string path, bool loop)
        {
            lock (opened) opened.Add(path);
            // Holding the open here keeps the player in its opening state while the test looks at
            // it. The limit of 10 s frees the thread in tests that never set Release.
            Release.Wait(TimeSpan.FromSeconds(10));
            throw new VideoOpenException("not decoded in tests");
        }
    }

    private static RecordingDecoders Theme(HostHarness host, bool withLoader = true)
    {
        var decoders = new RecordingDecoders();
        host.Engine.Services.Set<IVideoDecoderFactory>(decoders);
        // Without the loader, the plain scene gives the manager nothing to hand a video to.
        host.WriteTheme("theme", "Theme", withLoader ? ThemeFiles.SceneWithVideoLoader : ThemeFiles.PlainScene);
        return decoders;
    }

    [Theory]
    [InlineData(true, true, "theme.mp4")]
    [InlineData(false, true, "fallback.mp4")]
    [InlineData(true, false, "theme.mp4")]
    public void ThemeLoaded_VideoFiles_ShortnameFirstThenVideoFileHandedOverAFrameLater(bool shortnameVideo, bool fallbackVideo, string expected)
    {
        using var host = new HostHarness();
        var decoders = Theme(host);
        // Empty files are enough: the manager needs them to exist, and the decoder factory opens
        // nothing.
        if (shortnameVideo) File.WriteAllText(Path.Combine(host.Dir, "theme.mp4"), "");
        if (fallbackVideo) File.WriteAllText(Path.Combine(host.Dir, "fallback.mp4"), "");
        // Sent without an extension; the expected "fallback.mp4" shows that the manager adds it.
        host.Send("SetWallpaperVideoFile", "fallback");
        host.LoadTheme("theme");
        host.Runner.Step();
        var player = host.Engine.FindFirst<MediaPlayer>()!;
        Assert.Null(player.OpenPath);

        // The frame after the scene has loaded, the file is handed over (and opens off the main thread).
        host.Runner.Step();
        Assert.True(player.IsOpening);
        Assert.Equal(Path.Combine(host.Dir, expected), player.OpenPath);
        decoders.Release.Set();
        // The open runs on another thread and may not be recorded yet, so the test polls for up to
        // 5 s.
        Assert.True(SpinWait.SpinUntil(() => decoders.Opened.Count == 1, 5000));
        Assert.Equal(Path.Combine(host.Dir, expected), decoders.Opened.Single());
    }

    /// <summary>
    /// The scene does have a loader, so the missing file alone must stop the step.
    /// </summary>
    [Fact]
    public void ThemeLoaded_NoVideoFile_SkipsWithoutLookingForLoader()
    {
        using var host = new HostHarness();
        var decoders = Theme(host);
        host.Send("SetWallpaperVideoFile", "absent");
        host.LoadTheme("theme");
        host.Runner.Step(2);
        Assert.Contains("AndroidWallpaperManager - Missing wallpaper video file. Skipping.", host.Lines);
        Assert.Empty(decoders.Opened);
    }

    [Fact]
    public void ThemeLoaded_VideoButNoLoader_SkipsAfterTheWait()
    {
        using var host = new HostHarness();
        Theme(host, withLoader: false);
        // The video exists, so only the loader is missing. It is looked for a frame after the
        // scene has loaded, hence no line after the first step and one after the second.
        File.WriteAllText(Path.Combine(host.Dir, "theme.mp4"), "");
        host.LoadTheme("theme");
        host.Runner.Step();
        Assert.DoesNotContain("AndroidWallpaperManager - No video loader found. Skipping.", host.Lines);
        host.Runner.Step();
        Assert.Contains("AndroidWallpaperManager - No video loader found. Skipping.", host.Lines);
    }

    [Fact]
    public void SceneLoaded_PathUnset_MissingWallpaperPath()
    {
        using var host = new HostHarness();
        // No wallpaper path has been sent, so the video step stops at its first check.
        host.Send("runExoPlayerTest", "");
        host.Runner.Step();
        Assert.Contains("AndroidWallpaperManager - Missing wallpaper path. Skipping.", host.Lines);
    }
}
