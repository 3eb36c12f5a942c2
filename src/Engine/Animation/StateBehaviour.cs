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
                if (!CanHoldBehaviours(asm)) continue;
                Type[] all;
                try
                {
                    all = asm.GetTypes();
                }
                catch (System.Reflection.ReflectionTypeLoadException e)
                {
                    all = e.Types.Where(t => t != null).ToArray()!;
                }
                foreach (var t in all)
                {
                    if (t.IsAbstract || !typeof(StateBehaviour).IsAssignableFrom(t)) continue;
                    if (t.FullName == n) return t;
                    if (t.Name == n) found ??= t;
                }
            }
            return found;
        });
    }

    /// <summary>
    /// Whether <paramref name="assembly"/> can define a behaviour class: this assembly, or one that
    /// references it. The framework's assemblies cannot, and listing their types would load
    /// thousands of them on a theme's first load.
    /// </summary>
    private static bool CanHoldBehaviours(System.Reflection.Assembly assembly)
    {
        var own = typeof(StateBehaviour).Assembly;
        if (assembly == own || assembly.IsDynamic) return true;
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
