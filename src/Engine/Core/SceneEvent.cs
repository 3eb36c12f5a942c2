using System.Collections.Concurrent;
using System.Reflection;

namespace LiveWallpaper.Engine;

/// <summary>What a scene-wired listener passes to its operation.</summary>
public enum SceneEventArgument
{
    /// <summary>The operation takes no argument.</summary>
    None,

    /// <summary>A fixed argument stored with the listener.</summary>
    Fixed,

    /// <summary>The event's own argument.</summary>
    Dynamic,
}

/// <summary>
/// One listener of a scene-wired event: an operation called by name on a target component or object,
/// with no argument, a fixed argument (flag, whole number, number, text or object) or the event's own.
/// </summary>
[Serializable]
public sealed class SceneEventListener
{
    /// <summary>The component (or scene object) whose operation is called.</summary>
    public object? Target;

    public string Operation = string.Empty;

    public SceneEventArgument Argument;

    /// <summary>The fixed argument when <see cref="Argument"/> is <see cref="SceneEventArgument.Fixed"/>.</summary>
    public object? FixedValue;

    public override string ToString() => $"{Target}.{Operation}";
}

/// <summary>
/// An event whose listeners are stored in scene data (called in listed order, by operation name)
/// plus listeners added by code at run time. An operation that cannot be called is logged as an
/// error; the other listeners still run.
/// </summary>
[Serializable]
public class SceneEvent : ISceneDataCopy
{
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> methods = new();

    public List<SceneEventListener> Listeners = new();

    [NonSerialized]
    private List<Action>? runtime;

    public void AddListener(Action action) => (runtime ??= new List<Action>()).Add(action);

    public void RemoveListener(Action action) => runtime?.Remove(action);

    public void RemoveAllListeners() => runtime?.Clear();

    /// <summary>Listeners stored in scene data plus those added at run time.</summary>
    public int ListenerCount => Listeners.Count + (runtime?.Count ?? 0);

    public void Invoke() => InvokeWith(null, hasArgument: false);

