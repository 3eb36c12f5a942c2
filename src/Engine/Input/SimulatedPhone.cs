using System.Numerics;
using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.Engine.Input;

/// <summary>Which motion sensors a simulated phone reports.</summary>
public enum PhoneSensors
{
    /// <summary>Gyroscope and accelerometer.</summary>
    Gyroscope,

    /// <summary>An accelerometer but no gyroscope.</summary>
    AccelerometerOnly,

    /// <summary>No motion sensors: components fall back to touch.</summary>
    None,
}

/// <summary>The strength of a simulated shake.</summary>
public enum ShakeSize
{
    Small,
    Medium,
    Big,
}

/// <summary>
/// A virtual phone whose pose a person (keys, mouse) or a script moves, reporting consistent sensor
/// values: attitude, rotation rate (from the change of attitude over the frame), gravity, and
/// acceleration (gravity plus the linear acceleration of a shake). No window or device is needed, so
/// the same phone drives the desktop player and headless runs.
/// <para>World frame of the attitude: x east, y north, z up (right-handed, as the sensors report it).
/// At rest the phone stands upright in portrait, screen towards the viewer who looks north, so
/// gravity reads (0, -1, 0).</para>
/// </summary>
public sealed class SimulatedPhone : ISensorDevice
{
    /// <summary>Seconds a scripted tilt or turn takes when no duration is given.</summary>
    public const float DefaultMoveSeconds = 0.25f;

    /// <summary>
    /// Peak linear acceleration of each shake size along the device's x axis, in g. A shake detector with
    /// the default thresholds (0.4, 0.8, 1.4 g squared, tested against a 1/60 low-pass average) sees a
    /// deviation of about (0.983 a)² in the shake's first frame: 0.59, 1.07 and 2.03, one in each band.
    /// </summary>
    public static readonly float[] ShakeAmplitudes = { 0.78f, 1.05f, 1.45f };

    /// <summary>Frames one shake lasts: the acceleration alternates +a, -a, ... so the phone ends where it began.</summary>
    public const int ShakeFrames = 4;

    private const int MaxMoves = 16;

    private readonly Move[] moves = new Move[MaxMoves];
    private int moveCount;
    private Quaternion attitude;
    // Degrees (per second) about the device's x, y and z axes, and about the world's vertical.
    private Vector4 heldRates;
    private Vector3? heldAcceleration;
    private float shakeAmplitude;
    private int shakeFramesLeft;

    public SimulatedPhone(PhoneSensors sensors = PhoneSensors.Gyroscope)
    {
        Sensors = sensors;
        attitude = RestAttitude;
    }

