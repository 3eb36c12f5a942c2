using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using LiveWallpaper.Engine.Mathematics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace LiveWallpaper.Engine.Physics;

/// <summary>
/// Joins the rigid body on its object to <see cref="ConnectedBody"/> (or to the fixed world when
/// none). <see cref="Anchor"/> and <see cref="Axis"/> are in the object's local space. The joint is
/// made from the bodies' poses when it first acts, so its limits count from that pose. It acts only
/// while the component runs: hiding its object or disabling it frees the bodies, showing it again
/// joins them afresh. Changing the connected body at run time rejoins at once.
/// </summary>
[RequiresComponent(typeof(RigidBody))]
public abstract class Joint : Component
{
    [SceneField] private RigidBody? connectedBody;
    [SceneField] private Vector3 anchor;
    [SceneField] private Vector3 axis = Vector3.UnitX;
    [SceneField] private bool enableCollision;
    [SceneField] private float softness = -1f;

    private readonly List<Constraint> parts = new();
    private JBody? body1;
    private JBody? body2;
    private bool ignoring;

    /// <summary>The body joined to this one; null joins it to the world.</summary>
    public RigidBody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            if (connectedBody == value) return;
            connectedBody = value;
            Rejoin();
        }
    }

    /// <summary>The joint's point in the object's local space.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set { anchor = value; Rejoin(); }
    }

    /// <summary>The joint's main axis in the object's local space (the hinge axis, the twist axis).</summary>
    public Vector3 Axis
    {
        get => axis;
        set { axis = value; Rejoin(); }
    }

    /// <summary>Whether the two joined bodies still collide with each other; default false.</summary>
    public bool EnableCollision
    {
        get => enableCollision;
        set { enableCollision = value; Rejoin(); }
    }

    /// <summary>
    /// Compliance of the joint's constraints: 0 is rigid, larger values make it springy (Jitter's
    /// softness, per unit impulse). A negative value keeps the solver's default.
    /// </summary>
    public float Softness
    {
        get => softness;
        set { softness = value; Rejoin(); }
    }

    /// <summary>True while the joint acts on its bodies.</summary>
    public bool IsBuilt => parts.Count > 0;

    protected IReadOnlyList<Constraint> Parts => parts;

    protected internal override void OnEnabled() => PhysicsWorld.Of(Engine).Register(this);

    protected internal override void OnDisabled() => PhysicsWorld.Of(Engine).Unregister(this);

    /// <summary>Makes the Jitter constraints between two bodies at the world anchor and axis.</summary>
    private protected abstract void Create(World world, JBody b1, JBody b2, Vector3 worldAnchor, Vector3 worldAxis, List<Constraint> into);

    /// <summary>Softness of the joint's angular parts; the joint's own <see cref="Softness"/> unless a joint sets its limits apart.</summary>
    private protected virtual float AngularSoftness => softness;

    /// <summary>Applies the softness to one constraint when it has one.</summary>
    private protected void ApplySoftness(Constraint c)
    {
        float angular = AngularSoftness;
        switch (c)
        {
            case BallSocket b when softness >= 0f: b.Softness = softness; break;
            case DistanceLimit d when softness >= 0f: d.Softness = softness; break;
            case FixedAngle f when angular >= 0f: f.Softness = angular; break;
            case HingeAngle h when angular >= 0f: h.Softness = angular; break;
            case ConeLimit k when angular >= 0f: k.Softness = angular; break;
            case TwistAngle t when angular >= 0f: t.Softness = angular; break;
        }
    }

    internal bool Uses(JBody b) => body1 == b || body2 == b;

    internal bool TryBuild(PhysicsWorld pw)
    {
        if (IsBuilt) return true;
        var own = GetComponent<RigidBody>();
        var b1 = pw.BodyOf(own);
        if (own == null || b1 == null) return false;
        var b2 = pw.BodyOf(connectedBody);
        if (b2 == null || b2 == b1) return false;
        Vector3 worldAnchor = Transform.TransformPoint(anchor);
        Vector3 worldAxis = MathX.NormalizeSafe(Transform.TransformDirection(axis));
        if (worldAxis == Vector3.Zero) worldAxis = Vector3.UnitX;
        Create(pw.JitterWorld, b1, b2, worldAnchor, worldAxis, parts);
        foreach (var c in parts) ApplySoftness(c);
        body1 = b1;
        body2 = b2;
        if (!enableCollision && connectedBody != null)
        {
            pw.PairFilter.Ignore(b1, b2);
            ignoring = true;
        }
        if (!b1.IsActive) b1.SetActivationState(true);
        if (b2 != pw.JitterWorld.NullBody && !b2.IsActive) b2.SetActivationState(true);
        return true;
    }

    internal void Teardown(PhysicsWorld pw)
    {
        foreach (var c in parts)
        {
            if (c.IsValid) pw.JitterWorld.Remove(c);
        }
        parts.Clear();
        if (ignoring && body1 != null && body2 != null) pw.PairFilter.Unignore(body1, body2);
        ignoring = false;
        if (body1 is { IsValid: true } a && !a.IsActive) a.SetActivationState(true);
        if (body2 is { IsValid: true } b && b.MotionType == Jitter2.Dynamics.MotionType.Dynamic && !b.IsActive) b.SetActivationState(true);
        body1 = body2 = null;
    }

    private void Rejoin()
    {
        if (SceneObject == null || !IsActiveAndEnabled) return;
        var pw = PhysicsWorld.Of(Engine);
        Teardown(pw);
        pw.JointChanged();
    }
}

