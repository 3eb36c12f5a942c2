using System.Globalization;
using LiveWallpaper.Engine;
using LiveWallpaper.Themes;

namespace Wallpaper.Tests.Themes.Clocks;

public class DateDisplayTests
{
    private static (FrameRunner runner, ClockDigital clock, TextLabel time, TextLabel date) Digital(bool twoLines, DateTime at, string culture = "en-GB", bool withLabels = true)
    {
        var r = new FrameRunner(frameTime: 0.5f);
        var local = LocalClock.Of(r.Engine);
        local.SetFixed(at);
        local.Culture = CultureInfo.GetCultureInfo(culture);
        ClockDigital? clock = null;
        TextLabel? time = null, date = null;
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

    [Theory]
    [InlineData(false, "07:05")]
    [InlineData(true, "07\n05")]
    public void ClockDigital_MorningTime_ShowsTwoDigitHourAndMinute(bool twoLines, string expected)
    {
        var (_, _, time, date) = Digital(twoLines, new DateTime(2020, 12, 26, 7, 5, 30));
        Assert.Equal(expected, time.Text);
        Assert.Equal("Saturday, 26 December", date.Text);
    }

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
        time.Text = "stale";
        LocalClock.Of(r.Engine).SetFixed(new DateTime(2020, 12, 26, 23, 59, 50));
        r.Step();
        Assert.Equal("stale", time.Text);
        LocalClock.Of(r.Engine).SetFixed(new DateTime(2020, 12, 27, 0, 0, 0));
        r.Step();
        Assert.Equal("00:00", time.Text);
        Assert.Equal("Sunday, 27 December", date.Text);
    }

    [Fact]
    public void ClockDigital_WithoutLabels_RunsWithoutErrors()
    {
        var (r, _, time, _) = Digital(false, new DateTime(2020, 1, 1, 12, 0, 0), withLabels: false);
        r.Step(3);
        Assert.Equal(string.Empty, time.Text);
        Assert.DoesNotContain(r.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }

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
            c.zerosdigits = tens;
            c.decimalDigits = units;
            c.months = months;
        });
        r.Engine.Scenes.LoadNow("C");
        r.Step();
        return (r, tens, units, months);
    }

    private static int[] Shown(SceneObject[] objects) => objects.Select((o, i) => (o, i)).Where(x => x.o.ActiveSelf).Select(x => x.i).ToArray();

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

    [Fact]
    public void SetDateTime_DateChangesLater_DisplayStays()
    {
        var (r, t, u, m) = Calendar(new DateTime(2024, 1, 31, 23, 59, 59));
        LocalClock.Of(r.Engine).SetFixed(new DateTime(2024, 2, 1, 0, 0, 1));
        r.Step(5);
        Assert.Equal(new[] { 3 }, Shown(t));
        Assert.Equal(new[] { 1 }, Shown(u));
        Assert.Equal(new[] { 0 }, Shown(m));
    }
}
