using LiveWallpaper.Engine;

namespace LiveWallpaper.App.Player;

/// <summary>Wires the engine to the system: component types, built-in scenes, the package reader, the host object.</summary>
public static class EngineSetup
{
    public const string StartScene = "Main";

    public static void Configure(SceneEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
    }

    /// <summary>Sends one host command to the object "AndroidWallpaperManager".</summary>
    public static void SendToHost(SceneEngine engine, string name, string argument)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Log.Info($"(not wired) {HostCommandNames.TargetObject}.{name}({argument})");
    }
}
