using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Time;

namespace LiveWallpaper.Themes;

/// <summary>
/// Gives a set of materials a random emission colour ("_EmissionColor") from <see cref="_colors"/> on a
/// double tap (two presses less than 0.6 s of game time apart) or on a shake: the device acceleration's
/// squared length reaching <see cref="ShakeDetectionThreshold"/>², at most once per
/// <see cref="MinShakeInterval"/> seconds of unscaled time since the app started. At start the
/// materials show the last colour of the list. The random pick may repeat the current colour.
/// </summary>
public class GemRocksController : Component
{
    private const double DoubleTapWindow = 0.6;
    private const string EmissionColor = "_EmissionColor";

    /// <summary>The colours picked from; at least one is needed.</summary>
    public List<Color> _colors = new();

    /// <summary>The material assets recoloured (a change shows on every renderer using them).</summary>
    public List<Material?> materials = new();

    /// <summary>Acceleration length in g that counts as a shake.</summary>
    public float ShakeDetectionThreshold;

    /// <summary>Unscaled seconds after a colour-changing shake before the next shake counts.</summary>
    public float MinShakeInterval;

    private readonly PressDoubleTap doubleTap = new(DoubleTapWindow);
    private float sqrShakeDetectionThreshold;
    // Unscaled time of the last shake that changed the colour; 0 at first, so a shake in the first
    // MinShakeInterval seconds after the app started does nothing.
    private double timeSinceLastShake;

    /// <summary>Where the colour index is drawn from; tests seed it.</summary>
    /// <summary>Where the colour draws come from; the engine's seedable generator unless a test sets its own.</summary>
    internal Random? Random { get; set; }

    protected override void OnStart()
    {
        sqrShakeDetectionThreshold = ShakeDetectionThreshold * ShakeDetectionThreshold;
        var last = _colors[^1];
        for (int i = 0; i < materials.Count; i++) materials[i]!.SetColor(EmissionColor, last);
    }

    protected override void OnFrame()
    {
        if (doubleTap.Read(Input, Clock.GameTime)) ChangeColor();
        if (Input.Sensors.Acceleration.LengthSquared() >= sqrShakeDetectionThreshold
            && TimeWindow.HasReached(Clock.UnscaledGameTime - timeSinceLastShake, MinShakeInterval))
        {
            timeSinceLastShake = Clock.UnscaledGameTime;
            ChangeColor();
        }
    }

    private void ChangeColor()
    {
        int index = Random?.Next(_colors.Count) ?? RandomNumbers.Of(Engine).Range(0, _colors.Count);
        var color = _colors[index];
        for (int i = 0; i < materials.Count; i++) materials[i]!.SetColor(EmissionColor, color);
    }
}
