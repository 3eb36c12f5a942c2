using System.Globalization;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Time;
using LiveWallpaper.Engine.UI;

namespace LiveWallpaper.Themes;

/// <summary>
/// Writes the local time ("HH:mm", or hour and minute on two lines) and date ("dddd, dd MMMM", with the
/// current culture's names) into two text labels: at start and whenever the local time, to the minute,
/// differs from the one shown, so also at local midnight and after the clock or the time zone jumps
/// by whole hours or days. A label that is not set is skipped.
/// </summary>
public class ClockDigital : Component
{
    /// <summary>Time as hour and minute on two lines instead of one.</summary>
    public bool showTwoLinesClock;

    /// <summary>Receives the time; optional.</summary>
    public TextLabel? ClockText;

    /// <summary>Receives the date; optional.</summary>
    public TextLabel? DateText;

    // The local time shown, in whole minutes since year 1; -1 before the first frame.
    private long minuteShown = -1;

    protected override void OnStart() => UpdateDateAndTime();

    protected override void OnFrame()
    {
        if (HasDateTimeChanged()) UpdateDateAndTime();
    }

    /// <summary>Whether the local time, to the minute, differs from the one shown (always so in the first frame); remembers it.</summary>
    private bool HasDateTimeChanged()
    {
        // The whole date and time to the minute, not the minute's number alone: a clock set three
        // hours on, or a day, keeps the minute. A number makes no text in the frames without change.
        DateTime now = LocalClock.Of(Engine).Now;
        if (!LocalClock.MinuteChanged(now, ref minuteShown)) return false;
        return true;
    }

    private void UpdateDateAndTime()
    {
        var clock = LocalClock.Of(Engine);
        DateTime now = clock.Now;
        CultureInfo culture = clock.Culture;
        if (ClockText != null)
        {
            ClockText.Text = showTwoLinesClock
                ? now.Hour.ToString("00", culture) + "\n" + now.Minute.ToString("00", culture)
                : now.ToString("HH:mm", culture);
        }
        if (DateText != null) DateText.Text = now.ToString("dddd, dd MMMM", culture);
    }
}
