using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.Themes;

/// <summary>
/// Swings a gauge needle about its Z axis to a new random angle in [<see cref="MinAngle"/>, <see cref="MaxAngle"/>]
/// every <see cref="SecondsUntilNextRotation"/> seconds, eased by <see cref="ShakingPattern"/>, the
/// shorter way round. One frame picks the target (the needle stays), the following frames of the swing
/// turn it; the swing's last step reaches the curve's end.
/// </summary>
public class Speedometer : Component
{
    /// <summary>Lowest target angle, degrees.</summary>
    public float MinAngle = -45f;

    /// <summary>Highest target angle, degrees.</summary>
    public float MaxAngle = 45f;

    /// <summary>Seconds one swing lasts, and between two targets.</summary>
    public float SecondsUntilNextRotation = 2f;

    /// <summary>Easing of a swing over its elapsed fraction 0..1; its value is clamped to 0..1.</summary>
    public KeyedCurve ShakingPattern = KeyedCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Turn the world rotation instead of the local one.</summary>
    public bool WorldSpace;

    private float startAngleZ;
    private float targetAngleZ;
    private float currentAngleZ;
    private float needleRotationCooldown;
    private float lerpTime;

    /// <summary>The angle the running swing goes to, degrees.</summary>
    public float TargetAngleZ => targetAngleZ;

    /// <summary>The angle the running swing started from, degrees in [0, 360).</summary>
    public float StartAngleZ => startAngleZ;

    protected override void OnFrame()
    {
        if (needleRotationCooldown > 0f)
        {
            float dt = Clock.FrameTime;
            needleRotationCooldown -= dt;
            lerpTime += dt;
            RotateNeedle();
            return;
        }
        startAngleZ = (WorldSpace ? Transform.EulerAngles : Transform.LocalEulerAngles).Z;
        targetAngleZ = RandomAngle();
        lerpTime = 0f;
        needleRotationCooldown = SecondsUntilNextRotation;
    }

    /// <summary>A uniform random angle in [<see cref="MinAngle"/>, <see cref="MaxAngle"/>], both ends included.</summary>
    public float RandomAngle() => RandomNumbers.Of(Engine).Range(MinAngle, MaxAngle);

    /// <summary>One easing step: the needle's Z angle for the swing's elapsed time, X and Y kept.</summary>
    public void RotateNeedle()
    {
        float fraction = SecondsUntilNextRotation > 0f ? lerpTime / SecondsUntilNextRotation : 1f;
        // The swing's last step (its time used up) stands at its end even when the summed frame times
        // fall a rounding error short of the duration.
        if (needleRotationCooldown <= 0f && fraction < 1f) fraction = 1f;
        float k = MathX.Clamp01(ShakingPattern != null ? ShakingPattern.Evaluate(fraction) : fraction);
        float d = Angles.Repeat(targetAngleZ - startAngleZ, 360f);
        if (d > 180f) d -= 360f;
        currentAngleZ = startAngleZ + d * k;
        if (WorldSpace)
        {
            Vector3 e = Transform.EulerAngles;
            Transform.EulerAngles = new Vector3(e.X, e.Y, currentAngleZ);
        }
        else
        {
            Vector3 e = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = new Vector3(e.X, e.Y, currentAngleZ);
        }
    }
}
