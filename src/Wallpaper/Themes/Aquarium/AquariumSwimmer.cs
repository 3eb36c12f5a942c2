using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Physics;

namespace LiveWallpaper.Themes;

/// <summary>
/// The swimming that <see cref="AirObjectMovement"/> and <see cref="AirObjectsClownFish"/> share: each
/// physics step the fish steers its rigid body toward the current waypoint of its route, pushed away
/// from the other fish and the walls, and turns toward its heading. At start the route is a random path
/// of the fish's manager, swum in a loop; a press on the fish (<see cref="OnDoubleTap"/>) makes the
/// escape points the route for good and speeds it up five times for 4 s. The two fish differ only in
/// the manager they read (<see cref="ReadTank"/>) and in whether an unmarked fish needs an animator
/// (<see cref="AnimatorRequired"/>).
/// </summary>
public abstract class AquariumSwimmer : Component
{
    /// <summary>Distance from a waypoint below which the fish heads for the next one, world units.</summary>
    public const float WaypointReachedDistance = 0.5f;

    /// <summary>Speed factor while fleeing.</summary>
    public const float FleeSpeedMultiplier = 5f;

    /// <summary>Seconds of game time from a press to the end of that flight's speed-up.</summary>
    public const float FleeSeconds = 4f;

    /// <summary>A fleeing fish so marked swims its animation at speed 3 (others at 3 or 4).</summary>
    public bool turtle;

    /// <summary>Swimming speed, world units per second.</summary>
    public float moveSpeed = 5f;

    /// <summary>Turning rate: the share of the remaining turn done per second.</summary>
    public float rotateSpeed = 2f;

    /// <summary>Distance between object positions within which another fish or a wall pushes, world units.</summary>
    public float avoidDistance = 3f;

    /// <summary>Strength of the push (divided by the distance).</summary>
    public float avoidStrength = 10f;

    private float speedMultiplier = 1f;
    private Transform[] escapePoints = Array.Empty<Transform>();
    private SceneObject[] paths = Array.Empty<SceneObject>();
    private Transform[] waypoints = Array.Empty<Transform>();
    private List<SceneObject> otherObjects = new();
    private int currentWaypoint;
    private Vector3 moveDirection;
    private RigidBody? rb;

    /// <summary>1 while swimming, 5 while fleeing.</summary>
    public float SpeedMultiplier => speedMultiplier;

    /// <summary>The current route: a path's waypoints, or the escape points after a flight.</summary>
    public IReadOnlyList<Transform> Waypoints => waypoints;

    /// <summary>The index of the waypoint the fish heads for.</summary>
    public int CurrentWaypoint => currentWaypoint;

    /// <summary>The wanted direction of the last step, not normalised (world space).</summary>
    public Vector3 MoveDirection => moveDirection;

    /// <summary>The other fish and the walls, built at start.</summary>
    public IReadOnlyList<SceneObject> OtherObjects => otherObjects;

    /// <summary>
    /// True: the fish always needs an animator (a flight or its end without one fails with the engine's
    /// error). False: only a <see cref="turtle"/> fish needs one; an unmarked fish without one flees and
    /// slows down without touching any animation.
    /// </summary>
    private protected abstract bool AnimatorRequired { get; }

    /// <summary>The shared settings of this fish's manager, read once at start (throws when there is no manager).</summary>
    private protected abstract Tank ReadTank();

    /// <summary>
    /// Makes a random path of the manager's the route. <see cref="CurrentWaypoint"/> keeps its value, so
    /// a caller other than the start must make sure it lies inside the new route.
    /// </summary>
    public void GetWayPoints()
    {
        int r = RandomNumbers.Of(Engine).Range(0, paths.Length);
        waypoints = AquariumScene.Children(paths[r]);
    }

    /// <summary>
    /// Flees: the escape points become the route from a random one of them on, the animation runs at
    /// speed 3 (or 4), the swimming speed is 5 times the normal one, and 4 s later
    /// <c>ResetAnim</c> slows it down again. A press during a flight draws a new escape point and
    /// schedules another reset; each reset comes 4 s after its own press.
    /// </summary>
    public void OnDoubleTap()
    {
        var random = RandomNumbers.Of(Engine);
        waypoints = escapePoints;
        currentWaypoint = random.Range(0, escapePoints.Length);
        var animator = GetComponentInChildren<Animator>();
        // A required but missing animator draws the speed and then fails on it, as a direct assignment would.
        if (turtle) animator!.Speed = 3f;
        else if (animator != null || AnimatorRequired) animator!.Speed = random.Range(3, 5);
        speedMultiplier = FleeSpeedMultiplier;
        CallLater(nameof(ResetAnim), FleeSeconds);
    }

    protected override void OnStart()
    {
        rb = GetComponent<RigidBody>();
        var tank = ReadTank();
        escapePoints = AquariumScene.Children(tank.EscapePointParent!);
        paths = tank.Paths;
        GetWayPoints();
        otherObjects = AquariumScene.OtherObjects(SceneObject, tank.Fish, tank.Walls);
    }

    protected override void OnPhysicsStep()
    {
        // Inside a physics step the frame time is the step interval.
        float dt = Clock.FrameTime;
        Vector3 position = Transform.Position;
        moveDirection = waypoints[currentWaypoint].Position - position;
        if (moveDirection.Length() < WaypointReachedDistance) currentWaypoint = (currentWaypoint + 1) % waypoints.Length;
        moveDirection += AquariumScene.Repulsion(position, otherObjects, avoidDistance, avoidStrength) * dt;
        Transform.Rotation = AquariumScene.Slerp(Transform.Rotation, Angles.LookRotation(moveDirection, Vector3.UnitY), dt * rotateSpeed);
        rb!.Velocity = MathX.NormalizeSafe(moveDirection) * moveSpeed * speedMultiplier;
    }

    private void ResetAnim()
    {
        speedMultiplier = 1f;
        var animator = GetComponentInChildren<Animator>();
        if (animator != null || AnimatorRequired) animator!.Speed = 1f;
    }

    /// <summary>What a fish reads from its manager at start: the escape points' parent, the paths, the fish list and the walls.</summary>
    private protected readonly record struct Tank(SceneObject? EscapePointParent, SceneObject[] Paths, Component?[] Fish, SceneObject?[] Walls);
}
