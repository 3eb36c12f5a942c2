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
        // The vector as TextForms writes it, formatted without allocating: a line every frame.
        Log.Info($"gyroRotationRateDeg ({r.X:F2}, {r.Y:F2}, {r.Z:F2})", SceneObject);
        Vector3 e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X + r.X, e.Y + r.Y, 0f);
    }
}
