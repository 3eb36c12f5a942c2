/*
 * Runs the widgets and instruments samples at a fixed local time and compares what their displays
 * show with values worked out by hand. Run writes the test's script lines to a file, names it in
 * the settings and hands over to SampleThemesFixture.RunPinned, which pins the clock, runs the
 * frames and already fails on logged errors. The tests then look only at the state after the last
 * frame, so a script has to finish within the frame count passed with it. UI objects that may be
 * hidden are looked up through FindAny and Shown.
 */
using System.Numerics;
using LiveWallpaper.App.Player;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.UI;
using LiveWallpaper.Themes;

namespace LiveWallpaper.App.Tests.Samples;

/// <summary>The widget samples at a pinned local time, driven by script lines: calendar, battery displays, compasses and gauges.</summary>
[Collection(PlayerCollection.Name)]
public sealed class WidgetSampleTests : IClassFixture<SampleThemesFixture>, IDisposable
{
    private readonly SampleThemesFixture samples;
    private readonly StringWriter errors = new();
    private readonly CapturingLogSink log = new();

    public WidgetSampleTests(SampleThemesFixture samples)
    {
        this.samples = samples;
    }

    public void Dispose() => errors.Dispose();

    private PlayerSession Run(string shortname, DateTime now, int frames, string? script = null, bool android = false)
    {
        string? file = null;
        if (script != null)
        {
            // The GUID lets several tests use one sample without overwriting each other's script.
            // The file lies in the fixture's folder and is deleted with it.
            file = Path.Combine(samples.Directory, shortname + "-" + Guid.NewGuid().ToString("N") + ".txt");
            File.WriteAllText(file, script);
        }
        var settings = new RunSettings { Shortname = shortname, ThemesDirectory = samples.Directory, Headless = true, Frames = frames, CommandsFile = file, SimulatedHost = android };
        return SampleThemesFixture.RunPinned(settings, now, errors, log);
    }

    /// <summary>
    /// An unknown name throws in FindAny and doesn't answer false, so asserting that something is
    /// hidden can't pass because of a misspelt name.
    /// </summary>
    private static bool Shown(SceneEngine engine, string name) => FindAny(engine, name).ActiveInHierarchy;

    /// <summary>
    /// Walks the UI rects below the canvases with inactive ones included, so it finds objects that
    /// are switched off. The first match wins, so names looked up here should be unique.
    /// </summary>
    private static SceneObject FindAny(SceneEngine engine, string name)
    {
        foreach (var canvas in engine.FindAll<UiCanvas>())
        {
            foreach (var rect in canvas.SceneObject.GetComponentsInChildren<UiRect>(includeInactive: true))
            {
                if (rect.SceneObject.Name == name) return rect.SceneObject;
            }
        }
        throw new InvalidOperationException(name + " not found");
    }

    [Fact]
    public void Widgets_OnAndroid_ShowTheHostsBatteryAndTheCalendarMovesByItsButton()
    {
        // The Next button's centre is at (465, 605) pixels from the bottom left of the 540 × 960 screen.
        using var session = Run("widgets", new DateTime(2026, 1, 31, 7, 45, 0), 90,
            "battery 35 charging\nwait 30\npress 465 605\nrelease 465 605\nwait 10\n", android: true);
        var engine = session.Engine;
        Assert.Equal("07:45", engine.FindObject("Clock")!.GetComponent<TextLabel>()!.Text);
        Assert.Equal("Saturday, 31 January", engine.FindObject("Date")!.GetComponent<TextLabel>()!.Text);
        var dashboard = engine.FindFirst<CarInteriorDisplay>()!;
        Assert.Equal(35, dashboard.BatteryLevel);
        Assert.True(dashboard.BatteryIsCharging);
        // 35 percent is 3.5 tenths and must light four of the ten bars; the cells below follow the
        // same rule.
        Assert.Equal(4, Enumerable.Range(0, 10).Count(i => Shown(engine, "Bar" + i)));
        Assert.True(Shown(engine, "ChargingText"));
        Assert.Equal(4, Enumerable.Range(0, 10).Count(i => Shown(engine, "Cell" + i)));
        Assert.Equal("35%", FindAny(engine, "BatteryPercent").GetComponent<TextLabel>()!.Text);
        Assert.True(Shown(engine, "ChargingPulse"));

        // The click moved the calendar on from 31 January to February, with the 28th highlighted.
        var calendar = engine.FindFirst<CalendarController>()!;
        // February 2026 has no 31st, so the day is cut to the 28th, as DateTime.AddMonths does.
        // The time of day stays 07:45.
        Assert.Equal(new DateTime(2026, 2, 28, 7, 45, 0), calendar.ShownDate);
        Assert.Equal("February", FindAny(engine, "Month").GetComponent<TextLabel>()!.Text);
        // A date cell counts as highlighted when it is active and its image is enabled. Single
        // then makes sure that the old day's highlight is gone.
        var highlighted = calendar.DateItems.Where(c => c.ActiveSelf && c.GetComponent<UiImage>()!.Enabled).ToList();
        Assert.Equal("28", Assert.Single(highlighted).GetComponentInChildren<TextLabel>()!.Text);
        Assert.True(Shown(engine, "CalendarPanel"));
    }

