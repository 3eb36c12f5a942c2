using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.Engine.Physics;

/// <summary>Whether a query hits trigger colliders.</summary>
public enum TriggerQuery
{
    /// <summary>As <see cref="PhysicsWorld.QueriesHitTriggers"/> says.</summary>
    UseWorldSetting,
    Ignore,
    Hit,
}

public sealed partial class PhysicsWorld
{
    private readonly SphereShape castSphere = new(0.5f);

    /// <summary>
    /// The first collider along <paramref name="ray"/> within <paramref name="maxDistance"/> on the
    /// layers of <paramref name="layerMask"/>. Queries see every collider at its current transform
    /// (bodies where the last step or interpolation put them, static colliders where code put them).
    /// A ray that starts inside a collider does not hit it.
    /// </summary>
    public bool RayCast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.UseWorldSetting)
    {
        hit = default;
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0f)) return false;
        bool hitTriggers = HitsTriggers(triggers);
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Accepts(c, layerMask, hitTriggers)) continue;
            if (!c.TryRayCast(ray.Origin, ray.Direction, out float d, out Vector3 n) || d > best) continue;
            // Equal distances keep the collider that joined first, so results do not depend on list order changes.
            if (found && d == best) continue;
            best = d;
            found = true;
            hit = new RayHit { Collider = c, Distance = d, Normal = n, Point = ray.GetPoint(d) };
        }
        return found;
    }

    /// <summary>
    /// Every collider along the ray, nearest first, added to <paramref name="results"/> (which is
    /// cleared first, so a caller can reuse one list without allocating); answers the count.
    /// </summary>
    public int RayCastAll(Ray ray, List<RayHit> results, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.UseWorldSetting)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0f)) return 0;
        bool hitTriggers = HitsTriggers(triggers);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Accepts(c, layerMask, hitTriggers)) continue;
            if (!c.TryRayCast(ray.Origin, ray.Direction, out float d, out Vector3 n) || d > maxDistance) continue;
            results.Add(new RayHit { Collider = c, Distance = d, Normal = n, Point = ray.GetPoint(d) });
        }
        results.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.id.CompareTo(b.Collider.id));
        return results.Count;
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> along the ray; the first collider it touches within
    /// <paramref name="maxDistance"/>. The hit distance is how far the sphere's centre travelled; a
    /// sphere that starts overlapping a collider hits it at distance 0.
    /// </summary>
    public bool SphereCast(Ray ray, float radius, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.UseWorldSetting)
    {
        hit = default;
        if (ray.Direction == Vector3.Zero || !(radius > 0f) || !(maxDistance >= 0f)) return false;
        castSphere.Radius = radius;
        bool hitTriggers = HitsTriggers(triggers);
        float best = maxDistance;
        bool found = false;
        var identity = JQuaternion.Identity;
        var origin = ray.Origin.ToJ();
        var dir = ray.Direction.ToJ();
        var still = JVector.Zero;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Accepts(c, layerMask, hitTriggers)) continue;
            if (!SweepAgainst(castSphere, identity, origin, dir, c, out float d, out JVector pointOnCollider, out JVector normal)) continue;
            if (d > best || (found && d == best)) continue;
            best = d;
            found = true;
            hit = new RayHit { Collider = c, Distance = d, Normal = normal.ToN(), Point = pointOnCollider.ToN() };
        }
        return found;
    }

    /// <summary>
    /// Sweeps a convex shape from <paramref name="position"/> along the unit <paramref name="direction"/> against
    /// one collider. The normal points from the collider towards the moving shape.
    /// </summary>
    internal static bool SweepAgainst<T>(T shape, in JQuaternion orientation, in JVector position, in JVector direction, Collider c,
        out float distance, out JVector pointOnCollider, out JVector normal) where T : ISupportMappable
    {
        var other = c.GetLocalShape();
        var oRot = c.Transform.Rotation.ToJ();
        var oPos = c.Transform.Position.ToJ();
        var still = JVector.Zero;
        distance = 0f;
        if (!NarrowPhase.Sweep(shape, other, orientation, oRot, position, oPos, direction, still, out _, out pointOnCollider, out normal, out float lambda))
        {
            return false;
        }
        if (!(lambda >= 0f) || !float.IsFinite(lambda)) return false;
        distance = lambda;
        // Jitter's sweep normal points from the first shape to the second; turn it to face the mover.
        normal = -normal;
        float len = normal.Length();
        if (len > 1e-9f) normal *= 1f / len;
        return true;
    }

    private bool HitsTriggers(TriggerQuery q) => q == TriggerQuery.Hit || (q == TriggerQuery.UseWorldSetting && QueriesHitTriggers);

    private static bool Accepts(Collider c, int layerMask, bool hitTriggers)
    {
        if (c.IsTrigger && !hitTriggers) return false;
        return Layers.InMask(c.SceneObject.Layer, layerMask);
    }
}
