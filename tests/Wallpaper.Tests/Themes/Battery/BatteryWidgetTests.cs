/*
 * Checks the battery displays by setting a battery state, running frames and reading the bars,
 * labels and rotations that result. CarInteriorDisplay is built by BuildDashboard and gets its
 * readings from a simulated Android host, from debug values or from random draws. The smaller
 * widgets go through Widget, which sets the level and status on the engine's platform before the
 * scene loads. Both helpers run one frame, so the first reading is done when a test begins. The
 * wallpaper manager keeps static state, which BuildDashboard resets before it builds anything.
 */
using System.Globalization;
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Platform;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Engine.Time;
using LiveWallpaper.Engine.UI;
using LiveWallpaper.Host;
using LiveWallpaper.Themes;

namespace Wallpaper.Tests.Themes.Battery;

public class BatteryWidgetTests
{
    /// <summary>
    /// Red rises and blue falls with k, so all ten colours differ and a wrong index cannot pass
    /// unnoticed.
    /// </summary>
    private static readonly Color[] TenColours = Enumerable.Range(0, 10).Select(k => new Color(k / 9f, 0.5f, 1f - k / 9f)).ToArray();

    private sealed class Dashboard
    {
        public FrameRunner Runner = null!;
        public CarInteriorDisplay Display = null!;
        public TextLabel Clock = null!, Date = null!;
        public SceneObject Icon = null!, Sign = null!;
        public UiImage[] Bars = null!;
        /// <summary>
        /// Null unless the dashboard was built with android set; tests that change the battery
        /// through it must ask for that.
        /// </summary>
        public SimulatedHostApp? Host;

        public int BarsShown() => Bars.Count(b => b.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Builds a dashboard with ten bars and runs its first frame. The host is installed before the
    /// scene loads so that the first reading finds it, and setup runs after the default wiring so
    /// that it can override any of it.
    /// </summary>
    private static Dashboard BuildDashboard(bool android = false, int percent = 50, bool charging = false, Action<CarInteriorDisplay>? setup = null, Color[]? colours = null)
    {
        AndroidWallpaperManager.ResetClassWideStateForTests();
        // A quarter second has an exact float value, so the frame times add up without rounding
        // and a reading due at 2 s or 15 s falls on a known frame.
        var d = new Dashboard { Runner = new FrameRunner(frameTime: 0.25f) };
        var local = LocalClock.Of(d.Runner.Engine);
        local.SetFixed(new DateTime(2026, 7, 4, 9, 5, 0));
        // The fixed time and culture keep the expected texts independent of the machine that runs
        // the tests.
        local.Culture = CultureInfo.GetCultureInfo("en-GB");
        RandomNumbers.Of(d.Runner.Engine).Seed(11);
        if (android)
        {
            d.Host = SimulatedHostApp.Install(d.Runner.Engine);
            d.Host.SetBattery(percent, charging);
        }
        d.Runner.Engine.Scenes.RegisterBuiltIn("Dash", s =>
        {
            var root = s.CreateObject("Dashboard");
            d.Clock = s.CreateObject("Clock", root.Transform).AddComponent<TextLabel>();
            d.Date = s.CreateObject("Date", root.Transform).AddComponent<TextLabel>();
            d.Icon = s.CreateObject("Icon", root.Transform);
            d.Sign = s.CreateObject("Sign", root.Transform);
            d.Bars = Enumerable.Range(0, 10).Select(i => s.CreateObject("Bar" + i, root.Transform).AddComponent<UiImage>()).ToArray();
            d.Display = root.AddComponent<CarInteriorDisplay>();
            d.Display.ClockText = d.Clock;
            d.Display.DateText = d.Date;
            d.Display.ChargingIcon = d.Icon;
            d.Display.ChargingText = d.Sign;
            d.Display.BatteryLevels = d.Bars;
            d.Display.BatteryBarColors = colours ?? TenColours;
            setup?.Invoke(d.Display);
        });
        d.Runner.Engine.Scenes.LoadNow("Dash");
        d.Runner.Step();
        return d;
    }

    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(9, 1, 0)]
    [InlineData(10, 2, 1)]
    [InlineData(57, 6, 5)]
    [InlineData(90, 10, 9)]
    [InlineData(100, 10, 9)]
    public void CarInteriorDisplay_OnAndroid_ShowsBarsAndColourOfTheHostsLevel(int percent, int bars, int colour)
    {
        // One bar is lit per full ten percent plus one, up to ten: 57 gives 5 + 1 = 6 and 100
        // stays at 10. The colour index is the same count of tens, capped at 9.
        var d = BuildDashboard(android: true, percent: percent);
        Assert.Equal(percent, d.Display.BatteryLevel);
        Assert.Equal(bars, d.BarsShown());
        // Together with the count this shows that the lit bars are the lowest ones, with no gap.
        for (int i = 0; i < bars; i++) Assert.True(d.Bars[i].SceneObject.ActiveSelf);
        // The expected colour makes the trip through Color32 because the bars' colours are held to
        // 8 bits per channel; the unrounded value could differ slightly. Hidden bars are coloured
        // as well.
        Color expected = TenColours[colour].ToColor32().ToColor();
        Assert.All(d.Bars, b => Assert.Equal(expected, b.Color));
    }

