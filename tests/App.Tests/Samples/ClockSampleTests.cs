/*
 * Plays the pendulum and quartz samples headless with the clock pinned to a chosen time, then
 * compares the scene with what that time should look like. Run builds the settings and hands them
 * to SampleThemesFixture.RunPinned, which returns the session after its frames; tests then read
 * transforms, labels, materials and log entries from it. The sample packages come from a class
 * fixture shared by the tests, while errors and log are new for each.
 */
using System.Numerics;
using LiveWallpaper.App.Player;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.UI;
using LiveWallpaper.Themes;

namespace LiveWallpaper.App.Tests.Samples;

/// <summary>The clock samples at a pinned local time: what their hands, labels and digit objects show.</summary>
[Collection(PlayerCollection.Name)]
public sealed class ClockSampleTests : IClassFixture<SampleThemesFixture>, IDisposable
{
    private readonly SampleThemesFixture samples;
    private readonly StringWriter errors = new();
    private readonly CapturingLogSink log = new();

    public ClockSampleTests(SampleThemesFixture samples)
    {
        this.samples = samples;
    }

    public void Dispose() => errors.Dispose();

    private PlayerSession Run(string shortname, DateTime now, int frames, string? script = null)
    {
        var settings = new RunSettings { Shortname = shortname, ThemesDirectory = samples.Directory, Headless = true, Frames = frames, CommandsFile = script };
        return SampleThemesFixture.RunPinned(settings, now, errors, log);
    }

    /// <summary>Where a hand points on the screen, clockwise from 12 in [0, 360): the pendulum's camera looks along -z, so the screen's right is world -x.</summary>
    private static float ScreenAngle(SceneEngine engine, string hand)
    {
        // A hand's Up vector is the direction it points. Up (0, 1) gives 0 degrees and (-1, 0)
        // gives 90, which is 3 o'clock on screen; (1, 0) gives -90, lifted to 270 below.
        Vector3 up = engine.FindObject(hand)!.Transform.Up;
        float a = MathF.Atan2(-up.X, up.Y) * 180f / MathF.PI;
        return a < 0f ? a + 360f : a;
    }

    private static void AssertAngle(float expected, float actual, string what)
    {
        // Takes the shorter way round the circle, so 359.5 against 0.5 counts as 1 degree: -359 +
        // 540 = 181, less 180 is 1. Adding 540 keeps the left side of the second remainder
        // positive, because % in C# keeps the sign.
        float d = MathF.Abs(((actual - expected) % 360f + 540f) % 360f - 180f);
        Assert.True(d < 1.5f, $"{what}: expected {expected:0.##} degrees, the hand shows {actual:0.##}");
    }

    [Theory]
    [InlineData(10, 10, 35)]
    [InlineData(12, 30, 0)]
    [InlineData(15, 45, 20)]
    [InlineData(23, 30, 50)]
    public void Pendulum_AtAPinnedTime_BothClocksShowIt(int hour, int minute, int second)
    {
        using var session = Run("pendulum", new DateTime(2026, 1, 3, hour, minute, second), 150);
        // The hour hand creeps with the minutes: 15:45 gives (3 + 0.75) * 30 = 112.5 degrees.
        // Seconds are left out, as they move it by less than 0.5 degrees, within the tolerance.
        // The minute hand is expected to stand on whole minutes: at 23:30:50 a creeping one would
        // be about 5 degrees off and fail.
        float hourAngle = (hour % 12 + minute / 60f) * 30f;
        foreach (var dial in new[] { "Upper", "Lower" })
        {
            AssertAngle(hourAngle, ScreenAngle(session.Engine, dial + "HourHand"), dial + " hour hand");
            AssertAngle(minute * 6f, ScreenAngle(session.Engine, dial + "MinuteHand"), dial + " minute hand");
            AssertAngle(second * 6f, ScreenAngle(session.Engine, dial + "SecondHand"), dial + " second hand");
        }
    }

