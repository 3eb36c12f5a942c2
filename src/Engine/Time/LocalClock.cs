using System.Globalization;

namespace LiveWallpaper.Engine.Time;

/// <summary>
/// The device's local date and time and the culture whose day and month names it is shown with, one
/// per engine. Components read <see cref="Now"/> instead of the system clock, so tests and the
/// desktop's simulated phone can pin the time, the time zone (through the source) and the culture.
/// <para>The system's local time follows a change of the machine's time zone within a minute: the
/// runtime keeps the zone it read first, so it is asked to read it again once a minute.</para>
/// </summary>
public sealed class LocalClock
{
    private const long ZoneRereadMilliseconds = 60_000;
    private static long zoneReadAt = Environment.TickCount64;
    private Func<DateTime> source = SystemNow;
    private CultureInfo? culture;

    /// <summary>The current local date and time.</summary>
    public DateTime Now => source();

    /// <summary>Where <see cref="Now"/> comes from; the system's local time unless replaced.</summary>
    public Func<DateTime> Source
    {
        get => source;
        set => source = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The culture for day and month names; the thread's current culture unless set.</summary>
    public CultureInfo Culture
    {
        get => culture ?? CultureInfo.CurrentCulture;
        set => culture = value;
    }

    /// <summary>Pins the clock to <paramref name="time"/> until the source is replaced again.</summary>
    public void SetFixed(DateTime time) => source = () => time;

    /// <summary>Back to the system's local time.</summary>
    public void UseSystemTime() => source = SystemNow;

    /// <summary>
    /// For a display of the local time to the minute: true when <paramref name="now"/>, to the minute,
    /// differs from <paramref name="shownMinute"/> (whole minutes since year 1, -1 for nothing shown
    /// yet), which then becomes it. The whole date and time counts, so a clock set hours or days on
    /// at the same minute, or a new time zone, is a change too.
    /// </summary>
    public static bool MinuteChanged(DateTime now, ref long shownMinute)
    {
        long minute = now.Ticks / TimeSpan.TicksPerMinute;
        if (minute == shownMinute) return false;
        shownMinute = minute;
        return true;
    }

    private static DateTime SystemNow()
    {
        long t = Environment.TickCount64;
        long last = Interlocked.Read(ref zoneReadAt);
        if (t - last >= ZoneRereadMilliseconds && Interlocked.CompareExchange(ref zoneReadAt, t, last) == last)
        {
            TimeZoneInfo.ClearCachedData();
        }
        return DateTime.Now;
    }
}
