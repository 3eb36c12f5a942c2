using System.Collections;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Routines;

namespace LiveWallpaper.Themes;

/// <summary>
/// A slideshow on its object's renderer: every <see cref="midSpeed"/> seconds the next of
/// <see cref="screenImages"/> becomes the main texture of the renderer's own material. The first pass
/// starts at slide 0, later passes at slide 1. Double taps (0.3 s window) cycle the modes: stop the
/// show and show <see cref="imgs"/>[0], then [1], [2], [3], then restart the show from slide 0.
/// </summary>
public class ScreenShow : Component
{
    /// <summary>Longest time between the presses of a double tap, seconds of game time.</summary>
    public const double DoubleTapWindow = 0.3;

    /// <summary>The slides; at least two are expected (with one, it stays).</summary>
    public List<Texture> screenImages = new();

    /// <summary>Seconds between slides (declared range 0 to 0.5), read at each wait; 0 changes the slide every frame.</summary>
    public float midSpeed;

    /// <summary>Not read (declared range 1 to 2).</summary>
    public float startSpeed;

    /// <summary>The four fixed images of the double-tap modes 1 to 4.</summary>
    public List<Texture> imgs = new();

    private MeshRenderer? rend;
    private int counter;
    private int dTapCounter;
    private readonly PressDoubleTap doubleTap = new(DoubleTapWindow);

    /// <summary>The index of the next slide.</summary>
    public int Counter => counter;

    /// <summary>The double-tap mode: 0 the show, 1 to 4 a fixed image.</summary>
    public int DoubleTapMode => dTapCounter;

    /// <summary>0 restarts the show from slide 0 (a show still running is not stopped); 1 stops every routine and shows imgs[0]; others show imgs[idx - 1].</summary>
    public void ChangeScreen(int _idx)
    {
        if (_idx == 0)
        {
            Log.Info("here1", SceneObject);
            counter = 0;
            StartRoutine(ShowSlides());
            return;
        }
        if (_idx == 1)
        {
            Log.Info("here2", SceneObject);
            StopAllRoutines();
        }
        Log.Info("here3", SceneObject);
        rend!.Material!.MainTexture = imgs[_idx - 1];
    }

    protected override void OnStart()
    {
        rend = GetComponent<MeshRenderer>();
        StartRoutine(ShowSlides());
    }

    protected override void OnFrame()
    {
        if (!doubleTap.Read(Input, Clock.GameTime)) return;
        dTapCounter = dTapCounter < 4 ? dTapCounter + 1 : 0;
        ChangeScreen(dTapCounter);
    }

    private IEnumerator ShowSlides()
    {
        // One wait object per length, made again only when midSpeed changes, so a show allocates nothing per slide.
        WaitSeconds? wait = null;
        while (true)
        {
            if (wait == null || wait.Seconds != midSpeed) wait = new WaitSeconds(midSpeed);
            yield return wait;
            // Later passes start again at slide 1; a show of one slide keeps showing it instead of
            // failing on the missing second slide.
            if (counter >= screenImages.Count) counter = screenImages.Count > 1 ? 1 : 0;
            rend!.Material!.MainTexture = screenImages[counter];
            counter++;
        }
    }
}
