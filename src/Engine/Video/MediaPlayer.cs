using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Platform;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Engine.UI;

namespace LiveWallpaper.Engine.Video;

/// <summary>
/// Plays a video file into a texture, shown through a material's texture property and/or a raw image.
/// Opening (probing the file and starting the decoder) and decoding run off the main thread; each
/// frame the player shows the newest decoded picture that is due, without blocking. A missing
/// decoder, a missing, broken or slow file, and a decoder that dies mid-clip each give one error
/// line and the scene runs on without video.
/// <para>A file named by a theme package's scene data (<see cref="startPath"/>) must lie inside the
/// folder that holds the package; only regular files are opened.</para>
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

    /// <summary>A file to open at start, absolute; empty opens nothing. From a theme package it must lie in the package's folder.</summary>
    public string startPath = string.Empty;

    private IVideoDecoder? decoder;
    private Task<IVideoDecoder>? opening;
    private readonly Stopwatch openingClock = new();
    private VideoFrame? shown;
    private VideoFrame? pending;
    private double playTime;
    private bool playing;
    // The clip that Stop closed, opened again from its start by the next Play.
    private string? stoppedPath;

    /// <summary>The texture the video plays into; null until a file is opened.</summary>
    public Texture? Texture { get; private set; }

    public bool IsPlaying => playing;

    /// <summary>True while a file is being opened off the main thread (the texture comes once it is open).</summary>
    public bool IsOpening => opening != null;

    /// <summary>Real time an open may take before it is given up with an error line.</summary>
    public TimeSpan OpenTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>The absolute path of the open file, or null.</summary>
    public string? OpenPath { get; private set; }

    /// <summary>
    /// Opens the video at <paramref name="absolutePath"/> and, with <paramref name="play"/>, starts it
    /// once it is open. The file is probed and the decoder started off the main thread: answers
    /// false (with one error line) for a path refused at once, true when opening has begun; a
    /// failure found while opening, or an open that takes longer than <see cref="OpenTimeout"/>, is
    /// logged as one error line in a later frame.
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
        // Only regular files, refused here at once rather than in a later frame.
        if (VideoFiles.Problem(absolutePath) is { } why)
        {
            Log.Error($"MediaPlayer - Can't open video '{absolutePath}': {why}.", SceneObject);
            return false;
        }
        var factory = Engine.Services.GetOrAdd<IVideoDecoderFactory>(() => new FfmpegVideoDecoderFactory());
        bool loopClip = loop;
        opening = Task.Run(() => factory.Open(absolutePath, loopClip));
        openingClock.Restart();
        OpenPath = absolutePath;
        playTime = 0;
        playing = play;
        // A decoder that answers at once (no process to start) is taken within this call.
        PollOpening();
        return true;
    }

    /// <summary>Takes the decoder once the open has finished; logs its failure or its timeout.</summary>
    private void PollOpening()
    {
        var task = opening;
        if (task == null) return;
        if (!task.IsCompleted)
        {
            if (openingClock.Elapsed < OpenTimeout) return;
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"MediaPlayer - Can't open video '{OpenPath}': opening it took longer than {OpenTimeout.TotalSeconds:0.#} s."), SceneObject);
            Abandon(task);
            opening = null;
            OpenPath = null;
            playing = false;
            return;
        }
        opening = null;
        if (!task.IsCompletedSuccessfully)
        {
            var e = task.Exception?.GetBaseException();
            string reason = e is VideoOpenException ? e.Message : $"the decoder failed to start ({e?.GetType().Name}: {e?.Message})";
            Log.Error($"MediaPlayer - Can't open video '{OpenPath}': {reason}", SceneObject);
            OpenPath = null;
            playing = false;
            return;
        }
        decoder = task.Result;
        if (Texture == null || Texture.Width != decoder.Width || Texture.Height != decoder.Height)
        {
            Texture = new Texture(decoder.Width, decoder.Height) { Name = Path.GetFileName(OpenPath ?? string.Empty), Repeat = false };
        }
        targetMaterial?.SetTexture(targetTextureProperty, Texture);
        if (targetRawImage != null) targetRawImage.Texture = Texture;
    }

    // An open that is no longer wanted closes its decoder whenever it finishes.
    private static void Abandon(Task<IVideoDecoder> task) =>
        task.ContinueWith(static t =>
        {
            if (t.IsCompletedSuccessfully) t.Result.Dispose();
        }, TaskScheduler.Default);

    public void Play()
    {
        if (decoder == null && stoppedPath != null)
        {
            OpenMedia(stoppedPath, play: true);
            return;
        }
        if (decoder != null || opening != null) playing = true;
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
        if (opening != null)
        {
            Abandon(opening);
            opening = null;
        }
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
        if (string.IsNullOrEmpty(startPath)) return;
        string? why = OutsideThePackage(startPath);
        if (why != null)
        {
            Log.Error($"MediaPlayer - Can't open video '{startPath}': {why}", SceneObject);
            return;
        }
        OpenMedia(startPath, autoPlay);
    }

    /// <summary>
    /// Why a path from scene data may not be opened, or null: a scene from a theme package (downloaded
    /// content) opens only files inside the package's folder, links resolved.
    /// </summary>
    private string? OutsideThePackage(string path)
    {
        if (SceneObject.Scene.Source is not ThemePackage package) return null;
        if (!Path.IsPathRooted(path)) return null;
        string folder = FileKinds.RealPath(Path.GetDirectoryName(Path.GetFullPath(package.FilePath))!) ?? Path.GetDirectoryName(Path.GetFullPath(package.FilePath))!;
        string target = FileKinds.RealPath(path) ?? Path.GetFullPath(path);
        string prefix = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        return target.StartsWith(prefix, StringComparison.Ordinal) ? null : $"a theme's video must lie in the folder of its package ('{folder}')";
    }

    protected internal override void OnFrame()
    {
        if (opening != null) PollOpening();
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
