using System.Runtime.InteropServices;

namespace LiveWallpaper.Engine;

/// <summary>
/// Plays a video file into a texture, shown through a material's texture property and/or a raw image.
/// Decoding runs off the main thread; each frame the player shows the newest decoded picture that
/// is due, without blocking. A missing decoder, a missing or broken file gives one error line and
/// the scene runs on without video.
/// </summary>
public class MediaPlayer : Component
{
    /// <summary>Start playing as soon as a file is opened from scene data.</summary>
    public bool autoPlay = true;

    /// <summary>Start again from the beginning at the end of the clip.</summary>
    public bool loop = true;

    /// <summary>Material that shows the video (its <see cref="targetTextureProperty"/> is set to the video texture).</summary>
    public Material? targetMaterial;

    public string targetTextureProperty = Material.MainTextureProperty;

    /// <summary>Interface image that shows the video (its texture is set to the video texture).</summary>
    public RawImage? targetRawImage;

    /// <summary>A file to open at start, absolute; empty opens nothing.</summary>
    public string startPath = string.Empty;

    private IVideoDecoder? decoder;
    private VideoFrame? shown;
    private VideoFrame? pending;
    private double playTime;
    private bool playing;
    // The clip that Stop closed, opened again from its start by the next Play.
    private string? stoppedPath;

    /// <summary>The texture the video plays into; null until a file is opened.</summary>
    public Texture? Texture { get; private set; }

    public bool IsPlaying => playing;

    /// <summary>The absolute path of the open file, or null.</summary>
    public string? OpenPath { get; private set; }

    /// <summary>
    /// Opens the video at <paramref name="absolutePath"/> and, with <paramref name="play"/>, starts it.
    /// Answers whether the file could be opened; a failure is logged as one error line.
    /// </summary>
    public bool OpenMedia(string absolutePath, bool play)
    {
        Close();
        stoppedPath = null;
        if (string.IsNullOrEmpty(absolutePath) || !Path.IsPathRooted(absolutePath))
        {
            Log.Error($"MediaPlayer - Can't open video '{absolutePath}': the path must be absolute.", SceneObject);
            return false;
        }
        var factory = Engine.Services.GetOrAdd<IVideoDecoderFactory>(() => new FfmpegVideoDecoderFactory());
        try
        {
            decoder = factory.Open(absolutePath, loop);
        }
        catch (VideoOpenException e)
        {
            Log.Error($"MediaPlayer - Can't open video '{absolutePath}': {e.Message}", SceneObject);
            return false;
        }
        OpenPath = absolutePath;
        if (Texture == null || Texture.Width != decoder.Width || Texture.Height != decoder.Height)
        {
            Texture = new Texture(decoder.Width, decoder.Height) { Name = Path.GetFileName(absolutePath), Repeat = false };
        }
        targetMaterial?.SetTexture(targetTextureProperty, Texture);
        if (targetRawImage != null) targetRawImage.Texture = Texture;
        playTime = 0;
        playing = play;
        return true;
    }

    public void Play()
    {
        if (decoder == null && stoppedPath != null)
        {
            OpenMedia(stoppedPath, play: true);
            return;
        }
        if (decoder != null) playing = true;
    }

    /// <summary>Stops playback and goes back to the start: the next <see cref="Play"/> plays the clip from its beginning.</summary>
    public void Stop()
    {
        string? path = OpenPath ?? stoppedPath;
        Close();
        stoppedPath = path;
    }

    public void Pause() => playing = false;

    /// <summary>Stops playback and closes the file; the texture keeps its last picture.</summary>
    public void Close()
    {
        playing = false;
        if (shown != null && decoder != null) decoder.ReturnFrame(shown);
        if (pending != null && decoder != null) decoder.ReturnFrame(pending);
        shown = null;
        pending = null;
        decoder?.Dispose();
        decoder = null;
        OpenPath = null;
    }

    protected internal override void OnStart()
    {
        if (!string.IsNullOrEmpty(startPath)) OpenMedia(startPath, autoPlay);
    }

    protected internal override void OnFrame()
    {
        if (!playing || decoder == null) return;
        // The clock of the clip starts with its first decoded picture, so a slow decoder start
        // does not skip the opening frames.
        if (shown != null) playTime += Clock.UnscaledFrameTime;
        VideoFrame? newest = null;
        // Take every frame that is due and keep only the newest (late frames are dropped, not queued
        // up); a frame that is not due yet waits in pending for a later picture.
        while (true)
        {
            if (pending == null && !decoder.TryTakeFrame(out pending)) break;
            if (pending!.Time > playTime) break;
            if (newest != null) decoder.ReturnFrame(newest);
            newest = pending;
            pending = null;
        }
        if (newest != null)
        {
            Texture!.SetPixels(MemoryMarshal.Cast<byte, Color32>(newest.Pixels));
            Texture.Apply();
            if (shown != null) decoder.ReturnFrame(shown);
            shown = newest;
        }
        else if (pending == null && decoder.Ended)
        {
            if (decoder.Error != null) Log.Error($"MediaPlayer - Video '{OpenPath}' stopped: {decoder.Error}", SceneObject);
            Close();
        }
    }

    protected internal override void OnDestroyed()
    {
        Close();
        // The texture is this player's own: it ends with it, so the renderer frees its upload.
        Texture?.Destroy();
    }
}
