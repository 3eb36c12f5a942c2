using System.Globalization;
using LiveWallpaper.Engine;

namespace LiveWallpaper.Themes;

/// <summary>
/// Writes the local time ("HH:mm", or hour and minute on two lines) and date ("dddd, dd MMMM", with the
/// current culture's names) into two text labels: at start and whenever the minute changes, so also
/// when the date changes at midnight. A label that is not set is skipped.
/// </summary>
public class ClockDigital : Component
{
    /// <summary>Time as hour and minute on two lines instead of one.</summary>
    public bool showTwoLinesClock;

    /// <summary>Receives the time; optional.</summary>
    public TextLabel? ClockText;

    /// <summary>Receives the date; optional.</summary>
    public TextLabel? DateText;

    // The minutes text ("mm") of the previous frame; none before the first frame.
    private string? minutesLastFrame;
    private int minuteLastFrame = -1;

    protected override void OnStart() => UpdateDateAndTime();

    protected override void OnFrame()
    {
        if (HasDateTimeChanged()) UpdateDateAndTime();
    }

    /// <summary>Whether the minute differs from the previous frame's (always so in the first frame); remembers it.</summary>
    private bool HasDateTimeChanged()
    {
        DateTime now = LocalClock.Of(Engine).Now;
        // Comparing the minute's number is the same test as comparing its two-digit text, and makes
        // no text in the frames in which nothing changes.
        if (minutesLastFrame != null && now.Minute == minuteLastFrame) return false;
        minuteLastFrame = now.Minute;
        minutesLastFrame = now.ToString("mm", CultureInfo.InvariantCulture);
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
