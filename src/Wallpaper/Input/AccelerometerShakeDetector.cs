using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.Input;

/// <summary>
/// Recognises shakes from the accelerometer and raises one of three scene-wired events. The present
/// reading (x and z only, in g; the y axis is left out) is compared with a slow low-pass average of it;
/// the squared distance is tested against the three thresholds, the biggest first, and the kind found
/// starts its own cooldown during which nothing is detected and the average is not updated.
/// </summary>
public class AccelerometerShakeDetector : Component
{
    /// <summary>Smallest squared deviation (g²) that counts as a small shake; 0 or less switches it off.</summary>
    public float smallShakeThreshold = 0.4f;

    /// <summary>The same for a medium shake, g².</summary>
    public float medShakeThreshold = 0.8f;

    /// <summary>The same for a big shake, g².</summary>
    public float bigShakeThreshold = 1.4f;

    /// <summary>Seconds (scaled) of blindness after a small shake.</summary>
    public float smallShakeCooldown = 0.2f;

    /// <summary>Seconds (scaled) after a medium shake.</summary>
    public float mediumShakeCooldown = 0.4f;

    /// <summary>Seconds (scaled) after a big shake.</summary>
    public float bigShakeCooldown = 0.8f;

    public SceneEvent? OnSmallShakeDetected = new();

    public SceneEvent? OnMediumShakeDetected = new();

    public SceneEvent? OnBigShakeDetected = new();

    /// <summary>Assumed seconds between accelerometer readings.</summary>
    private float accelerometerUpdateInterval = 1f / 60f;

    /// <summary>Width of the averaging, seconds.</summary>
    private float lowPassKernelWidthInSeconds = 1f;

    private float lowPassFilterFactor;
    private Vector3 lowPassValue;
    private Vector3 acceleration;
    private float shakeCooldown;

    protected override void OnStart()
    {
        lowPassFilterFactor = accelerometerUpdateInterval / lowPassKernelWidthInSeconds;
        Vector3 a = Input.Sensors.Acceleration;
        lowPassValue = new Vector3(a.X, 0f, a.Z);
    }

    protected override void OnFrame()
    {
        if (shakeCooldown > 0f)
        {
            shakeCooldown -= Clock.FrameTime;
            if (shakeCooldown <= 0f) Log.Info("Shake cooldown reset. Ready to shake!");
            return;
        }

        Vector3 a = Input.Sensors.Acceleration;
        acceleration = new Vector3(a.X, 0f, a.Z);
        lowPassValue = Vector3.Lerp(lowPassValue, acceleration, MathX.Clamp01(lowPassFilterFactor));
        float deviation = (acceleration - lowPassValue).LengthSquared();

        if (bigShakeThreshold > 0f && deviation >= bigShakeThreshold)
        {
            shakeCooldown = bigShakeCooldown;
            Raise(OnBigShakeDetected, "Big shake detected");
        }
        else if (medShakeThreshold > 0f && deviation >= medShakeThreshold)
        {
            shakeCooldown = mediumShakeCooldown;
            Raise(OnMediumShakeDetected, "Medium shake detected");
        }
        else if (smallShakeThreshold > 0f && deviation >= smallShakeThreshold)
        {
            shakeCooldown = smallShakeCooldown;
            Raise(OnSmallShakeDetected, "Small shake detected");
        }
    }

    private void Raise(SceneEvent? shakeEvent, string line)
    {
        if (shakeEvent == null) return;
        Log.Info(line);
        shakeEvent.Invoke();
    }
}