    /// <summary>
    /// Makes a phone reporting <paramref name="sensors"/> the sensor device of <paramref name="engine"/> and
    /// stores it in the engine's services, where script directives find it.
    /// </summary>
    public static SimulatedPhone Install(SceneEngine engine, PhoneSensors sensors)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var phone = new SimulatedPhone(sensors);
        engine.Services.Set(phone);
        engine.Input.Sensors.Device = phone;
        return phone;
    }

    /// <summary>The option names of <see cref="PhoneSensors"/>: "gyroscope", "accelerometer" (only) and "none", any case.</summary>
    public static bool TryParseSensors(string? text, out PhoneSensors sensors)
    {
        sensors = PhoneSensors.None;
        switch (text?.Trim().ToLowerInvariant())
        {
            case "gyroscope": sensors = PhoneSensors.Gyroscope; return true;
            case "accelerometer": sensors = PhoneSensors.AccelerometerOnly; return true;
            case "none": sensors = PhoneSensors.None; return true;
            default: return false;
        }
    }

    /// <summary>Upright in portrait, screen facing south (towards a viewer looking north).</summary>
    public static Quaternion RestAttitude { get; } = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    /// <summary>What the phone reports: both sensors, the accelerometer only, or neither.</summary>
    public PhoneSensors Sensors { get; set; }

    /// <summary>Device-to-world rotation now.</summary>
    public Quaternion Attitude => attitude;

    /// <summary>Rotation rate reported at the last poll, rad/s, device axes.</summary>
    public Vector3 RotationRate { get; private set; }

    /// <summary>Acceleration reported at the last poll, g, device axes.</summary>
    public Vector3 Acceleration { get; private set; }

    /// <summary>Gravity in device axes for the present attitude, in g.</summary>
    public Vector3 Gravity => Vector3.Transform(-Vector3.UnitZ, Quaternion.Conjugate(attitude));

    /// <summary>True while a scripted tilt or turn or a shake is still under way.</summary>
    public bool IsMoving => moveCount > 0 || shakeFramesLeft > 0;

    /// <summary>
    /// Tilts the phone by <paramref name="aboutX"/> degrees about its own x axis and <paramref name="aboutY"/>
    /// about its own y axis (right-hand rule, device axes), spread evenly over <paramref name="seconds"/>
    /// (0: within the next frame). Ends a held acceleration.
    /// </summary>
    public void Tilt(float aboutX, float aboutY, float seconds = DefaultMoveSeconds)
        => AddMove(new Vector4(aboutX, aboutY, 0f, 0f), seconds);

    /// <summary>
    /// Rolls the phone by <paramref name="degrees"/> about its own z axis, the screen's normal (positive:
    /// counter-clockwise seen from the front), over <paramref name="seconds"/>. An upright phone's
    /// accelerometer sees this as a change of x; a turn about the vertical it does not see at all.
    /// </summary>
    public void Roll(float degrees, float seconds = DefaultMoveSeconds)
        => AddMove(new Vector4(0f, 0f, degrees, 0f), seconds);

    /// <summary>Turns the phone by <paramref name="degrees"/> about the world's vertical (counter-clockwise seen from above), over <paramref name="seconds"/>.</summary>
    public void Turn(float degrees, float seconds = DefaultMoveSeconds)
        => AddMove(new Vector4(0f, 0f, 0f, degrees), seconds);

    /// <summary>
    /// Steady motion while keys are held: degrees per second about the device's x, y and z axes and about
    /// the world's vertical. Zero stops it.
    /// </summary>
    public void SetHeldRates(float aboutX, float aboutY, float turn, float roll = 0f)
    {
        heldRates = new Vector4(aboutX, aboutY, roll, turn);
        if (heldRates != Vector4.Zero) heldAcceleration = null;
    }

    /// <summary>Shakes the phone sideways for <see cref="ShakeFrames"/> frames with the amplitude of <paramref name="size"/>.</summary>
    public void Shake(ShakeSize size)
    {
        shakeAmplitude = ShakeAmplitudes[(int)size];
        shakeFramesLeft = ShakeFrames;
        heldAcceleration = null;
    }

    /// <summary>Holds the accelerometer reading at <paramref name="g"/> (device axes, g) until the next tilt, turn or shake.</summary>
    public void HoldAcceleration(Vector3 g) => heldAcceleration = g;

    /// <summary>Back to rest: upright, still, nothing held or pending.</summary>
    public void Reset()
    {
        attitude = RestAttitude;
        moveCount = 0;
        heldRates = Vector4.Zero;
        heldAcceleration = null;
        shakeFramesLeft = 0;
    }

    public void Poll(SensorState sensors, float unscaledFrameTime)
    {
        float dt = unscaledFrameTime > 0f && float.IsFinite(unscaledFrameTime) ? unscaledFrameTime : 0f;
        Quaternion before = attitude;
        Vector4 degrees = heldRates * dt;
        for (int i = moveCount - 1; i >= 0; i--)
        {
            ref Move m = ref moves[i];
            // A move given no duration happens whole in the next frame.
            float share = m.SecondsLeft <= dt ? 1f : dt / m.SecondsLeft;
            Vector4 part = m.DegreesLeft * share;
            degrees += part;
            m.DegreesLeft -= part;
            m.SecondsLeft -= dt;
            if (share >= 1f) moves[i] = moves[--moveCount];
        }
        if (degrees != Vector4.Zero) Rotate(degrees);
        RotationRate = dt > 0f ? BodyRate(before, attitude, dt) : Vector3.Zero;

        Vector3 linear = Vector3.Zero;
        if (shakeFramesLeft > 0)
        {
            float sign = (ShakeFrames - shakeFramesLeft) % 2 == 0 ? 1f : -1f;
            linear = new Vector3(sign * shakeAmplitude, 0f, 0f);
            shakeFramesLeft--;
        }
        Acceleration = heldAcceleration ?? Gravity + linear;

        sensors.SetPresent(Sensors == PhoneSensors.Gyroscope, Sensors != PhoneSensors.None);
        sensors.ReportGyroscope(attitude, RotationRate, Gravity);
        sensors.RawAcceleration = Acceleration;
    }

    private void AddMove(Vector4 degrees, float seconds)
    {
        if (!float.IsFinite(degrees.X) || !float.IsFinite(degrees.Y) || !float.IsFinite(degrees.Z) || !float.IsFinite(degrees.W))
            throw new ArgumentOutOfRangeException(nameof(degrees), "A tilt or turn must be a finite number of degrees.");
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), "A move lasts 0 or more seconds.");
        heldAcceleration = null;
        if (moveCount == MaxMoves)
        {
            // Too many moves under way: fold the new one into the last so nothing is lost.
            moves[moveCount - 1].DegreesLeft += degrees;
            return;
        }
        moves[moveCount++] = new Move { DegreesLeft = degrees, SecondsLeft = seconds };
    }

    private void Rotate(Vector4 degrees)
    {
        // x, y and z turn about the device's own axes (applied on the right), w about the world's vertical (on the left).
        Quaternion tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * Angles.DegToRad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * Angles.DegToRad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * Angles.DegToRad);
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.W * Angles.DegToRad);
        attitude = Quaternion.Normalize(turn * attitude * tilt);
    }

    /// <summary>The angular velocity in device axes that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/> seconds.</summary>
    private static Vector3 BodyRate(Quaternion from, Quaternion to, float dt)
    {
        Quaternion d = Quaternion.Normalize(Quaternion.Conjugate(from) * to);
        if (d.W < 0f) d = -d;
        Vector3 axis = new(d.X, d.Y, d.Z);
        float sinHalf = axis.Length();
        if (sinHalf < 1e-9f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, d.W);
        return axis / sinHalf * (angle / dt);
    }

    private struct Move
    {
        public Vector4 DegreesLeft;
        public float SecondsLeft;
    }
}
