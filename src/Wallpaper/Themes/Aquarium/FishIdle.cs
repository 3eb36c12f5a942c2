using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Physics;

namespace LiveWallpaper.Themes;

/// <summary>
/// A swimmer that moves its rigid body by position steps once per frame along a random path, taking a
/// new random path (at a random waypoint) each time it passes the end of one. While escaping
/// (<see cref="OnDoubleTap"/>, for 5 s) it heads for an escape point five times as fast and bounces
/// its target off whatever lies ahead or whatever it bumps into.
/// <para>The step is the physics step length, taken once per frame, so the swimming speed grows with
/// the frame rate (as the theme was tuned). Positions are read from the rigid body, so a move not yet
/// carried out by physics counts: two frames without a physics step between them still move twice.</para>
/// </summary>
public class FishIdle : Component, ICollisionHandler
{
    /// <summary>Distance to the waypoint below which the swimmer heads for the next one, world units.</summary>
    public const float WaypointReachedDistance = 0.1f;

    /// <summary>The paths; each one's children are its waypoints.</summary>
    public SceneObject[] paths = Array.Empty<SceneObject>();

    /// <summary>Its children are this swimmer's escape points.</summary>
    public SceneObject? escapePointparent;

    /// <summary>Replaced at start by a random speed from 0.1 to 0.15 (world units per physics step length), whatever the scene sets.</summary>
    public float speed;

    /// <summary>Turning rate: the share of the remaining turn done per second.</summary>
    public float rotationSpeed = 1f;

    /// <summary>An escaping swimmer so marked swims its animation at speed 3 (others at 3 or 4).</summary>
    public bool turtle;

    /// <summary>How far ahead the escaping swimmer looks for obstacles, and how far it bounces off them, world units.</summary>
    public float obstacleAvoidanceDistance = 2f;

    private Transform[] waypoints = Array.Empty<Transform>();
    private Transform[] escapePoints = Array.Empty<Transform>();
    private bool escape;
    private int currentWaypoint;
    private int length;
    private int r;
    private bool starting = true;
    private float speedMultiplier = 1f;
    private RigidBody? rb;
    private Vector3 targetPosition;

    public bool Escaping => escape;

    public float SpeedMultiplier => speedMultiplier;

    /// <summary>The index of the current path.</summary>
    public int PathIndex => r;

    public int CurrentWaypoint => currentWaypoint;

    public IReadOnlyList<Transform> Waypoints => waypoints;

    /// <summary>Where the swimmer heads: the waypoint, or while escaping the (possibly bounced) escape target.</summary>
    public Vector3 TargetPosition => targetPosition;

    /// <summary>Makes path <paramref name="_r"/> the route; the first call also places the swimmer on a random waypoint of it.</summary>
    public void GetWayPoints(int _r)
    {
        waypoints = AquariumScene.Children(paths[_r]);
        if (!starting) return;
        Transform.Position = waypoints[RandomNumbers.Of(Engine).Range(0, waypoints.Length)].Position;
        starting = false;
    }

    /// <summary>Escapes for 5 s toward a random escape point, five times as fast; no caller in the wallpaper (scene events may bind it).</summary>
    public void OnDoubleTap()
    {
        var random = RandomNumbers.Of(Engine);
        escape = true;
        targetPosition = escapePoints[random.Range(0, escapePoints.Length)].Position;
        var animator = GetComponentInChildren<Animator>();
        animator!.Speed = turtle ? 3f : random.Range(3, 5);
        speedMultiplier = 5f;
        CallLater(nameof(ResetAnim), 5f);
    }

    protected override void OnStart()
    {
        var random = RandomNumbers.Of(Engine);
        rb = GetComponent<RigidBody>();
        rb!.UseGravity = false;
        speed = random.Range(0.1f, 0.15f);
        length = paths.Length;
        r = random.Range(0, length);
        escapePoints = AquariumScene.Children(escapePointparent!);
        GetWayPoints(r);
    }

    protected override void OnFrame()
    {
        if (waypoints.Length == 0) return;
        if (currentWaypoint >= waypoints.Length)
        {
            var random = RandomNumbers.Of(Engine);
            r = random.Range(0, length);
            GetWayPoints(r);
            currentWaypoint = random.Range(0, waypoints.Length);
        }
        Vector3 target;
        if (escape)
        {
            target = targetPosition;
        }
        else
        {
            target = waypoints[currentWaypoint].Position;
            targetPosition = target;
        }
        Vector3 position = rb!.Position;
        Vector3 dir = target - position;
        float dist = dir.Length();
        Vector3 u = MathX.NormalizeSafe(dir);
        rb.MovePosition(position + u * speed * speedMultiplier * Clock.PhysicsStepInterval);
        Transform.Rotation = AquariumScene.Slerp(Transform.Rotation, Angles.LookRotation(dir, Vector3.UnitY), rotationSpeed * Clock.FrameTime);
        if (escape && Engine.Physics().RayCast(new Ray(position, Transform.Forward), out RayHit hit, obstacleAvoidanceDistance))
        {
            targetPosition = position + AquariumScene.Reflect(u, hit.Normal) * obstacleAvoidanceDistance;
        }
        if (dist < WaypointReachedDistance) currentWaypoint++;
    }

    void ICollisionHandler.OnCollisionEnter(Collision collision)
    {
        if (!escape || collision.ContactCount == 0) return;
        Vector3 position = rb != null ? rb.Position : Transform.Position;
        targetPosition = position + MathX.NormalizeSafe(position - collision.GetContact(0).Point) * obstacleAvoidanceDistance;
    }

    private void ResetAnim()
    {
        escape = false;
        speedMultiplier = 1f;
        GetComponentInChildren<Animator>()!.Speed = 1f;
    }
}
