/*
 * Checks how keys and drags become the motion of a simulated phone. Each test builds a phone, its
 * controls and a sensor state with Make, feeds a control state through Frames, and reads the
 * result from the phone's attitude or from the sensors. Time advances only by the fixed step in
 * Frames, so angles can be worked out from frame counts.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Desktop;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Mathematics;

namespace Desktop.Tests.Phone;

// The controls need no window: these run headless too.
public class PhoneControlsTests
{
    private static (SimulatedPhone phone, PhoneControls controls, SensorState sensors) Make()
    {
        var phone = new SimulatedPhone();
        return (phone, new PhoneControls(phone), new SensorState { GyroscopeEnabled = true });
    }

    /// <summary>
    /// Holds one control state for a number of frames of 1/60 s. Apply comes before Poll, so the
    /// sensors report the input of the same frame.
    /// </summary>
    private static void Frames(PhoneControls c, SensorState s, PhoneControlState state, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            c.Apply(state);
            c.Phone.Poll(s, 1f / 60f);
        }
    }

    [Fact]
    public void ArrowUpWithModifier_TiltsAboutXAtTheKeyRate_WithoutModifierNothing()
    {
        var (phone, controls, sensors) = Make();
        Frames(controls, sensors, new PhoneControlState { Up = true }, 30);
        // Exact equality: without the modifier the arrow must not move the phone at all.
        Assert.Equal(SimulatedPhone.RestAttitude, phone.Attitude);

        Frames(controls, sensors, new PhoneControlState { Modifier = true, Up = true }, 30);
        Assert.Equal(PhoneControls.TiltDegreesPerSecond * Angles.DegToRad, sensors.RotationRateUnbiased.X, 3);
        // Thirty frames are half a second, so 30 degrees means a rate of 60 degrees per second.
        // The sensor reports that rate in radians.
        Assert.Equal(30f, Angles.Between(SimulatedPhone.RestAttitude, phone.Attitude), 2);

        // One frame without keys must bring the rate back to zero; it may not keep its last value.
        Frames(controls, sensors, new PhoneControlState(), 1);
        Assert.Equal(Vector3.Zero, sensors.RotationRateUnbiased);
    }

    [Fact]
    public void DragWithModifier_TiltsByDegreesPerPixel()
    {
        var (phone, controls, sensors) = Make();
        Frames(controls, sensors, new PhoneControlState { Modifier = true, Dragging = true, DragPixels = new Vector2(40f, 0f) }, 1);
        // The whole drag arrives in one frame, and the angle depends on the 40 pixels, not on the
        // frame's length.
        Assert.Equal(40f * PhoneControls.DragDegreesPerPixel, Angles.Between(SimulatedPhone.RestAttitude, phone.Attitude), 2);
        Assert.True(sensors.RotationRateUnbiased.Y > 0f);
    }

    [Theory]
    [InlineData(true, false, false, ShakeSize.Small)]
    [InlineData(false, true, false, ShakeSize.Medium)]
    [InlineData(false, false, true, ShakeSize.Big)]
    public void ShakeKeys_GiveTheirSize(bool small, bool medium, bool big, ShakeSize size)
    {
        var (_, controls, sensors) = Make();
        Frames(controls, sensors, new PhoneControlState { Modifier = true, ShakeSmall = small, ShakeMedium = medium, ShakeBig = big }, 1);
        // The size serves as the index into the amplitudes, so their order must follow the enum.
        // The value is read after a single frame, when the shake has just begun.
        Assert.Equal(SimulatedPhone.ShakeAmplitudes[(int)size], sensors.Acceleration.X, 4);
    }
}
