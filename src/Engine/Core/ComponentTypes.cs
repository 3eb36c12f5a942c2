using System.Reflection;

namespace LiveWallpaper.Engine;

/// <summary>
/// Component types by name, for scene files: a type is found by its simple name when that is unique
/// among the registered assemblies, and always by its full name.
/// </summary>
public static class ComponentTypes
{
    private static readonly object gate = new();
    private static readonly Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> bySimpleName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> assemblies = new();

    static ComponentTypes()
    {
        Register(typeof(Component).Assembly);
    }

    /// <summary>Makes every concrete component type of <paramref name="assembly"/> known by name.</summary>
    public static void Register(Assembly assembly)
    {
        lock (gate)
        {
            if (!assemblies.Add(assembly)) return;
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t != null).ToArray()!;
            }
            foreach (var t in types)
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
                if (t.GetConstructor(Type.EmptyTypes) == null) continue;
                byFullName[t.FullName!] = t;
                if (!bySimpleName.TryGetValue(t.Name, out var list)) bySimpleName[t.Name] = list = new List<Type>();
                list.Add(t);
            }
        }
    }

    /// <summary>The component type called <paramref name="name"/>, or null with the reason in <paramref name="problem"/>.</summary>
    public static Type? Find(string name, out string? problem)
    {
        lock (gate)
        {
            problem = null;
            if (byFullName.TryGetValue(name, out var t)) return t;
            if (bySimpleName.TryGetValue(name, out var list))
            {
                if (list.Count == 1) return list[0];
                problem = $"component type name '{name}' is ambiguous: " + string.Join(", ", list.Select(x => x.FullName));
                return null;
            }
            problem = $"unknown component type '{name}'";
            return null;
        }
    }

    /// <summary>Every registered component type.</summary>
    public static IReadOnlyList<Type> All
    {
        get
        {
            lock (gate) return byFullName.Values.ToList();
        }
    }
}
