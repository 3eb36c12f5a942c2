/*
 * Checks that the video decoder refuses a file whose frames are too wide. The test makes a tiny
 * clip with the ffmpeg tool, which must be installed, and opens it through the decoder factory.
 */
using System.Diagnostics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Video;

namespace Engine.Tests.Robustness;

public sealed class VideoSizeCapTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("video-cap").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Open_VideoWiderThanTheCap_IsRefusedBeforeAnyFrameIsDecoded()
    {
        // One frame 4112 pixels wide: a few kilobytes on disk, 4112 × 16 RGBA per decoded frame.
        string path = Path.Combine(dir, "wide.mp4");
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-v", "error", "-y", "-f", "lavfi", "-i", "color=c=red:s=4112x16:r=1:d=1", "-pix_fmt", "yuv420p", path }) psi.ArgumentList.Add(a);
        using (var p = Process.Start(psi)!)
        {
            p.WaitForExit();
            // Shows the tool's own error if the clip could not be made.
            Assert.True(p.ExitCode == 0, p.StandardError.ReadToEnd());
        }
        // 4112 is just 16 over the limit and the height is far below it, so the width alone causes
        // the refusal.
        var e = Assert.Throws<VideoOpenException>(() => new FfmpegVideoDecoderFactory().Open(path, loop: false));
        Assert.Contains("4112 × 16 pixels; video frames may be at most 4096 pixels a side", e.Message);
    }
}
