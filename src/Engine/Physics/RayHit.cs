using System.Numerics;

namespace LiveWallpaper.Engine.Physics;

/// <summary>Where a ray or sphere cast met a collider.</summary>
public struct RayHit
{
    /// <summary>World point of contact (for a sphere cast: on the surface that was hit).</summary>
    public Vector3 Point;

    /// <summary>World surface normal at the point, unit length, pointing back towards the ray.</summary>
    public Vector3 Normal;

    /// <summary>Distance along the ray from its origin, world units.</summary>
    public float Distance;

    public Collider Collider;

    public readonly RigidBody? RigidBody => Collider?.AttachedRigidBody;

    public readonly Transform Transform => Collider.Transform;

    public readonly SceneObject SceneObject => Collider.SceneObject;

    public override readonly string ToString() => $"{Collider?.Name} at {Point} ({Distance})";
}
