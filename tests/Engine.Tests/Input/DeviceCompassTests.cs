/*
 * Checks the compass, fed either by a pinned heading or by a simulated phone, and the location
 * service beside it. The compass takes readings during engine steps and only while it is both
 * present and enabled, so each test sets those up, steps the runner and then reads the heading.
 * Both objects are fetched with Of from the engine.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Testing;

namespace Engine.Tests.Input;

public class DeviceCompassTests
{
    [Fact]
    public void Enabled_WithoutCompass_ReportsOffAndTakesNoReading()
    {
        var runner = new FrameRunner();
        var compass = DeviceCompass.Of(runner.Engine);
        // Setting this is not an error without a compass, but it reads back as false.
        compass.Enabled = true;
        runner.Step(5);
        Assert.False(compass.Present);
        Assert.False(compass.Enabled);
        Assert.Equal(0d, compass.Timestamp);
    }

    [Fact]
    public void Enabled_PresentCompass_ReadsThePinnedHeadingWithATimeStamp()
    {
        var runner = new FrameRunner();
        var compass = DeviceCompass.Of(runner.Engine);
        compass.Present = true;
        compass.SetHeading(-30f);
        runner.Step();
        // Being present is not enough: the step before this took no reading, because the compass
        // was not enabled yet.
        Assert.Equal(0d, compass.Timestamp);
        compass.Enabled = true;
        runner.Step();
        Assert.True(compass.Enabled);
        // Headings are kept within one turn, so -30 reads as 330.
        Assert.Equal(330f, compass.TrueHeading, 3);
        Assert.Equal(330f, compass.MagneticHeading, 3);
        Assert.True(compass.Timestamp > 0d);

        // Switched off, it keeps its last reading.
        compass.Enabled = false;
        compass.SetHeading(10f);
        runner.Step();
        Assert.Equal(330f, compass.TrueHeading, 3);
    }

    [Theory]
    [InlineData(0f, 0f)]       // at rest the phone's back points north
    [InlineData(90f, 270f)]    // a quarter turn counter-clockwise seen from above faces west
    [InlineData(-45f, 45f)]
    [InlineData(180f, 180f)]
    public void SimulatedPhone_TurnedAboutTheVertical_TurnsTheHeading(float turn, float heading)
    {
        var runner = new FrameRunner();
        var phone = runner.UsePhone();
        var compass = DeviceCompass.Of(runner.Engine);
        compass.Enabled = true;
        phone.Turn(turn, 0f);
        runner.Step(2);
        Assert.True(compass.Present);
        // The difference is taken round the circle, so a heading of 359.999 counts as close to 0.
        // The turn and the heading have opposite signs: turning by 90 gives 270.
        Assert.True(MathF.Abs(Angles.DeltaAngle(compass.TrueHeading, heading)) < 0.01f, $"heading {compass.TrueHeading}");
    }

    [Fact]
    public void HeadingOf_PhoneLyingFlat_ReadsWhereItsTopPoints()
    {
        // Flat, screen up, top pointing east: the back points down, so the top gives the heading.
        Quaternion flatTopEast = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        // The turn of -90 about the upward z axis carries the phone's top from +y, which is north,
        // to +x, which is east.
        Assert.Equal(90f, DeviceCompass.HeadingOf(flatTopEast), 3);
        Assert.Equal(0f, DeviceCompass.HeadingOf(Quaternion.Identity), 3);
    }

    [Fact]
    public void Present_SimulatedPhoneWithoutMotionSensors_StillHasACompassUntilToldOtherwise()
    {
        var runner = new FrameRunner();
        Assert.False(DeviceCompass.Of(runner.Engine).Present);
        var phone = runner.UsePhone(PhoneSensors.None);
        var compass = DeviceCompass.Of(runner.Engine);
        Assert.True(compass.Present);
        compass.Enabled = true;
        phone.Turn(-90f, 0f);
        runner.Step(2);
        Assert.Equal(90f, compass.TrueHeading, 2);
        // A value set by hand overrides what the simulated phone offers, and Enabled then reads
        // false although it was set to true.
        compass.Present = false;
        Assert.False(compass.Enabled);
    }

    [Fact]
    public void LocationService_StartAndStop_SwitchOneSharedState()
    {
        var engine = new SceneEngine();
        var location = LocationService.Of(engine);
        location.Start();
        location.Start();
        Assert.True(LocationService.Of(engine).IsRunning);
        location.Stop();
        Assert.Equal(LocationServiceStatus.Stopped, location.Status);
        // Starts are counted, but they do not nest: the single Stop above ended the service after
        // two calls to Start.
        Assert.Equal(2, location.StartCount);
    }
}
