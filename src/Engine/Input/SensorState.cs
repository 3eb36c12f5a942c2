using System.Numerics;

namespace LiveWallpaper.Engine.Input;

/// <summary>
/// The phone's motion sensors as the device reports them. Rotation rates are radians per second in
/// device axes (x right, y up the screen, z out of the screen towards the viewer; counter-clockwise
/// positive); acceleration and gravity are in g, device axes, with gravity pointing down (lying flat,
/// screen up, the accelerometer reads (0, 0, -1)). The gyroscope switch is process-wide: a component
/// turns it on, nothing turns it off unless asked.
/// <para>A <see cref="Device"/> (a phone, or a simulated one) writes the raw values once per frame, after
/// the pointer and keys were read; tests may also write them directly.</para>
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

    /// <summary>True while the gyroscope is present and switched on, so its readings are live.</summary>
    public bool GyroscopeLive => gyroscopeEnabled && HasGyroscope;

    /// <summary>Device attitude in space (identity: lying flat, screen up, top pointing north).</summary>
    public Quaternion Attitude => GyroscopeLive ? RawAttitude : Quaternion.Identity;

    /// <summary>Rotation rate, radians per second, without drift bias.</summary>
    public Vector3 RotationRateUnbiased => GyroscopeLive ? RawRotationRate : Vector3.Zero;

    /// <summary>Gravity in device axes, in g.</summary>
    public Vector3 Gravity => GyroscopeLive ? RawGravity : Vector3.Zero;

    /// <summary>Acceleration the accelerometer measures, in g, device axes (gravity included).</summary>
    public Vector3 Acceleration => HasAccelerometer ? RawAcceleration : Vector3.Zero;

    /// <summary>Compass heading, degrees from magnetic north.</summary>
    public float Heading { get; set; }

    // What the device reports; the public readers gate them by the switches.
    public Quaternion RawAttitude { get; set; } = Quaternion.Identity;

    public Vector3 RawRotationRate { get; set; }

    public Vector3 RawGravity { get; set; } = new(0, 0, -1);

    public Vector3 RawAcceleration { get; set; } = new(0, 0, -1);

    /// <summary>The device that reports the motion sensors each frame; none leaves the values as last written.</summary>
    public ISensorDevice? Device { get; set; }

    /// <summary>Says which sensors the device has.</summary>
    public void SetPresent(bool gyroscope, bool accelerometer)
    {
        HasGyroscope = gyroscope;
        HasAccelerometer = accelerometer;
    }

    /// <summary>Writes one gyroscope reading: attitude, unbiased rate (rad/s) and gravity (g), device axes.</summary>
    public void ReportGyroscope(Quaternion attitude, Vector3 rotationRate, Vector3 gravity)
    {
        RawAttitude = attitude;
        RawRotationRate = rotationRate;
        RawGravity = gravity;
    }

    internal void EndPoll(float unscaledFrameTime)
    {
        Device?.Poll(this, unscaledFrameTime);
    }
}

/// <summary>Reports the motion sensors once per frame.</summary>
public interface ISensorDevice
{
    /// <summary>Writes this frame's readings into <paramref name="sensors"/>; <paramref name="unscaledFrameTime"/> is the real seconds since the last poll.</summary>
    void Poll(SensorState sensors, float unscaledFrameTime);
}
