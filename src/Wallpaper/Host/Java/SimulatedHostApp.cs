using System.Diagnostics.CodeAnalysis;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Platform;

namespace LiveWallpaper.Host;

/// <summary>
/// The host app as the desktop plays it: the lock screen (keyguard), the app's pause and resume, the
/// battery and the video texture player, answered through an in-memory Java bridge exactly as the
/// host's Java classes answer on a phone. <see cref="Install"/> makes the engine run as the Android
/// platform with this host behind the bridge, so components that poll the lock screen work.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "The context and activity are the Java side's own objects, handed out through the bridge; they live as long as the host.")]
public sealed class SimulatedHostApp
{
    public const string AndroidApiClassName = "wallpapers.orlix.OrlixAndroidAPI";
    public const string ExoPlayerClassName = "wallpapers.orlix.OrlixAndroidExoPlayer";

    private readonly SceneEngine engine;
    private readonly JavaObject context = new("android.app.Application");
    private readonly JavaObject activity = new(InMemoryJavaBridge.PlayerClassName);

    private SimulatedHostApp(SceneEngine engine)
    {
        this.engine = engine;
        VideoPlayer = new SimulatedVideoPlayer(engine);
        Bridge = new InMemoryJavaBridge();
        Bridge.DefineClass(AndroidApiClassName)
            .StaticField("appContext", () => context)
            .StaticMethod("readBatteryLevel", _ => BatteryPercent)
            .StaticMethod("isBatteryCharging", _ => BatteryCharging)
            .StaticMethod("isKeyguardLocked", _ => KeyguardLocked);
        Bridge.DefineClass(InMemoryJavaBridge.PlayerClassName).StaticField("currentActivity", () => activity);
        var exo = Bridge.DefineClass(ExoPlayerClassName);
        exo.Constructor = _ => new JavaObject(ExoPlayerClassName);
        exo.InstanceMethod("setOrlixTextureId", "(I)V", (_, args) => VideoPlayer.SetTexture(args.Length > 0 && args[0] is int id ? id : 0));
    }

    /// <summary>The bridge the engine reaches the host through.</summary>
    public InMemoryJavaBridge Bridge { get; }

    /// <summary>Whether the lock screen is showing.</summary>
    public bool KeyguardLocked { get; private set; }

    /// <summary>The texture id the video player was last given (0 before any).</summary>
    public int VideoTextureId => VideoPlayer.TextureId;

    /// <summary>The video texture player: it draws its test clip into the texture it was given.</summary>
    public SimulatedVideoPlayer VideoPlayer { get; }

    /// <summary>The battery in percent as the host app reports it: the engine's battery values (the machine's battery, or simulated ones).</summary>
    public int BatteryPercent => engine.Platform.BatteryLevel < 0 ? 0 : (int)MathF.Round(engine.Platform.BatteryLevel * 100f);

    public bool BatteryCharging => engine.Platform.BatteryStatus is BatteryStatus.Charging or BatteryStatus.Full;

    /// <summary>Runs <paramref name="engine"/> as the Android platform with a simulated host app behind its Java bridge.</summary>
    public static SimulatedHostApp Install(SceneEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var existing = engine.Services.Get<SimulatedHostApp>();
        if (existing != null) return existing;
        var host = new SimulatedHostApp(engine);
        engine.Platform.Kind = PlatformKind.Android;
        engine.Services.Set<IJavaBridge>(host.Bridge);
        engine.Services.Set(host);
        BatteryMonitor.Install(engine);
        return host;
    }

    /// <summary>The simulated host of <paramref name="engine"/>, or null when it runs without one.</summary>
    public static SimulatedHostApp? Of(SceneEngine engine) => engine.Services.Get<SimulatedHostApp>();

    /// <summary>
    /// The user locks the phone: the screen goes off (the app pauses) and, when it comes on again,
    /// the lock screen shows over the wallpaper (the app resumes with the keyguard locked).
    /// </summary>
    public void Lock()
    {
        engine.SetPaused(true);
        KeyguardLocked = true;
        engine.SetPaused(false);
    }

    /// <summary>The user unlocks: the keyguard goes away; the app keeps running.</summary>
    public void Unlock() => KeyguardLocked = false;

    public void Pause() => engine.SetPaused(true);

    public void Resume() => engine.SetPaused(false);

    /// <summary>Sets the battery the host reports (and the engine's own battery values), 0..100 percent.</summary>
    public void SetBattery(int percent, bool charging)
    {
        BatteryMonitor.Install(engine).SetSimulated(Math.Clamp(percent, 0, 100) / 100f, charging);
    }
}
