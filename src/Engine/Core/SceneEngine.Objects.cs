/*
 * Takes components through their life, from creation to removal, and keeps the callback lists that
 * the frame loop runs. Adding a component, finishing a build, copying and activating an object all
 * lead to ActivateComponent, which runs the creation step once and then lets TryRun enable the
 * component. A component enabled for the first time waits in pendingStarts until its start step
 * has run, and only then joins the callback lists. Stopping one merely clears its running flag,
 * and its list entries go at the end of the frame. While buildDepth is above zero no activation
 * happens, so whoever brings it back to zero must activate what was built.
 */
using System.Buffers;
using System.Diagnostics;
using System.Numerics;
using LiveWallpaper.Engine.Scenes;

namespace LiveWallpaper.Engine;

public sealed partial class SceneEngine
{
    /// <summary>
    /// Enabled components whose start step is still due. The pass over this list rereads its count,
    /// so one queued by another's start step is started in the same pass.
    /// </summary>
    private readonly List<Component> pendingStarts = new();
    /// <summary>
    /// A pass over a callback list fixes its count beforehand, so a component that joins during the
    /// pass is first called in the next one. Stopped members stay listed, skipped by their running
    /// flag, until the end of the frame.
    /// </summary>
    private readonly List<Component?> frameList = new();
    private readonly List<Component?> afterFrameList = new();
    private readonly List<Component?> physicsList = new();
    private readonly List<Component?> guiList = new();
    private readonly List<SceneObject> pendingDestroys = new();
    private readonly List<Component> pendingRemovals = new();
    /// <summary>
    /// Counts nested builds and copies. It is a counter rather than a flag so that a copy made
    /// inside a scene build does not switch activation back on too early.
    /// </summary>
    private int buildDepth;

    /// <summary>Creates an empty live object at the root of the active scene (or the surviving scene when none is loaded).</summary>
    public SceneObject CreateObject(string name) => CreateObjectIn(Scenes.ActiveScene ?? Scenes.Survivors, name, null, template: false);

    public SceneObject CreateObject(string name, Vector3 position, Quaternion rotation)
    {
        var obj = CreateObject(name);
        obj.Transform.SetPositionAndRotation(position, rotation);
        return obj;
    }

    internal SceneObject CreateObjectIn(Scene scene, string name, Transform? parent, bool template)
    {
        // Activation stops at a template, so a live object below one would never be reached; mixed
        // trees are refused before anything is created.
        if (parent != null && parent.SceneObject.IsTemplate != template)
        {
            throw new ArgumentException(template ? "A template's parent must be a template." : "A live object's parent must be live.", nameof(parent));
        }
        // The parent's scene wins over the scene argument, so a child is always created in the
        // same scene as its parent.
        var obj = new SceneObject(name, parent?.SceneObject.Scene ?? scene, template);
        // A new object is recorded in exactly one place: under its parent, among the scene's
        // templates or among its roots. DestroyNow makes the same choice when it unlinks the
        // object.
        if (parent != null) obj.Transform.AttachRaw(parent);
        else if (template) obj.Scene.templates.Add(obj);
        else obj.Scene.roots.Add(obj);
        return obj;
    }

    internal Component AddComponentTo(SceneObject obj, Type type)
    {
        var info = ComponentTypeInfo.For(type);
        foreach (var required in info.Requires)
        {
            // Required components are added first, and recursively, so on an active object their
            // creation and enable steps have run before those of the component that needs them.
            if (obj.GetComponent(required) == null) AddComponentTo(obj, required);
        }
        // The type needs a public parameterless constructor. SceneObject is assigned only
        // afterwards, so constructor code cannot use it.
        var c = (Component)Activator.CreateInstance(type)!;
        c.SceneObject = obj;
        c.hooks = info.Hooks;
        obj.components.Add(c);
        // Otherwise the creation step waits until a tree walk reaches the object, for example when
        // it first becomes active.
        if (!obj.IsTemplate && buildDepth == 0 && obj.ActiveInHierarchy) ActivateComponent(c);
        return c;
    }

    /// <summary>
    /// Runs <paramref name="build"/> with creation callbacks held back; afterwards every object it made
    /// under <paramref name="roots"/> gets its creation and enable steps, in tree order.
    /// </summary>
    internal void BuildScene(Scene scene, SceneBuilder builder)
    {
        buildDepth++;
        try
        {
            builder(scene);
        }
        catch (Exception e)
        {
            // A failing builder is logged, not rethrown, and the objects it had made by then stay
            // in the scene and are activated below.
            Log.Exception(e);
        }
        finally
        {
            buildDepth--;
        }
        if (buildDepth == 0)
        {
            foreach (var root in scene.roots.ToArray()) ActivateTree(root);
        }
    }