    [Fact]
    public void CarInteriorDisplay_AtStart_WritesTimeAndDateInTheCulture()
    {
        var d = BuildDashboard();
        Assert.Equal("09:05", d.Clock.Text);
        Assert.Equal("Saturday, 04 July", d.Date.Text);
        LocalClock.Of(d.Runner.Engine).SetFixed(new DateTime(2026, 7, 4, 9, 6, 0));
        d.Runner.Step();
        Assert.Equal("09:06", d.Clock.Text);
    }

    [Fact]
    public void CarInteriorDisplay_ClockSetADayAndAnHourOnAtTheSameMinute_ShowsTheNewTimeAndDate()
    {
        // The minute is 5 in both times, so a refresh that looked at the minute alone would keep
        // the old texts.
        var d = BuildDashboard();
        LocalClock.Of(d.Runner.Engine).SetFixed(new DateTime(2026, 7, 5, 10, 5, 0));
        d.Runner.Step();
        Assert.Equal("10:05", d.Clock.Text);
        Assert.Equal("Sunday, 05 July", d.Date.Text);
    }

    [Fact]
    public void CarInteriorDisplay_OnAndroid_ReadsTheLevelEvery15SecondsAndChargingEvery2()
    {
        var d = BuildDashboard(android: true, percent: 40, charging: false);
        Assert.False(d.Icon.ActiveSelf);
        d.Host!.SetBattery(80, charging: true);
        // Within 2 s of frame time the charging reading shows the sign; the level waits for 15 s.
        d.Runner.StepSeconds(1.75);
        Assert.True(d.Icon.ActiveSelf && d.Sign.ActiveSelf);
        Assert.Equal(40, d.Display.BatteryLevel);
        // The start frame counted 0.25 s, so 1.75 and 12.75 bring the total to 14.75 s, one frame
        // short of the level reading. The next frame reaches 15 s, and 80 percent lights 8 + 1 = 9
        // bars.
        d.Runner.StepSeconds(12.75);
        Assert.Equal(40, d.Display.BatteryLevel);
        d.Runner.StepSeconds(0.25);
        Assert.Equal(80, d.Display.BatteryLevel);
        Assert.Equal(9, d.BarsShown());
    }

    [Fact]
    public void CarInteriorDisplay_TimeScaleZero_StopsTheReadings()
    {
        var d = BuildDashboard(android: true, percent: 40);
        // Both reading timers run on scaled time. Thirty seconds would otherwise hold two level
        // readings and many charging readings, yet the values from the start stay.
        d.Runner.Engine.Clock.TimeScale = 0f;
        d.Host!.SetBattery(90, charging: true);
        d.Runner.StepSeconds(30.0);
        Assert.Equal(40, d.Display.BatteryLevel);
        Assert.False(d.Icon.ActiveSelf);
    }

