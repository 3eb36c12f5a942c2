using System.Numerics;
using LiveWallpaper.Engine.Scenes;

namespace LiveWallpaper.Engine;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active flag, a transform in the parent/child
/// tree and a list of components. Objects are made through <see cref="SceneEngine.CreateObject"/>,
/// <see cref="Scene.CreateObject"/> or as copies of a template (<see cref="SceneEngine.Copy"/>).
/// A template is an object that is never live: it gets no callbacks and serves only to be copied.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> components = new();
    private bool activeSelf = true;

    internal SceneObject(string name, Scene scene, bool isTemplate)
    {
        Name = name ?? string.Empty;
        Scene = scene;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    /// <summary>The tag, "Untagged" unless set.</summary>
    public string Tag { get; set; } = Untagged;

    /// <summary>The layer number, 0 to 31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene that holds the object (for a template: the scene that owns the template).</summary>
    public Scene Scene { get; internal set; }

    public SceneEngine Engine => Scene.Engine;

    /// <summary>True for templates: objects kept only to be copied.</summary>
    public bool IsTemplate { get; internal set; }

    /// <summary>True once the object has been destroyed; a destroyed object must not be used.</summary>
    public bool IsGone { get; internal set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active, in a live scene.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsGone || IsTemplate) return false;
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (!t.SceneObject.activeSelf) return false;
            }
            return true;
        }
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>Shows or hides the object and everything under it, running the enable or disable steps.</summary>
    public void SetActive(bool active)
    {
        if (activeSelf == active || IsGone) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = active;
        if (!IsTemplate) Engine.OnActiveChanged(this, wasActive);
    }

    internal void SetActiveRaw(bool active) => activeSelf = active;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Marks this root object to survive single-mode scene loads.</summary>
    public void SurviveSceneSwitches() => Engine.MarkSurvivor(this);

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>
    /// Adds a component of <paramref name="type"/> (and, first, any component it requires that is
    /// missing). On a live active object its creation and enable steps run inside this call.
    /// </summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        }
        if (IsGone) throw new InvalidOperationException($"Cannot add {type.Name} to the destroyed object '{Name}'.");
        return Engine.AddComponentTo(this, type);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsGone) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsGone) return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Adds this object's components of type <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsGone) results.Add(t);
        }
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.SceneObject.activeSelf) continue;
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        GetComponents(list);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void OnParentChanged(bool wasActive)
    {
        if (IsTemplate || IsGone) return;
        Engine.OnReparented(this, wasActive);
    }

    public override string ToString() => Name;

    /// <summary>Sets position and rotation in world space.</summary>
    public void Place(Vector3 position, Quaternion rotation) => Transform.SetPositionAndRotation(position, rotation);
}
