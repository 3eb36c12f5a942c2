/*
 * Checks scene loading, objects that survive it, and theme packages that supply scenes and own
 * assets. Setup registers "Main", "A" and "B" and loads "Main", whose Survivor component stays on
 * through later loads and notes each SceneLoaded report. Load is a request that takes effect in
 * the next Step, while LoadNow acts at once, so most tests pair a Load with a Step before looking
 * at the result.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Engine.Testing;

namespace Engine.Tests.Core;

public class SceneTests
{
    private sealed class Survivor : Component
    {
        public readonly List<string> Events = new();

        /// <summary>
        /// Marked at creation, so the object is already exempt when the first single load replaces
        /// "Main".
        /// </summary>
        protected internal override void OnCreated() => SceneObject.SurviveSceneSwitches();

        /// <summary>
        /// Subscribed and unsubscribed in matching callbacks, so a disabled or destroyed keeper is
        /// not left attached to the engine's event.
        /// </summary>
        protected internal override void OnEnabled() => Engine.Scenes.SceneLoaded += Loaded;

        protected internal override void OnDisabled() => Engine.Scenes.SceneLoaded -= Loaded;

        private void Loaded(Scene scene, SceneLoadMode mode)
        {
            // Looked up at the moment of the report, so the entry freezes which callbacks the new
            // scene's Recorder had received by then.
            var rec = Engine.FindFirst<Recorder>();
            // Gives for instance "A:Single:created,enabled", or "none" at the end when no Recorder
            // exists.
            Events.Add($"{scene.Name}:{mode}:" + (rec == null ? "none" : string.Join(",", rec.Calls)));
        }
    }

    private static FrameRunner Setup()
    {
        var runner = new FrameRunner(frameTime: 0.1f);
        runner.Engine.Scenes.RegisterBuiltIn("Main", s => s.CreateObject("keeper").AddComponent<Survivor>());
        runner.Engine.Scenes.RegisterBuiltIn("A", s => s.CreateObject("a").AddComponent<Recorder>().Label = "A");
        runner.Engine.Scenes.RegisterBuiltIn("B", s => s.CreateObject("b").AddComponent<Recorder>().Label = "B");
        // Takes effect without a Step, so each test begins with "Main" active.
        runner.Engine.Scenes.LoadNow("Main");
        return runner;
    }

    [Fact]
    public void LoadSingle_TakesEffectAfterFrame_OldSceneRunsUntilThen()
    {
        var runner = Setup();
        runner.Engine.Scenes.Load("A");
        // The request alone has changed nothing yet.
        Assert.Equal("Main", runner.Engine.Scenes.ActiveScene!.Name);
        runner.Step();
        Assert.Equal("A", runner.Engine.Scenes.ActiveScene!.Name);
        runner.Engine.Scenes.Load("B");
        // Taken before the Step, because a search afterwards would find the Recorder of "B".
        var a = runner.Engine.FindFirst<Recorder>()!;
        runner.Step();
        Assert.True(a.SceneObject.IsGone);
        // "A" became active at the end of the previous Step, so the frame it saw is the one that
        // ended with its replacement.
        Assert.Contains("frame", a.Calls);
        Assert.Equal("B", runner.Engine.FindFirst<Recorder>()!.Label);
    }

    [Fact]
    public void SceneLoadedNotification_AfterCreateAndEnable_BeforeStart()
    {
        var runner = Setup();
        var keeper = runner.Engine.FindFirst<Survivor>()!;
        runner.Engine.Scenes.Load("A");
        runner.Step(2);
        // "Main" itself is reported too: the keeper subscribed while it was being created.
        Assert.Equal(new[] { "Main:Single:none", "A:Single:created,enabled" }, keeper.Events);
        // Index 2 follows "created" and "enabled", which places the start callback after the
        // report.
        Assert.Equal("start", runner.Engine.FindFirst<Recorder>()!.Calls[2]);
    }

    [Fact]
    public void SurvivingObject_OutlivesSingleLoads_AndIsFound()
    {
        var runner = Setup();
        runner.Engine.Scenes.Load("A");
        runner.Step();
        runner.Engine.Scenes.Load("B");
        runner.Step();
        var keeper = runner.Engine.FindObject("keeper");
        Assert.NotNull(keeper);
        Assert.False(keeper!.IsGone);
        // Survivors live in a scene of their own, which is absent from the Loaded list checked
        // next.
        Assert.Same(runner.Engine.Scenes.Survivors, keeper.Scene);
        Assert.Equal(new[] { "B" }, runner.Engine.Scenes.Loaded.Select(s => s.Name));
    }

    [Fact]
    public void LoadAdditive_KeepsLoadedScenes_ActiveUnchanged()
    {
        var runner = Setup();
        runner.Engine.Scenes.Load("A");
        runner.Step();
        runner.Engine.Scenes.Load("B", SceneLoadMode.Additive);
        runner.Step();
        Assert.Equal(new[] { "A", "B" }, runner.Engine.Scenes.Loaded.Select(s => s.Name));
        Assert.Equal("A", runner.Engine.Scenes.ActiveScene!.Name);
        // Both Recorders are found, so the objects of "A" were kept when "B" joined.
        Assert.Equal(2, runner.Engine.FindAll<Recorder>().Count);
        // The last event is the one to check, since the keeper has already noted "Main" and "A".
        Assert.Contains("B:Additive:", runner.Engine.FindFirst<Survivor>()!.Events.Last());
    }

    [Fact]
    public void LoadUnknownName_LogsError_ChangesNothing()
    {
        var runner = Setup();
        runner.Engine.Scenes.Load("Nowhere");
        runner.Step();
        Assert.Equal("Main", runner.Engine.Scenes.ActiveScene!.Name);
        // An unknown name is logged instead of thrown, and the active scene stays in place.
        Assert.Single(runner.Log.OfKind(LogKind.Error));
    }

    [Fact]
    public void PackageScene_LoadableWhileLoaded_NotAfterUnload()
    {
        var runner = Setup();
        // The last argument turns a scene name into its builder and gives null for names the
        // package does not know.
        var package = new ThemePackage("/x/theme", new[] { "scenes/Theme.scene" },
            name => name == "Theme" ? s => s.CreateObject("t") : null);
        runner.Engine.Packages.Add(package);
        Assert.True(runner.Engine.Scenes.CanLoad("Theme"));
        runner.Engine.Packages.UnloadAll(destroyLoadedObjects: false);
        Assert.False(runner.Engine.Scenes.CanLoad("Theme"));
        // Folders and the extension are dropped, and a bare name comes back unchanged, so both
        // spellings lead to "Theme".
        Assert.Equal("Theme", ThemePackage.SceneNameOf("a/b/Theme.scene"));
        Assert.Equal("Theme", ThemePackage.SceneNameOf("Theme"));
    }

    [Fact]
    public void UnloadWithObjects_DestroysPackageAssets_WithoutKeepsThem()
    {
        var runner = Setup();
        var kept = new ThemePackage("/a", Array.Empty<string>(), _ => null);
        var dropped = new ThemePackage("/b", Array.Empty<string>(), _ => null);
        var t1 = new Texture(1, 1);
        var t2 = new Texture(1, 1);
        // Tracking ties a texture to its package, and that decides its fate when the package is
        // unloaded.
        kept.TrackAsset(t1);
        dropped.TrackAsset(t2);
        runner.Engine.Packages.Add(kept);
        runner.Engine.Packages.Add(dropped);
        // The two unloads differ just in the flag: false leaves t1 alive and true destroys t2,
        // while both packages leave the Loaded list.
        runner.Engine.Packages.Unload(kept, destroyLoadedObjects: false);
        runner.Engine.Packages.Unload(dropped, destroyLoadedObjects: true);
        Assert.False(t1.IsGone);
        Assert.True(t2.IsGone);
        Assert.Empty(runner.Engine.Packages.Loaded);
    }
}