/// <summary>Holds the two bodies together as one: no relative motion.</summary>
public sealed class FixedJoint : Joint
{
    private protected override void Create(World world, JBody b1, JBody b2, Vector3 worldAnchor, Vector3 worldAxis, List<Constraint> into)
    {
        var weld = new WeldJoint(world, b1, b2, worldAnchor.ToJ());
        into.AddRange(weld.Constraints);
    }
}

/// <summary>A hinge about <see cref="Joint.Axis"/> through <see cref="Joint.Anchor"/>, optionally limited to [MinAngle, MaxAngle] degrees from the pose it was made in.</summary>
public sealed class HingeJoint : Joint
{
    public bool useLimits;

    /// <summary>Degrees, -180 to 0.</summary>
    public float minAngle = -45f;

    /// <summary>Degrees, 0 to 180.</summary>
    public float maxAngle = 45f;

    /// <summary>The current hinge angle in degrees from the pose it was made in; 0 while not built.</summary>
    public float Angle
    {
        get
        {
            foreach (var c in Parts)
            {
                if (c is HingeAngle h && h.IsValid) return (float)h.Angle.Degree;
            }
            return 0f;
        }
    }

    private protected override void Create(World world, JBody b1, JBody b2, Vector3 worldAnchor, Vector3 worldAxis, List<Constraint> into)
    {
        var limit = useLimits ? AngularLimit.FromDegree(Math.Clamp(minAngle, -180f, 0f), Math.Clamp(maxAngle, 0f, 180f)) : AngularLimit.Full;
        var hinge = new Jitter2.Dynamics.Constraints.HingeJoint(world, b1, b2, worldAnchor.ToJ(), worldAxis.ToJ(), limit);
        into.AddRange(hinge.Constraints);
    }
}

/// <summary>
/// A ball-and-socket joint for limbs: the bodies share the anchor; the connected body's twist axis may
/// swing at most <see cref="swingLimit"/> degrees away from <see cref="Joint.Axis"/>, and twist about it
/// between <see cref="twistMin"/> and <see cref="twistMax"/> degrees.
/// </summary>
public sealed class BallSocketJoint : Joint
{
    /// <summary>Cone half-angle in degrees, 0 to 180 (180 leaves the swing free).</summary>
    public float swingLimit = 180f;

    /// <summary>Degrees, -180 to 0.</summary>
    public float twistMin = -180f;

    /// <summary>Degrees, 0 to 180.</summary>
    public float twistMax = 180f;

    /// <summary>
    /// Softness of the swing and twist limits (see <see cref="Joint.Softness"/>); negative (the default)
    /// gives them the joint's softness. A rigid socket with slightly soft limits holds a limb on at any
    /// speed without the limits chattering against the ground.
    /// </summary>
    public float limitSoftness = -1f;

    private protected override float AngularSoftness => limitSoftness >= 0f ? limitSoftness : Softness;

    private protected override void Create(World world, JBody b1, JBody b2, Vector3 worldAnchor, Vector3 worldAxis, List<Constraint> into)
    {
        var socket = world.CreateConstraint<BallSocket>(b1, b2);
        socket.Initialize(worldAnchor.ToJ());
        into.Add(socket);
        // Jitter refuses a cone closed to nothing; a tenth of a degree is as good as shut.
        float swing = Math.Clamp(swingLimit, 0.1f, 180f);
        if (swing < 180f)
        {
            var cone = world.CreateConstraint<ConeLimit>(b1, b2);
            cone.Initialize(worldAxis.ToJ(), AngularLimit.FromDegree(0f, swing));
            into.Add(cone);
        }
        float lo = Math.Clamp(twistMin, -180f, 0f), hi = Math.Clamp(twistMax, 0f, 180f);
        if (lo > -180f || hi < 180f)
        {
            var twist = world.CreateConstraint<TwistAngle>(b1, b2);
            twist.Initialize(worldAxis.ToJ(), worldAxis.ToJ(), AngularLimit.FromDegree(lo, hi));
            into.Add(twist);
        }
    }
}

/// <summary>
/// A spring that pulls the connected body's anchor point onto this body's anchor (the drag joint of a
/// finger-held handle): a ball socket made soft. <see cref="Joint.Softness"/> defaults to a gentle 0.02 here;
/// <see cref="connectedAnchor"/> is the held point in the connected body's local space.
/// </summary>
public sealed class SpringJoint : Joint
{
    /// <summary>The held point on the connected body, in its local space.</summary>
    public Vector3 connectedAnchor;

    /// <summary>How hard the error is corrected per step, 0 to 1; default 0.2.</summary>
    public float bias = 0.2f;

    public SpringJoint()
    {
        Softness = 0.02f;
    }

    private protected override void Create(World world, JBody b1, JBody b2, Vector3 worldAnchor, Vector3 worldAxis, List<Constraint> into)
    {
        var socket = world.CreateConstraint<BallSocket>(b1, b2);
        socket.Initialize(worldAnchor.ToJ());
        // Re-aim the second anchor at the held point on the connected body, so the spring pulls it to the handle.
        if (ConnectedBody != null && ConnectedBody.link != null)
        {
            socket.Anchor2 = ConnectedBody.Transform.TransformPoint(connectedAnchor).ToJ();
        }
        socket.Bias = Math.Clamp(bias, 0f, 1f);
        into.Add(socket);
    }
}
