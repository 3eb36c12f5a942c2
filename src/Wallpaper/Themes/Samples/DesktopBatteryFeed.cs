using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Platform;

namespace LiveWallpaper.Themes;

/// <summary>
/// Off the phone, lets the battery widgets show one battery: the engine's own (the machine's battery,
/// or the simulated one that F5/F6/F7 and the <c>battery</c> directive change). It feeds that battery
/// into a <see cref="CarInteriorDisplay"/> in its debug mode, instead of the random reading the
/// display draws every two seconds off the phone, and has a <see cref="Battery"/> redraw its bars
/// when the level changes, as the bars do every second on the phone. On Android it does nothing:
/// there the widgets ask the host and the engine themselves.
/// </summary>
public class DesktopBatteryFeed : Component
{
    private const string BarsUpdate = "UpdateBatteryLevel";

    /// <summary>The display to feed; default: the one on this object.</summary>
    public CarInteriorDisplay? display;

    /// <summary>Ten-bar widget to redraw on a change; optional.</summary>
    public Battery? bars;

    private float lastLevel = float.NaN;

    protected override void OnStart()
    {
        display ??= GetComponent<CarInteriorDisplay>();
        Feed();
    }

    protected override void OnFrame() => Feed();

    private void Feed()
    {
        if (Engine.Platform.IsAndroid) return;
        float level = Engine.Platform.BatteryLevel;
        if (display != null)
        {
            display.BatteryDebugMode = true;
            display.BatteryLevel = level < 0f ? 0 : (int)MathF.Round(Math.Clamp(level, 0f, 1f) * 100f);
            display.BatteryIsCharging = Engine.Platform.BatteryStatus is BatteryStatus.Charging or BatteryStatus.Full;
        }
        if (level != lastLevel)
        {
            // The first frame's level is the one the bars read at their own start.
            if (!float.IsNaN(lastLevel) && level >= 0f && bars != null && !bars.IsGone) bars.CallLater(BarsUpdate, 0f);
            lastLevel = level;
        }
    }
}
