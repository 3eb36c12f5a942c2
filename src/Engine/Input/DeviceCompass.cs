using System.Numerics;
using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.Engine.Input;

/// <summary>
/// The device's compass, one per engine: a switch, whether it reports itself on, the heading and the
/// time stamp of its last reading. Headings are degrees clockwise from north, in [0, 360).
/// <para>The switch is device-wide, shared by every component that uses it; the last call wins. A
/// device without a compass (<see cref="Present"/> false) keeps reporting itself switched off, whatever
/// it is told, and never takes a reading, so its time stamp stays 0.</para>
/// <para>Readings are taken once per frame, after input was read, while the compass is on. The heading
/// comes from the phone's attitude (<see cref="SensorState.RawAttitude"/>: where the back of an upright
/// phone points, or the top of a phone lying flat), so turning the simulated phone about the vertical
/// turns the compass; <see cref="SetHeading"/> pins it instead. The simulated world has no magnetic
/// declination: the true heading equals the magnetic one.</para>
/// <para>By default a compass is present when a <see cref="SimulatedPhone"/> is the engine's phone;
/// tests and the desktop set <see cref="Present"/> to choose.</para>
/// </summary>
public sealed class DeviceCompass
{
    // Below this horizontal length (of a unit vector) the phone's back points nearly straight up or
    // down, so the heading is read from the direction of its top instead.
    private const float MinHorizontal = 0.1f;

    private readonly SceneEngine engine;
    private bool switchedOn;
    private bool? present;
    private float? pinnedHeading;

    private DeviceCompass(SceneEngine engine)
    {
        this.engine = engine;
        engine.Services.On(FrameStage.BeginFrame, Update, StageOrder.Devices);
    }

    /// <summary>The compass of <paramref name="engine"/>, made (switched off) and joined to its frame on first use.</summary>
    public static DeviceCompass Of(SceneEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // Looked up first so that the per-frame callers make no closure.
        var existing = engine.Services.Get<DeviceCompass>();
        if (existing != null) return existing;
        var made = new DeviceCompass(engine);
        engine.Services.Set(made);
        return made;
    }

    /// <summary>
    /// Whether the device has a compass. Unless set, true exactly when the engine has a simulated phone
    /// (its compass is a sensor of its own, present whatever motion sensors the phone reports).
    /// </summary>
    public bool Present
    {
        get => present ?? engine.Services.Get<SimulatedPhone>() != null;
        set => present = value;
    }

    /// <summary>
    /// The compass switch. Reading it answers whether the compass reports itself switched on: only
    /// while it is present and was switched on.
    /// </summary>
    public bool Enabled
    {
        get => switchedOn && Present;
        set => switchedOn = value;
    }

    /// <summary>The heading of the last reading, degrees clockwise from magnetic north; 0 before any.</summary>
    public float MagneticHeading { get; private set; }

    /// <summary>The heading of the last reading, degrees clockwise from true north; 0 before any.</summary>
    public float TrueHeading { get; private set; }

    /// <summary>Real seconds since the engine started at which the last reading was taken; 0 when there has been none.</summary>
    public double Timestamp { get; private set; }

    /// <summary>True while the heading is pinned by <see cref="SetHeading"/> rather than read from the phone's attitude.</summary>
    public bool IsPinned => pinnedHeading.HasValue;

    /// <summary>The heading the device faces now (pinned or from its attitude), whether or not the compass is on.</summary>
    public float DeviceHeading => pinnedHeading ?? HeadingOf(engine.Input.Sensors.RawAttitude);

    /// <summary>Pins the heading the device faces to <paramref name="degrees"/> (any finite value, reduced into [0, 360)).</summary>
    public void SetHeading(float degrees)
    {
        if (!float.IsFinite(degrees)) throw new ArgumentOutOfRangeException(nameof(degrees), "A heading must be a finite number of degrees.");
        pinnedHeading = Angles.Normalize360(degrees);
    }

    /// <summary>Lets the heading follow the phone's attitude again.</summary>
    public void FollowAttitude() => pinnedHeading = null;

    /// <summary>
    /// The compass heading of a phone whose device-to-world rotation is <paramref name="attitude"/>
    /// (world x east, y north, z up): where its back points, or its top when it lies nearly flat.
    /// </summary>
    public static float HeadingOf(Quaternion attitude)
    {
        Vector3 back = Vector3.Transform(-Vector3.UnitZ, attitude);
        var horizontal = new Vector2(back.X, back.Y);
        if (horizontal.Length() < MinHorizontal)
        {
            Vector3 top = Vector3.Transform(Vector3.UnitY, attitude);
            horizontal = new Vector2(top.X, top.Y);
        }
        if (horizontal.LengthSquared() < 1e-12f) return 0f;
        return Angles.Normalize360(MathF.Atan2(horizontal.X, horizontal.Y) * Angles.RadToDeg);
    }

    private void Update()
    {
        if (!Enabled) return;
        float heading = DeviceHeading;
        MagneticHeading = heading;
        TrueHeading = heading;
        // A reading always carries a time stamp above 0, even one taken in the very first frame.
        Timestamp = Math.Max(engine.Clock.UnscaledGameTime, 1e-6);
    }
}
