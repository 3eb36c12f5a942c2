using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Time;

namespace LiveWallpaper.Themes;

/// <summary>
/// Dresses the planet, its background and its atmosphere in the next of four material sets, in the
/// order G, R, B, Y, on a double tap (two presses less than 0.2 s of game time apart) or on a shake:
/// the device acceleration's squared length reaching <see cref="ShakeDetectionThreshold"/>², at most
/// once per <see cref="MinShakeInterval"/> seconds of unscaled time since the app started.
/// </summary>
public class ChangingPlanetController : Component
{
    private const double DoubleTapWindow = 0.2;

    /// <summary>Acceleration length in g that counts as a shake.</summary>
    public float ShakeDetectionThreshold;

    /// <summary>Unscaled seconds after a set-changing shake before the next shake counts.</summary>
    public float MinShakeInterval;

    public MeshRenderer? Planet;
    public MeshRenderer? BG;
    public MeshRenderer? Atmos;

    public Material? Planet_G;
    public Material? BG_G;
    public Material? Atmos_G;
    public Material? Planet_B;
    public Material? BG_B;
    public Material? Atmos_B;
    public Material? Planet_R;
    public Material? BG_R;
    public Material? Atmos_R;
    public Material? Planet_Y;
    public Material? BG_Y;
    public Material? Atmos_Y;

    private readonly PressDoubleTap doubleTap = new(DoubleTapWindow);
    private float sqrShakeDetectionThreshold;
    private double timeSinceLastShake;
    // The set applied next: 0 G, 1 R, 2 B, 3 Y.
    private int current;

    protected override void OnStart() => sqrShakeDetectionThreshold = ShakeDetectionThreshold * ShakeDetectionThreshold;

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
        switch (current)
        {
            case 0: Apply(Planet_G, BG_G, Atmos_G); break;
            case 1: Apply(Planet_R, BG_R, Atmos_R); break;
            case 2: Apply(Planet_B, BG_B, Atmos_B); break;
            case 3: Apply(Planet_Y, BG_Y, Atmos_Y); break;
        }
        current = current >= 3 ? 0 : current + 1;
    }

    private void Apply(Material? planet, Material? background, Material? atmosphere)
    {
        Planet!.Material = planet;
        BG!.Material = background;
        Atmos!.Material = atmosphere;
    }
}
