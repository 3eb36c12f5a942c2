using System.Numerics;

namespace LiveWallpaper.Engine;

/// <summary>
/// The phone's motion sensors as the device reports them. Rotation rates are radians per second in
/// device axes; acceleration and gravity are in g, device axes (x right, y up the screen, z out of
/// the screen towards the viewer). The gyroscope switch is process-wide: a component turns it on,
/// nothing turns it off unless asked.
/// </summary>
public sealed class SensorState
{
    private bool gyroscopeEnabled;

    public bool HasGyroscope { get; set; }

    public bool HasAccelerometer { get; set; }

    public bool HasCompass { get; set; }

    /// <summary>The gyroscope sensor switch; while off, the gyroscope values stay at rest.</summary>
    public bool GyroscopeEnabled
    {
        get => gyroscopeEnabled;
        set => gyroscopeEnabled = value;
    }

    /// <summary>Device attitude in space (identity: lying flat, screen up, top pointing north).</summary>
    public Quaternion Attitude => gyroscopeEnabled && HasGyroscope ? RawAttitude : Quaternion.Identity;

    /// <summary>Rotation rate, radians per second, without drift bias.</summary>
    public Vector3 RotationRateUnbiased => gyroscopeEnabled && HasGyroscope ? RawRotationRate : Vector3.Zero;

    /// <summary>Gravity in device axes, in g.</summary>
    public Vector3 Gravity => gyroscopeEnabled && HasGyroscope ? RawGravity : Vector3.Zero;

    /// <summary>Acceleration the accelerometer measures, in g, device axes (gravity included).</summary>
    public Vector3 Acceleration => HasAccelerometer ? RawAcceleration : Vector3.Zero;

    /// <summary>Compass heading, degrees from magnetic north.</summary>
    public float Heading { get; set; }

    // What the device reports; the public readers gate them by the switches.
    public Quaternion RawAttitude { get; set; } = Quaternion.Identity;

    public Vector3 RawRotationRate { get; set; }

    public Vector3 RawGravity { get; set; } = new(0, 0, -1);

    public Vector3 RawAcceleration { get; set; } = new(0, 0, -1);

    internal void EndPoll(float unscaledFrameTime)
    {
    }
}
