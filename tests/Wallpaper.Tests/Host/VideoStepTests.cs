using LiveWallpaper.Engine;
using LiveWallpaper.Host;

namespace Wallpaper.Tests.Host;

public class VideoStepTests
{
    /// <summary>Records what the media player was asked to open, and opens nothing.</summary>
    private sealed class RecordingDecoders : IVideoDecoderFactory
    {
        public List<(string Path, long Frame)> Opened { get; } = new();

        public SceneEngine? Engine { get; set; }

        public IVideoDecoder Open(string path, bool loop)
        {
            Opened.Add((path, Engine!.Clock.FrameCount));
            throw new VideoOpenException("not decoded in tests");
        }
    }

    private static RecordingDecoders Theme(HostHarness host, bool withLoader = true)
    {
        var decoders = new RecordingDecoders { Engine = host.Engine };
        host.Engine.Services.Set<IVideoDecoderFactory>(decoders);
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
        if (shortnameVideo) File.WriteAllText(Path.Combine(host.Dir, "theme.mp4"), "");
        if (fallbackVideo) File.WriteAllText(Path.Combine(host.Dir, "fallback.mp4"), "");
        host.Send("SetWallpaperVideoFile", "fallback");
        host.LoadTheme("theme");
        host.Runner.Step();
        long loadedFrame = host.Engine.Clock.FrameCount;
        Assert.Empty(decoders.Opened);

        host.Runner.Step();
        var opened = Assert.Single(decoders.Opened);
        Assert.Equal(Path.Combine(host.Dir, expected), opened.Path);
        Assert.Equal(loadedFrame + 1, opened.Frame);
    }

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
        host.Send("runExoPlayerTest", "");
        host.Runner.Step();
        Assert.Contains("AndroidWallpaperManager - Missing wallpaper path. Skipping.", host.Lines);
    }
}
