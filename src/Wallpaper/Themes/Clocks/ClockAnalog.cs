using System.Numerics;
using LiveWallpaper.Engine;

namespace LiveWallpaper.Themes;

/// <summary>
/// An analog clock with fixed axes: digit-position aiming measures from each hand's own position,
/// from 12 o'clock at (0, 0, -1), signed about (0, 1, 0), and compares with the hand's local Z angle.
/// </summary>
public class ClockAnalog : AnalogClockBase
{
    private static readonly Vector3 Reference = new(0f, 0f, -1f);

    protected override void SetDigitTargets(int hour, int minutes, int seconds)
    {
        secondsHandRotationValues.Z = ComputeHandRotation(seconds, SecondsHand!, SECONDS_PER_DIGIT);
        minutesHandRotationValues.Z = ComputeHandRotation(minutes, MinutesHand!, MINUTES_PER_DIGIT);
        hourHandRotationValues.Z = ComputeHandRotation(minutes / 60f + hour, HourHand!, HOURS_PER_DIGIT);
    }

    protected override Vector3 AimOrigin(SceneObject clockHand) => clockHand.Transform.Position;

    protected override Vector3 ReferenceDirection => Reference;

    protected override Vector3 RotationAxisOfHands => Vector3.UnitY;

    protected override float CurrentAngle(SceneObject clockHand) => clockHand.Transform.LocalEulerAngles.Z;
}
