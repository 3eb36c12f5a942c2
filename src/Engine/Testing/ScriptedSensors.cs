using System.Numerics;
using LiveWallpaper.Engine.Input;

namespace LiveWallpaper.Engine.Testing;

/// <summary>
/// Sensor input for scripted runs. Raw readings written here stay until changed, as a real sensor's
/// last reading does; like every scripted input they reach the engine at the next frame's poll.
/// </summary>
public static class ScriptedSensors
{
    /// <summary>Says which sensors the device has, from the next frame on.</summary>
    public static void SetSensorsPresent(this ScriptedInputDevice device, bool gyroscope, bool accelerometer)
        => device.Enqueue(s => s.Sensors.SetPresent(gyroscope, accelerometer));

    /// <summary>The gyroscope's unbiased rotation rate, rad/s, device axes, from the next frame on.</summary>
    public static void SetRotationRate(this ScriptedInputDevice device, Vector3 radiansPerSecond)
        => device.Enqueue(s => s.Sensors.RawRotationRate = radiansPerSecond);

    /// <summary>The accelerometer reading, g, device axes, from the next frame on.</summary>
    public static void SetAcceleration(this ScriptedInputDevice device, Vector3 g)
        => device.Enqueue(s => s.Sensors.RawAcceleration = g);

    /// <summary>Puts a simulated phone in charge of the sensors of <paramref name="runner"/>'s engine and answers it.</summary>
    public static SimulatedPhone UsePhone(this FrameRunner runner, PhoneSensors sensors = PhoneSensors.Gyroscope)
        => SimulatedPhone.Install(runner.Engine, sensors);
}
