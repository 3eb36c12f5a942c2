using LiveWallpaper.Host;

namespace LiveWallpaper.Input;

/// <summary>
/// The scene's gyroscope-driven camera rotation. Only its switch is here so far: the features
/// manager turns it on and off with the 3D mode.
/// </summary>
public class GyroscopeRotation : AndroidFeature
{
    public override void SetEnabled(bool enabled) => Enabled = enabled;
}
