using System.Collections.Concurrent;
using System.Reflection;

namespace LiveWallpaper.Engine;

/// <summary>
/// What the engine knows about a component type, worked out once per type: the callbacks it
/// overrides, the components it requires and its scene-data fields (public instance fields that
/// are not read-only, plus non-public ones marked <see cref="SceneFieldAttribute"/>), base class first.
/// </summary>
public sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> cache = new();

    private ComponentTypeInfo(Type type)
    {
        Type = type;
        Hooks = FindHooks(type);
        Requires = type.GetCustomAttributes<RequiresComponentAttribute>(true).Select(a => a.Type).ToArray();
        SceneFields = FindSceneFields(type);
    }

    public Type Type { get; }

    internal ComponentHooks Hooks { get; }

    public IReadOnlyList<Type> Requires { get; }

    public IReadOnlyList<FieldInfo> SceneFields { get; }

    public static ComponentTypeInfo For(Type type) => cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    /// <summary>The scene-data field called <paramref name="name"/> (exact, case-sensitive), or null.</summary>
    public FieldInfo? FindSceneField(string name)
    {
        foreach (var f in SceneFields)
        {
            if (f.Name == name) return f;
        }
        return null;
    }

    /// <summary>Scene-data fields of any plain data class or struct, such as nested settings records.</summary>
    public static IReadOnlyList<FieldInfo> DataFieldsOf(Type type) => FindSceneFields(type);

    private static ComponentHooks FindHooks(Type type)
    {
        var hooks = ComponentHooks.None;
        if (Overrides(type, "OnFrame")) hooks |= ComponentHooks.Frame;
        if (Overrides(type, "OnAfterFrame")) hooks |= ComponentHooks.AfterFrame;
        if (Overrides(type, "OnPhysicsStep")) hooks |= ComponentHooks.PhysicsStep;
        if (Overrides(type, "OnImmediateGui")) hooks |= ComponentHooks.Immediate;
        if (Overrides(type, "OnPause")) hooks |= ComponentHooks.Pause;
        if (Overrides(type, "OnQuit")) hooks |= ComponentHooks.Quit;
        return hooks;
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    private static FieldInfo[] FindSceneFields(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var fields = new List<FieldInfo>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (f.IsDefined(typeof(NotSceneDataAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(SceneFieldAttribute))) fields.Add(f);
            }
        }
        return fields.ToArray();
    }
}
