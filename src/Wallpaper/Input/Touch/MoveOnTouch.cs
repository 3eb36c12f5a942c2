using System.Numerics;
using LiveWallpaper.Engine;

namespace LiveWallpaper.Input;

/// <summary>While the primary pointer is held, keeps this object under it in the object's own depth plane (world z kept).</summary>
public class MoveOnTouch : Component
{
    private float cameraPosZ;

    protected override void OnStart() => cameraPosZ = SwipeThrow.CameraPosZ(Engine);

    protected override void OnFrame()
    {
        if (!Input.IsButtonHeld(0)) return;
        Vector3 own = Transform.Position;
        Vector3 p = ScreenToWorldPoint(Input.PointerPosition, own.Z, 0f);
        Transform.Position = new Vector3(p.X, p.Y, own.Z);
    }

    /// <summary>The main camera's conversion of (x, y) at depth <see cref="cameraPosZ"/> + <paramref name="targetPosZ"/>; <paramref name="cameraDistanceZ"/> is not used.</summary>
    private Vector3 ScreenToWorldPoint(Vector2 screenPoint, float targetPosZ, float cameraDistanceZ)
        => SwipeThrow.MainCamera(Engine).ScreenToWorldPoint(new Vector3(screenPoint.X, screenPoint.Y, cameraPosZ + targetPosZ));
}
