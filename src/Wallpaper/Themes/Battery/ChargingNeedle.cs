using System.Numerics;
using LiveWallpaper.Engine;

namespace LiveWallpaper.Themes;

/// <summary>
/// A needle turned by the engine's battery level: world Euler angles (0, 60 + 60 × level, 270), so from
/// Y = 60 when empty to Y = 120 when full (an unknown level, −1, gives Y = 0). Set to the empty pose at start.
/// </summary>
public class ChargingNeedle : Component
{
    protected override void OnStart()
    {
        Transform.EulerAngles = new Vector3(0f, 60f, 270f);
    }

    protected override void OnFrame()
    {
        Transform.EulerAngles = new Vector3(0f, 60f + 60f * Engine.Platform.BatteryLevel, 270f);
    }
}