    private void ActivateTree(SceneObject obj)
    {
        // An inactive object cuts off its whole subtree, whose creation steps then wait until it
        // is activated.
        if (obj.IsGone || !obj.ActiveSelf || obj.IsTemplate) return;
        // Callbacks may add or remove components and children, so each level walks a snapshot, rented
        // rather than allocated: pooled effects are shown and hidden many times a second. Components
        // added by an earlier component's creation step are activated by AddComponent itself.
        var components = RentSnapshot(obj.components, out int componentCount);
        try
        {
            for (int i = 0; i < componentCount; i++)
            {
                // An earlier component's step may have hidden the object. The remaining components
                // and the children are then left for the next activation, and the created and
                // running flags keep finished steps from repeating.
                if (!obj.ActiveInHierarchy) return;
                ActivateComponent(components[i]);
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(components, clearArray: true);
        }
        var children = RentSnapshot(obj.Transform.ChildList, out int childCount);
        try
        {
            for (int i = 0; i < childCount; i++) ActivateTree(children[i].SceneObject);
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(children, clearArray: true);
        }
    }

    /// <summary>
    /// The rented array may be longer than the list, so callers must stop at count. They must also
    /// return it cleared, or the pool would keep destroyed objects reachable.
    /// </summary>
    private static T[] RentSnapshot<T>(List<T> list, out int count)
    {
        count = list.Count;
        var array = ArrayPool<T>.Shared.Rent(Math.Max(count, 1));
        list.CopyTo(array);
        return array;
    }

    private void ActivateComponent(Component c)
    {
        if (c.IsGone) return;
        if (!c.created)
        {
            // Set before the callback, so a step that activates its own object again does not run
            // creation twice.
            c.created = true;
            Invoke(c, static x => x.OnCreated());
        }
        TryRun(c);
    }

    private void TryRun(Component c)
    {
        // Repeats all conditions because the creation step may just have disabled, hidden or
        // destroyed the component.
        if (c.IsGone || c.running || !c.enabled || !c.SceneObject.ActiveInHierarchy) return;
        c.running = true;
        Invoke(c, static x => x.OnEnabled());
        // The enable step may itself have stopped the component, which must then be neither queued
        // nor listed.
        if (!c.running || c.IsGone) return;
        if (!c.started)
        {
            // A component disabled and enabled again before its start is still queued, and the
            // flag prevents a second entry. For example, one first enabled during the updates of
            // frame 10 gets its start step in frame 11, followed by its first update in that same
            // frame.
            if (!c.startQueued)
            {
                c.startQueued = true;
                pendingStarts.Add(c);
            }
        }
        else
        {
            JoinLists(c);
        }
    }

    /// <summary>
    /// Runs the disable step once per enabled period, since a second call finds running already
    /// false. The callback lists are left alone because a pass over them may be under way.
    /// </summary>
    private void StopRunning(Component c)
    {
        if (!c.running) return;
        c.running = false;
        Invoke(c, static x => x.OnDisabled());
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        // Nothing is lost by returning here, as the activation after the build reads the enabled
        // flag then.
        if (buildDepth > 0) return;
        if (c.enabled)
        {
            if (!c.SceneObject.ActiveInHierarchy) return;
            // Reached uncreated when, say, an earlier component's creation step enables a later
            // one on the same object; its creation step must still come before its enable step.
            if (!c.created) ActivateComponent(c);
            else TryRun(c);
        }
        else
        {
            StopRunning(c);
        }
    }

    /// <summary>
    /// The caller passes the hierarchy state from before its change. Switching a child under an
    /// inactive parent gives false both times, so no callbacks run.
    /// </summary>
    internal void OnActiveChanged(SceneObject obj, bool wasActive)
    {
        if (buildDepth > 0) return;
        bool now = obj.ActiveInHierarchy;
        if (now == wasActive) return;
        if (now) ActivateTree(obj);
        else DeactivateTree(obj);
    }

    private void DeactivateTree(SceneObject obj)
    {
        if (obj.IsGone) return;
        var components = RentSnapshot(obj.components, out int componentCount);
        try
        {
            for (int i = 0; i < componentCount; i++)
            {
                var c = components[i];
                if (c.running) StopRunning(c);
                // Done for stopped components too, because disabling a component does not by
                // itself stop its routines.
                Routines.StopForHiddenComponent(c);
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(components, clearArray: true);
        }
        var children = RentSnapshot(obj.Transform.ChildList, out int childCount);
        try
        {
            for (int i = 0; i < childCount; i++)
            {
                // A child that is itself inactive was already hidden, so its subtree has nothing
                // to stop.
                if (children[i].SceneObject.ActiveSelf) DeactivateTree(children[i].SceneObject);
            }
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(children, clearArray: true);
        }
    }

    /// <summary>
    /// Expects the transform to have its new parent already, while obj.Scene still names the old
    /// scene. Lists and scenes are settled before the active state, so callbacks see the object in
    /// its final place.
    /// </summary>
    internal void OnReparented(SceneObject obj, bool wasActive)
    {
        var parent = obj.Transform.Parent;
        var oldScene = obj.Scene;
        oldScene.roots.Remove(obj);
        if (parent == null)
        {
            // An object detached from its parent becomes a root of the scene it was already in.
            obj.Scene.roots.Add(obj);
        }
        else if (parent.SceneObject.Scene != oldScene)
        {
            SetSceneOfTree(obj, parent.SceneObject.Scene);
        }
        OnActiveChanged(obj, wasActive);
    }

    /// <summary>
    /// Changes only the scene references; the caller has to move the root between the scenes' root
    /// lists.
    /// </summary>
    private static void SetSceneOfTree(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        foreach (var child in obj.Transform.Children) SetSceneOfTree(child.SceneObject, scene);
    }

    internal void MarkSurvivor(SceneObject obj)
    {
        if (obj.IsTemplate || obj.IsGone) return;
        var root = obj.Transform.Root.SceneObject;
        if (root != obj) Log.Warning("Only root objects survive scene switches; the whole tree of '" + root.Name + "' is kept.", obj);
        if (root.Scene == Scenes.Survivors) return;
        // Must come before the scene is reassigned, since root.Scene is what finds the old list.
        root.Scene.roots.Remove(root);
        SetSceneOfTree(root, Scenes.Survivors);
        Scenes.Survivors.roots.Add(root);
    }

    /// <summary>Destroys the object and everything under it at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsGone) return;
        // The object stays live and keeps receiving callbacks until the queue is flushed at the
        // end of the frame; asking twice queues it once.
        if (!pendingDestroys.Contains(obj)) pendingDestroys.Add(obj);
    }

    /// <summary>Removes the component at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component == null || component.IsGone || component.removalPending) return;
        component.removalPending = true;
        pendingRemovals.Add(component);
    }

