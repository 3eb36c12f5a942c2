using System.Numerics;
using LiveWallpaper.Engine;

namespace LiveWallpaper.Input;

/// <summary>
/// The second form of the 3D mode: moves the eye of the off-axis projection instead of turning a camera.
/// The camera angles serve as the eye's local x and y offsets in scene units (through the axis mapping),
/// and the eye moves back from <see cref="CameraDistanceMin"/> towards <see cref="CameraDistanceMax"/>
/// the larger the offset, while the projection plane stays fixed. The Z axis never moves: its camera
/// angle holds the object's world depth taken at start. The local position is written every frame.
/// </summary>
public class ProjectionGyroscope : GyroscopeAngleFeature
{
    /// <summary>Local depth of the eye at rest, scene units.</summary>
    public float CameraDistanceMin = -80f;

    /// <summary>Local depth of the eye at the end of the range, scene units.</summary>
    public float CameraDistanceMax = -110f;

    protected override bool FollowsZ => false;

    protected override void OnStart()
    {
        base.OnStart();
        currentCameraAngleZ = Transform.Position.Z;
    }

    protected override void ApplyCameraAngles()
    {
        var camera = new Vector3(currentCameraAngleX, currentCameraAngleY, currentCameraAngleZ);
        float x = SelectAxisFromVector3(camera, OrlixXToGyro);
        float y = SelectAxisFromVector3(camera, OrlixYToGyro);
        float fraction = MathF.Max(Fraction(x, MaxCameraAngleX), Fraction(y, MaxCameraAngleY));
        float z = CameraDistanceMin + (CameraDistanceMax - CameraDistanceMin) * fraction;
        Transform.LocalPosition = new Vector3(x, y, z);
    }

    /// <summary>The disable step keeps the start depth and leaves the eye where it is until the next frame writes it.</summary>
    protected override void OnDisabled() => ResetAngles(cameraZ: false);

    /// <summary>|offset| / limit; an axis whose limit is 0 or not a number counts as 0 rather than making the eye NaN.</summary>
    private static float Fraction(float offset, float limit)
    {
        float f = MathF.Abs(offset) / limit;
        return float.IsFinite(f) ? f : 0f;
    }
}
