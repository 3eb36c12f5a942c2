using System.Globalization;
using System.Numerics;
using LiveWallpaper.Engine;

namespace LiveWallpaper.Input;

/// <summary>
/// Process-wide pool of reusable scene objects, one pool per object template (keyed by the template
/// object itself). A finished instance is hidden and kept; the next request for the same template
/// shows it again at the new place, so no object is made or destroyed while touches come in once the
/// emitters have preloaded. Reuse is last in, first out. Main thread only.
/// <para>Instances belong to the scene they were made in and end with it; a stack may then still hold
/// dead entries, which a later <see cref="Spawn"/> skips. A pool whose template has ended (its scene
/// was unloaded) is dropped when the next pool is made, so theme switches do not pile up pools.</para>
/// </summary>
public static class SimplePool
{
    /// <summary>Initial stack capacity of a pool that <see cref="Spawn"/> has to create.</summary>
    public const int DEFAULT_POOL_SIZE = 3;

    private static Dictionary<SceneObject, Pool>? pools;
    private static readonly List<SceneObject> endedTemplates = new();

    /// <summary>Ensures the pool of <paramref name="template"/> holds at least <paramref name="qty"/> inactive instances; existing ones are reused first.</summary>
    public static void Preload(SceneObject template, int qty)
    {
        Init(template, qty);
        if (qty <= 0) return;
        var made = new SceneObject[qty];
        for (int i = 0; i < qty; i++) made[i] = Spawn(template, Vector3.Zero, Quaternion.Identity);
        for (int i = 0; i < qty; i++) Despawn(made[i]);
    }

    /// <summary>An active instance of <paramref name="template"/> at the world <paramref name="position"/> and <paramref name="rotation"/>.</summary>
    public static SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation)
    {
        Init(template, DEFAULT_POOL_SIZE);
        return Lookup(template).Spawn(position, rotation);
    }

    /// <summary>Returns a pooled instance to its pool (hidden); any other object is destroyed after an information line.</summary>
    public static void Despawn(SceneObject obj)
    {
        if (obj is null || obj.IsGone) throw new KeyNotFoundException("Despawn needs an object that exists.");
        var member = obj.GetComponent<PoolMember>();
        if (member == null)
        {
            obj.Engine.Log.Info("Object '" + obj.Name + "' wasn't spawned from a pool. Destroying it instead.", obj);
            obj.Engine.Destroy(obj);
            return;
        }
        member.myPool!.Despawn(obj);
    }

    /// <summary>Number of pools, for tests of the pool's own bookkeeping.</summary>
    internal static int PoolCount => pools?.Count ?? 0;

    /// <summary>Whether <paramref name="template"/> has a pool.</summary>
    internal static bool HasPool(SceneObject template) => pools != null && pools.ContainsKey(template);

    /// <summary>Inactive instances waiting in the pool of <paramref name="template"/> (dead entries included); 0 without a pool.</summary>
    internal static int InactiveCount(SceneObject template) => pools != null && pools.TryGetValue(template, out var p) ? p.InactiveCount : 0;

    private static void Init(SceneObject template, int qty)
    {
        pools ??= new Dictionary<SceneObject, Pool>();
        if (template is null || template.IsGone) return;
        if (pools.ContainsKey(template)) return;
        DropEndedPools();
        pools[template] = new Pool(template, Math.Max(0, qty));
    }

    private static Pool Lookup(SceneObject template)
    {
        if (template is null || template.IsGone || !pools!.TryGetValue(template, out var pool))
        {
            throw new KeyNotFoundException("The object template is missing, so it has no pool.");
        }
        return pool;
    }

    // A template ends with its scene; its pool could never be asked for again, and its stack only
    // holds instances of that scene, which ended too.
    private static void DropEndedPools()
    {
        foreach (var key in pools!.Keys)
        {
            if (key.IsGone) endedTemplates.Add(key);
        }
        for (int i = 0; i < endedTemplates.Count; i++) pools.Remove(endedTemplates[i]);
        endedTemplates.Clear();
    }

    private sealed record Pool
    {
        private int nextId = 1;
        private readonly Stack<SceneObject> inactive;
        private readonly SceneObject template;

        public Pool(SceneObject template, int initialQty)
        {
            this.template = template;
            inactive = new Stack<SceneObject>(initialQty);
        }

        public int InactiveCount => inactive.Count;

        public SceneObject Spawn(Vector3 position, Quaternion rotation)
        {
            SceneObject? obj = null;
            while (inactive.Count > 0)
            {
                var popped = inactive.Pop();
                // Destroyed elsewhere, for example with its scene: drop it and try the next.
                if (!popped.IsGone)
                {
                    obj = popped;
                    break;
                }
            }
            if (obj == null)
            {
                obj = template.Engine.Copy(template, position, rotation);
                obj.Name = template.Name + " (" + nextId.ToString(CultureInfo.InvariantCulture) + ")";
                nextId++;
                obj.AddComponent<PoolMember>().myPool = this;
            }
            obj.Transform.SetPositionAndRotation(position, rotation);
            obj.SetActive(true);
            return obj;
        }

        public void Despawn(SceneObject obj)
        {
            obj.SetActive(false);
            // A second return of the same instance would hand it out twice later (two effects, one
            // object): an instance already waiting on the stack is not pushed again.
            if (!inactive.Contains(obj)) inactive.Push(obj);
        }
    }

    /// <summary>Marks an instance as pooled and names the pool that made it.</summary>
    private sealed class PoolMember : Component
    {
        [NotSceneData]
        public Pool? myPool;
    }
}
