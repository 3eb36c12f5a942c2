/*
 * Tests MediaPlayer against clips made by the external ffmpeg program: pictures reach the texture,
 * material and UI image, playback keeps the clip's own rate, bad input gives one error line, and
 * the texture goes when the object is destroyed. A test opens a clip, then steps frames through
 * WaitForOpen and, where pictures matter, WaitForPicture, since probing and decoding happen
 * outside the main thread. Texture.Version tells when a picture has arrived: it is above 0 from
 * the first one on.
 */
using System.Diagnostics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Engine.UI;
using LiveWallpaper.Engine.Video;

namespace Engine.Tests.Video;

public sealed class MediaPlayerTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("mediaplayer").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>A 2 s, 10 fps clip: the left half red, the right half blue.</summary>
    private string MakeClip()
    {
        string path = Path.Combine(dir, "clip.mp4");
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true };
        // Two 32x16 sources are stacked side by side, which gives one 64x16 picture with the
        // colour border at x = 32; 2 s at 10 fps make 20 frames.
        foreach (var a in new[] { "-v", "error", "-y", "-f", "lavfi", "-i", "color=c=red:s=32x16:r=10:d=2", "-f", "lavfi", "-i", "color=c=blue:s=32x16:r=10:d=2",
                     "-filter_complex", "[0][1]hstack", "-pix_fmt", "yuv420p", path })
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, p.StandardError.ReadToEnd());
        return path;
    }

    private static (FrameRunner, MediaPlayer) Player(Material? material = null)
    {
        // With 0.05 s a frame the engine runs 20 frames per second of its own time, twice the
        // clip's rate, so a player that took a new picture every frame would stand out.
        var runner = new FrameRunner(frameTime: 0.05f);
        runner.Engine.Scenes.RegisterBuiltIn("V", _ => { });
        runner.Engine.Scenes.LoadNow("V");
        var player = runner.Engine.CreateObject("screen").AddComponent<MediaPlayer>();
        player.targetMaterial = material;
        return (runner, player);
    }

    [Fact]
    public void OpenMedia_Plays_FramesReachTextureAndMaterial()
    {
        string clip = MakeClip();
        var material = new Material("Unlit");
        var (runner, player) = Player(material);
        var image = runner.Engine.CreateObject("image").AddComponent<RawImage>();
        player.targetRawImage = image;
        Assert.True(player.OpenMedia(clip, play: true));
        Assert.True(WaitForOpen(runner, player), "the clip did not open");
        // The texture is handed out as soon as the clip is open, before the wait for the first
        // picture.
        Assert.Same(player.Texture, material.MainTexture);
        Assert.Same(player.Texture, image.Texture);
        Assert.Equal(64, player.Texture!.Width);
        Assert.Equal(16, player.Texture.Height);
        Assert.True(WaitForPicture(runner, player), "no frame arrived");
        // Both points lie far from the border, and the limits leave room for the colour loss of
        // yuv420p encoding.
        var left = player.Texture.GetPixel(4, 8);
        var right = player.Texture.GetPixel(60, 8);
        Assert.True(left.R > 200 && left.B < 60, $"left {left}");
        Assert.True(right.B > 200 && right.R < 60, $"right {right}");
        Assert.Empty(runner.Log.OfKind(LogKind.Error));
        player.Close();
    }

    [Fact]
    public void Playback_FollowsClipRate_NotFrameRate()
    {
        string clip = MakeClip();
        var (runner, player) = Player();
        player.loop = false;
        player.OpenMedia(clip, play: true);
        Assert.True(WaitForPicture(runner, player), "no frame arrived");
        // 20 frames of 0.05 s = 1 s of a 10 fps clip: about 10 pictures, not 20.
        int updates = 0, last = 0;
        for (int i = 0; i < 20; i++)
        {
            // Gives the decoder process real time to deliver, as the frames alone could pass
            // faster than it works.
            Thread.Sleep(5);
            runner.Step();
            // Since last starts at 0 and a picture has already arrived, the first pass counts one
            // update even without a new picture.
            if (player.Texture!.Version != last) { updates++; last = player.Texture.Version; }
        }
        // Twelve leaves room for that extra count and for timing, yet stays well below the 20 of
        // one picture per frame.
        Assert.InRange(updates, 6, 12);
        player.Close();
    }

    /// <summary>Runs frames until the open (probe and decoder start, off the main thread) has finished.</summary>
    internal static bool WaitForOpen(FrameRunner runner, MediaPlayer player) =>
        runner.RunUntil(() =>
        {
            Thread.Sleep(2);
            return !player.IsOpening;
        }, 5000);

    private static bool WaitForPicture(FrameRunner runner, MediaPlayer player)
    {
        // A failed open also ends IsOpening but leaves no texture, so both are checked before
        // waiting.
        if (!WaitForOpen(runner, player) || player.Texture == null) return false;
        // The decoder is another process: give it real time to start.
        return runner.RunUntil(() =>
        {
            // Up to 500 passes of at least 10 ms, so about 5 s before giving up.
            Thread.Sleep(10);
            return player.Texture!.Version > 0;
        }, 500);
    }

    [Theory]
    [InlineData("relative/clip.mp4", "the path must be absolute")]
    [InlineData("/nonexistent/clip.mp4", "does not exist")]
    [InlineData("/dev/zero", "it is a device, not a video file")]
    [InlineData("/tmp", "it is a folder, not a video file")]
    public void OpenMedia_BadPath_OneErrorLine_NoThrow(string path, string reason)
    {
        var (runner, player) = Player();
        Assert.False(player.OpenMedia(path, play: true));
        var error = Assert.Single(runner.Log.OfKind(LogKind.Error));
        Assert.Contains(reason, error.Message);
        // The error is already logged by the call; the extra frames show that nothing is opened
        // afterwards.
        runner.Step(3);
        Assert.Null(player.Texture);
    }

    [Fact]
    public void OpenMedia_BrokenFile_OneErrorLine()
    {
        string broken = Path.Combine(dir, "broken.mp4");
        File.WriteAllText(broken, "not a video");
        var (runner, player) = Player();
        // A text file passes the check for a regular file, so the call succeeds and the failure is
        // reported once the probe has run.
        Assert.True(player.OpenMedia(broken, play: true));
        Assert.True(WaitForOpen(runner, player));
        Assert.Contains("not a playable video", Assert.Single(runner.Log.OfKind(LogKind.Error)).Message);
        Assert.Null(player.OpenPath);
    }

    [Fact]
    public void OpenMedia_DecoderProgramMissing_SaysWhatToInstall()
    {
        string clip = Path.Combine(dir, "any.mp4");
        File.WriteAllText(clip, "x");
        var (runner, player) = Player();
        runner.Engine.Services.Set<IVideoDecoderFactory>(new FfmpegVideoDecoderFactory { FfprobePath = "/nonexistent/ffprobe", FfmpegPath = "/nonexistent/ffmpeg" });
        Assert.True(player.OpenMedia(clip, play: true));
        Assert.True(WaitForOpen(runner, player));
        Assert.Contains("install the 'ffmpeg' package", Assert.Single(runner.Log.OfKind(LogKind.Error)).Message);
    }
}

public sealed class MediaPlayerLifetimeTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("mediaplayer-life").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Destroyed_ItsTextureEndsWithIt()
    {
        string clip = Path.Combine(dir, "c.mp4");
        var psi = new System.Diagnostics.ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error", "-y", "-f", "lavfi", "-i", "color=c=red:s=16x16:r=10:d=1", "-pix_fmt", "yuv420p", clip }) psi.ArgumentList.Add(a);
        using (var p = System.Diagnostics.Process.Start(psi)!) p.WaitForExit();
        var runner = new FrameRunner();
        runner.Engine.Scenes.RegisterBuiltIn("V", _ => { });
        runner.Engine.Scenes.LoadNow("V");
        var player = runner.Engine.CreateObject("screen").AddComponent<MediaPlayer>();
        Assert.True(player.OpenMedia(clip, play: false));
        Assert.True(MediaPlayerTests.WaitForOpen(runner, player));
        // Kept in a local because the player is destroyed next, while the texture's state must
        // still be read.
        var texture = player.Texture!;
        runner.Engine.Destroy(player.SceneObject);
        // The texture must be gone after one frame, without Close being called.
        runner.Step();
        Assert.True(texture.IsGone);
    }
}
