using System.Globalization;
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Input;

namespace LiveWallpaper.Themes;

/// <summary>
/// An analog clock whose 12 o'clock direction and hand rotation axis are settings: digit-position
/// aiming measures from <see cref="CenterPoint"/>, from <c>midnight12Axis</c>, signed about
/// <c>rotationAxis</c>, and compares with the hand's local Euler angles along that axis.
/// </summary>
public class ClockAnalogV2 : AnalogClockBase
{
    /// <summary>The centre of the dial; required.</summary>
    public SceneObject? CenterPoint;

    public bool XPointingTo12;
    public bool YPointingTo12 = true;
    public bool ZPointingTo12;
    public bool InvertAxisTo12;

    public bool RotX;
    public bool RotY;
    public bool RotZ = true;
    public bool RotInvert;

    /// <summary>Draw the debug rays in the editor (the desktop player has no gizmo pass; the directions are kept).</summary>
    public bool ShowGizmos;

    private Vector3 midnight12Axis = new(0f, 1f, 0f);
    private Vector3 rotationAxis = new(0f, 0f, 1f);
    private Vector3 keepAxes;
    private Vector3 debugDirectionHandHour;
    private Vector3 debugDirectionHandMinutes;
    private Vector3 debugDirectionHandSeconds;

    /// <summary>The 12 o'clock direction chosen at start.</summary>
    public Vector3 Midnight12Axis => midnight12Axis;

    /// <summary>The axis the hands turn about, chosen at start.</summary>
    public Vector3 RotationAxis => rotationAxis;

    /// <summary>The last aiming directions (editor only), for the debug rays.</summary>
    public (Vector3 hour, Vector3 minutes, Vector3 seconds) DebugDirections => (debugDirectionHandHour, debugDirectionHandMinutes, debugDirectionHandSeconds);

    protected override void ChooseAxes()
    {
        // Later tests override earlier ones, as in the settings' order.
        if (XPointingTo12) midnight12Axis = new Vector3(1f, 0f, 0f);
        if (YPointingTo12) midnight12Axis = new Vector3(0f, 1f, 0f);
        if (ZPointingTo12) midnight12Axis = new Vector3(0f, 0f, 1f);
        if (InvertAxisTo12) midnight12Axis = -midnight12Axis;
        if (RotX) rotationAxis = new Vector3(1f, 0f, 0f);
        if (RotY) rotationAxis = new Vector3(0f, 1f, 0f);
        if (RotZ) rotationAxis = new Vector3(0f, 0f, 1f);
        if (RotInvert) rotationAxis = -rotationAxis;
        keepAxes = Vector3.One - Vector3.Abs(rotationAxis);
    }

    protected override void SetDigitTargets(int hour, int minutes, int seconds)
    {
        secondsHandRotationValues *= keepAxes;
        minutesHandRotationValues *= keepAxes;
        hourHandRotationValues *= keepAxes;
        secondsHandRotationValues += rotationAxis * ComputeHandRotation(seconds, SecondsHand!, SECONDS_PER_DIGIT);
        minutesHandRotationValues += rotationAxis * ComputeHandRotation(minutes, MinutesHand!, MINUTES_PER_DIGIT);
        hourHandRotationValues += rotationAxis * ComputeHandRotation(minutes / 60f + hour, HourHand!, HOURS_PER_DIGIT);
    }

    protected override Vector3 AimOrigin(SceneObject clockHand) => CenterPoint!.Transform.Position;

    protected override Vector3 ReferenceDirection => midnight12Axis;

    protected override Vector3 RotationAxisOfHands => rotationAxis;

    protected override float CurrentAngle(SceneObject clockHand) => Vector3.Dot(clockHand.Transform.LocalEulerAngles, rotationAxis);

    protected override void NoteDirection(SceneObject clockHand, Vector3 direction)
    {
        if (!IsEditor) return;
        if (clockHand == HourHand) debugDirectionHandHour = direction;
        else if (clockHand == MinutesHand) debugDirectionHandMinutes = direction;
        else if (clockHand == SecondsHand) debugDirectionHandSeconds = direction;
    }

    protected override void NoteHourHandTurn(float target, float current)
    {
        if (IsEditor) Log.Info("Target angle " + Number(target) + " < current " + Number(current), SceneObject);
    }

    protected override void NoteHourHandResult(SceneObject clockHand, float target)
    {
        if (!IsEditor) return;
        Vector3 e = clockHand.Transform.LocalEulerAngles;
        Log.Info("eulerAngles (" + Number(e.X) + ", " + Number(e.Y) + ", " + Number(e.Z) + ") target rot " + Number(target), SceneObject);
    }

    private static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);
}
