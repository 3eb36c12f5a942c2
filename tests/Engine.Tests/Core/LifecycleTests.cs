/*
 * Checks the life of scene objects and components: which callbacks run, in what order and when.
 * Most tests add a Recorder, which lists its callbacks by name, then change the object and compare
 * the list. Creating, enabling and disabling call back at once, while start and frame callbacks
 * wait for runner.Step. Destroy also waits, until the end of the next step, whereas DestroyNow
 * acts immediately. The remaining tests cover finding, copying, pausing and quitting.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Testing;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Component_FullLife_CallbacksInOrder()
    {
        var runner = new FrameRunner();
        runner.Engine.Scenes.RegisterBuiltIn("S", s => s.CreateObject("a").AddComponent<Recorder>());
        // Loading runs the first two callbacks itself, before any frame.
        runner.Engine.Scenes.LoadNow("S");
        var rec = runner.Engine.FindFirst<Recorder>()!;
        Assert.Equal(new[] { "created", "enabled" }, rec.Calls);
        runner.Step();
        Assert.Equal(new[] { "created", "enabled", "start", "frame", "after" }, rec.Calls);
        runner.Engine.Destroy(rec.SceneObject);
        // Destroy only marks the object. It stays usable until the end of the next frame.
        Assert.False(rec.SceneObject.IsGone);
        runner.Step();
        Assert.True(rec.SceneObject.IsGone);
        Assert.True(rec.IsGone);
        // Seven calls come first: five from before and one more "frame" and "after", since a
        // marked object still takes part in its last frame.
        Assert.Equal(new[] { "disabled", "destroyed" }, rec.Calls.Skip(7));
    }

    [Fact]
    public void HideAndShow_RunDisableAndEnable_NoFramesWhileHidden()
    {
        var runner = TestScenes.WithEmptyScene();
        var parent = runner.Engine.CreateObject("parent");
        var child = runner.Engine.CreateObject("child");
        child.Transform.SetParent(parent.Transform);
        var rec = child.AddComponent<Recorder>();
        runner.Step();
        rec.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // Hiding the parent leaves the child's own flag alone, so the child comes back with the
        // parent without being switched on itself.
        Assert.True(child.ActiveSelf);
        runner.Step(2);
        Assert.Equal(new[] { "disabled" }, rec.Calls);

        parent.SetActive(true);
        runner.Step();
        // Showing again repeats "enabled" but not "start", which runs once in a component's life.
        Assert.Equal(new[] { "disabled", "enabled", "frame", "after" }, rec.Calls);
    }

    [Fact]
    public void Enabled_SetTwice_HasEffectOfOneSwitch()
    {
        var runner = TestScenes.WithEmptyScene();
        var rec = runner.Engine.CreateObject("o").AddComponent<Recorder>();
        runner.Step();
        rec.Clear();
        rec.Enabled = false;
        rec.Enabled = false;
        rec.Enabled = true;
        rec.Enabled = true;
        // Setting the value it already has does nothing. The list is complete without a step, as
        // both callbacks run inside the setter.
        Assert.Equal(new[] { "disabled", "enabled" }, rec.Calls);
    }

    [Fact]
    public void InactiveObject_ComponentAdded_CreatedOnlyWhenFirstShown()
    {
        var runner = TestScenes.WithEmptyScene();
        var o = runner.Engine.CreateObject("o");
        o.SetActive(false);
        var rec = o.AddComponent<Recorder>();
        runner.Step();
        // Neither adding the component nor a whole frame reaches it while its object is inactive;
        // even "created" waits for the first showing.
        Assert.Empty(rec.Calls);
        o.SetActive(true);
        Assert.Equal(new[] { "created", "enabled" }, rec.Calls);
        runner.Step();
        Assert.Equal(new[] { "created", "enabled", "start", "frame", "after" }, rec.Calls);
    }

    [Fact]
    public void DisabledBeforeStart_StartWaitsUntilEnabled()
    {
        var runner = TestScenes.WithEmptyScene();
        var rec = runner.Engine.CreateObject("o").AddComponent<Recorder>();
        // Switched off after "created" and "enabled" have run but before the first frame, where
        // "start" would come.
        rec.Enabled = false;
        runner.Step();
        Assert.DoesNotContain("start", rec.Calls);
        rec.Enabled = true;
        runner.Step();
        // Asks for exactly one "start" in the list, so a late start must not be repeated either.
        Assert.Single(rec.Calls, "start");
    }

    private sealed class Thrower : Component
    {
        public int Frames;
        protected internal override void OnFrame()
        {
            Frames++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void CallbackThrows_Logged_RestOfFrameAndNextFrameRun()
    {
        // The thrower is made first, so the recorder on the second object shows that the rest of
        // the frame still runs after a failure.
        var runner = TestScenes.WithEmptyScene();
        var thrower = runner.Engine.CreateObject("a").AddComponent<Thrower>();
        var rec = runner.Engine.CreateObject("b").AddComponent<Recorder>();
        runner.Step(2);
        Assert.Equal(2, thrower.Frames);
        Assert.Equal(2, rec.Calls.Count(c => c == "frame"));
        // Two frames stay below the three entries after which a repeated fault is muted, so each
        // failure has its own entry.
        Assert.Equal(2, runner.Log.OfKind(LogKind.Exception).Count());
        Assert.Contains("boom", runner.Log.OfKind(LogKind.Exception).First().Message);
    }

    private sealed class Needed : Component { }

    [RequiresComponent(typeof(Needed))]
    private sealed class Needy : Component
    {
        public Needed? Seen;
        /// <summary>
        /// Looks for the partner in its very first callback, so Seen is set only if the required
        /// component was added before this one was created.
        /// </summary>
        protected internal override void OnCreated() => Seen = GetComponent<Needed>();
    }

    [Fact]
    public void RequiresComponent_AddsRequiredFirst_OnlyOnce()
    {
        var runner = TestScenes.WithEmptyScene();
        var o = runner.Engine.CreateObject("o");
        var needy = o.AddComponent<Needy>();
        Assert.NotNull(needy.Seen);
        // A second Needy finds the Needed already there and adds no other, though the object now
        // holds two Needy components.
        o.AddComponent<Needy>();
        Assert.Single(o.GetComponents<Needed>());
    }

    [Fact]
    public void DestroyComponent_Deferred_RemovedAtEndOfFrame()
    {
        var runner = TestScenes.WithEmptyScene();
        var o = runner.Engine.CreateObject("o");
        var rec = o.AddComponent<Recorder>();
        runner.Step();
        runner.Engine.Destroy(rec);
        // Until the end of the frame the component can still be found, so code that runs in
        // between must expect to meet it.
        Assert.Same(rec, o.GetComponent<Recorder>());
        runner.Step();
        Assert.Null(o.GetComponent<Recorder>());
        Assert.Equal(new[] { "disabled", "destroyed" }, rec.Calls.TakeLast(2));
        // Destroying a component leaves its object alive.
        Assert.False(o.IsGone);
    }

    [Fact]
    public void DestroyNow_Tree_ChildrenGoneAtOnce()
    {
        var runner = TestScenes.WithEmptyScene();
        var p = runner.Engine.CreateObject("p");
        var c = runner.Engine.CreateObject("c");
        c.Transform.SetParent(p.Transform);
        var rec = c.AddComponent<Recorder>();
        // No step follows: the child, its component and the lookup by name must all show the end
        // as soon as the call returns.
        runner.Engine.DestroyNow(p);
        Assert.True(p.IsGone);
        Assert.True(c.IsGone);
        Assert.Equal("destroyed", rec.Calls.Last());
        Assert.Null(runner.Engine.FindObject("c"));
    }

    [Fact]
    public void Finds_SkipInactiveObjects_ButSeeDisabledComponents()
    {
        var runner = TestScenes.WithEmptyScene();
        var hidden = runner.Engine.CreateObject("hidden");
        // Added while the object is still active, so this recorder is a full rival in the searches
        // below until it is hidden.
        hidden.AddComponent<Recorder>().Label = "hidden";
        hidden.Tag = "T";
        hidden.SetActive(false);
        var shown = runner.Engine.CreateObject("shown");
        var rec = shown.AddComponent<Recorder>();
        rec.Label = "shown";
        // A disabled component on an active object still counts. Only the object's activity
        // decides what the searches see.
        rec.Enabled = false;

        Assert.Equal("shown", runner.Engine.FindFirst<Recorder>()!.Label);
        Assert.Single(runner.Engine.FindAll<Recorder>());
        Assert.Null(runner.Engine.FindObject("hidden"));
        Assert.Null(runner.Engine.FindWithTag("T"));
        hidden.SetActive(true);
        Assert.Same(hidden, runner.Engine.FindWithTag("T"));
    }

    private sealed class Holder : Component
    {
        public SceneObject? Other;
        public Recorder? Partner;
        public List<Transform> Points = new();
        public float[] Values = { 1, 2 };
        public SceneObject? Outside;
        /// <summary>
        /// Private, so a copy does not take it over: it starts again from the initial 7, unlike the
        /// public fields above.
        /// </summary>
        private int runtimeOnly = 7;
        public int RuntimeOnly => runtimeOnly;
        public void Bump() => runtimeOnly++;
    }

    [Fact]
    public void Copy_RemapsReferencesInsideTree_SharesOutside_ResetsRuntimeState()
    {
        var runner = TestScenes.WithEmptyScene();
        var outside = runner.Engine.CreateObject("outside");
        var root = runner.Engine.CreateObject("root");
        var child = runner.Engine.CreateObject("child");
        child.Transform.SetParent(root.Transform);
        var holder = root.AddComponent<Holder>();
        var partner = child.AddComponent<Recorder>();
        holder.Other = child;
        holder.Partner = partner;
        holder.Points.Add(child.Transform);
        holder.Outside = outside;
        // Raises the original to 8, so that a copied value could be told from a fresh 7.
        holder.Bump();

        var copy = runner.Engine.Copy(root, new System.Numerics.Vector3(1, 2, 3));
        var h2 = copy.GetComponent<Holder>()!;
        var child2 = copy.Transform.GetChild(0).SceneObject;
        // References to objects inside the copied tree are turned to their copies, also within
        // lists; one that points outside is kept as it is.
        Assert.Same(child2, h2.Other);
        Assert.Same(child2.GetComponent<Recorder>(), h2.Partner);
        Assert.Same(child2.Transform, h2.Points[0]);
        // The list and the array are new objects, so changing them on the copy leaves the original
        // alone.
        Assert.NotSame(holder.Points, h2.Points);
        Assert.NotSame(holder.Values, h2.Values);
        Assert.Same(outside, h2.Outside);
        Assert.Equal(7, h2.RuntimeOnly);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
        // The copied recorder lists only its own two callbacks; calls taken over from the original
        // would come on top of them.
        Assert.Equal(new[] { "created", "enabled" }, child2.GetComponent<Recorder>()!.Calls);
    }

    [Fact]
    public void Copy_OfInactiveTemplate_StaysInactive_NoCallbacks()
    {
        var runner = TestScenes.WithEmptyScene();
        var template = runner.Engine.Scenes.ActiveScene!.CreateTemplate("tpl");
        // The template is still active at this point, and yet its recorder must stay empty:
        // components on a template get no callbacks.
        template.AddComponent<Recorder>();
        template.SetActive(false);
        var copy = runner.Engine.Copy(template);
        // The copy is an ordinary object and no template, but it keeps the inactive state, so its
        // component waits to be created.
        Assert.False(copy.IsTemplate);
        Assert.False(copy.ActiveSelf);
        Assert.Empty(copy.GetComponent<Recorder>()!.Calls);
        Assert.Empty(template.GetComponent<Recorder>()!.Calls);
    }

    [Fact]
    public void PauseAndQuit_ReachRunningComponents()
    {
        var runner = TestScenes.WithEmptyScene();
        var c = runner.Engine.CreateObject("o").AddComponent<PauseWatcher>();
        runner.Step();
        runner.Engine.SetPaused(true);
        // The engine is already paused, so this call sends nothing; only changes of the state
        // reach the components.
        runner.Engine.SetPaused(true);
        runner.Engine.SetPaused(false);
        runner.Engine.Quit();
        // No step runs after the first one, so pause and quit call the components directly and in
        // the order of the calls.
        Assert.Equal(new[] { "pause:True", "pause:False", "quit" }, c.Seen);
        Assert.True(runner.Engine.QuitRequested);
    }

    private sealed class PauseWatcher : Component
    {
        public List<string> Seen = new();
        protected internal override void OnPause(bool paused) => Seen.Add("pause:" + paused);
        protected internal override void OnQuit() => Seen.Add("quit");
    }
}
