using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Platform;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Host;
using LiveWallpaper.Input;

namespace Wallpaper.Tests.Host;

/// <summary>
/// A started host: a frame runner with "Main" loaded and started, a temporary wallpaper directory,
/// the stand-in package reader and the host's commands by name, as the host service sends them.
/// </summary>
internal sealed class HostHarness : IDisposable
{
    public HostHarness(float frameTime = 1f / 60f, IReadOnlyList<QualityLevelSettings>? qualityLevels = null, bool start = true, PlatformKind platform = PlatformKind.DesktopPlayer, IJavaBridge? bridge = null)
    {
        AssetBundleManager.ResetForTests();
        AndroidWallpaperManager.ResetClassWideStateForTests();
        Dir = Directory.CreateTempSubdirectory("lw-host-").FullName;
        DataDir = Path.Combine(Dir, "data");
        Directory.CreateDirectory(DataDir);
        Runner = new FrameRunner(new EngineOptions { PersistentDataPath = DataDir, QualityLevels = qualityLevels, Platform = platform }, frameTime);
        Reader = new CountingPackageReader();
        Engine.Packages.Reader = Reader;
        if (bridge != null) Engine.Services.Set(bridge);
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

    public CountingPackageReader Reader { get; }

    /// <summary>The wallpaper directory (the host's <c>SetWallpaperPath</c>).</summary>
    public string Dir { get; }

    /// <summary>The engine's persistent data path (legacy loads).</summary>
    public string DataDir { get; }

    public string ActiveScene => Engine.Scenes.ActiveScene?.Name ?? "";

    public List<string> Lines => Log.Messages.ToList();

    public bool Send(string command, string? argument = null) =>
        ObjectMessages.Send(Engine, BuiltInScenes.HostObjectName, command, argument);

    /// <summary>Packs a package file <paramref name="fileName"/> into <paramref name="directory"/> (the wallpaper directory by default); answers its full path.</summary>
    public string WritePackage(string fileName, IReadOnlyList<(string Name, string Json)> scenes, string? directory = null) =>
        ThemeFiles.Pack(Path.Combine(directory ?? Dir, fileName), scenes);

    /// <summary>Packs a package with the one scene <paramref name="sceneName"/>.</summary>
    public string WriteTheme(string fileName, string sceneName, string sceneJson = ThemeFiles.PlainScene, string? directory = null) =>
        WritePackage(fileName, new[] { (sceneName, sceneJson) }, directory);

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

/// <summary>A theme scene with every optional part, wired by scene data, and its parts once loaded.</summary>
internal sealed class FeatureScene
{
    public GyroscopeRotation? Gyro;
    public RecordingFeature? Feature;
    public SceneObject? Touch;
    public SceneObject? Background;
    public AndroidFeaturesManager? Manager;

    /// <summary>
    /// Scene data: a camera rig with a gyroscope rotation, a further feature, touch and background
    /// effect roots (all enabled and shown in the data) and, unless left out, a features manager
    /// pointing at the parts selected; <paramref name="featureIsGyro"/> points its further feature at the rig.
    /// </summary>
    public static string Json(bool withManager = true, bool wireGyro = true, bool wireFeature = true, bool wireTouch = true, bool wireBackground = true, bool featureIsGyro = false)
    {
        var fields = new List<string>();
        if (wireGyro) fields.Add("""  "sceneGyroscope": { "ref": "rig", "component": "GyroscopeRotation" }""");
        if (featureIsGyro) fields.Add("""  "GyroscopeFeature": { "ref": "rig", "component": "GyroscopeRotation" }""");
        else if (wireFeature) fields.Add("""  "GyroscopeFeature": { "ref": "projection", "component": "RecordingFeature" }""");
        if (wireTouch) fields.Add("""  "TouchVFX": { "ref": "touch" }""");
        if (wireBackground) fields.Add("""  "BackgroundVFX": { "ref": "background" }""");
        string manager = withManager
            ? """, { "id": "features", "name": "Features", "components": [ { "type": "AndroidFeaturesManager", "fields": { """ + string.Join(", ", fields) + " } } ] }"
            : "";
        return """
            { "objects": [
              { "id": "rig", "name": "CameraRig", "components": [ { "type": "GyroscopeRotation" } ] },
              { "id": "projection", "name": "Projection", "components": [ { "type": "RecordingFeature" } ] },
              { "id": "touch", "name": "TouchVFX" },
              { "id": "background", "name": "BackgroundVFX" }
            """ + manager + " ] }";
    }

    /// <summary>The parts of the feature scene that is active in <paramref name="host"/>.</summary>
    public static FeatureScene Of(HostHarness host)
    {
        var scene = host.Engine.Scenes.ActiveScene!;
        return new FeatureScene
        {
            Gyro = scene.FindRoot("CameraRig")!.GetComponent<GyroscopeRotation>(),
            Feature = scene.FindRoot("Projection")!.GetComponent<RecordingFeature>(),
            Touch = scene.FindRoot("TouchVFX"),
            Background = scene.FindRoot("BackgroundVFX"),
            Manager = scene.FindRoot("Features")?.GetComponent<AndroidFeaturesManager>(),
        };
    }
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
