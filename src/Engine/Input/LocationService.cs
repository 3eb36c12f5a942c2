namespace LiveWallpaper.Engine.Input;

/// <summary>Where the location service stands.</summary>
public enum LocationServiceStatus
{
    Stopped,
    Running,
}

/// <summary>
/// The device's location service as a switch, one per engine. It is device-wide: every component that
/// starts or stops it shares the one switch, and the last call wins. No position is simulated on the
/// desktop; the service only needs to run for the compass's true heading (see <see cref="DeviceCompass"/>).
/// </summary>
public sealed class LocationService
{
    private LocationService()
    {
    }

    /// <summary>The location service of <paramref name="engine"/>, made (stopped) on first use.</summary>
    public static LocationService Of(SceneEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.GetOrAdd(static () => new LocationService());
    }

    public LocationServiceStatus Status { get; private set; }

    public bool IsRunning => Status == LocationServiceStatus.Running;

    /// <summary>How many times the service was started; for tests and the debug overlay.</summary>
    public int StartCount { get; private set; }

    /// <summary>Starts the service; harmless when it runs already.</summary>
    public void Start()
    {
        StartCount++;
        Status = LocationServiceStatus.Running;
    }

    /// <summary>Stops the service; harmless when it is stopped.</summary>
    public void Stop() => Status = LocationServiceStatus.Stopped;
}
