using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace LiveWallpaper.Engine.Physics;

/// <summary>
/// Makes its object move under physics: gravity, forces, contacts and joints. The colliders on the
/// object and on its children (down to another rigid body) give its shape; the centre of mass is
/// theirs at uniform density, and <see cref="Mass"/> sets the total. A kinematic body is moved by
/// <see cref="MovePosition"/> / <see cref="MoveRotation"/> (carried out at the next physics step,
/// pushing dynamic bodies on its way) or by setting its transform (a jump that pushes nothing).
/// Setting the transform of a dynamic body also puts it there at the next step, keeping its velocity.
/// </summary>
public sealed class RigidBody : Component
{
    [SceneField] private float mass = 1f;
    [SceneField] private float drag;
    [SceneField] private float angularDrag = 0.05f;
    [SceneField] private bool useGravity = true;
    [SceneField] private bool isKinematic;
    [SceneField] private BodyConstraints constraints;
    [SceneField] private bool interpolate;
    [SceneField] private bool continuousCollision;
    [SceneField] private float inertiaScale = 1f;
    [SceneField] private float maxAngularSpeed;

    internal BodyLink? link;

    /// <summary>Mass in kilograms, above 0; default 1.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "A rigid body's mass must be positive and finite.");
            mass = value;
            link?.ApplySettings();
        }
    }

    /// <summary>Linear drag per second: each step the velocity is divided by (1 + drag·dt). 0 or more; default 0.</summary>
    public float Drag
    {
        get => drag;
        set { drag = MathF.Max(0f, value); link?.ApplySettings(); }
    }

    /// <summary>Angular drag per second, like <see cref="Drag"/>; default 0.05.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = MathF.Max(0f, value); link?.ApplySettings(); }
    }

    /// <summary>Whether the world's gravity pulls this body; default true.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; link?.ApplySettings(); }
    }

    /// <summary>Kinematic: moved by code, never by forces or contacts, and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            link?.ApplySettings();
        }
    }

    /// <summary>World axes along or about which the body may not move.</summary>
    public BodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; link?.ApplySettings(); }
    }

    /// <summary>Draw the body between physics steps at a pose interpolated from the last two steps (smooth at high frame rates, one step behind).</summary>
    public bool Interpolate
    {
        get => interpolate;
        set { interpolate = value; link?.ResetInterpolation(); }
    }

    /// <summary>
    /// Continuous collision detection: each step the body's sweep is tested against what it would
    /// pass, so a fast body (a thrown limb) stops at a thin wall instead of stepping through it. It
    /// costs more per step; default off.
    /// </summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set { continuousCollision = value; link?.ApplySettings(); }
    }

    /// <summary>
    /// Multiplies the moment of inertia that the colliders give, above 0; default 1. Above 1 the body
    /// turns less readily under the same push: a short limb of a jointed figure that takes a hard knock
    /// passes it on to the body it hangs from instead of spinning loose at its joint.
    /// </summary>
    public float InertiaScale
    {
        get => inertiaScale;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "A rigid body's inertia scale must be positive and finite.");
            inertiaScale = value;
            link?.ApplySettings();
        }
    }

    /// <summary>
    /// Fastest spin in radians per second, held through every solver pass of a step; 0 (the default)
    /// leaves the spin free. A limb spun faster than its step can follow flies off its joint, so a
    /// jointed figure caps it.
    /// </summary>
    public float MaxAngularSpeed
    {
        get => maxAngularSpeed;
        set { maxAngularSpeed = MathF.Max(0f, value); link?.ApplySettings(); }
    }

    /// <summary>Linear velocity in world units per second, world space.</summary>
    public Vector3 Velocity
    {
        get => Body?.Velocity.ToN() ?? Vector3.Zero;
        set
        {
            var b = Body;
            if (b == null) return;
            b.Velocity = Mask(value, linear: true).ToJ();
            Wake(b);
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity.ToN() ?? Vector3.Zero;
        set
        {
            var b = Body;
            if (b == null) return;
            b.AngularVelocity = Mask(value, linear: false).ToJ();
            Wake(b);
        }
    }

    /// <summary>World position of the object as physics has it: a pending <see cref="MovePosition"/> target when there is one.</summary>
    public Vector3 Position => link != null ? link.PhysicsPosition : Transform.Position;

    /// <summary>World rotation as physics has it: a pending <see cref="MoveRotation"/> target when there is one.</summary>
    public Quaternion Rotation => link != null ? link.PhysicsRotation : Transform.Rotation;

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Body?.Position.ToN() ?? Transform.Position;

    /// <summary>True while the body sleeps (rests and costs nothing until touched or pushed).</summary>
    public bool IsSleeping => Body is { } b && !b.IsActive;

    /// <summary>
    /// Adds a force in world space at the centre of mass. Every mode changes the velocity at once
    /// (the force modes count over the next step's interval), so the next physics step already moves with it.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        var b = Body;
        if (b == null || isKinematic || !IsFinite(force)) return;
        float dt = Clock.PhysicsStepInterval;
        Vector3 dv = mode switch
        {
            ForceMode.Force => force * (dt / mass),
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / mass,
            _ => force,
        };
        b.Velocity = (b.Velocity.ToN() + Mask(dv, linear: true)).ToJ();
        Wake(b);
    }

    /// <summary>Adds a torque about world axes, applied like <see cref="AddForce"/>: N·m, N·m·s, rad/s² or rad/s by mode.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        var b = Body;
        if (b == null || isKinematic || !IsFinite(torque)) return;
        float dt = Clock.PhysicsStepInterval;
        Vector3 dw = mode switch
        {
            ForceMode.Force => JitterConvert.Mul(b.Data.InverseInertiaWorld, torque * dt),
            ForceMode.Impulse => JitterConvert.Mul(b.Data.InverseInertiaWorld, torque),
            ForceMode.Acceleration => torque * dt,
            _ => torque,
        };
        b.AngularVelocity = (b.AngularVelocity.ToN() + Mask(dw, linear: false)).ToJ();
        Wake(b);
    }

    /// <summary>Adds a force at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        var b = Body;
        if (b == null) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - b.Position.ToN(), force), mode);
    }

    /// <summary>Moves the body to a world position at the next physics step: a kinematic body travels there and pushes what is in the way.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) return;
        PhysicsWorld.Of(Engine).EnsureBuilt();
        link?.SetMoveTarget(position);
    }

    /// <summary>Turns the body to a world rotation at the next physics step, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        PhysicsWorld.Of(Engine).EnsureBuilt();
        link?.SetRotationTarget(Quaternion.Normalize(rotation));
    }

    /// <summary>Puts the body to sleep at the next step.</summary>
    public void Sleep() => Body?.SetActivationState(false);

    public void WakeUp()
    {
        if (Body is { } b) Wake(b);
    }

    protected internal override void OnEnabled() => PhysicsWorld.Of(Engine).Register(this);

    protected internal override void OnDisabled() => link?.World.Unregister(this);

    /// <summary>The Jitter body, built on demand; null while the component is not running.</summary>
    internal JBody? Body
    {
        get
        {
            if (link == null) return null;
            link.World.EnsureBuilt();
            return link?.Body;
        }
    }

    internal float MassValue => mass;

    internal float DragValue => drag;

    internal float AngularDragValue => angularDrag;

    internal bool UseGravityValue => useGravity;

    internal bool IsKinematicValue => isKinematic;

    internal BodyConstraints ConstraintsValue => constraints;

    internal bool InterpolateValue => interpolate;

    internal bool ContinuousCollisionValue => continuousCollision;

    internal float MaxAngularSpeedValue => maxAngularSpeed > 0f && float.IsFinite(maxAngularSpeed) ? maxAngularSpeed : 0f;

    internal float InertiaScaleValue => inertiaScale > 0f && float.IsFinite(inertiaScale) ? inertiaScale : 1f;

    private Vector3 Mask(Vector3 v, bool linear)
    {
        if (constraints == BodyConstraints.None) return v;
        int shift = linear ? 0 : 3;
        if (((int)constraints & (int)BodyConstraints.FreezePositionX << shift) != 0) v.X = 0f;
        if (((int)constraints & (int)BodyConstraints.FreezePositionY << shift) != 0) v.Y = 0f;
        if (((int)constraints & (int)BodyConstraints.FreezePositionZ << shift) != 0) v.Z = 0f;
        return v;
    }

    private static void Wake(JBody b)
    {
        if (!b.IsActive) b.SetActivationState(true);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