    [Fact]
    public void CarInteriorDisplay_OffAndroidDebugMode_ShowsEditedValuesAtTheNextChargingReading()
    {
        // The debug values are set before the first frame, so that frame already shows 35 as 3 + 1
        // = 4 bars.
        var d = BuildDashboard(setup: c =>
        {
            c.BatteryDebugMode = true;
            c.BatteryLevel = 35;
        });
        Assert.Equal(4, d.BarsShown());
        // Changing the fields redraws nothing by itself. The bars stay at 4 until the next
        // charging reading, which then shows 72 as 8 bars.
        d.Display.BatteryLevel = 72;
        d.Display.BatteryIsCharging = true;
        // The start frame counted 0.25 s already: the next charging reading comes 1.75 s later.
        d.Runner.StepSeconds(1.5);
        Assert.Equal(4, d.BarsShown());
        d.Runner.StepSeconds(0.25);
        Assert.Equal(8, d.BarsShown());
        Assert.True(d.Icon.ActiveSelf);
    }

    [Fact]
    public void CarInteriorDisplay_OffAndroid_DrawsRandomLevelsInRange()
    {
        var d = BuildDashboard();
        var seen = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            // Each pass covers one level interval and so brings one new draw. More than 20
            // different values in 40 draws rules out a level that is stuck or nearly so.
            d.Runner.StepSeconds(15.0);
            Assert.InRange(d.Display.BatteryLevel, 0, 100);
            seen.Add(d.Display.BatteryLevel);
        }
        Assert.True(seen.Count > 20);
        // With no host installed, the manager's own reading is 0, so the levels seen above did not
        // come from it.
        Assert.Equal(0, AndroidWallpaperManager.ReadBatteryLevel());
    }

