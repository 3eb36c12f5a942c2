using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;

namespace LiveWallpaper.App.Player;

/// <summary>
/// The keys for a person at the desktop. They avoid the keys theme controllers react to (S, T, K,
/// Space) so that a theme still gets those.
/// </summary>
public static class DesktopKeys
{
    public const Key Quit = Key.Escape;
    public const Key NextTheme = Key.Tab;
    public const Key TouchSimulation = Key.F2;
    public const Key Help = Key.F1;
    public const Key Lock = Key.F3;
    public const Key Pause = Key.F4;
    public const Key BatteryDown = Key.F5;
    public const Key BatteryUp = Key.F6;
    public const Key Charging = Key.F7;

    /// <summary>The help overlay's lines: one key and what it does per line.</summary>
    public static IReadOnlyList<string> HelpLines { get; } =
    [
        "Esc   quit",
        "Tab   next sample theme",
        "F2    touch simulation on/off (left button = finger 0)",
        "F3    lock/unlock the phone (with --android)",
        "F4    pause/resume the app",
        "F5/F6 battery -/+10%, F7 charging on/off",
        "F1    show/hide these keys",
    ];
}
