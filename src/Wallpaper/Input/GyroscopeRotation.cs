using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.Input;

/// <summary>
/// The 3D mode's camera rotation: turns the object that carries it (in the themes, the rig that holds
/// the camera) with the phone's motion. The object's world rotation is written every frame from the
/// camera angles (Euler, applied Z, X, Y), and reset to identity (not to its scene rotation) when the
/// component is disabled, so that re-enabling starts from rest.
/// </summary>
public class GyroscopeRotation : GyroscopeAngleFeature
{
    protected override void ApplyCameraAngles()
    {
        var camera = new System.Numerics.Vector3(currentCameraAngleX, currentCameraAngleY, currentCameraAngleZ);
        Transform.Rotation = Angles.FromEuler(
            SelectAxisFromVector3(camera, OrlixXToGyro),
            SelectAxisFromVector3(camera, OrlixYToGyro),
            SelectAxisFromVector3(camera, OrlixZToGyro));
    }

    protected override void OnDisabled()
    {
        ResetAngles(cameraZ: true);
        Transform.Rotation = System.Numerics.Quaternion.Identity;
    }
}