    /// <summary>Destroys the object and everything under it at once.</summary>
    public void DestroyNow(SceneObject? obj)
    {
        if (obj == null || obj.IsGone) return;
        var tree = new List<SceneObject>();
        CollectTree(obj, tree);
        // Every component in the tree is disabled before the first end step runs, so no end step
        // meets a part of the collected tree that has yet to get its disable step.
        foreach (var o in tree)
        {
            foreach (var c in o.components.ToArray()) StopRunning(c);
        }
        foreach (var o in tree)
        {
            foreach (var c in o.components.ToArray()) FinishComponent(c);
            o.IsGone = true;
        }
        if (obj.Transform.Parent != null) obj.Transform.DetachForDestroy();
        else if (obj.IsTemplate) obj.Scene.templates.Remove(obj);
        else obj.Scene.roots.Remove(obj);
    }

    /// <summary>Removes the component at once.</summary>
    public void DestroyNow(Component? component)
    {
        if (component == null || component.IsGone) return;
        StopRunning(component);
        FinishComponent(component);
        component.SceneObject.components.Remove(component);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsGone) return;
        Routines.StopForDestroyed(c);
        // A component whose object was never active had no creation step, so it gets no end step
        // either.
        if (c.created)
        {
            Invoke(c, static x => x.OnDestroyed());
        }
        // Marked gone only after the end step, so a fault thrown there is still logged with its
        // scene object.
        c.IsGone = true;
        // An end step could have enabled the component again, so running is cleared once more.
        c.running = false;
    }

    private static void CollectTree(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Transform.Children) CollectTree(child.SceneObject, into);
    }

    /// <summary>
    /// A copy of <paramref name="original"/> and its tree (components and their scene data, references
    /// inside the tree remapped to the copies) in the active scene, or under <paramref name="parent"/>.
    /// The copy keeps the original's active state; if active, its creation and enable steps run inside this call.
    /// </summary>
    public SceneObject Copy(SceneObject original, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsGone) throw new ArgumentException($"The object '{original.Name}' was destroyed and cannot be copied.", nameof(original));
        var scene = parent?.SceneObject.Scene ?? Scenes.ActiveScene ?? Scenes.Survivors;
        SceneObject copy;
        buildDepth++;
        try
        {
            copy = ObjectCopier.CopyTree(this, original, scene, parent);
        }
        finally
        {
            buildDepth--;
        }
        // The pose is set before activation, so the copy's creation and enable steps already see
        // it.
        if (position.HasValue) copy.Transform.Position = position.Value;
        if (rotation.HasValue) copy.Transform.Rotation = rotation.Value;
        if (buildDepth == 0 && copy.ActiveInHierarchy) ActivateTree(copy);
        return copy;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an active object in any loaded scene, or null.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var scene in Scenes.SearchOrder())
        {
            foreach (var root in scene.roots)
            {
                var found = FindIn<T>(root);
                if (found != null) return found;
            }
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on active objects in the loaded scenes.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var scene in Scenes.SearchOrder())
        {
            foreach (var root in scene.roots) CollectActive(root, list);
        }
        return list;
    }

    /// <summary>The first active object with this name, or null.</summary>
    public SceneObject? FindObject(string name) => FindObjectWhere(o => o.Name == name);

    /// <summary>The first active object with this tag, or null.</summary>
    public SceneObject? FindWithTag(string tag) => FindObjectWhere(o => o.CompareTag(tag));

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var scene in Scenes.SearchOrder())
        {
            foreach (var root in scene.roots) CollectWhere(root, o => o.CompareTag(tag), list);
        }
        return list;
    }

    private SceneObject? FindObjectWhere(Func<SceneObject, bool> match)
    {
        var list = new List<SceneObject>();
        foreach (var scene in Scenes.SearchOrder())
        {
            foreach (var root in scene.roots)
            {
                // Collects all matches under this root, parents before children, so the first
                // entry is the first in tree order. Later roots are not searched.
                CollectWhere(root, match, list);
                if (list.Count > 0) return list[0];
            }
        }
        return null;
    }

    private static void CollectWhere(SceneObject obj, Func<SceneObject, bool> match, List<SceneObject> list)
    {
        // Checking ActiveSelf is enough because the walk starts at a root and never passes an
        // inactive ancestor.
        if (!obj.ActiveSelf || obj.IsGone) return;
        if (match(obj)) list.Add(obj);
        foreach (var child in obj.Transform.Children) CollectWhere(child.SceneObject, match, list);
    }

    private static T? FindIn<T>(SceneObject obj) where T : class
    {
        if (!obj.ActiveSelf || obj.IsGone) return null;
        var own = obj.GetComponent<T>();
        if (own != null) return own;
        foreach (var child in obj.Transform.Children)
        {
            var found = FindIn<T>(child.SceneObject);
            if (found != null) return found;
        }
        return null;
    }

    private static void CollectActive<T>(SceneObject obj, List<T> list) where T : class
    {
        if (!obj.ActiveSelf || obj.IsGone) return;
        obj.GetComponents(list);
        foreach (var child in obj.Transform.Children) CollectActive(child.SceneObject, list);
    }

    private void JoinLists(Component c)
    {
        Join(c, ComponentHooks.Frame, frameList);
        Join(c, ComponentHooks.AfterFrame, afterFrameList);
        Join(c, ComponentHooks.PhysicsStep, physicsList);
        Join(c, ComponentHooks.Immediate, guiList);
    }

    private static void Join(Component c, ComponentHooks hook, List<Component?> list)
    {
        // The membership bit outlives a stop until the end-of-frame cleanup. A component stopped
        // and restarted within one frame therefore keeps its old entry and place, and is not
        // called twice.
        if ((c.hooks & hook) == 0 || (c.listMembership & (int)hook) != 0) return;
        Debug.Assert(!list.Contains(c), "A component is in a callback list that its membership bits don't record.");
        Debug.Assert(!c.IsGone && c.running, "Only running components join the callback lists.");
        c.listMembership |= (int)hook;
        list.Add(c);
    }
}
