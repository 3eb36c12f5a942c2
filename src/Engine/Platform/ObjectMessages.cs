using System.Collections.Concurrent;
using System.Reflection;

namespace LiveWallpaper.Engine.Platform;

/// <summary>
/// Text messages to a named scene object, the way the host service drives the system: a message
/// names an object, an operation and one text argument, and is delivered to every component of the
/// first active object of that name that has a public operation of that name taking one text.
/// <para>Only operations that component types declare themselves are reachable; the engine's own
/// component operations (routines, timed calls) and property setters never are, so a message cannot
/// do more than the component offers as a command.</para>
/// </summary>
public static class ObjectMessages
{
    private static readonly ConcurrentDictionary<(Type Type, string Operation), MethodInfo> operations = new();

    /// <summary>
    /// Delivers <paramref name="operation"/>(<paramref name="argument"/>) to the first active object
    /// called <paramref name="objectName"/> (exact, case-sensitive), on each of its components that
    /// has the operation, in component order. An unknown object or operation is logged as an error
    /// and changes nothing. An exception thrown by the operation is logged and does not stop the
    /// delivery to the object's other components.
    /// </summary>
    /// <returns>Whether at least one component received the message.</returns>
    public static bool Send(SceneEngine engine, string objectName, string operation, string? argument)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.MakeCurrent();
        if (string.IsNullOrEmpty(objectName) || string.IsNullOrEmpty(operation))
        {
            engine.Log.Error("Message couldn't be delivered: an object name and an operation name are needed.");
            return false;
        }
        var target = engine.FindObject(objectName);
        if (target == null)
        {
            engine.Log.Error($"Message '{operation}' couldn't be delivered: there is no active object named '{objectName}'.");
            return false;
        }
        // A receiver may add or remove components; deliver to the ones present now.
        var receivers = target.Components.ToArray();
        bool delivered = false;
        foreach (var component in receivers)
        {
            if (component.IsGone) continue;
            var method = FindOperation(component.GetType(), operation);
            if (method == null) continue;
            delivered = true;
            try
            {
                method.Invoke(component, new object?[] { argument });
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                engine.Log.Exception(e.InnerException, target);
            }
        }
        if (!delivered)
        {
            engine.Log.Error($"Message '{operation}' couldn't be delivered: the object '{objectName}' has no component with a public operation '{operation}' that takes one text.", target);
        }
        return delivered;
    }

    private static MethodInfo? FindOperation(Type type, string operation)
    {
        if (operations.TryGetValue((type, operation), out var known)) return known;
        var found = Lookup(type, operation);
        // Only hits are kept: names come from outside, and misses would grow the table without bound.
        if (found != null) operations[(type, operation)] = found;
        return found;
    }

    private static MethodInfo? Lookup(Type type, string operation)
    {
        // Walk from the component's own type down to (not including) the engine's base type, so a
        // derived type's operation hides a base type's of the same name.
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (m.Name != operation || m.IsSpecialName || m.IsGenericMethodDefinition) continue;
                var parameters = m.GetParameters();
                if (parameters.Length == 1 && parameters[0].ParameterType == typeof(string)) return m;
            }
        }
        return null;
    }
}
