/*
 * Checks the heading and compass script lines against the simulated phone. Run, from
 * ScriptFixture, executes script lines for a number of frames and gathers failed steps in
 * failures, while Parse only checks a line. The phone has to be installed on the engine before a
 * heading line runs.
 */
using LiveWallpaper.App.Scripting;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;

namespace LiveWallpaper.App.Tests.Scripting;

public class CompassDirectivesTests : ScriptFixture
{
    [Fact]
    public void Heading_TurnsThePhoneUntilTheCompassReadsIt()
    {
        SimulatedPhone.Install(frames.Engine, PhoneSensors.None);
        var compass = DeviceCompass.Of(frames.Engine);
        compass.Enabled = true;
        // A duration of 0 turns the phone at once; the second heading takes half a second, so it
        // gets 40 frames to arrive.
        Run("heading 250 0\nwait 3\n", 3);
        Assert.Empty(failures);
        Assert.Equal(250f, compass.TrueHeading, 2);
        Run("heading 20 0.5\nwait 40\n", 40);
        Assert.Equal(20f, compass.TrueHeading, 2);
    }

    [Fact]
    public void CompassOff_TakesTheCompassAway_OnGivesItBack()
    {
        SimulatedPhone.Install(frames.Engine, PhoneSensors.Gyroscope);
        var compass = DeviceCompass.Of(frames.Engine);
        compass.Enabled = true;
        Run("compass off\nwait 1\n", 1);
        // The test had enabled the compass itself, so the script line must override that.
        Assert.False(compass.Enabled);
        Run("compass on\nwait 1\n", 1);
        Assert.True(compass.Enabled);
    }

    [Theory]
    [InlineData("heading")]
    [InlineData("heading north")]
    [InlineData("heading 10 -1")]
    [InlineData("compass maybe")]
    public void BadArguments_RefusedWithTheUsage(string line)
    {
        // Refused while parsing, so no step is made and no engine state is touched.
        var result = Parse(line);
        Assert.Contains("usage:", Assert.Single(result.Problems));
    }

    [Fact]
    public void Heading_NoPhone_StepFailsWithTheReason()
    {
        // The line is well formed and parses; only running it finds no phone, so the message
        // arrives in failures and not as a parse problem.
        Run("heading 10\n", 1);
        Assert.Contains("needs the simulated phone", Assert.Single(failures));
    }
}
