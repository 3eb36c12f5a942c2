using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Physics;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Themes;

/// <summary>
/// What the aquarium components share: reading point sets from the scene (a path, the escape points,
/// the turtle's start points are objects whose children, in child order, are the points), the press
/// on a fish, and the repulsion between fish and walls.
/// </summary>
internal static class AquariumScene
{
    /// <summary>The tag that marks a fish's collider.</summary>
    public const string FishTag = "Fish";

    /// <summary>Longest press ray from the main camera, world units.</summary>
    public const float PressRayLength = 1000f;

    /// <summary>The children of <paramref name="parent"/> in child order; their world positions are read when used.</summary>
    public static Transform[] Children(SceneObject parent)
    {
        var t = parent.Transform;
        var points = new Transform[t.ChildCount];
        for (int i = 0; i < points.Length; i++) points[i] = t.GetChild(i);
        return points;
    }

    /// <summary>
    /// In a frame in which the primary pointer went down: casts a ray from the main camera through the
    /// pointer (at most <see cref="PressRayLength"/>, default ray-cast layers, trigger colliders
    /// included), logs the tag of the collider hit, and answers that collider's object when it is tagged
    /// <see cref="FishTag"/>. Null otherwise (no press, no camera, nothing hit, another tag).
    /// </summary>
    public static SceneObject? PressedFish(Component manager)
    {
        if (!manager.Input.IsButtonPressed(0)) return null;
        var camera = RenderRegistry.For(manager.Engine).MainCamera;
        if (camera == null) return null;
        Ray ray = camera.ScreenPointToRay(manager.Input.PointerPosition);
        if (!manager.Engine.Physics().RayCast(ray, out RayHit hit, PressRayLength)) return null;
        var hitObject = hit.Collider.SceneObject;
        manager.Log.Info(hitObject.Tag, manager.SceneObject);
        return string.Equals(hitObject.Tag, FishTag, StringComparison.Ordinal) ? hitObject : null;
    }

    /// <summary>
    /// The push away from every object of <paramref name="others"/> within <paramref name="avoidDistance"/>
    /// of <paramref name="position"/> (object positions, walls as single points): the sum of
    /// unit(position - other) × <paramref name="avoidStrength"/> / distance. An object at the very
    /// position adds nothing (its 0 × ∞ would be NaN and reach the velocity).
    /// </summary>
    public static Vector3 Repulsion(Vector3 position, List<SceneObject> others, float avoidDistance, float avoidStrength)
    {
        Vector3 push = Vector3.Zero;
        for (int i = 0; i < others.Count; i++)
        {
            var other = others[i];
            if (other.IsGone) continue;
            Vector3 away = position - other.Transform.Position;
            float d = away.Length();
            if (d > avoidDistance || d <= 0f) continue;
            push += MathX.NormalizeSafe(away) * avoidStrength / d;
        }
        return push;
    }

    /// <summary>The other fish of <paramref name="fish"/> (all but its own object), then the walls (all but its own object).</summary>
    public static List<SceneObject> OtherObjects<TFish>(SceneObject own, TFish?[] fish, SceneObject?[] walls) where TFish : Component
    {
        var list = new List<SceneObject>(fish.Length + walls.Length);
        foreach (var f in fish)
        {
            if (f != null && f.SceneObject != own) list.Add(f.SceneObject);
        }
        foreach (var w in walls)
        {
            if (w != null && w != own) list.Add(w);
        }
        return list;
    }

    /// <summary>Reflects the unit heading <paramref name="u"/> about a surface of normal <paramref name="n"/>: u - 2 (u · n) n.</summary>
    public static Vector3 Reflect(Vector3 u, Vector3 n) => u - 2f * Vector3.Dot(u, n) * n;

    /// <summary>Spherical interpolation from <paramref name="from"/> toward <paramref name="to"/>, the factor clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion from, Quaternion to, float t) => Quaternion.Slerp(from, to, MathX.Clamp01(t));
}
