namespace LiveWallpaper.Engine.Platform;

/// <summary>Which platform the engine runs as.</summary>
public enum PlatformKind
{
    /// <summary>The desktop player: neither Android nor the editor.</summary>
    DesktopPlayer,

    /// <summary>Editor mode (editor-only paths run).</summary>
    Editor,

    /// <summary>The editor on Windows.</summary>
    WindowsEditor,

    /// <summary>Android: the host queries go through the Java bridge.</summary>
    Android,
}

/// <summary>Facts about the platform and the app process.</summary>
public sealed class PlatformInfo
{
    private readonly string? dataPathOverride;

    internal PlatformInfo(PlatformKind kind, string? persistentDataPath)
    {
        Kind = kind;
        dataPathOverride = persistentDataPath;
    }

    public PlatformKind Kind { get; set; }

    public bool IsAndroid => Kind == PlatformKind.Android;

    public bool IsEditor => Kind is PlatformKind.Editor or PlatformKind.WindowsEditor;

    public bool IsWindowsEditor => Kind == PlatformKind.WindowsEditor;

    /// <summary>
    /// The app's own data folder: the one given in the engine options, else
    /// <c>$XDG_DATA_HOME/livewallpaper</c>, else <c>~/.local/share/livewallpaper</c>. Not created here.
    /// </summary>
    public string PersistentDataPath
    {
        get
        {
            if (!string.IsNullOrEmpty(dataPathOverride)) return dataPathOverride;
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(baseDir, "livewallpaper");
        }
    }

    /// <summary>Whether the app keeps running while in the background (process-wide; the last writer wins).</summary>
    public bool RunInBackground { get; set; }

    /// <summary>Battery charge 0..1, or -1 when unknown.</summary>
    public float BatteryLevel { get; set; } = -1f;

    public BatteryStatus BatteryStatus { get; set; } = BatteryStatus.Unknown;
}

/// <summary>The battery's charging state.</summary>
public enum BatteryStatus
{
    Unknown,
    Charging,
    Discharging,
    NotCharging,
    Full,
}
