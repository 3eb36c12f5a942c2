using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest running <see cref="RigidBody"/>
/// on its object or an ancestor (so a body's children can carry its colliders); without one it is
/// static. Its offset is <see cref="Center"/> in the object's local space, and the object's scale
/// sizes it. A trigger collider is never pushed nor pushes: it reports colliders that enter and leave it.
/// </summary>
public abstract class Collider : Component
{
    [SceneField] private bool isTrigger;
    [SceneField] private Vector3 center;
    [SceneField] private PhysicsMaterial? material;

    private RigidBodyShape? localShape;
    private Vector3 localShapeScale;

    internal int id;
    internal PhysicsWorld? world;
    internal BodyLink? owner;
    internal RigidBodyShape? bodyShape;

    /// <summary>True for a trigger: it overlaps instead of colliding.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; ShapeChanged(); } }
    }

    /// <summary>Offset of the shape from the object's origin, in the object's local space (scaled with it).</summary>
    public Vector3 Center
    {
        get => center;
        set { if (center != value) { center = value; ShapeChanged(); } }
    }

    /// <summary>Friction and bounciness; null uses friction 0.6 and no bounce.</summary>
    public PhysicsMaterial? Material
    {
        get => material;
        set { material = value; ShapeChanged(); }
    }

    /// <summary>The rigid body this collider moves with, or null when it is static.</summary>
    public RigidBody? AttachedRigidBody => owner?.Component ?? FindBody();

    /// <summary>Static: no rigid body carries it, and it is no character controller.</summary>
    internal virtual bool IsStatic => AttachedRigidBody == null;

    /// <summary>The collider's box in world space, always from its current placement (also while its object is hidden).</summary>
    public Bounds Bounds
    {
        get
        {
            var shape = GetLocalShape();
            shape.CalculateBoundingBox(Transform.Rotation.ToJ(), Transform.Position.ToJ(), out JBoundingBox box);
            return Bounds.FromMinMax(box.Min.ToN(), box.Max.ToN());
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        var shape = GetLocalShape();
        var p = new PointSupport(point.ToJ());
        var rot = Transform.Rotation.ToJ();
        var pos = Transform.Position.ToJ();
        var identity = JQuaternion.Identity;
        if (NarrowPhase.Distance(shape, p, rot, identity, pos, JVector.Zero, out JVector pointA, out _, out _, out float distance) && distance > 0f)
        {
            return pointA.ToN();
        }
        return point;
    }

    /// <summary>The squared distance from <paramref name="point"/> to the collider's surface; 0 inside.</summary>
    public float SqrDistance(Vector3 point) => Vector3.DistanceSquared(point, ClosestPoint(point));

    /// <summary>Casts a ray at this collider alone.</summary>
    public bool RayCast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!TryRayCast(ray.Origin, ray.Direction, out float d, out Vector3 n) || d > maxDistance) return false;
        hit = new RayHit { Collider = this, Distance = d, Normal = n, Point = ray.GetPoint(d) };
        return true;
    }

    /// <summary>The shape at unit density in this object's frame, sized by the given world scale, without the centre offset.</summary>
    private protected abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Marks the collider's shape for a rebuild after a change of size or kind.</summary>
    private protected void ShapeChanged()
    {
        localShape = null;
        world?.OnColliderShapeChanged(this);
    }

    protected internal override void OnEnabled() => PhysicsWorld.Of(Engine).Register(this);

    protected internal override void OnDisabled() => world?.Unregister(this);

    /// <summary>A new shape instance in this object's frame (centre offset and object scale applied).</summary>
    internal RigidBodyShape CreateFramedShape()
    {
        Vector3 scale = Vector3.Abs(Transform.LossyScale);
        var shape = CreateShape(scale);
        Vector3 offset = center * scale;
        return offset == Vector3.Zero ? shape : new TransformedShape(shape, offset.ToJ());
    }

    /// <summary>This collider's own shape for queries, in its object's frame; rebuilt when the scale changes.</summary>
    internal RigidBodyShape GetLocalShape()
    {
        Vector3 scale = Transform.LossyScale;
        if (localShape == null || scale != localShapeScale)
        {
            localShape = CreateFramedShape();
            localShapeScale = scale;
        }
        return localShape;
    }

    /// <summary>Ray against this collider's current placement; the distance is along the unit direction.</summary>
    internal bool TryRayCast(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var shape = GetLocalShape();
        Quaternion rot = Transform.Rotation;
        Quaternion inv = Quaternion.Conjugate(rot);
        JVector o = Vector3.Transform(origin - Transform.Position, inv).ToJ();
        JVector d = Vector3.Transform(direction, inv).ToJ();
        if (!shape.LocalRayCast(o, d, out JVector n, out float lambda)) return false;
        // A ray that starts inside a shape reports no hit, so queries from within a volume see what lies beyond it.
        if (lambda <= 0f && n.LengthSquared() < 1e-12f) return false;
        distance = lambda;
        normal = Vector3.Normalize(Vector3.Transform(n.ToN(), rot));
        return true;
    }

    private RigidBody? FindBody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<RigidBody>();
            if (rb != null && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    /// <summary>A single point as a support map, for distance queries.</summary>
    internal readonly struct PointSupport : ISupportMappable
    {
        private readonly JVector point;

        public PointSupport(JVector point) => this.point = point;

        public void SupportMap(in JVector direction, out JVector result) => result = point;

        public void GetCenter(out JVector point) => point = this.point;
    }
}
