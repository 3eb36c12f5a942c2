using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Physics;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Simulation;

/// <summary>
/// The draggable ragdoll. A press on a body part grabs it: the drag handle's joint pulls the part to
/// the finger, and the release throws it along the straight line from press to release at the mean
/// speed of the whole drag. A press beside the figure starts a swipe: the first part the finger comes
/// near gets one hit impulse along the swipe, with an upward kick of twice the figure's weight. Once the
/// figure has lain still for <see cref="secondsBeforeIdle"/> it hands over to the animator and gets up.
/// <para>The scene lies in the world x-y plane, seen from a camera on the negative z side looking along
/// +z: screen directions are world directions, and a screen point is taken at the depth of the object
/// concerned (its z plus the camera's |z|). Pointer positions are pixels from the bottom left.</para>
/// </summary>
public class RagdollDragController : Component
{
    public const string ANIM_IDLE = "Idle";
    public const string ANIM_GET_UP_BACK = "GetUpBack";
    public const string ANIM_GET_UP_BELLY = "GetUpBelly";

    /// <summary>Impulses longer than this (newton seconds) are cut to it.</summary>
    private const float MAX_IMPULSE = 8000f;

    /// <summary>Length of the press ray, world units.</summary>
    private const float PRESS_RAY_LENGTH = 1000f;

    /// <summary>A swipe hits a part whose box is closer than this squared distance (world units²).</summary>
    private const float HIT_SQR_DISTANCE = 0.5f;

    /// <summary>Camera for the press ray and the screen-to-world conversions.</summary>
    public Camera? sceneCamera;

    /// <summary>Layers the press ray may hit (bit n = layer n); with 0 no press ever grabs.</summary>
    public int layerMask;

    /// <summary>Root under which all rigid bodies and colliders of the figure lie.</summary>
    public SceneObject? ragdoll;

    /// <summary>Carries a kinematic rigid body moved to the finger and a joint whose connected body is the grabbed part.</summary>
    public SceneObject? dragHandle;

    /// <summary>Shown while a hit swipe is under way, following the finger.</summary>
    public SceneObject? swipeTrail;

    /// <summary>Its box at start confines the drag handle; its object is hidden at start.</summary>
    public Collider? mouseCollider;

    /// <summary>The figure's animator, with the states "GetUpBack", "GetUpBelly" and "Idle" and a <see cref="RagdollAnimatorSMB"/>.</summary>
    public Animator? animator;

    /// <summary>Throw impulse (newton seconds) per pixel per second of drag speed.</summary>
    public float throwForceFactor = 0.3f;

    /// <summary>Hit impulse (newton seconds) per pixel per second of swipe speed.</summary>
    public float hitForceFactor = 0.3f;

    /// <summary>Seconds the figure must lie still before it gets up.</summary>
    public float secondsBeforeIdle = 2f;

    private RigidBody? dragHandleRigidbody;
    private Joint? dragHandleJoint;
    private bool isDragging;
    private bool isThrowing;
    private bool isHitting;
    private bool applyHit;
    // Game times are kept in double: a wallpaper runs for weeks, and a float clock would lose the frame
    // interval (the speeds divide by press-to-release time) after a few days.
    private Vector2 dragStartPos;
    private double dragStartTime;
    private Vector3 dragDirection;
    private float dragSpeed;
    private Vector2 hitStartPos;
    private double hitStartTime;
    private Vector3 hitDirection;
    private float hitSpeed;
    private RigidBody[] ragdollRbs = Array.Empty<RigidBody>();
    private RigidBody? ragdollPiece;
    private Collider[] ragdollColliders = Array.Empty<Collider>();
    private Bounds mouseBounds;
    private Vector3 animStartPosition;
    private Vector3 animOffsetPosition;
    private double idleStartTime;
    private Vector3 debugMouseWorldPos;

    /// <summary>The last clamped drag target (world), zero before the first drag; an aid for laying out the drag area.</summary>
    public Vector3 DebugMouseWorldPos => debugMouseWorldPos;

    protected override void OnStart()
    {
        dragHandleRigidbody = dragHandle!.GetComponent<RigidBody>();
        dragHandleJoint = dragHandle.GetComponent<Joint>();

        // The box is taken before hiding: a hidden collider leaves the world but keeps its placement.
        mouseBounds = mouseCollider!.Bounds;
        mouseCollider.SceneObject.SetActive(false);

        swipeTrail!.SetActive(false);
        animator!.Enabled = false;

        animOffsetPosition = animator.Transform.Position - ragdoll!.Transform.Position;

        var smb = animator.GetBehaviour<RagdollAnimatorSMB>();
        smb!.StateEnterEvent += OnAnimatorStateEnter;

        Vector3 handle = dragHandle.Transform.Position;
        dragHandle.Transform.Position = new Vector3(handle.X, handle.Y, ragdoll.Transform.Position.Z);

        FindRagdollBounds();
        FindRagdollRigidbodies();
    }

