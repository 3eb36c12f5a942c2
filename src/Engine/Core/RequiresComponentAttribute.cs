namespace LiveWallpaper.Engine;

/// <summary>Declares that a component always has a component of <see cref="Type"/> beside it; adding it adds that one first.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequiresComponentAttribute : Attribute
{
    public RequiresComponentAttribute(Type type)
    {
        Type = type;
    }

    public Type Type { get; }
}

/// <summary>Marks a non-public field as part of the scene data: scene files may set it and copies keep it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute
{
}

/// <summary>Marks a public field that is not scene data: scene files cannot set it and copies do not keep it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotSceneDataAttribute : Attribute
{
}
