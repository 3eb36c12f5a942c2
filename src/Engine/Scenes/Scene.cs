namespace LiveWallpaper.Engine.Scenes;

/// <summary>
/// A loaded scene: its root objects and its templates. The engine keeps one extra scene that holds
/// the objects marked to survive scene switches; it is never unloaded.
/// </summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();
    internal readonly List<SceneObject> templates = new();

    internal Scene(SceneEngine engine, string name, int handle)
    {
        Engine = engine;
        Name = name;
        Handle = handle;
    }

    public SceneEngine Engine { get; }

    public string Name { get; }

    /// <summary>A number unique to this load of the scene.</summary>
    public int Handle { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>The theme package the scene came from, if any.</summary>
    public object? Source { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => roots;

    public IReadOnlyList<SceneObject> Templates => templates;

    /// <summary>Creates a live object in this scene, at the root or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null) => Engine.CreateObjectIn(this, name, parent, template: false);

    /// <summary>Creates a template (never live) owned by this scene, at the root of the template tree or under <paramref name="parent"/>.</summary>
    public SceneObject CreateTemplate(string name, Transform? parent = null) => Engine.CreateObjectIn(this, name, parent, template: true);

    /// <summary>The first root object with this name, or null.</summary>
    public SceneObject? FindRoot(string name)
    {
        foreach (var r in roots)
        {
            if (r.Name == name) return r;
        }
        return null;
    }

    public override string ToString() => Name;
}

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum SceneLoadMode
{
    /// <summary>The new scene replaces every loaded scene; surviving objects stay.</summary>
    Single,

    /// <summary>The new scene is added beside the loaded ones.</summary>
    Additive,
}

/// <summary>Builds the content of a scene being loaded: creates its objects, components and templates.</summary>
public delegate void SceneBuilder(Scene scene);

/// <summary>A provider of loadable scenes by name, such as a loaded theme package.</summary>
public interface ISceneSource
{
    /// <summary>The builder for the scene called <paramref name="name"/>, or null when this source has none.</summary>
    SceneBuilder? FindScene(string name);
}
