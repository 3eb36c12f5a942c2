using System.Numerics;

namespace LiveWallpaper.Engine.Physics;

/// <summary>One point of a contact between two colliders, in world space.</summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, float separation)
    {
        Point = point;
        Normal = normal;
        Separation = separation;
    }

    public Vector3 Point { get; }

    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance between the surfaces at this point; negative while they overlap.</summary>
    public float Separation { get; }
}

/// <summary>
/// The contact record handed to collision handlers: the other collider, the contact points and the
/// total impulse the solver applied in the step that raised the notification. The engine reuses the
/// record: it is valid only during the callback, so copy what you need to keep.
/// </summary>
public sealed class Collision
{
    internal readonly ContactPoint[] points = new ContactPoint[4];

    internal Collision()
    {
    }

    /// <summary>The collider that received the notification.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The collider touched.</summary>
    public Collider Other { get; internal set; } = null!;

    public SceneObject OtherObject => Other.SceneObject;

    public RigidBody? OtherRigidBody => Other.AttachedRigidBody;

    /// <summary>The sum of the contact impulses on this collider's body in the step (newton seconds), world space.</summary>
    public Vector3 Impulse { get; internal set; }

    /// <summary>Velocity of the other body relative to this one at the time of the step, world units per second.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Number of contact points, 0 to 4.</summary>
    public int ContactCount { get; internal set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index), $"The collision has {ContactCount} contact points.");
        return points[index];
    }

    public ReadOnlySpan<ContactPoint> Contacts => points.AsSpan(0, ContactCount);
}

/// <summary>
/// A component that hears about collisions of the colliders on its object (and, on a rigid body's
/// object, of the colliders under it). Every member is optional. Notifications come after the
/// physics step, in a stable order: by the pair of colliders, in the order they joined the world.
/// </summary>
public interface ICollisionHandler
{
    /// <summary>The first step in which the two colliders touch.</summary>
    void OnCollisionEnter(Collision collision) { }

    /// <summary>Every later step while they touch and at least one of them is awake.</summary>
    void OnCollisionStay(Collision collision) { }

    /// <summary>The first step in which they no longer touch.</summary>
    void OnCollisionExit(Collision collision) { }
}

/// <summary>A component that hears when colliders enter or leave a trigger collider on its object, or when its colliders enter or leave a trigger.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other) { }

    void OnTriggerExit(Collider other) { }
}

/// <summary>The primary pointer went down over a collider of this object (a ray from the main camera hit it first).</summary>
public interface IColliderPressHandler
{
    void OnColliderPress();
}

/// <summary>Each frame after the press frame while the pointer that pressed on this object's collider stays down, wherever it is.</summary>
public interface IColliderDragHandler
{
    void OnColliderDrag();
}

/// <summary>The pointer that pressed on this object's collider went up (over the object or not).</summary>
public interface IColliderReleaseHandler
{
    void OnColliderRelease();
}
