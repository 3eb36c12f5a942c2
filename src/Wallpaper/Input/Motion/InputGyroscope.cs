using System.Globalization;
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Physics;

namespace LiveWallpaper.Input;

/// <summary>
/// A body that jumps when the phone is jerked: a jump of the gravity vector (x by 0.4 g, or a drop of
/// y by 0.2 g) arms a push that the next physics step gives as an impulse of <see cref="force"/>.
/// </summary>
public class InputGyroscope : Component
{
    /// <summary>Size of the impulse, newton seconds.</summary>
    public float force = 10f;

    private const float MIN_ROTATION_X = 0.4f;
    private const float MIN_ROTATION_Y = 0.2f;

    private Vector3 lastGravity;
    private Vector3 hitDirection;
    private RigidBody? body;

    protected override void OnStart()
    {
        if (Input.Sensors.HasGyroscope) Input.Sensors.GyroscopeEnabled = true;
        body = GetComponent<RigidBody>();
    }

    protected override void OnFrame()
    {
        Vector3 g = Input.Sensors.Gravity;
        float xDelta = MathF.Abs(g.X - lastGravity.X);
        float yDelta = MathF.Abs(g.Y - lastGravity.Y);
        Log.Info($"xDelta {xDelta}", SceneObject);
        Log.Info($"yDelta {yDelta}", SceneObject);
        if (xDelta >= MIN_ROTATION_X)
        {
            hitDirection = new Vector3(g.X - lastGravity.X, hitDirection.Y, 0f);
            lastGravity = g;
        }
        if (yDelta >= MIN_ROTATION_Y)
        {
            hitDirection.Z = 0f;
            // Read after the x check, which may just have stored this frame's gravity: then the drop is 0.
            float dy = g.Y - lastGravity.Y;
            hitDirection.Y = dy > 0f ? 0f : -dy;
            lastGravity = g;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (MathX.IsZero(hitDirection)) return;
        body?.AddForce(force * MathX.NormalizeSafe(hitDirection), ForceMode.Impulse);
        hitDirection = Vector3.Zero;
    }
}
