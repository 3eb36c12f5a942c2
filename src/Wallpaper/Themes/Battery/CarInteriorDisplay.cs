using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Time;
using LiveWallpaper.Engine.UI;
using LiveWallpaper.Host;

namespace LiveWallpaper.Themes;

/// <summary>
/// A car-dashboard display: the local time ("HH:mm") and date ("dddd, dd MMMM", current culture),
/// ten battery bars coloured by the level and a charging sign. The battery comes from the host app
/// (<see cref="AndroidWallpaperManager.ReadBatteryLevel"/>, <see cref="AndroidWallpaperManager.IsBatteryCharging"/>):
/// the level every <see cref="BatteryUpdateIntervalSeconds"/>, the charging state every
/// <see cref="ChargingUpdateIntervalSeconds"/> of scaled frame time, and both at start. Off Android
/// the readings are random, or, with <see cref="BatteryDebugMode"/>, the values set in the scene.
/// <para>The bars are redrawn only in frames in which a reading was taken.</para>
/// </summary>
public class CarInteriorDisplay : Component
{
    /// <summary>Receives the time; required.</summary>
    public TextLabel? ClockText;

    /// <summary>Receives the date; required.</summary>
    public TextLabel? DateText;

    /// <summary>Seconds of scaled frame time between battery-level readings.</summary>
    public float BatteryUpdateIntervalSeconds = 15f;

    /// <summary>Seconds of scaled frame time between charging-state readings.</summary>
    public float ChargingUpdateIntervalSeconds = 2f;

    /// <summary>Battery percentage 0..100: set by readings, or in the scene for debug mode.</summary>
    public int BatteryLevel;

    /// <summary>Charging state: set by readings, or in the scene for debug mode.</summary>
    public bool BatteryIsCharging;

    /// <summary>Off Android: keep <see cref="BatteryLevel"/> and <see cref="BatteryIsCharging"/> as set instead of drawing random values.</summary>
    public bool BatteryDebugMode;

    /// <summary>Shown while charging.</summary>
    public SceneObject? ChargingIcon;

    /// <summary>Shown while charging.</summary>
    public SceneObject? ChargingText;

    /// <summary>The battery bars, bar 0 the lowest; ten expected.</summary>
    public UiImage[] BatteryLevels = Array.Empty<UiImage>();

    /// <summary>The colour of all bars by tens of percent: element k for 10 k to 10 k + 9 percent; the last one also for higher levels.</summary>
    public Color[] BatteryBarColors = Array.Empty<Color>();

    // The local time shown, in whole minutes since year 1; -1 before the first frame.
    private long minuteShown = -1;
    private float timeSinceBatteryUpdate;
    private float timeSinceChargingUpdate;
    private bool doBatteryUiUpdate;

    protected override void OnStart()
    {
        UpdateDateAndTime();
        ReadBatteryLevel();
        ReadChargingStatus();
        UpdateBatteryUI();
    }

    protected override void OnFrame()
    {
        if (HasDateTimeChanged()) UpdateDateAndTime();
        if (IsBatteryLevelCooldownElapsed()) ReadBatteryLevel();
        if (IsChargingCooldownElapsed()) ReadChargingStatus();
        if (doBatteryUiUpdate)
        {
            UpdateBatteryUI();
            doBatteryUiUpdate = false;
        }
    }

    private void UpdateDateAndTime()
    {
        var clock = LocalClock.Of(Engine);
        DateTime now = clock.Now;
        ClockText!.Text = now.ToString("HH:mm", clock.Culture);
        DateText!.Text = now.ToString("dddd, dd MMMM", clock.Culture);
    }

    /// <summary>Whether the local time, to the minute, differs from the one shown (always in the first frame); remembers it.</summary>
    private bool HasDateTimeChanged()
    {
        // The whole date and time to the minute: a clock set hours or days on keeps the minute's number.
        DateTime now = LocalClock.Of(Engine).Now;
        if (!LocalClock.MinuteChanged(now, ref minuteShown)) return false;
        return true;
    }

    private void ReadBatteryLevel()
    {
        if (Engine.Platform.IsAndroid)
        {
            BatteryLevel = AndroidWallpaperManager.ReadBatteryLevel();
            BatteryIsCharging = AndroidWallpaperManager.IsBatteryCharging();
        }
        else if (!BatteryDebugMode)
        {
            var random = RandomNumbers.Of(Engine);
            BatteryLevel = (int)(random.Value * 100f);
            BatteryIsCharging = random.Value > 0.5f;
        }
        doBatteryUiUpdate = true;
    }

    private void ReadChargingStatus()
    {
        if (Engine.Platform.IsAndroid) BatteryIsCharging = AndroidWallpaperManager.IsBatteryCharging();
        else if (!BatteryDebugMode) BatteryIsCharging = RandomNumbers.Of(Engine).Value > 0.5f;
        doBatteryUiUpdate = true;
    }

    private void UpdateBatteryUI()
    {
        ChargingText!.SetActive(BatteryIsCharging);
        ChargingIcon!.SetActive(BatteryIsCharging);
        var bars = BatteryLevels ?? Array.Empty<UiImage>();
        var colors = BatteryBarColors ?? Array.Empty<Color>();
        // Without colours the bars keep theirs: an empty list would otherwise fail at every reading.
        bool colour = colors.Length > 0;
        Color chosen = default;
        if (colour)
        {
            int index = Math.Max(0, Math.Min(BatteryLevel / 10, colors.Length - 1));
            chosen = colors[index].ToColor32().ToColor();
        }
        for (int i = 0; i < bars.Length; i++)
        {
            var bar = bars[i];
            if (bar == null) continue;
            bar.SceneObject.SetActive(i == 0 || BatteryLevel >= 10 * i);
            if (colour) bar.Color = chosen;
        }
    }

    private bool IsBatteryLevelCooldownElapsed()
    {
        timeSinceBatteryUpdate += Clock.FrameTime;
        if (timeSinceBatteryUpdate < BatteryUpdateIntervalSeconds) return false;
        timeSinceBatteryUpdate = 0f;
        return true;
    }

    private bool IsChargingCooldownElapsed()
    {
        timeSinceChargingUpdate += Clock.FrameTime;
        if (timeSinceChargingUpdate < ChargingUpdateIntervalSeconds) return false;
        timeSinceChargingUpdate = 0f;
        return true;
    }
}
