/*
 * Checks the simulated phone, which turns scripted movements into sensor readings, and the parser
 * for its script lines. Run attaches a phone with the chosen sensors to a runner and switches the
 * gyroscope on. A test then asks for a movement, steps the engine and reads Engine.Input.Sensors.
 * Movements show up only in steps, either spread over their duration or, with a duration of 0,
 * whole in the next one. At rest the phone stands upright, so gravity reads (0, -1, 0) in its own
 * axes.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Testing;

namespace Engine.Tests.Input;

public class SimulatedPhoneTests
{
    private static (FrameRunner runner, SimulatedPhone phone) Run(PhoneSensors sensors = PhoneSensors.Gyroscope)
    {
        var runner = new FrameRunner();
        var phone = runner.UsePhone(sensors);
        runner.Engine.Input.Sensors.GyroscopeEnabled = true;
        return (runner, phone);
    }

    [Theory]
    [InlineData(PhoneSensors.Gyroscope, true, true)]
    [InlineData(PhoneSensors.AccelerometerOnly, false, true)]
    [InlineData(PhoneSensors.None, false, false)]
    public void Sensors_OptionChoosesWhatTheDeviceReports(PhoneSensors kind, bool gyroscope, bool accelerometer)
    {
        var (runner, _) = Run(kind);
        runner.Step();
        var s = runner.Engine.Input.Sensors;
        Assert.Equal(gyroscope, s.HasGyroscope);
        Assert.Equal(accelerometer, s.HasAccelerometer);
        // An upright phone at rest reads one unit straight down. Without an accelerometer the
        // reading stays zero.
        Assert.Equal(accelerometer ? new Vector3(0, -1, 0) : Vector3.Zero, Round(s.Acceleration));
    }

    [Theory]
    [InlineData(30f, 0f, 0.25f)]
    [InlineData(0f, -20f, 0.5f)]
    [InlineData(15f, 10f, 0f)]
    public void Tilt_IntegratedRateEqualsTheTilt_AndGravityFollowsTheAttitude(float aboutX, float aboutY, float seconds)
    {
        var (runner, phone) = Run();
        runner.Step();
        phone.Tilt(aboutX, aboutY, seconds);
        Vector3 integrated = Vector3.Zero;
        // Sixty steps have to outlast the longest movement, which takes 0.5 seconds; the IsMoving
        // check below confirms it.
        for (int i = 0; i < 60; i++)
        {
            runner.Step();
            // The rate is in radians per second, so multiplying by the frame time and converting
            // gives the degrees turned in this step.
            integrated += runner.Engine.Input.Sensors.RotationRateUnbiased * runner.FrameTime * Angles.RadToDeg;
        }
        Assert.False(phone.IsMoving);
        // Small tilts about x then y: the integral of the body rate comes close to the angles asked for.
        Assert.Equal(aboutX, integrated.X, 0);
        Assert.Equal(aboutY, integrated.Y, 0);
        var s = runner.Engine.Input.Sensors;
        // The attitude takes phone axes to world axes, so its conjugate brings the world's down
        // direction, -z, into the axes of the phone.
        Vector3 expectedGravity = Vector3.Transform(-Vector3.UnitZ, Quaternion.Conjugate(s.Attitude));
        Assert.True(Vector3.Distance(expectedGravity, s.Gravity) < 1e-5f);
        Assert.True(Vector3.Distance(s.Gravity, s.Acceleration) < 1e-5f);
        // Once the movement is over, the rate must fall to exactly zero, or code that sums it up
        // would drift.
        Assert.Equal(Vector3.Zero, s.RotationRateUnbiased);
    }

    [Fact]
    public void Tilt_SpreadOverItsDuration()
    {
        var (runner, phone) = Run();
        runner.Step();
        phone.Tilt(30f, 0f, 0.5f);
        runner.Step();
        // 30 degrees over 0.5 s is 60 deg/s about x.
        Assert.Equal(60f * Angles.DegToRad, runner.Engine.Input.Sensors.RotationRateUnbiased.X, 3);
    }

    [Fact]
    public void Turn_AboutWorldVertical_UprightPhoneTurnsAboutItsYAxis()
    {
        var (runner, phone) = Run();
        runner.Step();
        phone.Turn(20f, 0f);
        runner.Step();
        // With a duration of 0 the whole turn falls into one step, so the rate is large and has to
        // be multiplied by the frame time to give back the 20 degrees.
        Vector3 rate = runner.Engine.Input.Sensors.RotationRateUnbiased * runner.FrameTime * Angles.RadToDeg;
        Assert.Equal(new Vector3(0f, 20f, 0f), Round(rate, 3));
        Assert.Equal(new Vector3(0, -1, 0), Round(runner.Engine.Input.Sensors.Gravity));
    }

    [Fact]
    public void Roll_AboutTheScreenNormal_TheAccelerometerSeesItSideways_TurnNot()
    {
        var (runner, phone) = Run(PhoneSensors.AccelerometerOnly);
        phone.Turn(40f, 0f);
        runner.Step();
        // Turning about the vertical leaves gravity where it was, so a phone with only an
        // accelerometer cannot notice the 40 degrees.
        Assert.Equal(new Vector3(0f, -1f, 0f), Round(runner.Engine.Input.Sensors.Acceleration));
        phone.Roll(30f, 0f);
        runner.Step();
        // Rolling by 30 tips gravity sideways in phone axes: -sin 30 is -0.5 and -cos 30 is
        // -0.866.
        Assert.Equal(new Vector3(-0.5f, -0.866f, 0f), Round(runner.Engine.Input.Sensors.Acceleration, 3));
    }

    [Fact]
    public void Shake_AlternatesAlongX_AndEndsAtRest()
    {
        var (runner, phone) = Run(PhoneSensors.AccelerometerOnly);
        runner.Step();
        phone.Shake(ShakeSize.Medium);
        var xs = new List<float>();
        // Two steps more than the shake lasts, to show that the reading returns to zero and stays
        // there.
        for (int i = 0; i < SimulatedPhone.ShakeFrames + 2; i++)
        {
            runner.Step();
            xs.Add(runner.Engine.Input.Sensors.Acceleration.X);
        }
        // The table is indexed by the enum's number, so its order must follow that of ShakeSize.
        float a = SimulatedPhone.ShakeAmplitudes[(int)ShakeSize.Medium];
        Assert.Equal(new[] { a, -a, a, -a, 0f, 0f }, xs.Select(x => MathF.Round(x, 5)));
    }

    [Fact]
    public void HoldAcceleration_HoldsUntilTheNextMove()
    {
        var (runner, phone) = Run();
        phone.HoldAcceleration(new Vector3(0.5f, 0f, -0.5f));
        runner.Step(3);
        Assert.Equal(new Vector3(0.5f, 0f, -0.5f), runner.Engine.Input.Sensors.Acceleration);
        // A movement by nothing still counts as the next move: it ends the held value, and the
        // reading goes back to plain gravity.
        phone.Tilt(0f, 0f, 0f);
        runner.Step();
        Assert.Equal(new Vector3(0, -1, 0), Round(runner.Engine.Input.Sensors.Acceleration));
    }

    [Fact]
    public void HeldRates_TurnSteadilyUntilCleared()
    {
        var (runner, phone) = Run();
        phone.SetHeldRates(45f, 0f, 0f);
        // The rate must still be 45 degrees per second after thirty steps, since held rates have
        // no duration and stop only when set to zero.
        runner.Step(30);
        Assert.Equal(45f * Angles.DegToRad, runner.Engine.Input.Sensors.RotationRateUnbiased.X, 3);
        phone.SetHeldRates(0f, 0f, 0f);
        runner.Step();
        Assert.Equal(Vector3.Zero, runner.Engine.Input.Sensors.RotationRateUnbiased);
    }

    [Theory]
    [InlineData(float.NaN, 0.25f)]
    [InlineData(10f, -1f)]
    [InlineData(10f, float.PositiveInfinity)]
    public void Tilt_BadNumbers_Refused(float degrees, float seconds)
    {
        var phone = new SimulatedPhone();
        // Bad values are refused at the call itself, before any step. A duration of 0 is allowed,
        // as other tests here use it.
        Assert.Throws<ArgumentOutOfRangeException>(() => phone.Tilt(degrees, 0f, seconds));
    }

    private static Vector3 Round(Vector3 v, int digits = 4)
        => new(MathF.Round(v.X, digits) + 0f, MathF.Round(v.Y, digits) + 0f, MathF.Round(v.Z, digits) + 0f);
}

/// <summary>
/// Parse answers either an action and no problem, or null and a text saying what is wrong. The two
/// theories check one side each.
/// </summary>
public class PhoneScriptTests
{
    /// <summary>
    /// The last number of a movement is its duration and may be left out, as "roll" with its angle
    /// alone shows.
    /// </summary>
    [Theory]
    [InlineData("tilt", new[] { "20", "-10" })]
    [InlineData("tilt", new[] { "20", "-10", "0" })]
    [InlineData("turn", new[] { "30", "1.5" })]
    [InlineData("roll", new[] { "-15" })]
    [InlineData("shake", new[] { "Big" })]
    [InlineData("accel", new[] { "0", "-1", "0.25" })]
    public void Parse_GoodLines_GiveAnAction(string name, string[] args)
    {
        Assert.NotNull(PhoneScript.Parse(name, args, out string? problem));
        Assert.Null(problem);
    }

    /// <summary>
    /// Covers too few arguments, values that are not usable numbers, a negative duration, an
    /// unknown size and an unknown command. "1,5" must be refused and not taken as a decimal comma.
    /// </summary>
    [Theory]
    [InlineData("tilt", new[] { "20" })]
    [InlineData("tilt", new[] { "20", "NaN" })]
    [InlineData("tilt", new[] { "20", "5", "-1" })]
    [InlineData("turn", new[] { "1,5" })]
    [InlineData("shake", new[] { "huge" })]
    [InlineData("accel", new[] { "0", "1" })]
    [InlineData("wobble", new string[0])]
    public void Parse_BadLines_SayWhy(string name, string[] args)
    {
        Assert.Null(PhoneScript.Parse(name, args, out string? problem));
        Assert.False(string.IsNullOrEmpty(problem));
    }

    [Fact]
    public void Parse_Tilt_MovesThePhoneByTheAngles()
    {
        var runner = new FrameRunner();
        var phone = runner.UsePhone();
        // Parsing moves nothing by itself: the action it answers has to be called with a phone.
        // The duration of 0 lets a single step finish the tilt.
        PhoneScript.Parse("tilt", new[] { "0", "30", "0" }, out _)!(phone);
        runner.Step();
        // Measured from the rest attitude, so it checks the size of the movement and not its
        // direction.
        Assert.Equal(30f, Angles.Between(SimulatedPhone.RestAttitude, phone.Attitude), 3);
    }
}
