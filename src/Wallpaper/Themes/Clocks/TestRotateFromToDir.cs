using System.Globalization;
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Tweening;
using LiveWallpaper.Themes;

namespace LiveWallpaper.Themes;

/// <summary>
/// A turning test for the clock hands' angle rule: turns <see cref="what"/> about its local Y axis so
/// that it faces the current target as seen from <see cref="center"/>, with the digit-position aiming
/// step of the analog clocks (12 o'clock along world −z, angles about world +Y, and the forward rule that
/// adds 360 so a hand keeps turning forward). Every computation logs its result as information lines.
/// <para>The desktop has no edit-time pass and no gizmo pass, so it runs only in play and draws no rays;
/// <see cref="TargetDirection"/> keeps the direction the green ray would show.</para>
/// </summary>
public class TestRotateFromToDir : Component
{
    // 12 o'clock and the turning axis of the clock rule, world space.
    private static readonly Vector3 ReferenceDirection = new(0f, 0f, -1f);
    private static readonly Vector3 TurnAxis = new(0f, 1f, 0f);

    /// <summary>Where directions to the target are measured from.</summary>
    public SceneObject? center;

    /// <summary>The object that is turned.</summary>
    public SceneObject? what;

    /// <summary>The target while <see cref="Targets"/> is empty.</summary>
    public SceneObject? rotateTowards;

    /// <summary>Targets to choose from by <see cref="TargetIndex"/>.</summary>
    public List<Transform> Targets = new();

    /// <summary>Which of <see cref="Targets"/> is aimed at; an index outside the list becomes 0.</summary>
    public int TargetIndex;

    // From the centre to the target, world space; zero until the first computation.
    private Vector3 targetDirection = Vector3.Zero;

    // The local Euler angles (degrees) applied to `what`; only Y is aimed.
    private Vector3 rotation;

    /// <summary>The last direction from the centre to the target, world space.</summary>
    public Vector3 TargetDirection => targetDirection;

    /// <summary>The Euler angles last applied to <see cref="what"/>, in degrees (Y may exceed 360 after the forward rule).</summary>
    public Vector3 Rotation => rotation;

    protected override void OnCreated() => TweenRunner.Of(Engine).Initialise();

    protected override void OnStart()
    {
        rotation = what!.Transform.LocalEulerAngles;
        rotation.Y = ComputeRotation(what.Transform, CurrentTarget());
        Apply();
    }

    protected override void OnFrame()
    {
        float r = ComputeRotation(what!.Transform, CurrentTarget());
        if (r == rotation.Y) return;
        rotation.Y = r;
        Apply();
    }

    /// <summary>The target aimed at: <see cref="rotateTowards"/> while <see cref="Targets"/> is empty, else the one at <see cref="TargetIndex"/> (reset to 0 when outside the list).</summary>
    public Transform CurrentTarget()
    {
        if (Targets == null || Targets.Count == 0) return rotateTowards!.Transform;
        if (TargetIndex < 0 || TargetIndex > Targets.Count - 1) TargetIndex = 0;
        return Targets[TargetIndex];
    }

    /// <summary>
    /// The Y angle in degrees at which the turned object faces <paramref name="targetPoint"/> seen from the
    /// centre: in [0, 360), or that plus 360 when the forward rule applies against the current
    /// <see cref="Rotation"/> Y. Logs "Target angle … &lt; current …" when 360 is added and always
    /// "eulerAngles (x, y, z) target rot …" with <paramref name="sourcePoint"/>'s local Euler angles.
    /// </summary>
    public float ComputeRotation(Transform sourcePoint, Transform targetPoint)
    {
        targetDirection = targetPoint.Position - center!.Transform.Position;
        float target = ClockAngles.SignedAngle360(ReferenceDirection, targetDirection, TurnAxis);
        float current = rotation.Y;
        if (current < 0f) current += 360f;
        if (ClockAngles.NeedsForwardTurn(target, current))
        {
            Log.Info("Target angle " + Number(target) + " < current " + Number(current), SceneObject);
            target += 360f;
        }
        Vector3 e = sourcePoint.LocalEulerAngles;
        Log.Info("eulerAngles (" + Number(e.X) + ", " + Number(e.Y) + ", " + Number(e.Z) + ") target rot " + Number(target), SceneObject);
        return target;
    }

    // A local rotation tween of no length: it writes the rotation inside this call, the shorter way.
    private void Apply() => TweenRunner.Of(Engine).LocalRotation(what!.Transform, Angles.FromEuler(rotation), 0f).SetRecyclable(true);

    private static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);
}
