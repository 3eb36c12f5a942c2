using System.Globalization;
using System.Numerics;
using LiveWallpaper.Engine;

namespace LiveWallpaper.Input;

/// <summary>A diagnostic: adds the gyroscope's rate to its object's Euler angles and logs it every frame.</summary>
public class GyroDirectionTest : Component
{
    private const float RadToDeg = 57.29578f;

    protected override void OnStart() => Input.Sensors.GyroscopeEnabled = true;

    protected override void OnFrame()
    {
        Vector3 r = Input.Sensors.RotationRateUnbiased * Clock.FrameTime * -RadToDeg;
        Log.Info("gyroRotationRateDeg " + VectorText(r), SceneObject);
        Vector3 e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X + r.X, e.Y + r.Y, 0f);
    }

    // The engine's text form of a vector in log lines, "(x, y, z)" with invariant numbers, as the other
    // diagnostics write Euler angles; the runtime's own "<x, y, z>" would follow the device's culture.
    private static string VectorText(Vector3 v)
        => "(" + v.X.ToString(CultureInfo.InvariantCulture) + ", " + v.Y.ToString(CultureInfo.InvariantCulture)
           + ", " + v.Z.ToString(CultureInfo.InvariantCulture) + ")";
}
