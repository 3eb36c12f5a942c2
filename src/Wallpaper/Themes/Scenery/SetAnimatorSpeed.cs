using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Themes;

/// <summary>
/// Receives the animation events of the camera flight (it sits on the flight animator's object): the
/// flight stops with the target camera standing where the flying camera stopped and looking the same
/// way, and each camera event re-centres the gyroscope pivot on one of five fixed points with the
/// target camera hanging from it, without moving the camera.
/// </summary>
public class SetAnimatorSpeed : Component
{
    /// <summary>World positions of the pivot for the camera events 0 to 4.</summary>
    public static readonly Vector3[] CameraEventPoints =
    {
        new(-326.6275f, 3.935457f, -69.02744f),
        new(-313.6565f, -32.18665f, 217.2873f),
        new(37.56721f, 8.926677f, -85.75583f),
        new(162.58624f, -138.8167f, 226.1425f),
        new(-158.5736f, -137.3363f, 386.0972f),
    };

    /// <summary>The flight's animator (float "Speed").</summary>
    public Animator? _animator;

    /// <summary>The object carrying the flying camera.</summary>
    public SceneObject? _animatedCamera;

    /// <summary>The object of the camera that stays when the flight stops.</summary>
    public SceneObject? _targetCamera;

    /// <summary>The pivot that holds the target camera after a camera event.</summary>
    public Transform? _gyroCamera;

    /// <summary>Stops the flight and hands the flying camera's pose to the target camera (camera switched off after the rotation is copied).</summary>
    public void SetRotation()
    {
        _animator!.SetFloat("Speed", 0f);
        _targetCamera!.Transform.Rotation = _animatedCamera!.Transform.Rotation;
        _animatedCamera.GetComponent<Camera>()!.Enabled = false;
        _targetCamera.Transform.Position = _animatedCamera.Transform.Position;
    }

    /// <summary>As <see cref="SetRotation"/>, with the flying camera switched off first.</summary>
    public void SetAnimatorSpeedToZero()
    {
        _animator!.SetFloat("Speed", 0f);
        _animatedCamera!.GetComponent<Camera>()!.Enabled = false;
        _targetCamera!.Transform.Rotation = _animatedCamera.Transform.Rotation;
        _targetCamera.Transform.Position = _animatedCamera.Transform.Position;
    }

    /// <summary>Camera events 0 to 4 move the pivot to their point; any other index does nothing.</summary>
    public void SetCameraEventTracker(int _cameraEventIndex)
    {
        if (_cameraEventIndex < 0 || _cameraEventIndex >= CameraEventPoints.Length) return;
        UnParentCameraANdSetGyro(CameraEventPoints[_cameraEventIndex]);
    }

    /// <summary>Bound by the flight's animation; does nothing.</summary>
    public void ResetAnimator()
    {
    }

    /// <summary>Moves the pivot to <paramref name="_targetPosition"/> and hangs the target camera from it, keeping the camera's world pose.</summary>
    private void UnParentCameraANdSetGyro(Vector3 _targetPosition)
    {
        var camera = _targetCamera!.Transform;
        camera.SetParent(null, keepWorldPlacement: true);
        _gyroCamera!.Position = _targetPosition;
        camera.SetParent(_gyroCamera, keepWorldPlacement: true);
    }
}