    protected override void OnFrame()
    {
        if (Input.IsButtonPressed(0)) OnDragStart();
        if (Input.IsButtonReleased(0)) OnDragEnd();
        if (isDragging) UpdateDragJoint();
        if (isHitting)
        {
            ragdollPiece = FindClosestRagdollPiece();
            HitRagdoll(ragdollPiece);
        }
        if (swipeTrail != null && swipeTrail.ActiveSelf) UpdateSwipeTrail();
        UpdateIdleBehavior();
    }

    protected override void OnAfterFrame()
    {
        // The get-up starts where the body lies: the animator's object follows the ragdoll root in the
        // frame the animation began. The zero vector means nothing is pending.
        if (animStartPosition == Vector3.Zero) return;
        animator!.Transform.Position = animStartPosition + animOffsetPosition;
        animStartPosition = Vector3.Zero;
    }

    protected override void OnPhysicsStep()
    {
        if (isThrowing)
        {
            isThrowing = false;
            Vector3 impulse = ClampImpulse(dragDirection * dragSpeed * throwForceFactor);
            ragdollPiece?.AddForce(impulse, ForceMode.Impulse);
        }
        if (applyHit)
        {
            applyHit = false;
            DisableAnimatorEnableRagdoll();
            float weight = ComputeCurrentForce().Y;
            Vector3 impulse = hitDirection * hitSpeed * hitForceFactor;
            if (weight < 0f) impulse.Y += 2f * MathF.Abs(weight);
            ragdollPiece?.AddForce(ClampImpulse(impulse), ForceMode.Impulse);
        }
    }

    private void OnDragStart()
    {
        if (isDragging) return;
        var part = FindTouchedRagdollPiece();
        Vector2 pointer = Input.PointerPosition;
        if (part != null)
        {
            ragdollPiece = part;
            DisableAnimatorEnableRagdoll();
            ConnectDragJointToRagdoll(part);
            isDragging = true;
            dragStartPos = pointer;
            dragStartTime = Clock.GameTime;
        }
        else
        {
            isHitting = true;
            hitStartPos = pointer;
            hitStartTime = Clock.GameTime;
            swipeTrail!.SetActive(true);
        }
    }

    private void OnDragEnd()
    {
        Vector2 d = Input.PointerPosition - dragStartPos;
        float length = d.Length();
        dragDirection = length > 0.00001f ? new Vector3(d.X / length, d.Y / length, 0f) : Vector3.Zero;
        double elapsed = Clock.GameTime - dragStartTime;
        if (elapsed != 0d) dragSpeed = (float)(length / elapsed);
        isThrowing = isDragging && dragSpeed > 0f && ragdollPiece != null;
        isDragging = false;
        isHitting = false;
        dragHandle!.SetActive(false);
        swipeTrail!.SetActive(false);
    }

