using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Physics;

namespace LiveWallpaper.Input;

/// <summary>
/// Like <see cref="DragInput"/>, and the throw also spins the body like a die: a torque impulse of
/// <see cref="torque"/> about the throw direction follows the push.
/// </summary>
public class DiceThrowOnSwipe : Component
{
    /// <summary>Impulse magnitude of a throw, N·s.</summary>
    public float force = 100f;

    /// <summary>Torque impulse magnitude of a throw, N·m·s.</summary>
    public float torque = 1f;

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
        var body = SwipeThrow.Body(rigidbodyCached, this);
        body.AddForce(world * force, ForceMode.Impulse);
        body.AddTorque(world * torque, ForceMode.Impulse);
        dragDirection = Vector3.Zero;
    }
}
