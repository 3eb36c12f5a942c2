using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Physics;

namespace LiveWallpaper.Themes;

/// <summary>
/// Moves its rigid body along the children of <see cref="path"/> in a loop, one position step per
/// physics step, without turning. An obstacle within <see cref="obstacleAvoidanceDistance"/> ahead
/// (along the object's forward axis) or a bump bounces the target off it; a bounced target stays
/// until the body comes within 0.1 of it, then the next point of the path follows.
/// </summary>
public class PathFollower : Component, ICollisionHandler
{
    /// <summary>Distance to the target below which the next point of the path becomes the target, world units.</summary>
    public const float PointReachedDistance = 0.1f;

    /// <summary>Its children, in child order, are the points of the path.</summary>
    public SceneObject? path;

    /// <summary>World units per second.</summary>
    public float speed = 5f;

    /// <summary>How far ahead the follower looks for obstacles, and how far it bounces off them, world units.</summary>
    public float obstacleAvoidanceDistance = 2f;

    private Transform[] pathPoints = Array.Empty<Transform>();
    private int currentPointIndex;
    private Vector3 currentTargetPoint;
    private RigidBody? rb;

    public int CurrentPointIndex => currentPointIndex;

    public Vector3 CurrentTargetPoint => currentTargetPoint;

    protected override void OnStart()
    {
        pathPoints = AquariumScene.Children(path!);
        currentTargetPoint = pathPoints[currentPointIndex].Position;
        rb = GetComponent<RigidBody>();
        rb!.UseGravity = false;
    }

    protected override void OnPhysicsStep()
    {
        Vector3 position = rb!.Position;
        Vector3 u = MathX.NormalizeSafe(currentTargetPoint - position);
        rb.MovePosition(position + u * speed * Clock.FrameTime);
        if (Engine.Physics().RayCast(new Ray(position, Transform.Forward), out RayHit hit, obstacleAvoidanceDistance))
        {
            currentTargetPoint = position + AquariumScene.Reflect(u, hit.Normal) * obstacleAvoidanceDistance;
        }
        if (Vector3.Distance(position, currentTargetPoint) < PointReachedDistance)
        {
            currentPointIndex = (currentPointIndex + 1) % pathPoints.Length;
            currentTargetPoint = pathPoints[currentPointIndex].Position;
        }
    }

    void ICollisionHandler.OnCollisionEnter(Collision collision)
    {
        if (collision.ContactCount == 0) return;
        Vector3 position = rb != null ? rb.Position : Transform.Position;
        currentTargetPoint = position + MathX.NormalizeSafe(position - collision.GetContact(0).Point) * obstacleAvoidanceDistance;
    }
}
