using System.Globalization;
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Time;
using LiveWallpaper.Engine.Tweening;

namespace LiveWallpaper.Themes;

/// <summary>
/// What both analog clocks share: the hands, the dial marks, the debug time, the once-a-second update
/// and the digit-position aiming step. A subclass says where aiming measures from and about which axis
/// the hands turn.
/// <para>Each frame the local time's second is compared with the previous frame's; when it changed
/// (always in the first frame) the hands get new tweens: quaternion tweens (0.1 s, 1 s, 1 s, out-quadratic,
/// recycled) when the dial's marks are set, else Euler Z tweens (0.1 s out-quintic local, 1 s out-elastic
/// local, 1 s out-quintic world). Earlier tweens are not stopped: the newer tween of a hand writes last.</para>
/// </summary>
public abstract class AnalogClockBase : Component
{
    /// <summary>Degrees per hour on the dial.</summary>
    public const float HOUR_ANGLE_DELTA = 30.0f;

    public const int SECONDS_PER_DIGIT = 5;
    public const int MINUTES_PER_DIGIT = 5;
    public const int HOURS_PER_DIGIT = 1;

    private const float SecondsTweenSeconds = 0.1f;
    private const float MinutesTweenSeconds = 1f;
    private const float HourTweenSeconds = 1f;

    public SceneObject? SecondsHand;
    public SceneObject? MinutesHand;
    public SceneObject? HourHand;

    /// <summary>The dial's hour marks, world positions read: element 0 is 12 o'clock, element i hour i. Empty or a missing first element switches digit-position aiming off.</summary>
    public SceneObject?[]? Digits;

    /// <summary>Stop following the clock and show the debug time instead (once after each edit).</summary>
    public bool debug;

    /// <summary>Debug hour, 0 to 12.</summary>
    public int debugHour;

    /// <summary>Debug minutes, 0 to 60.</summary>
    public int debugMinutes;

    /// <summary>Debug seconds, 0 to 60.</summary>
    public int debugSeconds;

    // Local Euler angles (degrees, X, Y, Z as applied Z, then X, then Y) aimed at, one per hand.
    protected Vector3 secondsHandRotationValues;
    protected Vector3 minutesHandRotationValues;
    protected Vector3 hourHandRotationValues;

    // The seconds text ("ss") of the previous frame; none before the first frame.
    private string? secondsLastFrame;
    private int secondLastFrame = -1;

    // "00" to "59", made once: the seconds text changes every second.
    private static readonly string[] SecondTexts = Enumerable.Range(0, 60).Select(i => i.ToString("00", CultureInfo.InvariantCulture)).ToArray();
    protected bool useDigitsPositions;
    private bool debugDoUpdate;

    protected bool IsEditor => Engine.Platform.IsEditor;

    protected override void OnCreated() => TweenRunner.Of(Engine).Initialise();

    protected override void OnStart()
    {
        useDigitsPositions = Digits != null && Digits.Length > 0 && Digits[0] != null;
        secondsHandRotationValues = SecondsHand!.Transform.LocalEulerAngles;
        minutesHandRotationValues = MinutesHand!.Transform.LocalEulerAngles;
        hourHandRotationValues = HourHand!.Transform.LocalEulerAngles;
        ChooseAxes();
        if (IsEditor) Log.Info("use digits " + (useDigitsPositions ? "True" : "False"), SceneObject);
    }

    protected override void OnFrame()
    {
        if (!debug)
        {
            DateTime now = LocalClock.Of(Engine).Now;
            // Comparing the second's number is the same test as comparing its two-digit text, without
            // making a text every frame.
            if (secondsLastFrame == null || now.Second != secondLastFrame)
            {
                int hour12 = now.Hour % 12 == 0 ? 12 : now.Hour % 12;
                UpdateClock(hour12, now.Minute, now.Second);
                secondLastFrame = now.Second;
                secondsLastFrame = SecondTexts[now.Second];
            }
        }
        else if (debugDoUpdate)
        {
            debugDoUpdate = false;
            UpdateClock(debugHour, debugMinutes, debugSeconds);
        }
    }

    /// <summary>For an editor or debug inspector, after it changed a setting: a clock in debug mode shows the debug time once.</summary>
    public void SettingsEdited() => debugDoUpdate = true;

    /// <summary>Picks the 12 o'clock and rotation axes at start (only the second clock has settings for them).</summary>
    protected virtual void ChooseAxes() { }

    /// <summary>Aims the three hands at the time given (hour 1 to 12 in normal use).</summary>
    protected void UpdateClock(int hour, int minutes, int seconds)
    {
        if (useDigitsPositions) AimByDigits(hour, minutes, seconds);
        else AimByAngles(hour, minutes, seconds);
        if (IsEditor) Log.Info(hour + ":" + minutes + ":" + seconds, SceneObject);
    }

    /// <summary>Sets the three hand vectors for digit-position aiming.</summary>
    protected abstract void SetDigitTargets(int hour, int minutes, int seconds);

    private void AimByDigits(int hour, int minutes, int seconds)
    {
        SetDigitTargets(hour, minutes, seconds);
        var tweens = TweenRunner.Of(Engine);
        tweens.LocalRotation(SecondsHand!.Transform, Angles.FromEuler(secondsHandRotationValues), SecondsTweenSeconds).SetEase(Ease.OutQuad).SetRecyclable(true);
        tweens.LocalRotation(MinutesHand!.Transform, Angles.FromEuler(minutesHandRotationValues), MinutesTweenSeconds).SetEase(Ease.OutQuad).SetRecyclable(true);
        tweens.LocalRotation(HourHand!.Transform, Angles.FromEuler(hourHandRotationValues), HourTweenSeconds).SetEase(Ease.OutQuad).SetRecyclable(true);
    }

