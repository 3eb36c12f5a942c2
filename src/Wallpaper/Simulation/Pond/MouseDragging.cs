using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Physics;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Simulation.Pond;

/// <summary>
/// Drags its own object with the primary pointer at depth 10 from the main camera. A press on the
/// object's collider keeps the grab point; otherwise the object centres on the pointer.
/// </summary>
public class MouseDragging : Component, IColliderPressHandler, IColliderDragHandler, IColliderReleaseHandler
{
    private const float PointerDepth = 10f;

    public Vector3 offset;

    public Vector3 originalPosition;

    public bool isDragging;

    /// <summary>Distance, world units, that turns a press into a drag.</summary>
    public float dragThreshold = 0.1f;

    protected override void OnFrame()
    {
        if (Input.IsButtonHeld(0)) OnColliderDrag();
        if (Input.IsButtonPressed(0)) OnColliderPress();
        if (Input.IsButtonReleased(0)) OnColliderRelease();
    }

    public void OnColliderDrag()
    {
        Vector3 p = PointerWorld();
        Transform.Position = new Vector3(p.X + offset.X, p.Y + offset.Y, Transform.Position.Z);
        if (!isDragging && Vector3.Distance(originalPosition, Transform.Position) > dragThreshold)
        {
            isDragging = true;
            Log.Info("Started Dragging");
        }
    }

    public void OnColliderPress()
    {
        originalPosition = Transform.Position;
        offset = Transform.Position - PointerWorld();
        isDragging = false;
    }

    public void OnColliderRelease()
    {
        if (isDragging) Log.Info("Stopped Dragging");
    }

    private Vector3 PointerWorld()
    {
        var camera = Camera.Main;
        if (camera == null) return Transform.Position;
        var pointer = Input.PointerPosition;
        return camera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, PointerDepth));
    }
}
