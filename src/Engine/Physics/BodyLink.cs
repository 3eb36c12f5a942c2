using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace LiveWallpaper.Engine.Physics;

/// <summary>
/// One Jitter body and the scene object whose transform it drives or follows: a <see cref="RigidBody"/>
/// component's object, or an object whose colliders have no rigid body (a static body). The Jitter
/// body sits at the centre of mass; <see cref="CenterOfMass"/> is its offset in the object's frame.
/// </summary>
internal sealed class BodyLink
{
    public BodyLink(PhysicsWorld world, SceneObject obj, RigidBody? component, int order)
    {
        World = world;
        Object = obj;
        Component = component;
        Order = order;
    }

    public PhysicsWorld World { get; }

    public SceneObject Object { get; }

    /// <summary>The rigid body component; null for a static body.</summary>
    public RigidBody? Component { get; }

    /// <summary>Registration order; keeps every walk over bodies the same from run to run.</summary>
    public int Order { get; }

    public JBody? Body;
    public readonly List<Collider> Colliders = new();
    public bool ShapesDirty = true;
    public Vector3 CenterOfMass;

    // The world pose last written to or read from the transform; a difference means code moved the object.
    public bool HasSynced;
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation;

    public bool HasMoveTarget;
    public Vector3 MoveTarget;
    public bool HasRotationTarget;
    public Quaternion RotationTarget;
    public bool MovingThisStep;
    public Vector3 StepTargetPosition;
    public Quaternion StepTargetRotation;

    public bool InterpolationValid;
    public Vector3 PreviousPosition;
    public Quaternion PreviousRotation;
    public Vector3 CurrentPosition;
    public Quaternion CurrentRotation;

    public bool IsDynamic => Component != null && !Component.IsKinematicValue;

    public bool IsKinematic => Component != null && Component.IsKinematicValue;

    public bool Interpolates => IsDynamic && Component!.InterpolateValue;

    public Vector3 PhysicsPosition => HasMoveTarget ? MoveTarget : Interpolates && InterpolationValid ? CurrentPosition : Object.Transform.Position;

    public Quaternion PhysicsRotation => HasRotationTarget ? RotationTarget : Interpolates && InterpolationValid ? CurrentRotation : Object.Transform.Rotation;

    /// <summary>The object's world pose as the Jitter body has it.</summary>
    public void ReadBodyPose(out Vector3 position, out Quaternion rotation)
    {
        rotation = Body!.Orientation.ToN();
        position = Body.Position.ToN() - Vector3.Transform(CenterOfMass, rotation);
    }

    /// <summary>Puts the Jitter body where the object is, without touching its velocity.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        if (Body == null) return;
        Body.Orientation = rotation.ToJ();
        Body.Position = (position + Vector3.Transform(CenterOfMass, rotation)).ToJ();
        if (!Body.IsActive && Component != null) Body.SetActivationState(true);
        HasSynced = true;
        SyncedPosition = position;
        SyncedRotation = rotation;
        PreviousPosition = CurrentPosition = position;
        PreviousRotation = CurrentRotation = rotation;
        InterpolationValid = true;
    }

    /// <summary>Writes a pose to the object's transform and remembers what the transform now reports.</summary>
    public void WriteTransform(Vector3 position, Quaternion rotation)
    {
        var t = Object.Transform;
        t.SetPositionAndRotation(position, rotation);
        HasSynced = true;
        SyncedPosition = t.Position;
        SyncedRotation = t.Rotation;
    }

    public void SetMoveTarget(Vector3 position)
    {
        HasMoveTarget = true;
        MoveTarget = position;
    }

    public void SetRotationTarget(Quaternion rotation)
    {
        HasRotationTarget = true;
        RotationTarget = rotation;
    }

    public void ResetInterpolation() => InterpolationValid = false;

    /// <summary>Copies the component's settings (motion type, mass, drag, gravity, frozen axes, surface) to the Jitter body.</summary>
    public void ApplySettings()
    {
        if (Body == null) return;
        ApplySurface();
        if (Component == null)
        {
            if (Body.MotionType != MotionType.Static) Body.MotionType = MotionType.Static;
            return;
        }
        float mass = Component.MassValue;
        if (Body.Shapes.Count > 0)
        {
            Body.SetMassInertia(mass);
            float scale = Component.InertiaScaleValue;
            if (scale != 1f)
            {
                var inverse = Body.InverseInertia;
                Body.SetMassInertia(inverse * (1f / scale), 1f / mass, setAsInverse: true);
            }
        }
        else
        {
            // No collider: the inertia of a solid ball of radius 0.5.
            float i = 0.4f * mass * 0.25f * Component.InertiaScaleValue;
            var inertia = new JSymmetricMatrix(i, 0, 0, i, 0, i);
            Body.SetMassInertia(inertia, mass);
        }
        if (Component.IsKinematicValue)
        {
            if (Body.MotionType != MotionType.Kinematic)
            {
                Body.MotionType = MotionType.Kinematic;
                // A kinematic body keeps moving at whatever velocity it has; start it at rest.
                Body.Velocity = JVector.Zero;
                Body.AngularVelocity = JVector.Zero;
            }
        }
        else if (Body.MotionType != MotionType.Dynamic)
        {
            Body.MotionType = MotionType.Dynamic;
        }
        Body.AffectedByGravity = Component.UseGravityValue;
        Body.EnableCcd = Component.ContinuousCollisionValue;
        Body.AllowedMotion = ToMotionAxes(Component.ConstraintsValue);
        ApplyDamping(World.StepInterval);
        if (!Body.IsActive) Body.SetActivationState(true);
    }

    /// <summary>Drag per second as Jitter's damping per step: v·(1 - d) = v / (1 + drag·dt).</summary>
    public void ApplyDamping(float dt)
    {
        if (Body == null || Component == null) return;
        float lin = Component.DragValue * dt;
        float ang = Component.AngularDragValue * dt;
        Body.Damping = (lin / (1f + lin), ang / (1f + ang));
    }

    private void ApplySurface()
    {
        float friction = 0.6f, bounce = 0f;
        foreach (var c in Colliders)
        {
            if (c.IsTrigger || c.Material == null) continue;
            friction = c.Material.friction;
            bounce = c.Material.bounciness;
            break;
        }
        Body!.Friction = MathF.Max(0f, friction);
        Body.Restitution = Math.Clamp(bounce, 0f, 1f);
    }

    private static MotionAxes ToMotionAxes(BodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & BodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & BodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & BodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & BodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & BodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & BodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 translation, Quaternion rotation)
    {
        bool turned = MathF.Abs(rotation.W) < 0.999999f;
        if (!turned && translation.LengthSquared() < 1e-14f) return shape;
        return turned
            ? new TransformedShape(shape, translation.ToJ(), rotation.ToJMatrix())
            : new TransformedShape(shape, translation.ToJ());
    }
}
