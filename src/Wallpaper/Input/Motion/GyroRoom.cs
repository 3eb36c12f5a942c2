using System.Collections;
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Routines;

namespace LiveWallpaper.Input;

/// <summary>
/// A room the phone looks around in: its object follows the gyroscope attitude, eased by
/// <c>_smoothing</c> per frame, with the yaw calibrated so that the attitude at calibration shows the
/// room at the yaw it had at start. Calibration runs 0.1 s after start and on every <see cref="SetEnabled"/>.
/// </summary>
public class GyroRoom : Component
{
    /// <summary>Interpolation factor per frame towards the sensor's rotation, 0 to 1.</summary>
    [SceneField] private float _smoothing = 0.05f;

    private float _initialYAngle;
    private float _appliedGyroYAngle;
    private float _calibrationYAngle;
    private Transform? _rawGyroRotation;
    private float _tempSmoothing;

    /// <summary>Bound in the scene: enables the component whatever <paramref name="value"/> says, and starts a new yaw calibration.</summary>
    public void SetEnabled(bool value)
    {
        Enabled = true;
        StartRoutine(CalibrateYAngle());
    }

    protected override void OnStart() => StartRoutine(StartSteps());

    protected override void OnFrame()
    {
        if (_rawGyroRotation == null || _rawGyroRotation.SceneObject.IsGone) return;
        ApplyGyroRotation();
        ApplyCalibration();
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, _rawGyroRotation.Rotation, MathX.Clamp01(_smoothing));
    }

    private IEnumerator StartSteps()
    {
        Input.Sensors.GyroscopeEnabled = true;
        Clock.TargetFrameRate = 60;
        _initialYAngle = Transform.EulerAngles.Y;
        var raw = SceneObject.Scene.CreateObject("GyroRaw");
        raw.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        _rawGyroRotation = raw.Transform;
        yield return new WaitSeconds(0.1f);
        StartRoutine(CalibrateYAngle());
    }

    private IEnumerator CalibrateYAngle()
    {
        _calibrationYAngle = _appliedGyroYAngle - _initialYAngle;
        _tempSmoothing = _smoothing;
        // One frame at full follow: the room jumps to the calibrated rotation, then eases again.
        _smoothing = 1f;
        yield return null;
        _smoothing = _tempSmoothing;
    }

    /// <summary>The sensor object takes the attitude, converted to the scene's axes.</summary>
    private void ApplyGyroRotation()
    {
        var raw = _rawGyroRotation!;
        raw.Rotation = Input.Sensors.Attitude;
        raw.Rotate(new Vector3(0f, 0f, 180f), Space.Self);
        raw.Rotate(new Vector3(90f, 180f, 0f), Space.World);
        _appliedGyroYAngle = raw.EulerAngles.Y;
    }

    private void ApplyCalibration() => _rawGyroRotation!.Rotate(new Vector3(0f, -_calibrationYAngle, 0f), Space.World);
}
