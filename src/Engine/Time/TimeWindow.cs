namespace LiveWallpaper.Engine.Time;

/// <summary>
/// How an elapsed time is compared with a time window: a double-tap window, a poll interval, a
/// minimum gap between two reactions, a routine's wait. Windows are decimal seconds in double
/// precision (0.3 is 0.3, not the single-precision 0.30000001).
/// <para>Frame times come in single precision and are summed in double, so eighteen frames of 1/60 s
/// or fifteen of 0.02 s land a few hundred-millionths of a second on either side of 0.3. Two times
/// closer than <see cref="Tolerance"/> therefore count as equal: a press exactly at the end of a
/// window is at the end, whatever the frame time. The tolerance is far below any frame time and far
/// above the rounding of a sum of frame times, also after weeks of uptime.</para>
/// </summary>
public static class TimeWindow
{
    /// <summary>Seconds within which two times count as the same instant (one microsecond).</summary>
    public const double Tolerance = 1e-6;

    /// <summary>True when <paramref name="elapsed"/> is less than <paramref name="window"/>: still inside it, not at its end.</summary>
    public static bool IsWithin(double elapsed, double window) => elapsed < window - Tolerance;

    /// <summary>True when <paramref name="elapsed"/> is at least <paramref name="window"/>: its end reached or passed.</summary>
    public static bool HasReached(double elapsed, double window) => !IsWithin(elapsed, window);

    /// <summary>True when <paramref name="elapsed"/> is greater than <paramref name="window"/>: past its end, not at it.</summary>
    public static bool IsPast(double elapsed, double window) => elapsed > window + Tolerance;
}