    private void AimByAngles(int hour, int minutes, int seconds)
    {
        float sY = SecondsHand!.Transform.LocalEulerAngles.Y;
        float mY = MinutesHand!.Transform.LocalEulerAngles.Y;
        float hY = HourHand!.Transform.LocalEulerAngles.Y;
        var tweens = TweenRunner.Of(Engine);
        tweens.EulerZ(SecondsHand.Transform, seconds * 6f - sY, SecondsTweenSeconds, Space.Self).SetEase(Ease.OutQuint).SetRecyclable(true);
        tweens.EulerZ(MinutesHand.Transform, minutes * 6f - mY, MinutesTweenSeconds, Space.Self).SetEase(Ease.OutElastic).SetRecyclable(true);
        // The hour hand turns in world space, as the tween's default, although its target is taken
        // from the local Y angle; a clock turned in the world therefore shows a shifted hour.
        tweens.EulerZ(HourHand.Transform, (minutes / 60f + hour) * HOUR_ANGLE_DELTA - hY, HourTweenSeconds, Space.World).SetEase(Ease.OutQuint).SetRecyclable(true);
    }

    /// <summary>
    /// The digit-position aiming step: the angle in degrees at which <paramref name="clockHand"/> points
    /// at the place on the dial where <paramref name="timeValue"/> lies between two marks, made to keep
    /// turning forward past 360 when the target is smaller than the hand's current angle.
    /// </summary>
    protected float ComputeHandRotation(float timeValue, SceneObject clockHand, int valuesPerDigit)
    {
        Vector3 aim = DialAimPoint(Digits!, timeValue, valuesPerDigit);
        Vector3 direction = aim - AimOrigin(clockHand);
        NoteDirection(clockHand, direction);
        float target = ClockAngles.SignedAngle360(ReferenceDirection, direction, RotationAxisOfHands);
        float current = CurrentAngle(clockHand);
        if (current < 0f) current += 360f;
        bool hour = clockHand == HourHand;
        if (ClockAngles.NeedsForwardTurn(target, current))
        {
            if (hour) NoteHourHandTurn(target, current);
            target += 360f;
        }
        if (hour) NoteHourHandResult(clockHand, target);
        return target;
    }

    /// <summary>Where aiming measures from.</summary>
    protected abstract Vector3 AimOrigin(SceneObject clockHand);

    /// <summary>The direction of 12 o'clock.</summary>
    protected abstract Vector3 ReferenceDirection { get; }

    /// <summary>The axis about which angles are signed.</summary>
    protected abstract Vector3 RotationAxisOfHands { get; }

    /// <summary>The hand's current angle in degrees (not yet made non-negative).</summary>
    protected abstract float CurrentAngle(SceneObject clockHand);

    protected virtual void NoteDirection(SceneObject clockHand, Vector3 direction) { }

    protected virtual void NoteHourHandTurn(float target, float current) { }

    protected virtual void NoteHourHandResult(SceneObject clockHand, float target) { }

    /// <summary>
    /// The aim point on the dial for <paramref name="timeValue"/>: the mark of its whole digit when it
    /// lies on one, else the straight-line blend from that mark to the next (wrapping to mark 0) by its
    /// fractional part. A digit at or past the last mark counts as mark 0, so 12.5 hours lies halfway
    /// between marks 0 and 1.
    /// </summary>
    public static Vector3 DialAimPoint(IReadOnlyList<SceneObject?> marks, float timeValue, int valuesPerDigit)
    {
        int n = marks.Count;
        float v = timeValue / valuesPerDigit;
        int i = (int)MathF.Floor(v);
        if (i >= n) i = 0;
        if (timeValue % valuesPerDigit == 0f) return marks[i]!.Transform.Position;
        int next = i + 1 >= n ? 0 : i + 1;
        float f = MathX.Clamp01(v - MathF.Floor(v));
        return Vector3.Lerp(marks[i]!.Transform.Position, marks[next]!.Transform.Position, f);
    }
}

/// <summary>The angle rules of digit-position aiming, shared with tools that aim objects the same way.</summary>
public static class ClockAngles
{
    /// <summary>The signed angle from <paramref name="reference"/> to <paramref name="direction"/> about <paramref name="axis"/>, in [0, 360) degrees (0 when either is near zero length).</summary>
    public static float SignedAngle360(Vector3 reference, Vector3 direction, Vector3 axis)
    {
        float t = MathX.SignedAngle(reference, direction, axis);
        if (t < 0f) t += 360f;
        return t;
    }

    /// <summary>
    /// The forward rule: true when <paramref name="target"/> (in [0, 360)) must become target + 360 so that
    /// a hand at <paramref name="current"/> degrees (in [0, 360)) keeps turning forward: the two differ by more
    /// than 1 degree the short way round and the target is the smaller number. Exactly 1 degree does not count.
    /// </summary>
    public static bool NeedsForwardTurn(float target, float current)
    {
        float d = current - target;
        float r = Math.Clamp(d - 360f * MathF.Floor(d / 360f), 0f, 360f);
        if (r > 180f) r -= 360f;
        return MathF.Abs(r) > 1f && target < current;
    }
}
