using System.Numerics;
using com.tresk;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Physics;

namespace LiveWallpaper.Simulation;

/// <summary>
/// Sparks where the ragdoll strikes a wall hard. At start every collider under <see cref="ragdoll"/>
/// gets its own <see cref="CollisionDetector"/> (an object with two colliders gets two, and reports each
/// collision twice). A contact with an object tagged "Wall" whose total impulse is longer than about
/// 31.6 N·s (squared length above 1000) copies <see cref="wallHitVfx"/> at the first contact point.
/// <para>Rate limit: a burst of hits, each within <see cref="MaxFxCooldown"/> of the last spawned effect,
/// yields at most <see cref="MaxFxCount"/> + 1 effects; refused hits do not lengthen the burst.</para>
/// </summary>
public class RagdollVfxSpawner : Component
{
    private static readonly string WallTag = nameof(Tag.Wall);

    /// <summary>Root of the figure whose colliders are watched.</summary>
    public SceneObject? ragdoll;

    /// <summary>Effect template copied at each spawn; it removes itself.</summary>
    public SceneObject? wallHitVfx;

    public int MaxFxCount = 3;

    /// <summary>Seconds after the last spawned effect that end a burst.</summary>
    public float MaxFxCooldown = 0.4f;

    private float fxCount;
    private double lastFxSpawnTime;

    protected override void OnStart()
    {
        CollisionEnterDelegate handler = CollisionEnterEvent;
        foreach (var collider in ragdoll!.GetComponentsInChildren<Collider>())
        {
            var detector = collider.SceneObject.AddComponent<CollisionDetector>();
            detector.OnCollisionEnterEvent += handler;
        }
    }

    /// <summary>Subscribed to every relay's enter event.</summary>
    public void CollisionEnterEvent(Collision collision)
    {
        if (!collision.OtherObject.CompareTag(WallTag)) return;
        if (!(collision.Impulse.LengthSquared() > 1000f)) return;
        if (collision.ContactCount == 0) return;
        SpawnWallHitFx(collision.GetContact(0).Point);
    }

    private void SpawnWallHitFx(Vector3 position)
    {
        double now = Clock.GameTime;
        if (now > lastFxSpawnTime + MaxFxCooldown) fxCount = 0f;
        if (fxCount > MaxFxCount) return;
        fxCount += 1f;
        lastFxSpawnTime = now;
        Engine.Copy(wallHitVfx!, position, Quaternion.Identity);
    }
}
