using LiveWallpaper.Engine;
using LiveWallpaper.Host;
using LiveWallpaper.Input;

namespace Wallpaper.Tests.Host;

/// <summary>
/// A started host: a frame runner with "Main" loaded and started, a temporary wallpaper directory,
/// the stand-in package reader and the host's commands by name, as the host service sends them.
/// </summary>
internal sealed class HostHarness : IDisposable
{
    public HostHarness(float frameTime = 1f / 60f, IReadOnlyList<QualityLevelSettings>? qualityLevels = null, bool start = true)
    {
        AssetBundleManager.ResetForTests();
        AndroidWallpaperManager.ResetClassWideStateForTests();
        Dir = Directory.CreateTempSubdirectory("lw-host-").FullName;
        DataDir = Path.Combine(Dir, "data");
        Directory.CreateDirectory(DataDir);
        Runner = new FrameRunner(new EngineOptions { PersistentDataPath = DataDir, QualityLevels = qualityLevels }, frameTime);
        Reader = new TestPackageReader();
        Engine.Packages.Reader = Reader;
        BuiltInScenes.Register(Engine);
        if (start)
        {
            Engine.Scenes.LoadNow(BuiltInScenes.Main);
            Runner.Step();
        }
    }

    public FrameRunner Runner { get; }

    public SceneEngine Engine => Runner.Engine;

    public CapturingLogSink Log => Runner.Log;

    public TestPackageReader Reader { get; }

    /// <summary>The wallpaper directory (the host's <c>SetWallpaperPath</c>).</summary>
    public string Dir { get; }

    /// <summary>The engine's persistent data path (legacy loads).</summary>
    public string DataDir { get; }

    public string ActiveScene => Engine.Scenes.ActiveScene?.Name ?? "";

    public List<string> Lines => Log.Messages.ToList();

    public bool Send(string command, string? argument = null) =>
        ObjectMessages.Send(Engine, BuiltInScenes.HostObjectName, command, argument);

    /// <summary>Writes a package file into <paramref name="directory"/> (the wallpaper directory by default); answers its full path.</summary>
    public string WritePackage(string fileName, IEnumerable<string> lines, string? directory = null)
    {
        string path = Path.Combine(directory ?? Dir, fileName);
        File.WriteAllLines(path, new[] { TestPackageReader.Header }.Concat(lines));
        return path;
    }

    /// <summary>Writes a package with one scene "scenes/<paramref name="sceneName"/>.scene".</summary>
    public string WriteTheme(string fileName, string sceneName, SceneBuilder? builder = null, string? directory = null)
    {
        if (builder != null) Reader.Scenes[sceneName] = builder;
        return WritePackage(fileName, new[] { "scenes/" + sceneName + ".scene" }, directory);
    }

    /// <summary>Points the host at the wallpaper directory and a short name, then asks for the load.</summary>
    public void LoadTheme(string shortname)
    {
        Send("SetWallpaperPath", Dir);
        Send("SetWallpaperShortname", shortname);
        Send("LoadWallpaperFromAssetBundle", "");
    }

    /// <summary>The frame in which the (first) line <paramref name="message"/> was logged, or -1.</summary>
    public long FrameOf(string message) => Log.Entries.FirstOrDefault(e => e.Message == message)?.Frame ?? -1;

    public int Count(string message) => Log.Entries.Count(e => e.Message == message);

    public void Dispose()
    {
        AssetBundleManager.ResetForTests();
        AndroidWallpaperManager.ResetClassWideStateForTests();
        try
        {
            Directory.Delete(Dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A theme scene with every optional part, as scene data would wire it.</summary>
internal sealed class FeatureScene
{
    public GyroscopeRotation? Gyro;
    public RecordingFeature? Feature;
    public SceneObject? Touch;
    public SceneObject? Background;
    public AndroidFeaturesManager? Manager;

    /// <summary>
    /// The builder: a camera rig with a gyroscope rotation, a further feature, touch and background
    /// effect roots (all enabled and shown in the data) and a features manager pointing at what
    /// <paramref name="wire"/> selects.
    /// </summary>
    public SceneBuilder Builder(bool withManager = true, bool wireGyro = true, bool wireFeature = true, bool wireTouch = true, bool wireBackground = true) => scene =>
    {
        Gyro = scene.CreateObject("CameraRig").AddComponent<GyroscopeRotation>();
        Feature = scene.CreateObject("Projection").AddComponent<RecordingFeature>();
        Touch = scene.CreateObject("TouchVFX");
        Background = scene.CreateObject("BackgroundVFX");
        if (!withManager) return;
        Manager = scene.CreateObject("Features").AddComponent<AndroidFeaturesManager>();
        if (wireGyro) Manager.sceneGyroscope = Gyro;
        if (wireFeature) Manager.GyroscopeFeature = Feature;
        if (wireTouch) Manager.TouchVFX = Touch;
        if (wireBackground) Manager.BackgroundVFX = Background;
    };
}

/// <summary>A 3D-mode feature that records every switch it gets.</summary>
public sealed class RecordingFeature : AndroidFeature
{
    public List<bool> Calls { get; } = new();

    public override void SetEnabled(bool enabled)
    {
        Calls.Add(enabled);
        Enabled = enabled;
    }
}
