using LiveWallpaper.Engine;

namespace LiveWallpaper.Host;

/// <summary>
/// The engine's bridge into the host app's Java side on Android: class handles by name, static
/// fields and static methods, new objects, and raw instance-method lookup and calls. Every call is
/// synchronous and runs on the main thread. An error raised on the Java side is thrown as a
/// <see cref="JavaException"/> to the caller. Off Android there is none; a player that has one
/// stores it in the engine's services (<see cref="JavaBridge.Of"/>).
/// </summary>
public interface IJavaBridge
{
    /// <summary>A new handle of the class called <paramref name="className"/> (fully qualified, dots), or null when there is no such class.</summary>
    JavaClass? FindClass(string className);

    /// <summary>A new handle of the engine's own Android player class (the one whose static field "currentActivity" holds the activity).</summary>
    JavaClass GetPlayerClass();

    /// <summary>The value of an object-valued static field; throws when it cannot be read.</summary>
    JavaObject? GetStaticObjectField(JavaClass javaClass, string fieldName);

    /// <summary>Calls a static method and answers its result (bool, int or an object handle).</summary>
    T CallStatic<T>(JavaClass javaClass, string methodName, params object?[] arguments);

    /// <summary>Creates an object of the class called <paramref name="className"/> with the constructor taking <paramref name="arguments"/>.</summary>
    JavaObject? NewObject(string className, params object?[] arguments);

    /// <summary>A new handle of the class of <paramref name="target"/>.</summary>
    JavaClass GetObjectClass(JavaObject target);

    /// <summary>Looks up an instance method by name and Java signature, for instance "(I)V"; throws when there is none.</summary>
    JavaMethodId GetMethodId(JavaClass javaClass, string methodName, string signature);

    /// <summary>Calls an instance method that answers nothing.</summary>
    void CallVoidMethod(JavaObject target, JavaMethodId method, params object?[] arguments);
}

/// <summary>An instance method found by <see cref="IJavaBridge.GetMethodId"/>; valid for the bridge that answered it.</summary>
public readonly record struct JavaMethodId(nint Value);

/// <summary>An error raised on the Java side (a missing class, field or method, or an exception of a Java call).</summary>
public sealed class JavaException : Exception
{
    public JavaException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}

/// <summary>Where the bridge of an engine is kept.</summary>
public static class JavaBridge
{
    /// <summary>The Java bridge the player stored in <paramref name="engine"/>'s services, or null.</summary>
    public static IJavaBridge? Of(SceneEngine engine) => engine.Services.Get<IJavaBridge>();

    /// <summary>The bridge of <paramref name="engine"/>; throws when the player gave it none.</summary>
    internal static IJavaBridge Required(SceneEngine engine) =>
        Of(engine) ?? throw new InvalidOperationException("The platform is Android but the player set no Java bridge.");
}