    [Fact]
    public void Pendulum_Swinging_StatesAreNoticedAndEventsTick()
    {
        using var session = Run("pendulum", new DateTime(2026, 1, 3, 9, 0, 0), 300);
        var pendulum = session.Engine.FindObject("Pendulum")!;
        var readout = pendulum.GetComponent<AnimatorReadout>()!;
        // Only state entries of this animator are kept, in log order, so the comparison also fails
        // if a state is entered again.
        var entered = log.Entries.Where(e => e.Message.StartsWith("Animator - Pendulum entered ", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        Assert.Equal(new[] { "Animator - Pendulum entered Wind", "Animator - Pendulum entered Swing" }, entered);
        Assert.Equal("Swing", readout.LastState);
        // 5 s of game time: 1.5 s of winding, then a tick each second from 2 s on.
        Assert.InRange(readout.Ticks, 3, 4);
        // The label is compared with the readout's own count, so it must agree whether 3 or 4
        // ticks were counted.
        Assert.Equal("ticks: " + readout.Ticks, session.Engine.FindObject("TickText")!.GetComponent<TextLabel>()!.Text);
        Assert.Equal("animator state: Swing", session.Engine.FindObject("StateText")!.GetComponent<TextLabel>()!.Text);
        // Euler angles here run from 0 to 360, so a swing to -12 degrees reads as 348. The allowed
        // range is therefore the two ends, each with a margin of 0.01.
        float z = pendulum.Transform.LocalEulerAngles.Z;
        Assert.True(z <= 12.01f || z >= 347.99f, $"the pendulum swings past its amplitude: {z}");
    }

    [Fact]
    public void Quartz_AtAPinnedDate_LabelsDigitsCardAndColoursShowIt()
    {
        using var session = Run("quartz", new DateTime(2026, 1, 3, 20, 7, 35), 30);
        var engine = session.Engine;
        string Text(string name) => engine.FindObject(name)!.GetComponent<TextLabel>()!.Text;
        Assert.Equal("20:07", Text("ClockText"));
        Assert.Equal("Saturday, 03 January", Text("DateText"));
        Assert.Equal("20\n07", Text("StackText"));
        // FindObject finds shown objects only: exactly the digit of each place is on.
        string[] shown = { "HoursZeros2", "HoursDecimals0", "MinsZeros0", "MinsDecimals7", "Pip0", "DayZeros0", "DayDecimals3", "CardTens0", "CardUnits3", "MonthJanuary" };
        // In these names Zeros is the tens place and Decimals the units: 20:07 shows 2, 0, 0 and
        // 7, and day 3 shows 0 and 3.
        foreach (var name in shown) Assert.True(engine.FindObject(name) != null, name + " is hidden");
        string[] hidden = { "HoursZeros0", "HoursDecimals2", "MinsDecimals0", "Pip1", "DayDecimals0", "CardUnits0", "MonthDecember" };
        // Samples of the digits and months that must be off, so a theme that simply shows
        // everything fails.
        foreach (var name in hidden) Assert.True(engine.FindObject(name) == null, name + " is shown");
        // At 20:07 both the wall and the card band must have taken their evening materials.
        Assert.Equal("eveningWall", engine.FindObject("Backdrop")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        Assert.Equal("eveningBand", engine.FindObject("CardBand")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
    }

    [Fact]
    public void Quartz_DoubleTap_NextPlateMaterial()
    {
        string script = Path.Combine(samples.Directory, "double-tap.txt");
        // The taps fall at frames 61, 67 and 97. The first two are 6 frames apart and form the
        // double tap; the third comes 30 frames later and must not advance the plate again.
        File.WriteAllText(script, "wait 60\npress 270 480\nrelease 270 480\nwait 6\npress 270 480\nrelease 270 480\nwait 30\npress 270 480\nrelease 270 480\n");
        using var session = Run("quartz", new DateTime(2026, 1, 3, 8, 0, 0), 120, script);
        Assert.Equal("plateMoss", session.Engine.FindObject("Plate")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
    }
}
