/*
 * Checks how ClockDigital's two text labels and SetDateTime's rows of digit and month objects
 * follow the engine's local clock. Two builders, Digital and Calendar, pin that clock with
 * SetFixed, register a small scene, load it and run one frame, so a test starts with the first
 * display already made. Tests of a change then pin another moment, step again and compare the
 * label texts, or the indexes of the active objects as Shown returns them. The log serves as a
 * second probe: SetDateTime's messages reveal whether it has set its digits again.
 */
using System.Globalization;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Engine.Time;
using LiveWallpaper.Engine.UI;
using LiveWallpaper.Themes;

namespace Wallpaper.Tests.Themes.Clocks;

public class DateDisplayTests
{
    /// <summary>
    /// The labels are returned even when withLabels is false, so that a test can see that an
    /// unconnected label was left alone.
    /// </summary>
    private static (FrameRunner runner, ClockDigital clock, TextLabel time, TextLabel date) Digital(bool twoLines, DateTime at, string culture = "en-GB", bool withLabels = true)
    {
        var r = new FrameRunner(frameTime: 0.5f);
        var local = LocalClock.Of(r.Engine);
        // The time and the culture are set before the scene is loaded, so the first frame already
        // displays them.
        local.SetFixed(at);
        local.Culture = CultureInfo.GetCultureInfo(culture);
        ClockDigital? clock = null;
        TextLabel? time = null, date = null;
        // The callback runs during LoadNow and fills the captured locals; until then they are
        // null, which is why the return needs the null-forgiving marks.
        r.Engine.Scenes.RegisterBuiltIn("D", s =>
        {
            var root = s.CreateObject("clock");
            time = s.CreateObject("time", root.Transform).AddComponent<TextLabel>();
            date = s.CreateObject("date", root.Transform).AddComponent<TextLabel>();
            clock = root.AddComponent<ClockDigital>();
            clock.showTwoLinesClock = twoLines;
            if (withLabels)
            {
                clock.ClockText = time;
                clock.DateText = date;
            }
        });
        r.Engine.Scenes.LoadNow("D");
        r.Step();
        return (r, clock!, time!, date!);
    }

    /// <summary>
    /// Hour 7 and minute 5 are both below ten, so a missing leading zero would show. The two-line
    /// form puts a line break where the other has the colon, and the 30 seconds appear in neither.
    /// </summary>
    [Theory]
    [InlineData(false, "07:05")]
    [InlineData(true, "07\n05")]
    public void ClockDigital_MorningTime_ShowsTwoDigitHourAndMinute(bool twoLines, string expected)
    {
        var (_, _, time, date) = Digital(twoLines, new DateTime(2020, 12, 26, 7, 5, 30));
        Assert.Equal(expected, time.Text);
        Assert.Equal("Saturday, 26 December", date.Text);
    }

    /// <summary>
    /// Only the names come from the culture. The order stays weekday, comma, day, month, so German
    /// gives "26 Dezember" without the usual dot after the day.
    /// </summary>
    [Fact]
    public void ClockDigital_OtherCulture_UsesItsDayAndMonthNames()
    {
        var (_, _, _, date) = Digital(false, new DateTime(2020, 12, 26, 7, 5, 30), "de-DE");
        Assert.Equal("Samstag, 26 Dezember", date.Text);
    }

    [Fact]
    public void ClockDigital_AtMidnight_BothLabelsChange_OnlyWhenTheMinuteDoes()
    {
        var (r, _, time, date) = Digital(false, new DateTime(2020, 12, 26, 23, 59, 10));
        Assert.Equal("23:59", time.Text);
        // A marker text: any write to the label would replace it. From 23:59:10 to 23:59:50 the
        // minute is the same, so the marker must survive the next frame.
        time.Text = "stale";
        LocalClock.Of(r.Engine).SetFixed(new DateTime(2020, 12, 26, 23, 59, 50));
        r.Step();
        Assert.Equal("stale", time.Text);
        // Midnight changes the minute (59 to 0), the hour and the date in one step, so both labels
        // must follow in a single frame.
        LocalClock.Of(r.Engine).SetFixed(new DateTime(2020, 12, 27, 0, 0, 0));
        r.Step();
        Assert.Equal("00:00", time.Text);
        Assert.Equal("Sunday, 27 December", date.Text);
    }

    /// <summary>
    /// In each case the minute of the hour is equal before and after (15 or 40), so comparing that
    /// number alone would miss the jump. The last case also runs backwards across midnight, from
    /// 00:40 on the 27th to 23:40 on the 26th.
    /// </summary>
    [Theory]
    [InlineData(false, "2020-12-26 10:15:20", "2020-12-26 13:15:20", "13:15", "Saturday, 26 December")] // clock set three hours on
    [InlineData(true, "2020-12-26 10:15:20", "2020-12-26 13:15:20", "13\n15", "Saturday, 26 December")]
    [InlineData(false, "2020-12-26 10:15:20", "2020-12-27 10:15:20", "10:15", "Sunday, 27 December")] // a day on, same time
    [InlineData(false, "2020-12-27 00:40:00", "2020-12-26 23:40:00", "23:40", "Saturday, 26 December")] // a zone an hour behind
    public void ClockDigital_ClockJumpsByWholeHoursOrDays_BothLabelsFollowInTheNextFrame(bool twoLines, string from, string to, string expectedTime, string expectedDate)
    {
        // The invariant culture keeps the parsing of the case strings independent of the machine's
        // regional settings.
        var (r, _, time, date) = Digital(twoLines, DateTime.Parse(from, CultureInfo.InvariantCulture));
        LocalClock.Of(r.Engine).SetFixed(DateTime.Parse(to, CultureInfo.InvariantCulture));
        r.Step();
        Assert.Equal(expectedTime, time.Text);
        Assert.Equal(expectedDate, date.Text);
    }

