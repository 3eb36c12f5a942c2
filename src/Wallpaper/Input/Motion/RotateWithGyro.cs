using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.Input;

/// <summary>An object that leans with the phone: sideways acceleration (in the editor, the arrow-key axes) tilts it, smoothed.</summary>
public class RotateWithGyro : Component
{
    /// <summary>Interpolation speed per second.</summary>
    private float smooth = 5f;

    /// <summary>Degrees of tilt per g of sideways acceleration.</summary>
    private float tiltAngle = 120f;

    private float tiltAroundZ;

    protected override void OnStart()
    {
        if (!Input.Sensors.GyroscopeEnabled) Input.Sensors.GyroscopeEnabled = true;
    }

    protected override void OnFrame()
    {
        if (Engine.Platform.IsEditor)
        {
            tiltAroundZ = -Input.GetAxis("Horizontal") * tiltAngle;
            float vertical = Input.GetAxis("Vertical");
            if (vertical < 0f) tiltAroundZ += vertical * (tiltAngle + 60f);
        }
        else
        {
            tiltAroundZ = -Input.Sensors.Acceleration.X * tiltAngle;
        }
        var target = Angles.FromEuler(-90f, tiltAroundZ, 180f);
        Transform.Rotation = System.Numerics.Quaternion.Slerp(Transform.Rotation, target, MathX.Clamp01(Clock.FrameTime * smooth));
    }
}
