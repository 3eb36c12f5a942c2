using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Platform;

namespace LiveWallpaper.App.Player;

/// <summary>What <c>livewallpaper run</c> was asked to do.</summary>
public sealed class RunSettings
{
    /// <summary>The frame time of a headless run when none is given: 60 frames a second.</summary>
    public const float DefaultFrameTime = 1f / 60f;

    /// <summary>The host's wallpaper directory (<c>SetWallpaperPath</c>); null with no theme option runs a sample theme.</summary>
    public string? WallpaperDirectory { get; set; }

    public string? Shortname { get; set; }

    public string? BundleFile { get; set; }

    public string? VideoFile { get; set; }

    public bool Preview { get; set; }

    public bool Enable3DMode { get; set; }

    public bool TouchVfx { get; set; }

    public bool BackgroundVfx { get; set; }

    /// <summary>A script of command lines and directives to play.</summary>
    public string? CommandsFile { get; set; }

    /// <summary>Run without a window: the frame loop alone, at <see cref="FrameTime"/> per frame.</summary>
    public bool Headless { get; set; }

    /// <summary>Frames to run before the player ends by itself; null runs until quit (a window only).</summary>
    public int? Frames { get; set; }

    /// <summary>Seconds per frame of a headless run.</summary>
    public float FrameTime { get; set; } = DefaultFrameTime;

    public string? ScreenshotFile { get; set; }

    /// <summary>The frame after which the screenshot is taken; null: the last frame, or frame 120 of an endless run.</summary>
    public int? ScreenshotFrame { get; set; }

    public string? LogFile { get; set; }

    /// <summary>Read host commands from standard input while running.</summary>
    public bool ReadStandardInput { get; set; } = true;

    /// <summary>The folder of the sample theme packages (next to the program by default).</summary>
    public string ThemesDirectory { get; set; } = SampleThemes.DefaultDirectory;

    /// <summary>Start with touch simulation on (the primary button also makes finger 0).</summary>
    public bool TouchSimulation { get; set; }

    /// <summary>Give the phone a back camera whose picture is a generated test pattern (the phone has no camera otherwise).</summary>
    public bool TestPatternCamera { get; set; }

    /// <summary>
    /// Which platform the engine says it is (desktop player by default; the editor modes run the
    /// editor-only paths, such as the Windows editor's host debug panel). <see cref="SimulatedHost"/> makes it Android.
    /// </summary>
    public PlatformKind Platform { get; set; } = PlatformKind.DesktopPlayer;

    /// <summary>Run as the Android platform with the simulated host app behind the Java bridge (lock screen, battery, pause and resume).</summary>
    public bool SimulatedHost { get; set; }

    /// <summary>What the simulated phone reports: a gyroscope (and an accelerometer), an accelerometer only, or no motion sensors.</summary>
    public PhoneSensors Phone { get; set; } = PhoneSensors.None;

    /// <summary>The culture whose day and month names the themes show; null: the engine's default (the current culture).</summary>
    public System.Globalization.CultureInfo? DateCulture { get; set; }

    /// <summary>Whether any option names a theme; without one the player runs the first sample theme.</summary>
    public bool NamesTheme => WallpaperDirectory != null || Shortname != null || BundleFile != null;
}
