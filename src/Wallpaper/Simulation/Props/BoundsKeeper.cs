using System.Numerics;
using com.tresk;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Physics;

namespace LiveWallpaper.Simulation;

/// <summary>
/// Puts objects tagged <see cref="tagToWatch"/> back at <see cref="respawnPoint"/>, at rest, when they
/// leave the play area: the box around the colliders of this object and its active children, grown
/// by <see cref="BOUNDS_EXPANSION"/> in each axis, fixed at start.
/// </summary>
public class BoundsKeeper : Component
{
    /// <summary>Growth of the play-area box in each axis, world units (half on each side).</summary>
    public const float BOUNDS_EXPANSION = 30f;

    /// <summary>Tag of the objects to keep inside; <see cref="Tag.Untagged"/> watches nothing.</summary>
    public Tag tagToWatch = Tag.Untagged;

    /// <summary>Where objects are put back: its world position and rotation.</summary>
    public Transform? respawnPoint;

    private Bounds bounds;
    private List<SceneObject>? objectsToWatch;
    private bool isRespawning;

    /// <summary>The play area as fixed at start.</summary>
    public Bounds PlayArea => bounds;

    protected override void OnStart()
    {
        bounds = GetChildRendererBounds(SceneObject);
        bounds.Expand(BOUNDS_EXPANSION);
        if (tagToWatch != Tag.Untagged) objectsToWatch = Engine.FindAllWithTag(tagToWatch.ToString());
    }

    protected override void OnPhysicsStep()
    {
        if (objectsToWatch == null || objectsToWatch.Count == 0 || isRespawning) return;
        for (int i = 0; i < objectsToWatch.Count; i++)
        {
            var obj = objectsToWatch[i];
            if (obj.IsGone || bounds.Contains(obj.Transform.Position)) continue;
            isRespawning = true;
            if (!RespawnObject(obj))
            {
                // Without a respawn point the object cannot come back; stop watching it rather than every object.
                objectsToWatch.RemoveAt(i);
                i--;
            }
        }
    }

    /// <summary>The smallest box holding the world boxes of the colliders on <paramref name="obj"/> and its active children; zero size at the origin without any.</summary>
    private static Bounds GetChildRendererBounds(SceneObject obj)
    {
        var colliders = obj.GetComponentsInChildren<Collider>();
        if (colliders.Count == 0) return new Bounds(Vector3.Zero, Vector3.Zero);
        Bounds b = colliders[0].Bounds;
        for (int i = 1; i < colliders.Count; i++) b.Encapsulate(colliders[i].Bounds);
        return b;
    }

    /// <summary>Puts <paramref name="obj"/> at the respawn point with no velocity; false when there is no respawn point.</summary>
    private bool RespawnObject(SceneObject obj)
    {
        try
        {
            Log.Info("RespawnObject", SceneObject);
            if (respawnPoint == null || respawnPoint.SceneObject.IsGone)
            {
                Log.Error($"BoundsKeeper - no respawn point set; {obj.Name} stays outside the play area and is no longer watched.", SceneObject);
                return false;
            }
            // An object without a rigid body is still put back; it just has no velocity to clear.
            var body = obj.GetComponent<RigidBody>();
            if (body != null)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
            obj.Transform.SetPositionAndRotation(respawnPoint.Position, respawnPoint.Rotation);
            return true;
        }
        finally
        {
            // Cleared in every case, so one bad object cannot stop the keeper for good.
            isRespawning = false;
        }
    }
}
