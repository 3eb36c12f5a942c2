using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Physics;

namespace LiveWallpaper.Input;

/// <summary>
/// Turns its object with the finger while a drag that began on its collider goes on: "Mouse X" about
/// its own up axis, "Mouse Y" about its own right axis. The factor 0.017453292 makes the turn about
/// 0.35 degrees per axis unit with the default speed.
/// </summary>
public class rotObj : Component, IColliderDragHandler
{
    private float rotSpeed = 20f;

    public void OnColliderDrag()
    {
        float rotX = Input.GetAxis("Mouse X") * rotSpeed * 0.017453292f;
        float rotY = Input.GetAxis("Mouse Y") * rotSpeed * 0.017453292f;
        Transform.Rotate(Vector3.UnitY, -rotX, Space.Self);
        Transform.Rotate(Vector3.UnitX, rotY, Space.Self);
    }
}