    protected void InvokeWith(object? argument, bool hasArgument)
    {
        foreach (var l in Listeners) Call(l, argument, hasArgument);
        if (runtime == null) return;
        foreach (var action in runtime.ToArray())
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                LogException(e);
            }
        }
    }

    public object CopyWith(Func<object?, object?> remap)
    {
        var copy = (SceneEvent)Activator.CreateInstance(GetType())!;
        foreach (var l in Listeners)
        {
            copy.Listeners.Add(new SceneEventListener
            {
                Target = remap(l.Target),
                Operation = l.Operation,
                Argument = l.Argument,
                FixedValue = l.FixedValue is Component or SceneObject or Transform ? remap(l.FixedValue) : l.FixedValue,
            });
        }
        return copy;
    }

    /// <summary>
    /// The operation <paramref name="name"/> that a scene-wired listener may call on a target of
    /// <paramref name="type"/>, taking no parameter (<paramref name="argumentType"/> null) or one
    /// parameter that accepts the argument type. Listeners come from theme packages, so they reach
    /// only what the components declare for them: the public operations of a component's own type
    /// and its bases below <see cref="Component"/>, never the engine's callbacks (or overrides of
    /// them), the component base's own helpers, or anything of <see cref="object"/>. On a scene
    /// object itself only <see cref="SceneObject.SetActive"/> is reachable.
    /// </summary>
    public static MethodInfo? FindOperation(Type type, string name, Type? argumentType)
    {
        return methods.GetOrAdd((type, name, argumentType), key => Lookup(key.Item1, key.Item2, key.Item3, includeNonPublic: false));
    }

    /// <summary>
    /// Like <see cref="FindOperation"/>, but also the component's own non-public operations (animation
    /// clip events call those); still never the engine's callbacks or anything above the component's own types.
    /// </summary>
    public static MethodInfo? FindOwnOperation(Type type, string name, Type? argumentType)
    {
        return ownMethods.GetOrAdd((type, name, argumentType), key => Lookup(key.Item1, key.Item2, key.Item3, includeNonPublic: true));
    }

    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> ownMethods = new();

    private static MethodInfo? Lookup(Type type, string name, Type? argumentType, bool includeNonPublic)
    {
        if (type == typeof(SceneObject))
        {
            return name == nameof(SceneObject.SetActive) ? Match(typeof(SceneObject).GetMethod(nameof(SceneObject.SetActive), new[] { typeof(bool) }), argumentType) : null;
        }
        if (!typeof(Component).IsAssignableFrom(type)) return null;
        var flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly | (includeNonPublic ? BindingFlags.NonPublic : 0);
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.IsSpecialName) continue;
                // An override of an engine callback (OnDestroyed, OnFrame, ...) stays the engine's to call.
                var baseType = m.GetBaseDefinition().DeclaringType;
                if (baseType == typeof(Component) || baseType == typeof(object)) continue;
                if (Match(m, argumentType) is { } found) return found;
            }
        }
        return null;
    }

    private static MethodInfo? Match(MethodInfo? m, Type? argumentType)
    {
        if (m == null) return null;
        var ps = m.GetParameters();
        if (argumentType == null) return ps.Length == 0 ? m : null;
        return ps.Length == 1 && Accepts(ps[0].ParameterType, argumentType) ? m : null;
    }

    private static bool Accepts(Type parameter, Type argument)
    {
        if (parameter.IsAssignableFrom(argument)) return true;
        // Whole numbers stored in scene data may feed float or double parameters.
        return (argument == typeof(int) || argument == typeof(long)) && (parameter == typeof(float) || parameter == typeof(double));
    }

    private static void Call(SceneEventListener l, object? dynamicArgument, bool hasArgument)
    {
        if (l.Target == null || l.Target is Component { IsGone: true } || l.Target is SceneObject { IsGone: true })
        {
            LogError($"Scene event listener '{l.Operation}' has no target (it is unset or was destroyed).");
            return;
        }
        object? arg = l.Argument switch
        {
            SceneEventArgument.Fixed => l.FixedValue,
            SceneEventArgument.Dynamic => hasArgument ? dynamicArgument : null,
            _ => null,
        };
        bool passes = l.Argument != SceneEventArgument.None;
        Type? argType = passes ? (arg?.GetType() ?? typeof(object)) : null;
        var method = FindOperation(l.Target.GetType(), l.Operation, argType);
        if (method == null)
        {
            LogError($"Scene event listener: {l.Target.GetType().Name} has no operation '{l.Operation}'" + (passes ? $" taking {argType!.Name}." : " without parameters."));
            return;
        }
        try
        {
            if (passes)
            {
                var p = method.GetParameters()[0].ParameterType;
                if (arg != null && !p.IsInstanceOfType(arg)) arg = Convert.ChangeType(arg, p, System.Globalization.CultureInfo.InvariantCulture);
                method.Invoke(l.Target, new[] { arg });
            }
            else
            {
                method.Invoke(l.Target, null);
            }
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            LogException(e.InnerException);
        }
    }

    private static void LogError(string message) => SceneEngine.CurrentOrNull?.Log.Error(message);

    private static void LogException(Exception e) => SceneEngine.CurrentOrNull?.LogFault(e);
}

/// <summary>A scene-wired event with an argument of type <typeparamref name="T"/>.</summary>
[Serializable]
public class SceneEvent<T> : SceneEvent
{
    [NonSerialized]
    private List<Action<T>>? typedRuntime;

    public void AddListener(Action<T> action) => (typedRuntime ??= new List<Action<T>>()).Add(action);

    public void RemoveListener(Action<T> action) => typedRuntime?.Remove(action);

    public void Invoke(T argument)
    {
        InvokeWith(argument, hasArgument: true);
        if (typedRuntime == null) return;
        foreach (var action in typedRuntime.ToArray())
        {
            try
            {
                action(argument);
            }
            catch (Exception e)
            {
                SceneEngine.CurrentOrNull?.LogFault(e);
            }
        }
    }
}
