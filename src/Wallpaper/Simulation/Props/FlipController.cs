using System.Collections;
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Physics;
using LiveWallpaper.Engine.Routines;

namespace LiveWallpaper.Simulation;

/// <summary>
/// A tap-to-jump flip toy: each press of the pointer (at most two before it touches something again)
/// gives an impulse along <see cref="JumpDirection"/> and a spin about world z; while it falls or rests
/// it rights itself about z. Touching an object tagged "Finish" brings it back to its start half a second later.
/// </summary>
public class FlipController : Component, ICollisionHandler
{
    private const string FinishTag = "Finish";

    /// <summary>Torque impulse of a jump: a spin about world z.</summary>
    private static readonly Vector3 JumpTorque = new(0f, 0f, -2.5f);

    public Vector3 JumpDirection;

    public float JumpForce = 1f;

    private RigidBody? rigidbodyCached;
    private Vector3 startPos;
    private int jumpCount;

    protected override void OnStart()
    {
        rigidbodyCached = GetComponent<RigidBody>();
        startPos = Transform.Position;
    }

    protected override void OnFrame()
    {
        if (rigidbodyCached == null) return;
        if (Input.IsButtonPressed(0) && jumpCount <= 1)
        {
            jumpCount++;
            rigidbodyCached.AddForce(JumpDirection * JumpForce, ForceMode.Impulse);
            rigidbodyCached.AddTorque(JumpTorque, ForceMode.Impulse);
        }
        // Righting: only while not rising. The target keeps the toy's own pitch and yaw and drops the roll
        // (the spin of the jumps), so it lands upright about z.
        if (rigidbodyCached.Velocity.Y <= 0f)
        {
            Quaternion rotation = Transform.Rotation;
            Vector3 euler = Angles.ToEuler(rotation);
            Quaternion target = Angles.FromEuler(euler.X, euler.Y, 0f);
            rigidbodyCached.AngularVelocity = Vector3.Zero;
            Transform.Rotation = Quaternion.Lerp(rotation, target, MathX.Clamp01(5f * Clock.FrameTime));
        }
    }

    public void OnCollisionEnter(Collision collision)
    {
        jumpCount = 0;
        if (collision.OtherObject.CompareTag(FinishTag)) StartRoutine(ResetToStart());
    }

    private IEnumerator ResetToStart()
    {
        yield return new WaitSeconds(0.5f);
        // Upright at the start position; the rotation it had at start is not restored.
        Transform.SetPositionAndRotation(startPos, Quaternion.Identity);
        if (rigidbodyCached != null)
        {
            rigidbodyCached.Velocity = Vector3.Zero;
            rigidbodyCached.AngularVelocity = Vector3.Zero;
        }
    }
}
