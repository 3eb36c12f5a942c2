using System.Collections;
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Routines;

namespace LiveWallpaper.Simulation.Pond;

/// <summary>
/// A pond fish: swims from waypoint to waypoint of <see cref="PathtoFollow"/> (its children, picked at
/// random), playing "LeftTurn" or "TurnRight" at each waypoint, and darts <see cref="clickDistance"/>
/// straight ahead when tapped (<see cref="FishClicked"/>), 30 units/s faster per tap, swimming on at 6
/// units/s after the dart. The animator's bool "hited" is true while darting.
/// </summary>
public class FishMovement : Component
{
    private const float ArrivalDistance = 0.1f;
    private const float SpeedAfterDart = 6f;
    private const float DartSpeedBoost = 30f;

    /// <summary>The fish's body; <see cref="FishController"/> sets its material.</summary>
    public MeshRenderer? _renderer;

    /// <summary>The path whose children, in child order, are the waypoints.</summary>
    public SceneObject? PathtoFollow;

    /// <summary>Length of a dart, world units.</summary>
    public float clickDistance = 10f;

    private bool followPath = true;

    /// <summary>Swimming speed, world units per second.</summary>
    public float speed = 1f;

    private Vector3 newPosition;

    /// <summary>The fish's animator, taken at creation.</summary>
    public Animator? _myAnimator;

    /// <summary>Degrees per second of the steady turn, and factor per second of the heading blend.</summary>
    public float rotationSpeed = 100f;

    private int currentWaypointIndex;

    /// <summary>The waypoint being approached.</summary>
    public SceneObject? targetWaypoint;

    /// <summary>Whether the fish swims along its path (false while darting).</summary>
    public bool IsFollowingPath => followPath;

    /// <summary>End point of the current dart.</summary>
    public Vector3 DartTarget => newPosition;

    protected override void OnCreated() => _myAnimator = GetComponent<Animator>();

    protected override void OnStart()
    {
        targetWaypoint = RandomWaypoint();
        if (targetWaypoint != null) Transform.Position = targetWaypoint.Transform.Position;
    }

    protected override void OnFrame()
    {
        if (followPath) Swim();
        else Dart();
    }

    /// <summary>Starts a dart from where the fish is, along its forward direction; the hit point is not used.</summary>
    public void FishClicked(Vector3 _hitPoint)
    {
        followPath = false;
        newPosition = Transform.Position + (Transform.Forward * clickDistance);
        speed += DartSpeedBoost;
        _myAnimator?.SetBool("hited", true);
    }

    /// <summary>Takes the object's animator again, as at creation.</summary>
    public void StartFollowing() => _myAnimator = GetComponent<Animator>();

    private void Swim()
    {
        if (targetWaypoint == null) return;
        Vector3 target = targetWaypoint.Transform.Position;
        Transform.Position = MathX.MoveTowards(Transform.Position, target, speed * Clock.FrameTime);
        Heading(target);
        if (Vector3.Distance(Transform.Position, target) >= ArrivalDistance) return;

        var next = RandomWaypoint();
        if (next == null) return;
        Vector3 turn = MathX.NormalizeSafe(next.Transform.Position - target);
        float a = MathX.SignedAngle(Transform.Forward, turn, Vector3.UnitY);
        targetWaypoint = next;
        _myAnimator?.PlayFromStart(a < 0f ? "LeftTurn" : "TurnRight");
    }

    private void Dart()
    {
        Log.Info("moving to new position");
        Transform.Position = MathX.MoveTowards(Transform.Position, newPosition, speed * Clock.FrameTime);
        Heading(newPosition);
        if (Vector3.Distance(Transform.Position, newPosition) >= ArrivalDistance) return;

        targetWaypoint = RandomWaypoint() ?? targetWaypoint;
        speed = SpeedAfterDart;
        _myAnimator?.SetBool("hited", false);
        followPath = true;
    }

    // A steady turn about the fish's own up axis, then a blend towards the target direction that with
    // the default rate and 60 frames per second lands on it exactly.
    private void Heading(Vector3 target)
    {
        Vector3 d = MathX.NormalizeSafe(target - Transform.Position);
        float dt = Clock.FrameTime;
        Transform.Rotate(Vector3.UnitY, rotationSpeed * dt);
        if (d == Vector3.Zero) return;
        Quaternion look = Angles.LookRotation(d, Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, MathX.Clamp01(rotationSpeed * dt));
    }

    private SceneObject? RandomWaypoint()
    {
        var path = PathtoFollow?.Transform;
        if (path == null || path.ChildCount == 0) return null;
        currentWaypointIndex = RandomNumbers.Of(Engine).Range(0, path.ChildCount);
        return path.GetChild(currentWaypointIndex).SceneObject;
    }

    // Reached only by name from scene data (animation events).
    private void resetSpeed() => speed = SpeedAfterDart;

    private IEnumerator waitandNormal()
    {
        yield return new WaitSeconds(0.01f);
        _myAnimator?.SetBool("hited", false);
    }
}
