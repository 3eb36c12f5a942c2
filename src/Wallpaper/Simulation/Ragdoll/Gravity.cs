using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Physics;

namespace LiveWallpaper.Simulation;

/// <summary>
/// Extra pull for a falling body: each physics step in which the rigid body on this object moves
/// downward, it gets <see cref="gravity"/> more acceleration along world down. Rising or resting
/// bodies get nothing, so a thrown limb climbs as before and drops faster.
/// </summary>
[RequiresComponent(typeof(RigidBody))]
public class Gravity : Component
{
    /// <summary>World units per second squared, mass-independent; 0 adds nothing.</summary>
    public float gravity;

    private RigidBody? targetRb;

    protected override void OnStart() => targetRb = GetComponent<RigidBody>();

    protected override void OnPhysicsStep()
    {
        if (targetRb!.Velocity.Y < 0f) targetRb.AddForce(new Vector3(0f, -1f, 0f) * gravity, ForceMode.Acceleration);
    }
}
