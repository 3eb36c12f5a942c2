using System.Collections;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Routines;

namespace LiveWallpaper.Themes;

/// <summary>
/// Plays <see cref="textureSequence"/> on <see cref="goMaterial"/> (main texture and "_EmissionMap"),
/// forward or backward on demand, one image per <see cref="delay"/> seconds of game time; the last
/// image stays. The first image shows at once; <see cref="blockDoubleTap"/> is set from the start
/// until <see cref="delay"/> seconds after the last image, n × <see cref="delay"/> seconds in all.
/// Starting a play while one runs is not prevented here (both would step the same counter): the
/// caller waits for <see cref="blockDoubleTap"/> to clear.
/// </summary>
public class ImageSequenceSingleTexture : Component
{
    public Texture[] textureSequence = Array.Empty<Texture>();

    /// <summary>The material asset that shows the sequence (every renderer using it shows it).</summary>
    public Material? goMaterial;

    /// <summary>Seconds between images.</summary>
    public float delay = 0.1f;

    /// <summary>Set while a sequence plays; read by the caller to ignore input meanwhile.</summary>
    [NotSceneData]
    public bool blockDoubleTap;

    private int frameCounter;

    /// <summary>The index of the next image to show.</summary>
    public int FrameCounter => frameCounter;

    /// <summary>Plays images 0 to n - 1.</summary>
    public void playVideoForward()
    {
        frameCounter = 0;
        StartRoutine(Play(delay));
    }

    /// <summary>Plays images n - 1 down to 0.</summary>
    public void PlayVideoBackward()
    {
        frameCounter = textureSequence.Length - 1;
        StartRoutine(PlayReverse(delay));
    }

    private IEnumerator Play(float _delay)
    {
        blockDoubleTap = true;
        var wait = new WaitSeconds(_delay);
        while (frameCounter < textureSequence.Length)
        {
            Show(textureSequence[frameCounter]);
            frameCounter++;
            yield return wait;
        }
        blockDoubleTap = false;
    }

    private IEnumerator PlayReverse(float _delay)
    {
        blockDoubleTap = true;
        var wait = new WaitSeconds(_delay);
        while (frameCounter >= 0)
        {
            Show(textureSequence[frameCounter]);
            frameCounter--;
            yield return wait;
        }
        blockDoubleTap = false;
    }

    private void Show(Texture image)
    {
        goMaterial!.MainTexture = image;
        goMaterial.SetTexture("_EmissionMap", image);
    }
}