    [Fact]
    public void Widgets_OffAndroid_EveryBatteryWidgetShowsTheOneBatteryTheScriptSets()
    {
        // 600 frames (10 s): five of the dashboard's charging readings, which off the phone would each
        // draw a random state; the level changes twice, as F5/F6 would.
        using var session = Run("widgets", new DateTime(2026, 1, 31, 7, 45, 0), 600,
            "wait 30\nbattery 35 charging\nwait 250\nbattery 45\nwait 250\n");
        var engine = session.Engine;
        // Without the simulated host the script's battery values go to the engine's own platform,
        // the path this test is about.
        Assert.False(engine.Platform.IsAndroid);
        var dashboard = engine.FindFirst<CarInteriorDisplay>()!;
        Assert.Equal(45, dashboard.BatteryLevel);
        // The second battery line leaves out the word charging, and that alone has to end the
        // charging state set by the first.
        Assert.False(dashboard.BatteryIsCharging);
        // 4.5 tenths light five bars. Together with the 35 percent case this pins the rounding:
        // half to even would give four for both levels.
        Assert.Equal(5, Enumerable.Range(0, 10).Count(i => Shown(engine, "Bar" + i)));
        Assert.False(Shown(engine, "ChargingText"));
        Assert.Equal(5, Enumerable.Range(0, 10).Count(i => Shown(engine, "Cell" + i)));
        Assert.Equal("45%", FindAny(engine, "BatteryPercent").GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void Instruments_TurnOfTheHour_DrumsShowElevenAndTheCompassFollowsTheHeading()
    {
        using var session = Run("instruments", new DateTime(2026, 1, 31, 11, 0, 0), 150, "heading 90 0\nwait 10\n");
        var engine = session.Engine;
        // Reads how far a drum's texture is shifted sideways, which is how the drums turn to a
        // digit. The offsets are compared to three decimals, so -1/12 is checked as about -0.083.
        float Offset(string drum) => engine.FindObject(drum)!.GetComponent<MeshRenderer>()!.Material!.GetVector(SteampunkWatchManager.UvOffsetProperty).X;
        Assert.Equal(-1f / 12f, Offset("HourDrum"), 3);
        Assert.Equal(0.33f, Offset("TensDrum"), 3);
        Assert.Equal(-0.2f, Offset("UnitsDrum"), 3);
        Assert.Equal(-0.245f, Offset("SecondsStrip"), 3);

        var ui = engine.FindObject("HeadingCompassUI")!.GetComponent<CompassUI>()!;
        Assert.False(ui.CompassNotAvailable);
        // The heading line has a duration of 0, so the phone turns at once and the remaining
        // frames are there for the displays to follow.
        Assert.Equal(90f, ui.TargetRotation, 1);
        Assert.Equal(90f, engine.FindFirst<LiveWallpaper.Themes.Compass>()!.TargetRotation, 1);
        Assert.False(Shown(engine, "HeadingMissing"));
        // The needle turns against the heading: 90 degrees gives -90 about Z. Comparing rotations
        // by the angle between them avoids trouble with -90 and 270 being the same direction.
        float needle = Angles.Between(Angles.FromEuler(0f, 0f, -90f), FindAny(engine, "HeadingNeedle").Transform.LocalRotation);
        Assert.True(needle < 0.5f, $"the heading needle is {needle} degrees off");
        // The battery hand turns with the engine's (simulated) battery.
        float hand = Angles.Between(Angles.FromEuler(0f, engine.Platform.BatteryLevel * 31.3f, 0f), engine.FindObject("BatteryHand")!.Transform.Rotation);
        // The level is a fraction, so half a battery would put the hand at 15.65 degrees about Y.
        // The expected angle is computed from the engine's current level, so the test doesn't
        // depend on what that level is.
        Assert.True(hand < 0.1f);
    }

    [Fact]
    public void Instruments_CompassTakenAway_ShowsTheMessageAndTheNeedlesWander()
    {
        using var session = Run("instruments", new DateTime(2026, 1, 31, 11, 0, 0), 180, "compass off\n");
        var engine = session.Engine;
        var ui = engine.FindObject("HeadingCompassUI")!.GetComponent<CompassUI>()!;
        Assert.True(ui.CompassNotAvailable);
        // The flag above is the component's state; this checks that the message object is really
        // switched on by it.
        Assert.True(Shown(engine, "HeadingMissing"));
        // The 3D compass shows its message only in the host's preview, which this run is not.
        Assert.False(Shown(engine, "NoCompass3D"));
        Assert.Equal(90f, engine.FindObject("DebugCompassUI")!.GetComponent<CompassUI>()!.TargetRotation);
    }
}
