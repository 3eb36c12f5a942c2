namespace LiveWallpaper.Host;

/// <summary>
/// A handle of an object on the host app's Java side (an Android context, a video player), as the
/// Java bridge hands it out. The object itself lives in the Java side; releasing the handle only
/// tells the bridge that this side no longer refers to it.
/// </summary>
public class JavaObject : IDisposable
{
    public JavaObject(string className)
    {
        ClassName = className ?? throw new ArgumentNullException(nameof(className));
    }

    /// <summary>The fully qualified Java class name of the object, for instance "android.app.Activity".</summary>
    public string ClassName { get; }

    /// <summary>True once the handle was released; a released handle must not be passed to the bridge.</summary>
    public bool IsReleased { get; private set; }

    public void Dispose()
    {
        IsReleased = true;
        GC.SuppressFinalize(this);
    }

    public override string ToString() => ClassName;
}

/// <summary>A handle of a Java class, through which its static fields and methods are reached.</summary>
public sealed class JavaClass : JavaObject
{
    public JavaClass(string className)
        : base(className)
    {
    }
}
