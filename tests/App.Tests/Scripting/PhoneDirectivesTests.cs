/*
 * Scripts the simulated phone through the runner of the base fixture: text is parsed, its steps
 * run before engine frames, and the phone's attitude and the engine's sensor values are then read
 * back. Bad arguments are caught at parse time, while a missing phone shows only when the step
 * runs.
 */
using System.Numerics;
using LiveWallpaper.App.Scripting;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.App.Tests.Scripting;

public class PhoneDirectivesTests : ScriptFixture
{
    [Fact]
    public void TiltTurnShakeAccel_MoveTheEnginesPhone()
    {
        var phone = SimulatedPhone.Install(frames.Engine, PhoneSensors.Gyroscope);
        frames.Engine.Input.Sensors.GyroscopeEnabled = true;
        // The waits add up to 2+2+1+2 = 7 frames, so 8 frames reach the end of the script.
        Run("tilt 0 30 0\nwait 2\nturn -10 0\nwait 2\nshake big\nwait 1\naccel 0.5 0 -0.5\nwait 2\n", 8);
        Assert.Empty(failures);
        // The upright phone turns about its own y axis both times: 30 - 10.
        Assert.Equal(20f, Angles.Between(SimulatedPhone.RestAttitude, phone.Attitude), 2);
        Assert.Equal(new Vector3(0.5f, 0f, -0.5f), frames.Engine.Input.Sensors.Acceleration);
    }

    [Theory]
    [InlineData("tilt 10")]
    [InlineData("shake enormous")]
    [InlineData("accel 1 2")]
    public void BadArguments_RefusedWithTheUsage(string line)
    {
        var result = Parse(line);
        var problem = Assert.Single(result.Problems);
        Assert.Contains("usage:", problem);
    }

    [Fact]
    public void NoPhone_StepFailsWithTheReason()
    {
        Run("shake small\n", 1);
        Assert.Contains("needs the simulated phone", Assert.Single(failures));
    }
}
