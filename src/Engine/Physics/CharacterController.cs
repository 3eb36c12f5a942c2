using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.Engine.Physics;

/// <summary>Which sides of a character controller touched something during the last <see cref="CharacterController.Move"/>.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// An upright capsule moved by code: <see cref="Move"/> slides it along what it meets instead of
/// passing through. It is a collider of its own (rays hit it, triggers see it, bodies bounce off it)
/// but neither gravity nor contacts move it. Setting its transform jumps it without collision.
/// </summary>
public sealed class CharacterController : Collider
{
    [SceneField] private float height = 2f;
    [SceneField] private float radius = 0.5f;

    /// <summary>Steepest slope in degrees that counts as ground; default 45.</summary>
    public float slopeLimit = 45f;

    /// <summary>Gap kept between the capsule and what it touches, world units; default 0.01.</summary>
    public float skinWidth = 0.01f;

    private readonly CapsuleShape sweepShape = new(0.5f, 1f);

    /// <summary>Full height including the caps, along world up; default 2.</summary>
    public float Height
    {
        get => height;
        set { if (height != value) { height = value; ShapeChanged(); } }
    }

    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; ShapeChanged(); } }
    }

    /// <summary>True when the last move ended standing on ground (a surface no steeper than <see cref="slopeLimit"/> below).</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>What the last move touched.</summary>
    public CollisionFlags LastFlags { get; private set; }

    /// <summary>The velocity of the last move, world units per second of frame time.</summary>
    public Vector3 Velocity { get; private set; }

    internal override bool IsStatic => false;

    private protected override RigidBodyShape CreateShape(Vector3 scale) => CapsuleCollider.Create(radius, height, 1, scale);

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units), stopping at solid colliders and sliding along
    /// them, up to four slides. Triggers and the controller's own object are passed through.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var physics = PhysicsWorld.Of(Engine);
        var flags = CollisionFlags.None;
        Vector3 start = Transform.Position;
        Vector3 pos = start;
        Vector3 remaining = motion;
        float cosSlope = MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * Angles.DegToRad);
        PrepareSweepShape();
        var orientation = JQuaternion.Identity;
        Vector3 scale = Vector3.Abs(Transform.LossyScale);
        Vector3 offset = Center * scale;

        for (int iteration = 0; iteration < 4; iteration++)
        {
            float length = remaining.Length();
            if (length < 1e-6f) break;
            Vector3 dir = remaining / length;
            if (!FindFirstHit(physics, pos + offset, dir, length, out float distance, out Vector3 normal))
            {
                pos += remaining;
                break;
            }
            float advance = MathF.Max(0f, distance - skinWidth);
            pos += dir * advance;
            if (normal.Y >= cosSlope) flags |= CollisionFlags.Below;
            else if (normal.Y <= -0.7f) flags |= CollisionFlags.Above;
            else flags |= CollisionFlags.Sides;
            remaining = dir * (length - advance);
            // Keep the part of the rest of the motion that runs along the surface.
            remaining -= normal * Vector3.Dot(remaining, normal);
        }

        Transform.Position = pos;
        LastFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        float dt = Clock.FrameTime;
        Velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        return flags;
    }

    /// <summary>Moves by <paramref name="speed"/> world units per second along the ground for this frame, with gravity; answers whether it is grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        var g = PhysicsWorld.Of(Engine).Gravity;
        Move((new Vector3(speed.X, 0f, speed.Z) + g) * Clock.FrameTime);
        return IsGrounded;
    }

    private void PrepareSweepShape()
    {
        Vector3 scale = Vector3.Abs(Transform.LossyScale);
        float r = MathF.Max(1e-4f, radius * MathF.Max(scale.X, scale.Z));
        sweepShape.Radius = r;
        sweepShape.Length = MathF.Max(0f, height * scale.Y - 2f * r);
    }

    private bool FindFirstHit(PhysicsWorld physics, Vector3 from, Vector3 dir, float maxDistance, out float best, out Vector3 bestNormal)
    {
        best = maxDistance;
        bestNormal = default;
        bool found = false;
        var orientation = JQuaternion.Identity;
        var origin = from.ToJ();
        var jdir = dir.ToJ();
        var list = physics.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c == this || c.IsTrigger || c.SceneObject == SceneObject) continue;
            if (!PhysicsWorld.SweepAgainst(sweepShape, orientation, origin, jdir, c, out float d, out _, out JVector n)) continue;
            Vector3 normal = n.ToN();
            // A surface already touched (an overlap reports no normal) or one the motion leaves does not block.
            if (normal == Vector3.Zero || Vector3.Dot(normal, dir) >= 0f) continue;
            if (d >= best && found) continue;
            if (d > best) continue;
            best = d;
            bestNormal = normal;
            found = true;
        }
        return found;
    }
}