    [Fact]
    public void CarInteriorDisplay_NoColours_StillShowsTheBarsWithoutAnError()
    {
        // An empty colour array leaves no valid colour index. The bars must still follow the
        // level: 30 percent lights 3 + 1 = 4.
        var d = BuildDashboard(android: true, percent: 30, colours: Array.Empty<Color>());
        Assert.Equal(4, d.BarsShown());
        Assert.DoesNotContain(d.Runner.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }

    // ---- engine battery widgets --------------------------------------------------------------------

    private static (FrameRunner runner, T widget) Widget<T>(float level, BatteryStatus status, Action<SceneObject, T>? setup = null, PlatformKind platform = PlatformKind.DesktopPlayer)
        where T : Component, new()
    {
        var r = new FrameRunner(new EngineOptions { Platform = platform });
        r.Engine.Platform.BatteryLevel = level;
        r.Engine.Platform.BatteryStatus = status;
        T? widget = null;
        r.Engine.Scenes.RegisterBuiltIn("W", s =>
        {
            var root = s.CreateObject("Widget");
            widget = root.AddComponent<T>();
            setup?.Invoke(root, widget);
        });
        r.Engine.Scenes.LoadNow("W");
        r.Step();
        return (r, widget!);
    }

    private static (FrameRunner runner, ChargingInfo info, TextLabel label, Animator anim) Info(float level, BatteryStatus status)
    {
        TextLabel? label = null;
        Animator? anim = null;
        var (r, info) = Widget<ChargingInfo>(level, status, (root, c) =>
        {
            // Label and animator are objects of their own, not children of the widget, so
            // switching them off leaves the widget running.
            label = root.Engine.CreateObject("Percent").AddComponent<TextLabel>();
            anim = root.Engine.CreateObject("Charging").AddComponent<Animator>();
            c._batteryLevelTxt = label;
            c.anim = anim;
        });
        return (r, info, label!, anim!);
    }

    [Theory]
    [InlineData(BatteryStatus.Charging, true)]
    [InlineData(BatteryStatus.Full, false)]
    [InlineData(BatteryStatus.Discharging, false)]
    [InlineData(BatteryStatus.NotCharging, false)]
    [InlineData(BatteryStatus.Unknown, false)]
    public void ChargingInfo_FirstFrame_ShowsLabelAndAnimationOnlyWhileCharging(BatteryStatus status, bool shown)
    {
        var (_, _, label, anim) = Info(0.57f, status);
        Assert.Equal(shown, label.SceneObject.ActiveSelf);
        Assert.Equal(shown, anim.SceneObject.ActiveSelf);
        Assert.Equal(shown, anim.Enabled);
        // The text is written for every status, including those that hide the label.
        Assert.Equal("57%", label.Text);
    }

    [Fact]
    public void ChargingInfo_BatteryBecomesFullWhilePlugged_HidesLabelAndAnimation()
    {
        var (r, _, label, anim) = Info(0.99f, BatteryStatus.Charging);
        Assert.True(label.SceneObject.ActiveSelf);
        // Full counts as not charging, so label and animation go, while the hidden text still
        // moves on to 100%.
        r.Engine.Platform.BatteryLevel = 1f;
        r.Engine.Platform.BatteryStatus = BatteryStatus.Full;
        r.Step();
        Assert.False(label.SceneObject.ActiveSelf);
        Assert.False(anim.Enabled);
        Assert.Equal("100%", label.Text);
    }

    [Fact]
    public void ChargingInfo_LevelUnknown_ReadsMinus100Percent()
    {
        // The platform reports an unknown level as -1, which is multiplied by 100 like any other
        // level and not treated apart.
        var (_, _, label, _) = Info(-1f, BatteryStatus.Unknown);
        Assert.Equal("-100%", label.Text);
    }

    [Fact]
    public void ChargingInfo_EveryWholePercentage_ReadsItself()
    {
        var (r, _, label, _) = Info(0f, BatteryStatus.Discharging);
        for (int p = 0; p <= 100; p++)
        {
            // Many hundredths have no exact float value, so cutting off the product with 100 could
            // print one percent too little. All 101 values are tried because only some would show
            // it.
            r.Engine.Platform.BatteryLevel = p / 100f;
            r.Step();
            Assert.Equal(p.ToString(CultureInfo.InvariantCulture) + "%", label.Text);
        }
    }

    private static (FrameRunner runner, SceneObject[] bars) Bars(float level, int count, PlatformKind platform = PlatformKind.DesktopPlayer)
    {
        SceneObject[]? bars = null;
        // The type is written with its namespace because the plain name Battery, inside this test
        // namespace, means the namespace itself.
        var (r, _) = Widget<LiveWallpaper.Themes.Battery>(level, BatteryStatus.Discharging, (root, b) =>
        {
            bars = Enumerable.Range(0, count).Select(i => root.Engine.CreateObject("bar" + i)).ToArray();
            b.batterySprites = bars;
        }, platform);
        return (r, bars!);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.05f, 1)]
    [InlineData(0.1f, 1)]
    [InlineData(0.11f, 2)]
    [InlineData(0.5f, 5)]
    [InlineData(0.6f, 6)]
    [InlineData(0.9f, 9)]
    [InlineData(0.91f, 10)]
    [InlineData(1f, 10)]
    public void Battery_KnownLevel_ShowsBarsUpToCeilingOfTenths(float level, int shown)
    {
        // The count is the level times ten, rounded up, and at least 1: 0.11 gives 1.1 and so 2
        // bars, and 0 still shows one. This differs from the dashboard, where exactly 10 percent
        // already lights the second bar.
        var (_, bars) = Bars(level, 10);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i < shown), bars.Select(b => b.ActiveSelf));
    }

    [Theory]
    [InlineData(9)]
    [InlineData(11)]
    public void Battery_NotTenBars_LogsTheErrorAndNeverUpdates(int count)
    {
        // Android is chosen because the widget refreshes every second there. A level of 0.3 would
        // hide all but 3 bars, so bars still active after 3 s prove that no update ran.
        var (r, bars) = Bars(0.3f, count, PlatformKind.Android);
        Assert.Contains(r.Log.Entries, e => e.Kind == LogKind.Error && e.Message == "Please assign exactly 10 sprites for battery levels.");
        r.StepSeconds(3.0);
        Assert.All(bars, b => Assert.True(b.ActiveSelf));
    }

    [Fact]
    public void Battery_LevelUnknown_LogsTheErrorAndKeepsTheBars()
    {
        var (r, bars) = Bars(-1f, 10);
        Assert.Contains(r.Log.Entries, e => e.Kind == LogKind.Error && e.Message == "Battery level is not available.");
        // The bars were created active and stay so, because the unknown level ends the update
        // before any bar is switched.
        Assert.All(bars, b => Assert.True(b.ActiveSelf));
    }

    [Theory]
    [InlineData(PlatformKind.DesktopPlayer, 10)]
    [InlineData(PlatformKind.Android, 2)]
    public void Battery_LevelChanges_FollowsEverySecondOnAndroidOnly(PlatformKind platform, int shownAfter)
    {
        var (r, bars) = Bars(1f, 10, platform);
        r.Engine.Platform.BatteryLevel = 0.2f;
        // One and a half seconds holds one refresh on Android, where 0.2 leaves 2 bars. On the
        // desktop the ten bars of the first frame remain.
        r.StepSeconds(1.5);
        Assert.Equal(shownAfter, bars.Count(b => b.ActiveSelf));
    }

    [Theory]
    [InlineData(1f, -24f)]
    [InlineData(0f, 26f)]
    [InlineData(0.5f, 1f)]
    [InlineData(-1f, 76f)]
    public void BatteryLevel_Level_TurnsTheNeedleAboutY(float level, float y)
    {
        // The angle is 26 - 50 * level: 1 gives -24 and 0.5 gives 1. An unknown level of -1 goes
        // through the same sum and gives 76.
        var (_, needle) = Widget<BatteryLevel>(level, BatteryStatus.Discharging);
        AssertRotation(new Vector3(-90f, y, 0f), needle.Transform.Rotation);
    }

    [Fact]
    public void BatteryLevel_Debug_UsesValue1()
    {
        var (_, needle) = Widget<BatteryLevel>(1f, BatteryStatus.Discharging, (_, n) =>
        {
            // The platform level is 1, which would give -24. An angle of 26 can only come from the
            // debug value 0.
            n.Debug = true;
            n.value1 = 0f;
        });
        AssertRotation(new Vector3(-90f, 26f, 0f), needle.Transform.Rotation);
    }

    [Theory]
    [InlineData(0f, 60f)]
    [InlineData(1f, 120f)]
    [InlineData(0.25f, 75f)]
    [InlineData(-1f, 0f)]
    public void ChargingNeedle_Level_TurnsFrom60To120(float level, float y)
    {
        // The angle is 60 + 60 * level, so 0.25 gives 75, and the unknown level -1 gives 0,
        // outside the usual sweep.
        var (_, needle) = Widget<ChargingNeedle>(level, BatteryStatus.Discharging);
        AssertRotation(new Vector3(0f, y, 270f), needle.Transform.Rotation);
    }

    private static void AssertRotation(Vector3 expectedEuler, Quaternion actual)
    {
        // Rotations are compared by the angle between them because different Euler angles, or
        // quaternions of opposite sign, can describe the same rotation. The 0.05 degrees allow for
        // float rounding.
        float angle = Angles.Between(Angles.FromEuler(expectedEuler), actual);
        Assert.True(angle < 0.05f, $"rotation differs from {expectedEuler} by {angle} degrees");
    }
}
