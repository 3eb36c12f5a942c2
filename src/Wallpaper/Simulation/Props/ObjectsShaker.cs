using System.Numerics;
using com.tresk;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Physics;

namespace LiveWallpaper.Simulation;

/// <summary>
/// Scatters the objects tagged <see cref="targetTag"/> in random directions when the phone is shaken.
/// The shake detector's three events are wired in the scene to <see cref="DoSmallShake"/>,
/// <see cref="DoMediumShake"/> and <see cref="DoBigShake"/>; each arms one impulse pair that the next
/// physics step spends, so several shakes before a step merge into one push with the last pair.
/// </summary>
public class ObjectsShaker : Component
{
    public Tag targetTag = Tag.Untagged;

    /// <summary>Impulse of a small shake, newton seconds.</summary>
    public float smallShakeForce = 0.5f;

    /// <summary>Torque impulse of a small shake, about the push direction.</summary>
    public float smallShakeTorque;

    public float mediumShakeForce = 1f;

    public float mediumShakeTorque;

    public float bigShakeForce = 1.5f;

    public float bigShakeTorque;

    private SceneObject[] throwables = Array.Empty<SceneObject>();
    private bool shakeDetected;
    private float shakeForce;
    private float torqueForce;
    private HashSet<SceneObject>? reported;

    public void DoSmallShake() => Arm(smallShakeForce, smallShakeTorque);

    public void DoMediumShake() => Arm(mediumShakeForce, mediumShakeTorque);

    public void DoBigShake() => Arm(bigShakeForce, bigShakeTorque);

    protected override void OnStart()
    {
        // Taken once: objects tagged or shown later are not pushed.
        throwables = Engine.FindAllWithTag(targetTag.ToString()).ToArray();
    }

    protected override void OnPhysicsStep()
    {
        if (!shakeDetected) return;
        shakeDetected = false;
        for (int i = 0; i < throwables.Length; i++)
        {
            var obj = throwables[i];
            // Every object gets its own direction, spread evenly over the sphere, downward included.
            Vector3 d = MathX.NormalizeSafe(RandomNumbers.Of(Engine).InsideUnitSphere);
            var body = obj.IsGone ? null : obj.GetComponent<RigidBody>();
            if (body == null)
            {
                // Skipped rather than ending the push: one such object (the default tag finds floors and lights)
                // would otherwise keep every object after it still.
                ReportUnpushable(obj);
                continue;
            }
            body.AddForce(d * shakeForce, ForceMode.Impulse);
            body.AddTorque(d * torqueForce, ForceMode.Impulse);
        }
    }

    private void Arm(float force, float torque)
    {
        shakeDetected = true;
        shakeForce = force;
        torqueForce = torque;
    }

    private void ReportUnpushable(SceneObject obj)
    {
        reported ??= new HashSet<SceneObject>();
        if (!reported.Add(obj)) return;
        string why = obj.IsGone ? "was destroyed" : "has no rigid body";
        Log.Warning($"ObjectsShaker - {obj.Name} {why}; it is not pushed.", SceneObject);
    }
}
