using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Platform;
using LiveWallpaper.Host;
using LiveWallpaper.Input;

namespace LiveWallpaper.App.Player;

/// <summary>Wires the engine to the system: component types, built-in scenes, the host object.</summary>
public static class EngineSetup
{
    public const string StartScene = BuiltInScenes.Main;

    /// <summary>
    /// Makes the system's component types known by name, so that scene files (and the packer's
    /// checks) can use them. Safe to call more than once.
    /// </summary>
    public static void RegisterComponentTypes()
    {
        ComponentTypes.Register(typeof(AndroidWallpaperManager).Assembly);
    }

    /// <summary>Prepares <paramref name="engine"/> to start: component types, the built-in scenes ("Main", "Loading", "TestExoPlayer") and the system's own shaders.</summary>
    public static void Configure(SceneEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        RegisterComponentTypes();
        BuiltInScenes.Register(engine);
        RippleShader.Register(engine);
    }

    /// <summary>
    /// Sends one host command to the object "AndroidWallpaperManager", the way the host service
    /// does. The caller has checked that <paramref name="name"/> is a host command.
    /// </summary>
    public static void SendToHost(SceneEngine engine, string name, string argument)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ObjectMessages.Send(engine, BuiltInScenes.HostObjectName, name, argument);
    }
}
