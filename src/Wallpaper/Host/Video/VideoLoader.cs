using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Video;

namespace LiveWallpaper.Host;

/// <summary>Hands the theme's video file to the media player beside it.</summary>
[RequiresComponent(typeof(MediaPlayer))]
public class VideoLoader : Component
{
    /// <summary>The player of the video; unset takes the one on this object at start.</summary>
    public MediaPlayer? mediaPlayer;

    protected override void OnStart()
    {
        if (mediaPlayer == null) mediaPlayer = GetComponent<MediaPlayer>();
    }

    /// <summary>Opens <paramref name="absolutePathToVideo"/> on the media player, playing at once with <paramref name="autoPlay"/>.</summary>
    public void LoadVideo(string absolutePathToVideo, bool autoPlay)
    {
        if (mediaPlayer == null)
        {
            Log.Error("VideoLoader - LoadVideo - Media player missing. Skipping.");
            return;
        }
        mediaPlayer.OpenMedia(absolutePathToVideo, autoPlay);
    }
}
