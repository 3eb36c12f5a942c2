/*
 * Tests the analog clocks ClockAnalog and ClockAnalogV2 by posing a dial in code, fixing the
 * engine's local time and comparing the hands' Euler angles with computed ones. Build creates
 * three hands and twelve marks but runs no frame, so a test can still set the time with At or turn
 * a hand before the clock's first update. Settle then steps until the hand tweens have ended,
 * since angles read earlier could be on their way. With marks, a hand aims at a point blended
 * between two of them, which ExpectedBetween recomputes; without marks, plain clock angles apply.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Platform;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Engine.Time;
using LiveWallpaper.Engine.Tweening;
using LiveWallpaper.Themes;

namespace Wallpaper.Tests.Themes.Clocks;

public class ClockAnalogTests
{
    /// <summary>
    /// Scene handles for one test. Runner is set first; the scene callback fills the rest, so they
    /// are usable once Build returns.
    /// </summary>
    private sealed class Dial
    {
        public FrameRunner Runner = null!;
        public AnalogClockBase Clock = null!;
        public SceneObject Seconds = null!, Minutes = null!, Hour = null!;
        public SceneObject[] Marks = null!;

        /// <summary>
        /// Only changes what the clock will read; the hands follow in later frames, so a call to
        /// Step or Settle has to come after it.
        /// </summary>
        public void At(int h, int m, int s) => LocalClock.Of(Runner.Engine).SetFixed(new DateTime(2024, 12, 26, h, m, s, DateTimeKind.Local));

        /// <summary>Runs long enough for every hand tween to end (1 s) while the time stands still.</summary>
        public void Settle() => Runner.Step(25);
    }

    // Mark i of the fixed-axis clock lies at 30·i degrees, measured from (0, 0, -1) and signed about +y.
    private static Vector3 FixedMark(float degrees) => 2f * new Vector3(-MathF.Sin(degrees * Angles.DegToRad), 0f, -MathF.Cos(degrees * Angles.DegToRad));

    // Mark i of the second clock (12 o'clock along +y, hands turning about +z).
    private static Vector3 UprightMark(float degrees) => 2f * new Vector3(-MathF.Sin(degrees * Angles.DegToRad), MathF.Cos(degrees * Angles.DegToRad), 0f);

    private static Dial Build<T>(bool withMarks = true, Func<float, Vector3>? markAt = null, PlatformKind platform = PlatformKind.DesktopPlayer, Action<T>? setup = null)
        where T : AnalogClockBase, new()
    {
        // A method group cannot be a default parameter value, so null stands for the fixed-axis
        // dial.
        markAt ??= FixedMark;
        // A frame lasts 0.05 s, so the 25 frames of Settle make 1.25 s and outlast the one-second
        // tweens. A smaller step here would need more frames there.
        var d = new Dial { Runner = new FrameRunner(new EngineOptions { Platform = platform }, 0.05f) };
        d.Runner.Engine.Scenes.RegisterBuiltIn("Clock", s =>
        {
            var root = s.CreateObject("clock");
            d.Seconds = s.CreateObject("seconds", root.Transform);
            d.Minutes = s.CreateObject("minutes", root.Transform);
            d.Hour = s.CreateObject("hour", root.Transform);
            d.Marks = new SceneObject[12];
            for (int i = 0; i < 12; i++)
            {
                d.Marks[i] = s.CreateObject("mark" + i, root.Transform);
                d.Marks[i].Transform.LocalPosition = markAt(i * 30f);
            }
            var clock = root.AddComponent<T>();
            clock.SecondsHand = d.Seconds;
            clock.MinutesHand = d.Minutes;
            clock.HourHand = d.Hour;
            // The marks exist in the scene either way; an empty array is what makes the clock fall
            // back to plain angles.
            clock.Digits = withMarks ? d.Marks : Array.Empty<SceneObject>();
            if (clock is ClockAnalogV2 v2) v2.CenterPoint = root;
            // Runs after the defaults are assigned and before any frame, so a test can override
            // them in time for the clock's first update.
            setup?.Invoke(clock);
            d.Clock = clock;
        });
        d.Runner.Engine.Scenes.LoadNow("Clock");
        return d;
    }

    /// <summary>The oracle: the angle (degrees, 0..360) of the point blended between two marks.</summary>
    private static float ExpectedBetween(Func<float, Vector3> markAt, int a, int b, float f)
    {
        // Positions are blended, not angles, so the point runs along the chord between two marks.
        // At 0.4 between marks 30 degrees apart the angle is about 11.93 degrees and not 12, a
        // difference larger than the tolerance of AssertAngle.
        Vector3 p = Vector3.Lerp(markAt(a * 30f), markAt(b * 30f), f);
        // Delegates compare equal when they hold the same method, so this picks the formula that
        // undoes the given dial. Passing a lambda that wraps FixedMark would select the upright
        // formula.
        float deg = markAt == FixedMark ? MathF.Atan2(-p.X, -p.Z) : MathF.Atan2(-p.X, p.Y);
        return Angles.Normalize360(deg * Angles.RadToDeg);
    }

    private static void AssertAngle(float expected, float actual)
    {
        // Compares the angular difference, so that values on either side of the jump from 360 to 0
        // count as close.
        Assert.True(MathF.Abs(Angles.DeltaAngle(actual, expected)) < 0.05f, $"expected {expected}, found {actual}");
    }

    /// <summary>
    /// Five seconds lie between two marks: the mark is s / 5 and the fraction is the remainder over
    /// 5. For 58 that gives mark 11 and 3 / 5 = 0.6, with the next mark wrapping round to 0.
    /// </summary>
    [Theory]
    [InlineData(10, 15, 35, 7, 7, 0f)]       // seconds 35 aim exactly at mark 7
    [InlineData(10, 15, 37, 7, 8, 0.4f)]     // seconds 37: 40 % of the way from mark 7 to mark 8
    [InlineData(9, 59, 58, 11, 0, 0.6f)]     // seconds 58 blend from the last mark round to mark 0
    public void DigitAiming_SecondHand_AimsAtOrBetweenMarks(int h, int m, int s, int a, int b, float f)
    {
        var d = Build<ClockAnalog>();
        d.At(h, m, s);
        d.Settle();
        AssertAngle(ExpectedBetween(FixedMark, a, b, f), d.Seconds.Transform.LocalEulerAngles.Z);
    }

    [Theory]
    [InlineData(12, 0, 0, 0, 0)]             // 12:00 → hour value 12 → mark 0
    [InlineData(12, 30, 0, 0, 1)]            // 12:30 → halfway between marks 0 and 1
    [InlineData(11, 30, 0, 11, 0)]           // 11:30 → halfway between marks 11 and 0
    [InlineData(3, 0, 0, 3, 3)]
    public void DigitAiming_HourHand_UsesTheTwelveHourValueAndWrapsAtTheLastMark(int h, int m, int s, int a, int b)
    {
        var d = Build<ClockAnalog>();
        d.At(h, m, s);
        d.Settle();
        // The hour hand's share of the way to the next mark comes from the minutes alone; where
        // both marks are the same, the fraction has no effect.
        float f = m / 60f;
        AssertAngle(ExpectedBetween(FixedMark, a, b, f), d.Hour.Transform.LocalEulerAngles.Z);
    }

    [Fact]
    public void DigitAiming_AfternoonHours_ReadAsTwelveHourClock()
    {
        var d = Build<ClockAnalog>();
        d.At(15, 20, 0);
        d.Settle();
        // 15:20 reads as hour 3 plus 20 / 60, a third of the way from mark 3 to mark 4, while
        // minute 20 falls exactly on mark 4.
        AssertAngle(ExpectedBetween(FixedMark, 3, 4, 20f / 60f), d.Hour.Transform.LocalEulerAngles.Z);
        AssertAngle(ExpectedBetween(FixedMark, 4, 4, 0f), d.Minutes.Transform.LocalEulerAngles.Z);
    }

    /// <summary>
    /// Hands must not run backwards, so a target behind the current angle gets 360 added. In the
    /// last case both ways are half a turn long and the turn is added, taking the hand from 180 on
    /// to 360.
    /// </summary>
    [Theory]
    [InlineData(350f, 355f, true)]    // 5 degrees apart and the target smaller: 710
    [InlineData(355f, 355.5f, false)] // under 1 degree apart
    [InlineData(10f, 350f, true)]     // 20 degrees apart the short way: on through 360 to 370
    [InlineData(20f, 10f, false)]     // target ahead already
    [InlineData(10f, 11f, false)]     // exactly 1 degree does not count
    [InlineData(0f, 180f, true)]
    public void ForwardRule_AddsAFullTurnOnlyWhenTheTargetIsBehind(float target, float current, bool adds)
    {
        Assert.Equal(adds, ClockAngles.NeedsForwardTurn(target, current));
    }

    [Fact]
    public void PlainAngles_WithoutMarks_TurnZByTheClockMinusTheHandsYAngle()
    {
        var d = Build<ClockAnalog>(withMarks: false);
        // Set before the first frame, because the clock subtracts the hand's Y angle: second 35
        // gives 210 - 20 = 190 degrees about Z, and Y itself must stay at 20.
        d.Seconds.Transform.LocalEulerAngles = new Vector3(0f, 20f, 0f);
        d.At(10, 15, 35);
        d.Settle();
        var e = d.Seconds.Transform.LocalEulerAngles;
        Assert.Equal(20f, e.Y, 2);
        AssertAngle(35 * 6f - 20f, e.Z);
        AssertAngle(15 * 6f, d.Minutes.Transform.LocalEulerAngles.Z);
        // The hour hand moves 30 degrees an hour, minutes included: (0.25 + 10) × 30 = 307.5.
        AssertAngle((15 / 60f + 10f) * 30f, d.Hour.Transform.LocalEulerAngles.Z);
    }

    [Fact]
    public void PlainAngles_FirstMarkUnset_IgnoresTheLaterMarks()
    {
        // Just the first entry is cleared; the other eleven marks stay assigned.
        var d = Build<ClockAnalog>(setup: c => c.Digits![0] = null);
        d.At(4, 0, 10);
        d.Settle();
        // Second 10 at 6 degrees a second gives 60, and hour 4 at 30 degrees an hour gives 120.
        AssertAngle(60f, d.Seconds.Transform.LocalEulerAngles.Z);
        AssertAngle(120f, d.Hour.Transform.LocalEulerAngles.Z);
    }

    [Fact]
    public void Clock_UpdatesInTheFirstFrameAndThenOnlyWhenTheSecondChanges()
    {
        var d = Build<ClockAnalog>(withMarks: false);
        d.At(1, 2, 3);
        d.Runner.Step();
        Assert.True(TweenRunner.Of(d.Runner.Engine).IsTweeningTarget(d.Seconds.Transform));
        d.Settle();
        // Turns the hand by hand once its tween is over. If it still stands at 99 after ten
        // frames, the clock wrote nothing while the second stayed the same.
        d.Seconds.Transform.LocalEulerAngles = new Vector3(0, 0, 99f);
        d.Runner.Step(10);
        AssertAngle(99f, d.Seconds.Transform.LocalEulerAngles.Z);
        d.At(1, 2, 4);
        // Five frames are only 0.25 s, so the second hand's tween has to be finished within that
        // time at 4 × 6 = 24 degrees.
        d.Runner.Step(5);
        AssertAngle(24f, d.Seconds.Transform.LocalEulerAngles.Z);
    }

    [Fact]
    public void Clock_InAZoneWithAHalfHourOffset_ShowsTheLocalMinutes()
    {
        var d = Build<ClockAnalog>(withMarks: false);
        // A zone made in code keeps the test independent of the zones installed on the machine.
        // 04:45 UTC plus 330 minutes is 10:15 local time.
        var zone = TimeZoneInfo.CreateCustomTimeZone("Plus0530", TimeSpan.FromMinutes(330), "Plus0530", "Plus0530");
        var utc = new DateTime(2024, 6, 1, 4, 45, 0, DateTimeKind.Utc);
        LocalClock.Of(d.Runner.Engine).Source = () => TimeZoneInfo.ConvertTimeFromUtc(utc, zone);
        d.Settle();
        AssertAngle(15 * 6f, d.Minutes.Transform.LocalEulerAngles.Z);
        AssertAngle((15 / 60f + 10f) * 30f, d.Hour.Transform.LocalEulerAngles.Z);
    }

    [Fact]
    public void DebugMode_HoldsTheHandsUntilASettingIsEdited_ThenShowsTheDebugTimeOnce()
    {
        var d = Build<ClockAnalog>(withMarks: false, setup: c =>
        {
            c.debug = true;
            c.debugHour = 6;
            c.debugMinutes = 0;
            c.debugSeconds = 15;
        });
        d.At(1, 2, 3);
        d.Settle();
        // The hands stay where the scene put them: in debug mode neither the real time nor the
        // debug time is shown until the settings are reported as edited.
        AssertAngle(0f, d.Seconds.Transform.LocalEulerAngles.Z);
        d.Clock.SettingsEdited();
        d.Settle();
        // The debug time 6:00:15 puts the second hand at 15 × 6 = 90 and the hour hand at 6 × 30 =
        // 180.
        AssertAngle(90f, d.Seconds.Transform.LocalEulerAngles.Z);
        AssertAngle(180f, d.Hour.Transform.LocalEulerAngles.Z);

        // Leaving debug mode resumes the clock at the next frame (its second differs from none seen yet).
        d.Clock.debug = false;
        d.Settle();
        // Back to the fixed time 1:02:03, whose second 3 gives 18 degrees, without another call to
        // SettingsEdited.
        AssertAngle(18f, d.Seconds.Transform.LocalEulerAngles.Z);
    }

    [Fact]
    public void ClockAnalogV2_DefaultAxes_AimsInTheUprightDial()
    {
        var d = Build<ClockAnalogV2>(markAt: UprightMark);
        // A tilt about X set beforehand shows that the clock turns the hand about Z and leaves its
        // X angle alone.
        d.Hour.Transform.LocalEulerAngles = new Vector3(10f, 0f, 0f);
        d.At(3, 30, 40);
        d.Settle();
        var e = d.Hour.Transform.LocalEulerAngles;
        Assert.Equal(10f, e.X, 2);
        AssertAngle(ExpectedBetween(UprightMark, 3, 4, 0.5f), e.Z);
        AssertAngle(ExpectedBetween(UprightMark, 8, 8, 0f), d.Seconds.Transform.LocalEulerAngles.Z);
        var v2 = (ClockAnalogV2)d.Clock;
        Assert.Equal(new Vector3(0, 1, 0), v2.Midnight12Axis);
        Assert.Equal(new Vector3(0, 0, 1), v2.RotationAxis);
    }

    [Fact]
    public void ClockAnalogV2_AxisSettings_LaterChoicesWinAndInvertNegates()
    {
        var d = Build<ClockAnalogV2>(markAt: UprightMark, setup: c =>
        {
            var v = (ClockAnalogV2)(object)c;
            // X and Z are both chosen for the 12 o'clock axis, and Z as the later one wins;
            // inverted it becomes (0, 0, -1). For the rotation axis only X is asked for, so
            // inversion gives (-1, 0, 0).
            v.XPointingTo12 = true;
            v.YPointingTo12 = false;
            v.ZPointingTo12 = true;
            v.InvertAxisTo12 = true;
            v.RotX = true;
            v.RotZ = false;
            v.RotInvert = true;
        });
        d.At(1, 1, 1);
        // The axes are read after a single frame, since they do not depend on the tweens having
        // ended.
        d.Runner.Step();
        var v2 = (ClockAnalogV2)d.Clock;
        Assert.Equal(new Vector3(0, 0, -1), v2.Midnight12Axis);
        Assert.Equal(new Vector3(-1, 0, 0), v2.RotationAxis);
    }

    [Fact]
    public void Editor_LogsTheDigitsChoiceAndEachUpdatedTime()
    {
        // The Editor platform is what brings the log lines out; Player_WritesNoClockLines covers
        // the default platform, where they must be absent.
        var d = Build<ClockAnalogV2>(markAt: UprightMark, platform: PlatformKind.Editor);
        d.At(9, 5, 7);
        d.Runner.Step();
        Assert.True(d.Runner.Log.Contains("use digits True"));
        // Hours, minutes and seconds are logged without leading zeros.
        Assert.True(d.Runner.Log.Contains("9:5:7"));
        Assert.Contains(d.Runner.Log.Messages, m => m.StartsWith("eulerAngles (", StringComparison.Ordinal) && m.Contains(" target rot "));
        Assert.NotEqual(Vector3.Zero, ((ClockAnalogV2)d.Clock).DebugDirections.hour);
    }

    [Fact]
    public void Player_WritesNoClockLines()
    {
        var d = Build<ClockAnalog>();
        d.At(9, 5, 7);
        d.Settle();
        // The whole log must be empty after a full settle, so any other message written on the
        // desktop player would fail this test too.
        Assert.Empty(d.Runner.Log.Entries);
    }
}
