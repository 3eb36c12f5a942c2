using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Physics;

namespace LiveWallpaper.Input;

/// <summary>
/// A swipe of the primary pointer throws the rigid body on this object: the release turns the
/// swipe's direction (only its direction: every swipe throws equally hard) through the main
/// camera's orientation, and the next physics step gives an impulse of <see cref="force"/> along it.
/// A tap without movement throws nothing.
/// </summary>
public class DragInput : Component
{
    /// <summary>Impulse magnitude of a throw, N·s.</summary>
    public float force = 100f;

    private RigidBody? rigidbodyCached;
    private Vector3 dragStartPos;
    private Vector3 dragEndPos;
    private Vector3 dragDirection;
    private float cameraPosZ;

    protected override void OnStart()
    {
        rigidbodyCached = GetComponent<RigidBody>();
        cameraPosZ = SwipeThrow.CameraPosZ(Engine);
    }

    protected override void OnFrame() => SwipeThrow.Track(Input, ref dragStartPos, ref dragEndPos, ref dragDirection);

    protected override void OnPhysicsStep()
    {
        if (!SwipeThrow.TakeWorldDirection(Engine, ref dragDirection, out Vector3 world)) return;
        SwipeThrow.Body(rigidbodyCached, this).AddForce(world * force, ForceMode.Impulse);
        dragDirection = Vector3.Zero;
    }
}
