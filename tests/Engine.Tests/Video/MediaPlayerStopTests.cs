/*
 * Checks that Stop closes the decoder and clears the open path while Play can still bring the clip
 * back, and that both calls log nothing without a clip. CountingDecoders takes the place of the
 * real decoder and counts opens and disposals, so a reopened clip shows as a second open. Opening
 * takes some frames, so the first test steps the runner until IsOpening is false before it goes
 * on.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Engine.Video;

namespace Engine.Tests.Video;

/// <summary>Stop and play again: the clip starts over from its beginning.</summary>
public class MediaPlayerStopTests
{
    private sealed class CountingDecoders : IVideoDecoderFactory
    {
        public int Opened;
        public int Disposed;

        public IVideoDecoder Open(string path, bool loop)
        {
            Opened++;
            return new Still(this);
        }

        private sealed class Still(CountingDecoders owner) : IVideoDecoder
        {
            public int Width => 2;
            public int Height => 2;
            public double FrameRate => 10;
            public bool Ended => false;
            public string? Error => null;
            /// <summary>
            /// Gives no picture and reports no end, so the clip closes only when the player is told
            /// to.
            /// </summary>
            public bool TryTakeFrame(out VideoFrame frame) { frame = null!; return false; }
            public void ReturnFrame(VideoFrame frame) { }
            public void Dispose() => owner.Disposed++;
        }
    }

    [Fact]
    public void Stop_ClosesTheClip_AndPlayOpensItAgainFromTheStart()
    {
        var runner = new FrameRunner();
        var decoders = new CountingDecoders();
        runner.Engine.Services.Set<IVideoDecoderFactory>(decoders);
        var player = runner.Engine.CreateObject("Video").AddComponent<MediaPlayer>();
        string path = Path.Combine(Directory.CreateTempSubdirectory("stop").FullName, "clip.mp4");
        // The path must name an existing regular file, or OpenMedia would refuse it before asking
        // for a decoder.
        File.WriteAllText(path, "a clip the counting decoders never read");
        Assert.True(player.OpenMedia(path, play: true));
        Assert.True(runner.RunUntil(() => { Thread.Sleep(1); return !player.IsOpening; }, 5000));

        player.Stop();
        Assert.False(player.IsPlaying);
        Assert.Null(player.OpenPath);
        Assert.Equal(1, decoders.Disposed);

        // OpenPath is null here, so the player must have kept the path elsewhere to open it again.
        player.Play();
        Assert.True(player.IsPlaying);
        Assert.Equal(path, player.OpenPath);
        Assert.True(runner.RunUntil(() => { Thread.Sleep(1); return !player.IsOpening; }, 5000));
        Assert.Equal(2, decoders.Opened);
        File.Delete(path);
    }

    [Fact]
    public void StopAndPlay_WithoutAClip_DoNothing()
    {
        var runner = new FrameRunner();
        var player = runner.Engine.CreateObject("Video").AddComponent<MediaPlayer>();
        player.Stop();
        player.Play();
        Assert.False(player.IsPlaying);
        Assert.Empty(runner.Log.Entries);
    }
}
