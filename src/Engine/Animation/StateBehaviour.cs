using System.Collections.Concurrent;

namespace LiveWallpaper.Engine.Animation;

/// <summary>
/// Code placed on animator states (named in <see cref="AnimatorState.Behaviours"/>): each animator
/// makes its own instance per state and tells it when the state is entered. Components reach an
/// instance through <see cref="Animator.GetBehaviour{T}"/>, for instance to subscribe to it.
/// </summary>
public abstract class StateBehaviour
{
    private static readonly ConcurrentDictionary<string, Type?> types = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<System.Reflection.Assembly, Type[]> behavioursOf = new();

    /// <summary>Called when a state carrying this behaviour is entered, after the animator switched to it.</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex) { }

    /// <summary>The behaviour class called <paramref name="name"/> (simple or full name) among the loaded assemblies, or null.</summary>
    public static Type? FindType(string name)
    {
        return types.GetOrAdd(name, static n =>
        {
            Type? found = null;
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                foreach (var t in BehavioursOf(asm))
                {
                    if (t.FullName == n) return t;
                    if (t.Name == n) found ??= t;
                }
            }
            return found;
        });
    }

    /// <summary>The concrete behaviour classes of <paramref name="assembly"/>, in its order; listed once per assembly unless it is dynamic (it can still grow).</summary>
    private static Type[] BehavioursOf(System.Reflection.Assembly assembly)
    {
        if (assembly.IsDynamic) return ListBehaviours(assembly);
        return behavioursOf.GetOrAdd(assembly, static a => CanHoldBehaviours(a) ? ListBehaviours(a) : Type.EmptyTypes);
    }

    private static Type[] ListBehaviours(System.Reflection.Assembly assembly)
    {
        Type[] all;
        try
        {
            all = assembly.GetTypes();
        }
        catch (System.Reflection.ReflectionTypeLoadException e)
        {
            all = e.Types.Where(t => t != null).ToArray()!;
        }
        return all.Where(t => !t.IsAbstract && typeof(StateBehaviour).IsAssignableFrom(t)).ToArray();
    }

    /// <summary>
    /// Whether <paramref name="assembly"/> can define a behaviour class: this assembly, or one that
    /// references it. The framework's assemblies cannot, and listing their types would load
    /// thousands of them on a theme's first load.
    /// </summary>
    private static bool CanHoldBehaviours(System.Reflection.Assembly assembly)
    {
        var own = typeof(StateBehaviour).Assembly;
        if (assembly == own) return true;
        string? ownName = own.GetName().Name;
        try
        {
            foreach (var reference in assembly.GetReferencedAssemblies())
            {
                if (string.Equals(reference.Name, ownName, StringComparison.OrdinalIgnoreCase)) return true;
            }
            return false;
        }
        catch (NotSupportedException)
        {
            return true;
        }
    }
}

/// <summary>What an animator tells about the state a layer plays.</summary>
public readonly record struct AnimatorStateInfo(string Name, int Layer, float NormalizedTime, float Length, float Speed, bool IsLooping)
{
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}

/// <summary>Bones of a human figure, for <see cref="Animator.GetBoneTransform"/>.</summary>
public enum HumanBone
{
    Hips,
    Spine,
    Chest,
    UpperChest,
    Neck,
    Head,
    LeftShoulder,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightShoulder,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    LeftToes,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
    RightToes,
}

/// <summary>One entry of an animator's bone map: which scene object is which bone.</summary>
[Serializable]
public sealed class BoneMapEntry
{
    public HumanBone Bone;

    public SceneObject? Object;
}
