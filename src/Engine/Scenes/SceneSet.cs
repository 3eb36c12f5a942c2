namespace LiveWallpaper.Engine.Scenes;

/// <summary>
/// The engine's scenes: built-in scenes registered by name, scene sources (theme packages), the
/// loaded scenes and the active one. Loads requested during a frame take effect at its end, in the
/// order requested; each is followed by the scene-loaded notification, which comes after the new
/// objects' creation and enable steps and before their start steps.
/// </summary>
public sealed class SceneSet
{
    private readonly SceneEngine engine;
    private readonly Dictionary<string, SceneBuilder> builtIn = new(StringComparer.Ordinal);
    private readonly List<ISceneSource> sources = new();
    private readonly List<Scene> loaded = new();
    private readonly List<(string Name, SceneLoadMode Mode)> pending = new();
    private int nextHandle = 1;

    internal SceneSet(SceneEngine engine)
    {
        this.engine = engine;
        Survivors = new Scene(engine, "SurviveSceneSwitches", 0) { IsLoaded = true };
    }

    /// <summary>Raised after a scene has loaded, with the mode it was loaded in.</summary>
    public event Action<Scene, SceneLoadMode>? SceneLoaded;

    /// <summary>The scene that holds objects marked to survive scene switches.</summary>
    public Scene Survivors { get; }

    /// <summary>The loaded scenes in load order (not counting <see cref="Survivors"/>).</summary>
    public IReadOnlyList<Scene> Loaded => loaded;

    /// <summary>The active scene: new objects go there. The first scene loaded, or the single-mode one.</summary>
    public Scene? ActiveScene { get; private set; }

    public bool HasPendingLoads => pending.Count > 0;

    /// <summary>Registers a built-in scene; a later registration under the same name replaces it.</summary>
    public void RegisterBuiltIn(string name, SceneBuilder builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        builtIn[name] = builder ?? throw new ArgumentNullException(nameof(builder));
    }

    public void AddSource(ISceneSource source)
    {
        if (!sources.Contains(source)) sources.Add(source);
    }

    public void RemoveSource(ISceneSource source) => sources.Remove(source);

    /// <summary>Whether a scene of this name can be loaded (built in or in a source).</summary>
    public bool CanLoad(string name) => FindBuilder(name) != null;

    /// <summary>
    /// Requests the scene called <paramref name="name"/>; it loads after the current frame. An unknown
    /// name is logged as an error and changes nothing.
    /// </summary>
    public void Load(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        if (FindBuilder(name) == null)
        {
            engine.Log.Error($"Scene '{name}' couldn't be loaded because it is neither built in nor in a loaded theme package.");
            return;
        }
        pending.Add((name, mode));
    }

    /// <summary>Loads a scene at once, outside the frame (used at start-up and by tools).</summary>
    public Scene? LoadNow(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var builder = FindBuilder(name);
        if (builder == null)
        {
            engine.Log.Error($"Scene '{name}' couldn't be loaded because it is neither built in nor in a loaded theme package.");
            return null;
        }
        return LoadWith(name, builder, mode);
    }

    /// <summary>The first loaded scene of this name, or null.</summary>
    public Scene? Find(string name)
    {
        foreach (var s in loaded)
        {
            if (s.Name == name) return s;
        }
        return null;
    }

    public void SetActive(Scene scene)
    {
        if (!loaded.Contains(scene)) throw new ArgumentException("Only a loaded scene can become active.", nameof(scene));
        ActiveScene = scene;
    }

    /// <summary>Unloads one scene now: every object in it is destroyed.</summary>
    public void Unload(Scene scene)
    {
        if (!loaded.Remove(scene)) return;
        foreach (var root in scene.roots.ToArray()) engine.DestroyNow(root);
        foreach (var t in scene.templates.ToArray()) engine.DestroyNow(t);
        scene.IsLoaded = false;
        if (ActiveScene == scene) ActiveScene = loaded.Count > 0 ? loaded[0] : null;
    }

    /// <summary>The engine's end: pending loads are dropped, every loaded scene is unloaded and every surviving object destroyed.</summary>
    internal void UnloadEverything()
    {
        pending.Clear();
        foreach (var s in loaded.ToArray()) Unload(s);
        foreach (var root in Survivors.roots.ToArray()) engine.DestroyNow(root);
        foreach (var t in Survivors.templates.ToArray()) engine.DestroyNow(t);
    }

    internal void ProcessPending()
    {
        // A scene-loaded handler may request further loads; those run in this pass too.
        int guard = 0;
        while (pending.Count > 0 && guard++ < 64)
        {
            var (name, mode) = pending[0];
            pending.RemoveAt(0);
            var builder = FindBuilder(name);
            if (builder == null)
            {
                engine.Log.Error($"Scene '{name}' couldn't be loaded because its theme package was unloaded.");
                continue;
            }
            LoadWith(name, builder, mode);
        }
    }

    internal IEnumerable<Scene> SearchOrder()
    {
        foreach (var s in loaded) yield return s;
        yield return Survivors;
    }

    private Scene LoadWith(string name, SceneBuilder builder, SceneLoadMode mode)
    {
        if (mode == SceneLoadMode.Single)
        {
            bool unloading = loaded.Count > 0;
            foreach (var s in loaded.ToArray()) Unload(s);
            if (unloading) engine.ReleaseUnloadedScenes();
        }
        var scene = new Scene(engine, name, nextHandle++);
        loaded.Add(scene);
        scene.IsLoaded = true;
        if (mode == SceneLoadMode.Single || ActiveScene == null) ActiveScene = scene;
        engine.BuildScene(scene, builder);
        if (SceneLoaded != null)
        {
            foreach (var handler in SceneLoaded.GetInvocationList())
            {
                try
                {
                    ((Action<Scene, SceneLoadMode>)handler)(scene, mode);
                }
                catch (Exception e)
                {
                    engine.Log.Exception(e);
                }
            }
        }
        return scene;
    }

    private SceneBuilder? FindBuilder(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        // Theme packages first: a package scene may shadow a built-in test scene of the same name.
        for (int i = sources.Count - 1; i >= 0; i--)
        {
            var b = sources[i].FindScene(name);
            if (b != null) return b;
        }
        return builtIn.TryGetValue(name, out var builder) ? builder : null;
    }
}
