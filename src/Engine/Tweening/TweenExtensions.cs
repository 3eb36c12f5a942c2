using System.Numerics;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Engine.Tweening;

/// <summary>
/// Short forms for making tweens on transforms and materials. Transform tweens run on the runner of
/// the transform's engine; material tweens on the runner of <see cref="SceneEngine.Current"/>.
/// </summary>
public static class TweenExtensions
{
    public static Tween TweenLocalPosition(this Transform transform, Vector3 to, float duration) => RunnerOf(transform).LocalPosition(transform, to, duration);

    public static Tween TweenPosition(this Transform transform, Vector3 to, float duration) => RunnerOf(transform).Position(transform, to, duration);

    public static Tween TweenLocalScale(this Transform transform, Vector3 to, float duration) => RunnerOf(transform).LocalScale(transform, to, duration);

    /// <summary>The local rotation to <paramref name="to"/> as a quaternion, the shorter way round.</summary>
    public static Tween TweenLocalRotation(this Transform transform, Quaternion to, float duration) => RunnerOf(transform).LocalRotation(transform, to, duration);

    /// <summary>The local rotation to the rotation of Euler angles <paramref name="toEuler"/> (degrees), as a quaternion, the shorter way round.</summary>
    public static Tween TweenLocalRotation(this Transform transform, Vector3 toEuler, float duration) => RunnerOf(transform).LocalRotation(transform, Angles.FromEuler(toEuler), duration);

    public static Tween TweenRotation(this Transform transform, Quaternion to, float duration) => RunnerOf(transform).Rotation(transform, to, duration);

    /// <inheritdoc cref="TweenRunner.EulerAngles"/>
    public static Tween TweenEulerAngles(this Transform transform, Vector3 to, float duration, Space space = Space.World, RotationPath path = RotationPath.Shortest)
        => RunnerOf(transform).EulerAngles(transform, to, duration, space, path);

    /// <inheritdoc cref="TweenRunner.EulerZ"/>
    public static Tween TweenEulerZ(this Transform transform, float z, float duration, Space space = Space.World, RotationPath path = RotationPath.Shortest)
        => RunnerOf(transform).EulerZ(transform, z, duration, space, path);

    public static Tween TweenFloat(this Material material, string property, float to, float duration) => TweenRunner.Of(SceneEngine.Current).MaterialFloat(material, property, to, duration);

    public static Tween TweenVector(this Material material, string property, Vector4 to, float duration) => TweenRunner.Of(SceneEngine.Current).MaterialVector(material, property, to, duration);

    public static Tween TweenColor(this Material material, string property, Color to, float duration) => TweenRunner.Of(SceneEngine.Current).MaterialColor(material, property, to, duration);

    /// <summary>The material's main colour.</summary>
    public static Tween TweenColor(this Material material, Color to, float duration) => material.TweenColor(Material.ColorProperty, to, duration);

    private static TweenRunner RunnerOf(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return TweenRunner.Of(transform.SceneObject.Engine);
    }
}

/// <summary>Tweens of values that have no object of their own, on the runner of <see cref="SceneEngine.Current"/>.</summary>
public static class Tweens
{
    /// <summary>The runner of <see cref="SceneEngine.Current"/>.</summary>
    public static TweenRunner Runner => TweenRunner.Of(SceneEngine.Current);

    /// <inheritdoc cref="TweenRunner.Float"/>
    public static Tween Float(float from, float to, float duration, Action<float> setter) => Runner.Float(from, to, duration, setter);

    /// <inheritdoc cref="TweenRunner.To(Func{float}, Action{float}, float, float)"/>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration) => Runner.To(getter, setter, to, duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) => Runner.To(getter, setter, to, duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration, object? target = null) => Runner.To(getter, setter, to, duration, target);

    public static int KillById(object id, bool complete = false) => Runner.KillById(id, complete);

    public static int KillByTarget(object target, bool complete = false) => Runner.KillByTarget(target, complete);

    public static int CompleteById(object id) => Runner.CompleteById(id);

    public static int CompleteByTarget(object target) => Runner.CompleteByTarget(target);
}