    private void UpdateDragJoint()
    {
        Vector2 pointer = Input.PointerPosition;
        float handleZ = dragHandle!.Transform.Position.Z;
        Vector3 world = sceneCamera!.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, handleZ + MathF.Abs(sceneCamera.Transform.Position.Z)));
        Vector3 c = mouseBounds.Center, e = mouseBounds.Extents;
        float x = Math.Clamp(world.X, c.X - e.X, c.X + e.X);
        float y = Math.Clamp(world.Y, c.Y - e.Y, c.Y + e.Y);
        dragHandleRigidbody!.MovePosition(new Vector3(x, y, handleZ));
        debugMouseWorldPos = new Vector3(x, y, world.Z);
    }

    private RigidBody? FindTouchedRagdollPiece()
    {
        Ray ray = sceneCamera!.ScreenPointToRay(Input.PointerPosition);
        if (!Engine.Physics().RayCast(ray, out RayHit hit, PRESS_RAY_LENGTH, layerMask)) return null;
        return hit.Collider.AttachedRigidBody;
    }

    private void ConnectDragJointToRagdoll(RigidBody target)
    {
        dragHandle!.SetActive(true);
        dragHandleJoint!.ConnectedBody = target;
    }

    private RigidBody? FindClosestRagdollPiece()
    {
        Vector2 pointer = Input.PointerPosition;
        float depth = ragdoll!.Transform.Position.Z + MathF.Abs(sceneCamera!.Transform.Position.Z);
        Vector3 world = sceneCamera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, depth));
        Collider? closest = null;
        float best = float.PositiveInfinity;
        for (int i = 0; i < ragdollColliders.Length; i++)
        {
            var collider = ragdollColliders[i];
            if (collider.IsGone) continue;
            float sqr = collider.Bounds.SqrDistance(world);
            if (sqr < best)
            {
                best = sqr;
                closest = collider;
            }
        }
        return closest != null && best < HIT_SQR_DISTANCE ? closest.AttachedRigidBody : null;
    }

    private void HitRagdoll(RigidBody? ragdollRb)
    {
        if (ragdollRb == null) return;
        isHitting = false;
        if (applyHit) return;
        Vector2 d = Input.PointerPosition - hitStartPos;
        float length = d.Length();
        hitDirection = length > 0.00001f ? new Vector3(d.X / length, d.Y / length, 0f) : Vector3.Zero;
        double elapsed = Clock.GameTime - hitStartTime;
        if (elapsed != 0d) hitSpeed = (float)(length / elapsed);
        applyHit = true;
    }

    private void UpdateSwipeTrail()
    {
        Vector2 pointer = Input.PointerPosition;
        Vector3 at = swipeTrail!.Transform.Position;
        Vector3 world = sceneCamera!.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, at.Z + MathF.Abs(sceneCamera.Transform.Position.Z)));
        swipeTrail.Transform.Position = new Vector3(world.X, world.Y, at.Z);
    }

    private void UpdateIdleBehavior()
    {
        if (!IsIdle())
        {
            idleStartTime = 0d;
            return;
        }
        double now = Clock.GameTime;
        if (idleStartTime == 0d) idleStartTime = now + secondsBeforeIdle;
        if (now > idleStartTime)
        {
            idleStartTime = 0d;
            if (CheckIfLieOnBack()) StartAnimationGetUpFromBack();
            else StartAnimationGetUpFromBelly();
        }
    }

    private bool IsIdle()
    {
        if (isHitting || isDragging || applyHit || animator!.Enabled) return false;
        Vector3 linear = Vector3.Zero, angular = Vector3.Zero;
        for (int i = 0; i < ragdollRbs.Length; i++)
        {
            var rb = ragdollRbs[i];
            if (rb.IsKinematic) continue;
            linear += rb.Velocity;
            angular += rb.AngularVelocity;
        }
        return linear.LengthSquared() < 1f && angular.LengthSquared() < 1f;
    }

    private bool CheckIfLieOnBack()
    {
        Vector3 left = animator!.GetBoneTransform(HumanBone.LeftUpperLeg)!.Position;
        Vector3 right = animator.GetBoneTransform(HumanBone.RightUpperLeg)!.Position;
        Vector3 hips = animator.GetBoneTransform(HumanBone.Hips)!.Position;
        Vector3 l = left - hips, r = right - hips;
        l.Y = 0f;
        r.Y = 0f;
        Vector3 turned = Vector3.Transform(r, FromToRotation(l, Vector3.UnitX));
        return turned.Z < 0f;
    }

    private void StartAnimationGetUpFromBack() => PlayAnimation(ANIM_GET_UP_BACK);

    private void StartAnimationGetUpFromBelly() => PlayAnimation(ANIM_GET_UP_BELLY);

    /// <summary>Reached only from scene data (an animation event names it).</summary>
    private void StartAnimationIdle() => PlayAnimation(ANIM_IDLE);

    private void PlayAnimation(string animationName)
    {
        DisableRagdoll();
        animStartPosition = ragdoll!.Transform.Position;
        animator!.Enabled = true;
        animator.Play(animationName, 0, 0f);
    }

    /// <summary>The figure's total weight: the sum over its bodies of mass times the world's gravity, newtons.</summary>
    private Vector3 ComputeCurrentForce()
    {
        Vector3 gravity = Engine.Physics().Gravity;
        Vector3 total = Vector3.Zero;
        for (int i = 0; i < ragdollRbs.Length; i++) total += ragdollRbs[i].Mass * gravity;
        return total;
    }

    private void FindRagdollBounds() => ragdollColliders = ragdoll!.GetComponentsInChildren<Collider>().ToArray();

    private void FindRagdollRigidbodies() => ragdollRbs = ragdoll!.GetComponentsInChildren<RigidBody>().ToArray();

    private void DisableAnimatorEnableRagdoll()
    {
        animator!.Enabled = false;
        EnableRagdoll();
    }

    private void EnableRagdoll()
    {
        for (int i = 0; i < ragdollRbs.Length; i++) ragdollRbs[i].IsKinematic = false;
    }

    private void DisableRagdoll()
    {
        for (int i = 0; i < ragdollRbs.Length; i++) ragdollRbs[i].IsKinematic = true;
    }

    /// <summary>Subscriber of the animator's state entries; a hook the scene does not use.</summary>
    private void OnAnimatorStateEnter(Animator enteredAnimator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    private static Vector3 ClampImpulse(Vector3 impulse)
    {
        if (impulse.LengthSquared() > MAX_IMPULSE * MAX_IMPULSE) impulse = Vector3.Normalize(impulse) * MAX_IMPULSE;
        return impulse;
    }

    /// <summary>The shortest rotation that turns the direction of <paramref name="from"/> onto that of <paramref name="to"/>; identity for a zero vector.</summary>
    internal static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        float lf = from.Length(), lt = to.Length();
        if (lf < 1e-6f || lt < 1e-6f) return Quaternion.Identity;
        Vector3 a = from / lf, b = to / lt;
        float dot = Vector3.Dot(a, b);
        if (dot < -0.999999f)
        {
            // Opposite: half a turn about any axis at right angles to both.
            Vector3 axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        Vector3 c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }
}
