using System.Globalization;

namespace LiveWallpaper.Engine;

/// <summary>
/// The device's local date and time and the culture whose day and month names it is shown with, one
/// per engine. Components read <see cref="Now"/> instead of the system clock, so tests and the
/// desktop's simulated phone can pin the time, the time zone (through the source) and the culture.
/// </summary>
public sealed class LocalClock
{
    private Func<DateTime> source = static () => DateTime.Now;
    private CultureInfo? culture;

    /// <summary>The clock of <paramref name="engine"/>, made on first use (system local time, current culture).</summary>
    public static LocalClock Of(SceneEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.GetOrAdd(() => new LocalClock());
    }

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
    public void UseSystemTime() => source = static () => DateTime.Now;
}
