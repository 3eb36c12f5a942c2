using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Physics;

namespace LiveWallpaper.Input;

/// <summary>
/// While the primary pointer is held, lifts the rigid body on this object with an upward impulse of
/// <see cref="Force"/> every frame, so the lift per second grows with the frame rate.
/// </summary>
public class ForceWithTouch : Component
{
    /// <summary>Upward impulse per held frame, N·s (world +y).</summary>
    public float Force = 5f;

    private RigidBody? myRigidbody;

    protected override void OnStart() => myRigidbody = GetComponent<RigidBody>();

    protected override void OnFrame()
    {
        if (!Input.IsButtonHeld(0)) return;
        SwipeThrow.Body(myRigidbody, this).AddForce(new Vector3(0f, Force, 0f), ForceMode.Impulse);
    }
}
