namespace LiveWallpaper.Host;

/// <summary>
/// A Java bridge that holds its classes in memory, in place of the host app on a desktop or in
/// tests: classes are defined by name with static fields, static methods, a constructor and instance
/// methods as delegates. A missing class answers null, a missing member throws <see cref="JavaException"/>,
/// and an error thrown by a delegate reaches the caller unchanged, as a Java-side error would.
/// Every handle it hands out is kept in <see cref="Handles"/>, so a caller can check what was released.
/// </summary>
public sealed class InMemoryJavaBridge : IJavaBridge
{
    /// <summary>The name the engine's player class is defined under here.</summary>
    public const string PlayerClassName = "livewallpaper.player.PlayerActivity";

    private readonly Dictionary<string, JavaClassDefinition> classes = new(StringComparer.Ordinal);
    private readonly List<(JavaClassDefinition Class, string Name, string Signature)> methods = new();

    /// <summary>Every handle handed out, in order.</summary>
    public List<JavaObject> Handles { get; } = new();

    /// <summary>Every call made through the bridge, as "Class.member", in order.</summary>
    public List<string> Calls { get; } = new();

    /// <summary>Defines (or answers the existing definition of) the class called <paramref name="className"/>.</summary>
    public JavaClassDefinition DefineClass(string className)
    {
        if (!classes.TryGetValue(className, out var definition)) classes[className] = definition = new JavaClassDefinition(className);
        return definition;
    }

    /// <summary>Removes a class: later lookups answer that it is missing.</summary>
    public void RemoveClass(string className) => classes.Remove(className);

    public JavaClass? FindClass(string className)
    {
        Calls.Add(className + ".<class>");
        return classes.ContainsKey(className) ? Track(new JavaClass(className)) : null;
    }

    public JavaClass GetPlayerClass() =>
        FindClass(PlayerClassName) ?? throw new JavaException("java.lang.ClassNotFoundException: " + PlayerClassName);

    public JavaObject? GetStaticObjectField(JavaClass javaClass, string fieldName)
    {
        var definition = DefinitionOf(javaClass);
        Calls.Add(definition.Name + "." + fieldName);
        if (!definition.StaticFields.TryGetValue(fieldName, out var read)) throw new JavaException("java.lang.NoSuchFieldError: " + fieldName);
        return read();
    }

    public T CallStatic<T>(JavaClass javaClass, string methodName, params object?[] arguments)
    {
        var definition = DefinitionOf(javaClass);
        Calls.Add(definition.Name + "." + methodName);
        if (!definition.StaticMethods.TryGetValue(methodName, out var method)) throw new JavaException("java.lang.NoSuchMethodError: " + methodName);
        object? result = method(arguments);
        if (result is T typed) return typed;
        if (result == null && default(T) == null) return default!;
        throw new JavaException($"The static method {definition.Name}.{methodName} answered {result?.GetType().Name ?? "null"}, not {typeof(T).Name}.");
    }

    public JavaObject? NewObject(string className, params object?[] arguments)
    {
        Calls.Add(className + ".<init>");
        if (!classes.TryGetValue(className, out var definition)) throw new JavaException("java.lang.ClassNotFoundException: " + className);
        if (definition.Constructor == null) throw new JavaException("java.lang.NoSuchMethodError: " + className + ".<init>");
        var made = definition.Constructor(arguments);
        return made == null ? null : Track(made);
    }

    public JavaClass GetObjectClass(JavaObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Track(new JavaClass(target.ClassName));
    }

    public JavaMethodId GetMethodId(JavaClass javaClass, string methodName, string signature)
    {
        var definition = DefinitionOf(javaClass);
        if (!definition.InstanceMethods.ContainsKey((methodName, signature)))
        {
            throw new JavaException($"java.lang.NoSuchMethodError: {definition.Name}.{methodName}{signature}");
        }
        methods.Add((definition, methodName, signature));
        return new JavaMethodId(methods.Count);
    }

    public void CallVoidMethod(JavaObject target, JavaMethodId method, params object?[] arguments)
    {
        ArgumentNullException.ThrowIfNull(target);
        int index = (int)method.Value - 1;
        if ((uint)index >= (uint)methods.Count) throw new JavaException("Unknown method id " + method.Value + ".");
        var (definition, name, signature) = methods[index];
        if (target.IsReleased) throw new JavaException($"{definition.Name}.{name} was called on a released handle.");
        Calls.Add(definition.Name + "." + name);
        definition.InstanceMethods[(name, signature)](target, arguments);
    }

    private JavaClassDefinition DefinitionOf(JavaClass javaClass)
    {
        ArgumentNullException.ThrowIfNull(javaClass);
        if (javaClass.IsReleased) throw new JavaException("The class handle " + javaClass.ClassName + " was released.");
        return classes.TryGetValue(javaClass.ClassName, out var definition)
            ? definition
            : throw new JavaException("java.lang.ClassNotFoundException: " + javaClass.ClassName);
    }

    private T Track<T>(T handle) where T : JavaObject
    {
        Handles.Add(handle);
        return handle;
    }
}

/// <summary>A class of the <see cref="InMemoryJavaBridge"/>: its members as delegates.</summary>
public sealed class JavaClassDefinition
{
    internal JavaClassDefinition(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>Object-valued static fields; a reader may throw to make the field unreadable.</summary>
    public Dictionary<string, Func<JavaObject?>> StaticFields { get; } = new(StringComparer.Ordinal);

    /// <summary>Static methods by name, given the call's arguments.</summary>
    public Dictionary<string, Func<object?[], object?>> StaticMethods { get; } = new(StringComparer.Ordinal);

    /// <summary>Instance methods by name and Java signature, given the target and the arguments.</summary>
    public Dictionary<(string Name, string Signature), Action<JavaObject, object?[]>> InstanceMethods { get; } = new();

    /// <summary>The constructor, given the arguments; unset makes creation fail.</summary>
    public Func<object?[], JavaObject?>? Constructor { get; set; }

    public JavaClassDefinition StaticField(string name, Func<JavaObject?> read)
    {
        StaticFields[name] = read;
        return this;
    }

    public JavaClassDefinition StaticMethod(string name, Func<object?[], object?> call)
    {
        StaticMethods[name] = call;
        return this;
    }

    public JavaClassDefinition InstanceMethod(string name, string signature, Action<JavaObject, object?[]> call)
    {
        InstanceMethods[(name, signature)] = call;
        return this;
    }

    public JavaClassDefinition Constructs(Func<object?[], JavaObject?> construct)
    {
        Constructor = construct;
        return this;
    }
}
