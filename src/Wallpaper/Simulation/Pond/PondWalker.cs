using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Particles;
using LiveWallpaper.Engine.Physics;

namespace LiveWallpaper.Simulation.Pond;

/// <summary>
/// The walking, jumping and camera routines that <see cref="Player"/> and <see cref="Controller"/> share.
/// Nothing in code calls them: scene data reaches them by name (an animation event, or a scene-wired
/// event for <see cref="Controller.Jumping"/>). Units: world units, seconds, degrees.
/// </summary>
public abstract class PondWalker : Component
{
    /// <summary>Walking speed factor (× 10 units/s; twice that while left Shift is held).</summary>
    public float Speed;

    /// <summary>Gravity factor of the fall (× 5 units/s²).</summary>
    public float Gravity;

    /// <summary>Jump height factor.</summary>
    public float JumpHeight;

    /// <summary>Camera rig the walk is relative to; its first child holds the camera.</summary>
    public SceneObject? Cameraman;

    /// <summary>The object's character controller, taken at start.</summary>
    public CharacterController? cc;

    public float CameraY;

    public float GravityForce;

    public float Zoom = -7f;

    /// <summary>Result of the water probe of the last walk.</summary>
    public bool inWater;

    /// <summary>Ground probe, written only by the walk (not scene data: a ray hit has no scene form).</summary>
    [NotSceneData]
    public RayHit isGround;

    /// <summary>The trailing or touch ripple emitter.</summary>
    public ParticleSystem? ripple;

    protected bool HasGround => isGround.Collider != null;

    protected void PlayerMovement()
    {
        if (cc == null || Cameraman == null) return;
        float dt = Clock.FrameTime;
        Vector3 right = Flat(Cameraman.Transform.Right);
        Vector3 forward = Flat(Cameraman.Transform.Forward);
        Vector3 raw = (right * Input.GetAxis("Horizontal")) + (forward * Input.GetAxis("Vertical"));
        Vector3 move = MathX.NormalizeSafe(raw);
        float run = Input.IsKeyHeld(Key.LeftShift) ? 2f : 1f;
        cc.Move(move * dt * 10f * Speed * run);
        if (raw.Length() > 0f && move != Vector3.Zero) Transform.Rotation = Angles.LookRotation(move, Vector3.UnitY);

        GravityForce += Gravity * dt * -5f;
        if (HasGround && GravityForce < -2f) GravityForce = -2f;
        else if (GravityForce < -99f) GravityForce = -99f;
        cc.Move(new Vector3(0f, GravityForce * dt, 0f));

        ripple?.SceneObject.SetActive(inWater);

        var physics = Engine.Physics();
        if (!physics.RayCast(new Ray(Transform.Position, -Vector3.UnitY), out isGround, 2.7f, Layers.Mask("Ground"))) isGround = default;
        float h = cc.Height + cc.Radius;
        inWater = physics.RayCast(new Ray(Transform.Position + new Vector3(0f, h, 0f), -Vector3.UnitY), out _, 2f * h, Layers.Mask("Water"));
    }

    protected void JumpingCore()
    {
        if (GravityForce > 2f || cc == null) return;
        GravityForce = MathF.Sqrt(JumpHeight * Gravity * 2f);
        cc.Move(new Vector3(0f, GravityForce * Clock.FrameTime, 0f));
    }

    protected void CameraControl()
    {
        if (Cameraman == null) return;
        float step = Clock.PhysicsStepInterval;
        var rig = Cameraman.Transform;
        rig.Position = Transform.Position;
        CameraY = Math.Clamp(CameraY + (Input.GetAxis("Mouse Y") * step * -300f), -45f, 45f);
        Zoom = Math.Clamp(Zoom + (Input.ScrollDelta * step * 100f), -12f, -4f);
        rig.Rotate(Vector3.UnitY, Input.GetAxis("Mouse X") * step * 150f);
        rig.EulerAngles = new Vector3(CameraY, rig.EulerAngles.Y, 0f);
        if (rig.ChildCount > 0) rig.GetChild(0).LocalPosition = new Vector3(0f, 1.15f, Zoom);
    }

    private static Vector3 Flat(Vector3 v) => MathX.NormalizeSafe(new Vector3(v.X, 0f, v.Z));
}