    [Fact]
    public void ClockDigital_WithoutLabels_RunsWithoutErrors()
    {
        var (r, _, time, _) = Digital(false, new DateTime(2020, 1, 1, 12, 0, 0), withLabels: false);
        // With the frame run in Digital this makes four frames without labels. The label objects
        // do exist in the scene, so the empty text proves that nothing reached them.
        r.Step(3);
        Assert.Equal(string.Empty, time.Text);
        Assert.DoesNotContain(r.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }

    /// <summary>
    /// Each array index is the value its object stands for: tens 0 to 3, units 0 to 9, and months
    /// counted from zero, so March is index 2.
    /// </summary>
    private static (FrameRunner runner, SceneObject[] tens, SceneObject[] units, SceneObject[] months) Calendar(DateTime at)
    {
        var r = new FrameRunner(frameTime: 0.5f);
        LocalClock.Of(r.Engine).SetFixed(at);
        SceneObject[] tens = null!, units = null!, months = null!;
        r.Engine.Scenes.RegisterBuiltIn("C", s =>
        {
            var root = s.CreateObject("date");
            tens = Enumerable.Range(0, 4).Select(i => s.CreateObject("t" + i, root.Transform)).ToArray();
            units = Enumerable.Range(0, 10).Select(i => s.CreateObject("u" + i, root.Transform)).ToArray();
            months = Enumerable.Range(0, 12).Select(i => s.CreateObject("m" + i, root.Transform)).ToArray();
            var c = root.AddComponent<SetDateTime>();
            // The field names mislead: zerosdigits takes the tens of the day and decimalDigits
            // takes the units. Swapping them would show day 26 as 6 and 2.
            c.zerosdigits = tens;
            c.decimalDigits = units;
            c.months = months;
        });
        r.Engine.Scenes.LoadNow("C");
        r.Step();
        return (r, tens, units, months);
    }

    /// <summary>
    /// Returns the indexes of the active objects. Comparing the whole array with one expected index
    /// therefore also proves that the others are hidden.
    /// </summary>
    private static int[] Shown(SceneObject[] objects) => objects.Select((o, i) => (o, i)).Where(x => x.o.ActiveSelf).Select(x => x.i).ToArray();

    /// <summary>
    /// Day 5 shows a leading 0 and logs nothing, while the two-digit days log their digits as
    /// "tens,units". The date is in March each time, hence month index 2.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 5, null)]
    [InlineData(26, 2, 6, "2,6")]
    [InlineData(10, 1, 0, "1,0")]
    [InlineData(31, 3, 1, "3,1")]
    public void SetDateTime_Day_ShowsOneTensAndOneUnitsObject(int day, int tens, int units, string? logLine)
    {
        var (r, t, u, m) = Calendar(new DateTime(2024, 3, day, 12, 0, 0));
        Assert.Equal(new[] { tens }, Shown(t));
        Assert.Equal(new[] { units }, Shown(u));
        Assert.Equal(new[] { 2 }, Shown(m));
        if (logLine == null) Assert.Empty(r.Log.Entries);
        else Assert.Equal(new[] { logLine }, r.Log.Messages);
    }

    /// <summary>
    /// In the first case the units digit stays 1 (31 to 01) while the tens digit and the month
    /// change, so each row has to be right by itself. The third case goes back from the 10th to the
    /// 9th.
    /// </summary>
    [Theory]
    [InlineData("2024-01-31 23:59:59", "2024-02-01 00:00:01", 0, 1, 1)] // local midnight, into a new month
    [InlineData("2024-03-09 12:00:00", "2024-03-10 12:00:00", 1, 0, 2)] // a clock set a day on, same minute
    [InlineData("2024-03-10 00:30:00", "2024-03-09 23:30:00", 0, 9, 2)] // a time zone an hour behind: yesterday again
    public void SetDateTime_DateChangesWhileOpen_ShowsTheNewDateInTheNextFrame(string from, string to, int tens, int units, int month)
    {
        var (r, t, u, m) = Calendar(DateTime.Parse(from, CultureInfo.InvariantCulture));
        LocalClock.Of(r.Engine).SetFixed(DateTime.Parse(to, CultureInfo.InvariantCulture));
        r.Step();
        Assert.Equal(new[] { tens }, Shown(t));
        Assert.Equal(new[] { units }, Shown(u));
        Assert.Equal(new[] { month }, Shown(m));
    }

    /// <summary>
    /// Relies on the log line that a two-digit day writes: the first display of the 26th logs "2,6"
    /// once, and five more frames on the same date must add no second line. A day such as the 5th
    /// logs nothing and could not show this.
    /// </summary>
    [Fact]
    public void SetDateTime_SameDate_SetsNothingAgain()
    {
        var (r, _, _, _) = Calendar(new DateTime(2024, 3, 26, 8, 0, 0));
        LocalClock.Of(r.Engine).SetFixed(new DateTime(2024, 3, 26, 23, 59, 59));
        r.Step(5);
        Assert.Equal(new[] { "2,6" }, r.Log.Messages);
    }
}
