namespace LiveWallpaper.Engine.Input;

/// <summary>One camera of the device as the platform lists it.</summary>
/// <param name="Name">The platform's name for the camera, used to open it.</param>
/// <param name="IsFrontFacing">True for the camera on the screen's side.</param>
public readonly record struct DeviceCameraInfo(string Name, bool IsFrontFacing);

/// <summary>
/// The device's cameras and their live pictures, one list per engine (<see cref="Of"/>). A desktop has
/// no camera the engine can capture from, so the list starts empty; <see cref="AddTestPatternCamera"/>
/// adds a stand-in camera whose live picture is a generated test pattern, and tests add cameras of
/// either facing to exercise the choice between them.
/// </summary>
public sealed class DeviceCameras
{
    /// <summary>The name of the stand-in back camera of <see cref="AddTestPatternCamera"/>.</summary>
    public const string TestPatternCameraName = "Test pattern (back)";

    private readonly List<DeviceCameraInfo> devices = new();
    private readonly Dictionary<string, CameraPicture> pictures = new(StringComparer.Ordinal);

    /// <summary>The cameras of <paramref name="engine"/>, made (empty) on first use.</summary>
    public static DeviceCameras Of(SceneEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.GetOrAdd(static () => new DeviceCameras());
    }

    /// <summary>The cameras in the platform's order.</summary>
    public IReadOnlyList<DeviceCameraInfo> Devices => devices;

    /// <summary>Lists a camera; <paramref name="mirrored"/> and <paramref name="rotationAngle"/> (degrees) are how its picture comes out.</summary>
    public void Add(DeviceCameraInfo camera, bool mirrored = false, int rotationAngle = 0)
    {
        if (string.IsNullOrEmpty(camera.Name)) throw new ArgumentException("A camera needs a name.", nameof(camera));
        if (pictures.ContainsKey(camera.Name)) throw new ArgumentException($"A camera named '{camera.Name}' is listed already.", nameof(camera));
        devices.Add(camera);
        pictures[camera.Name] = new CameraPicture(mirrored, rotationAngle);
    }

    /// <summary>Adds the desktop stand-in: a back camera whose picture is a test pattern.</summary>
    public void AddTestPatternCamera(bool mirrored = false, int rotationAngle = 0)
        => Add(new DeviceCameraInfo(TestPatternCameraName, IsFrontFacing: false), mirrored, rotationAngle);

    /// <summary>
    /// A live texture of the camera <paramref name="deviceName"/>, asking for the picture size
    /// <paramref name="requestedWidth"/> × <paramref name="requestedHeight"/> pixels; not started.
    /// </summary>
    public LiveCameraTexture Open(string deviceName, int requestedWidth, int requestedHeight)
    {
        if (!pictures.TryGetValue(deviceName ?? string.Empty, out var picture)) throw new ArgumentException($"No camera named '{deviceName}' is listed.", nameof(deviceName));
        return new LiveCameraTexture(deviceName!, Math.Max(1, requestedWidth), Math.Max(1, requestedHeight), picture.Mirrored, picture.RotationAngle);
    }

    private readonly record struct CameraPicture(bool Mirrored, int RotationAngle);
}
