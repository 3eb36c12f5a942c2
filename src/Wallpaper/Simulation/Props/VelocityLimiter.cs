using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Physics;

namespace LiveWallpaper.Simulation;

/// <summary>Caps the speed of the rigid body on its object at <see cref="maxSpeed"/> each physics step; the default 0 stops it every step.</summary>
public class VelocityLimiter : Component
{
    /// <summary>World units per second.</summary>
    public float maxSpeed;

    private RigidBody? physicsBody;

    protected override void OnStart() => physicsBody = GetComponent<RigidBody>();

    protected override void OnPhysicsStep() => ApplySimpleLimiting();

    private void ApplySimpleLimiting()
    {
        if (physicsBody == null || physicsBody.IsGone) return;
        var v = physicsBody.Velocity;
        if (v.Length() > maxSpeed) physicsBody.Velocity = MathX.NormalizeSafe(v) * maxSpeed;
    }
}
