/*
 * Sends text commands to the wallpaper manager through a HostHarness and checks how theme packages
 * get loaded. Set commands leave a folder, a shortname and a bundle file behind, and a load
 * command starts a run that reads them, picks a package, restores the render pipeline and requests
 * the scene. The new scene is active only after the next Runner.Step, so the tests send, step,
 * then look. Runs exclude each other through an in-progress flag, and a requested unload sends one
 * run through the Loading scene first. Results are read from log lines, the active scene and the
 * counting package reader.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Host;

namespace Wallpaper.Tests.Host;

public class ThemeLoaderTests
{
    /// <summary>
    /// The tests compare these texts with logged lines by equality, so the prefix, the wording and
    /// the closing full stop are part of what is tested.
    /// </summary>
    private const string NoFile = "AndroidWallpaperManager - No Asset Bundle file specified. Skipping.";
    private const string CantLoad = "AndroidWallpaperManager - Can't load asset bundle. Skipping.";
    private const string NeedScene = "AndroidWallpaperManager - Need a scene bundle. Skipping.";
    private const string AlreadyLoaded = "AndroidWallpaperManager - Scene already loaded. Skipping.";
    private const string OpenLoading = "AndroidWallpaperManager - Open loading screen";
    private const string UnloadTrue = "AndroidWallpaperManager - UnloadAllAssetBundles > unloadAllObjects True";

    /// <summary>
    /// Both packages exist in every row; the rows vary only the names sent. A shortname that is
    /// null, empty or names no file falls through to the bundle file, while a bad bundle file does
    /// no harm once the shortname has matched.
    /// </summary>
    [Theory]
    [InlineData("short", "bundle", "Short")]
    [InlineData("missing", "bundle", "Bundle")]
    [InlineData(null, "bundle", "Bundle")]
    [InlineData("", "bundle", "Bundle")]
    [InlineData("short", null, "Short")]
    [InlineData("short", "missing", "Short")]
    public void Load_ShortnameAndBundleFile_FirstExistingFileWins(string? shortname, string? bundleFile, string expectedScene)
    {
        using var host = new HostHarness();
        host.WriteTheme("short", "Short");
        host.WriteTheme("bundle", "Bundle");
        host.Send("SetWallpaperPath", host.Dir);
        host.Send("SetWallpaperShortname", shortname);
        host.Send("SetWallpaperBundleFile", bundleFile);
        host.Send("LoadWallpaperFromAssetBundle", "");

        // No wait was needed, so the whole run, the load request included, happened inside the call.
        Assert.Equal("AndroidWallpaperManager - LoadScene " + expectedScene, host.Lines.Last());
        // The file names are the scene names in lower case ("Short" is in "short"), so this shows
        // that only the winning file was read and the other candidate was never opened.
        Assert.Equal(new[] { Path.Combine(host.Dir, expectedScene.ToLowerInvariant()) }, host.Reader.Reads.Keys);
        // The load request is logged inside the call, but the active scene changes only when a
        // frame runs.
        host.Runner.Step();
        Assert.Equal(expectedScene, host.ActiveScene);
    }

    /// <summary>
    /// The first row has names of existing files but no folder; the others have the folder but
    /// names that are null, empty or match nothing. All must end in the same single line.
    /// </summary>
    [Theory]
    [InlineData(null, "short", "bundle")]
    [InlineData("dir", null, null)]
    [InlineData("dir", "", "")]
    [InlineData("dir", "missing", "missing-too")]
    public void Load_NoCandidateFile_SkipsAndNextLoadRunsNormally(string? path, string? shortname, string? bundleFile)
    {
        using var host = new HostHarness();
        host.WriteTheme("short", "Short");
        host.WriteTheme("bundle", "Bundle");
        // Attribute arguments must be constants, so "dir" stands for the harness folder, which is
        // known only at run time.
        host.Send("SetWallpaperPath", path == "dir" ? host.Dir : path);
        host.Send("SetWallpaperShortname", shortname);
        host.Send("SetWallpaperBundleFile", bundleFile);
        host.Log.Clear();

        host.Send("LoadWallpaperFromAssetBundle", "");
        Assert.Equal(new[] { NoFile }, host.Lines);
        host.Runner.Step();
        Assert.Equal("Main", host.ActiveScene);

        // If the skipped run had kept the in-progress flag, this load would still be waiting after
        // one step and "Main" would stay active.
        host.LoadTheme("short");
        host.Runner.Step();
        Assert.Equal("Short", host.ActiveScene);
    }

    [Fact]
    public void Load_InvalidPackageFile_LogsExceptionThenCantLoadAndKeepsScene()
    {
        using var host = new HostHarness();
        File.WriteAllText(Path.Combine(host.Dir, "broken"), "not a package");
        host.Log.Clear();
        host.LoadTheme("broken");

        // Entries are used here instead of Lines because the kind and the exception object matter
        // as well as the text.
        Assert.Equal(LogKind.Exception, host.Log.Entries[0].Kind);
        Assert.IsType<ThemePackageException>(host.Log.Entries[0].Exception);
        Assert.StartsWith("stacktrace: ", host.Log.Entries[1].Message);
        Assert.Equal(CantLoad, host.Log.Entries[2].Message);
        // Exactly three entries: after the failed read, the run logs no pipeline restore and no
        // LoadScene.
        Assert.Equal(3, host.Log.Entries.Count);
        host.Runner.Step();
        Assert.Equal("Main", host.ActiveScene);

        // The failed run let go of the in-progress flag.
        host.WriteTheme("good", "Good");
        host.LoadTheme("good");
        host.Runner.Step();
        Assert.Equal("Good", host.ActiveScene);
    }

    /// <summary>
    /// Unlike a broken file, this package reads without an exception but lists no scene, so the
    /// refusal is the only line logged.
    /// </summary>
    [Fact]
    public void Load_PackageWithoutScenes_NeedsASceneBundle()
    {
        using var host = new HostHarness();
        host.WritePackage("assets-only", Array.Empty<(string, string)>());
        host.Log.Clear();
        host.LoadTheme("assets-only");
        Assert.Equal(new[] { NeedScene }, host.Lines);
    }

    [Fact]
    public void Load_SceneAlreadyActive_SkipsWithoutRestoringPipelineOrHandOff()
    {
        using var host = new HostHarness();
        host.WriteTheme("theme", "Theme");
        host.LoadTheme("theme");
        host.Runner.Step();
        host.Log.Clear();

        host.Send("LoadWallpaperFromAssetBundle", "");
        // A video hand-off would come in the second frame after a load, so two frames are run to
        // let any unwanted late line appear.
        host.Runner.Step(2);
        Assert.Equal(new[] { AlreadyLoaded }, host.Lines);
        // One path with a count of one: the second command did not read the package file again.
        Assert.Equal(1, host.Reader.Reads.Values.Single());
    }

    [Fact]
    public void Load_ThemeScene_RestoresRecordedPipelineThenLoadsByName()
    {
        using var host = new HostHarness();
        var quality = host.Engine.Quality;
        // Taken before the theme interferes, this is the object that both properties must hold
        // again afterwards; Assert.Same below compares identity, not content.
        var recorded = quality.CurrentPipeline;
        // A theme switched the pipeline for itself, as a pipeline selector does.
        var themeOwn = new RenderPipelineAsset { Name = "ThemeOwn" };
        // Both the default and the current pipeline are replaced, so a restore that forgot one of
        // them would be noticed.
        quality.DefaultRenderPipeline = themeOwn;
        quality.CurrentPipeline = themeOwn;
        host.WriteTheme("theme", "Theme");
        host.Log.Clear();

        host.LoadTheme("theme");

        // The order matters: the pipeline is back before the scene is requested. No step is
        // needed, since both lines are logged inside the call.
        Assert.Equal(new[] { "AndroidWallpaperManager - SetDefaultRenderPipeline 2", "AndroidWallpaperManager - LoadScene Theme" }, host.Lines);
        Assert.Same(recorded, quality.CurrentPipeline);
        Assert.Same(recorded, quality.DefaultRenderPipeline);
    }

    [Fact]
    public void Load_LevelWithoutPipeline_SetsDefaultAndLevelPipelineToNone()
    {
        using var host = new HostHarness();
        var quality = host.Engine.Quality;
        // The last quality level is the one without a pipeline; the assertion after it guards that
        // assumption, without which the test would prove nothing.
        quality.SetLevel(quality.Count - 1);
        Assert.Null(quality.CurrentPipeline);
        // With a theme's pipeline in place, a restore that skipped null as "nothing recorded"
        // would leave it there and fail the test.
        quality.CurrentPipeline = new RenderPipelineAsset { Name = "ThemeOwn" };
        host.WriteTheme("theme", "Theme");

        host.LoadTheme("theme");

        Assert.Contains("AndroidWallpaperManager - SetDefaultRenderPipeline " + (quality.Count - 1), host.Lines);
        Assert.Null(quality.CurrentPipeline);
        Assert.Null(quality.DefaultRenderPipeline);
    }

    [Fact]
    public void Load_SentBeforeManagerStarted_StillRestoresThePipelineOfStart()
    {
        // With start: false the manager has not been started when the load arrives, so the test
        // makes "Main" active itself.
        using var host = new HostHarness(start: false);
        host.Engine.Scenes.LoadNow("Main");
        host.WriteTheme("theme", "Theme");
        // Read before the command, because a restore from a record not yet filled would change the
        // current pipeline.
        var recorded = host.Engine.Quality.CurrentPipeline;

        host.LoadTheme("theme");

        Assert.DoesNotContain(host.Log.Entries, e => e.Kind is LogKind.Exception or LogKind.Error);
        Assert.Same(recorded, host.Engine.Quality.CurrentPipeline);
        host.Runner.Step();
        Assert.Equal("Theme", host.ActiveScene);
    }

    /// <summary>
    /// The same three commands are sent either between frames or from a callback within a frame.
    /// Both timings must give the same schedule: Loading active after frame f, the old package
    /// unloaded in f + 1 and the new scene requested in f + 2.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Load_UnloadBeforeNext_LoadingReplacesOldThemeBeforeItsPackageIsUnloaded(bool sentInsideFrame)
    {
        using var host = new HostHarness();
        host.WriteTheme("old", "Old", ThemeFiles.SceneWithAsset);
        host.WriteTheme("new", "New");
        host.LoadTheme("old");
        host.Runner.Step();
        // The package and its texture are kept from before the switch, so their state can still be
        // checked after the unload.
        var oldPackage = host.Reader.Made[0];
        var oldTexture = oldPackage.Assets.OfType<Texture>().Single();
        // Every frame that draws the old theme must still have its package's assets.
        var drawnBroken = new List<long>();
        // Runs in each frame's render stage. It catches a frame in which the old scene is still
        // active though its texture is already destroyed, which checks made between steps could
        // miss.
        host.Engine.Services.On(FrameStage.Render, () =>
        {
            if (host.ActiveScene == "Old" && oldTexture.IsGone) drawnBroken.Add(host.Engine.Clock.FrameCount);
        });
        host.Log.Clear();

        void SwitchTheme()
        {
            host.Send("SetWallpaperShortname", "new");
            host.Send("UnloadAssetBundlesBeforeNextWallpaper", "");
            host.Send("LoadWallpaperFromAssetBundle", "");
        }

        // FrameCount is the last frame run, so the next Step is frame f.
        long f = host.Engine.Clock.FrameCount + 1;
        if (sentInsideFrame)
        {
            // As the theme key does when a component handles it: the commands come within frame f.
            Action? once = null;
            once = () =>
            {
                // Removes itself before sending, so the commands go out once and not again in the
                // following frames. The variable is declared first because the lambda has to refer
                // to itself.
                host.Engine.Services.Remove(FrameStage.AfterUpdates, once!);
                SwitchTheme();
            };
            host.Engine.Services.On(FrameStage.AfterUpdates, once);
        }
        else
        {
            // As the host service does: the commands come between frames, and belong to frame f.
            SwitchTheme();
            // Between frames, the first part of the run happens inside the Send call, before any
            // step. In the other case nothing is logged until the Step below.
            Assert.Equal(new[] { OpenLoading }, host.Lines);
        }

        host.Runner.Step();
        Assert.Equal("Loading", host.ActiveScene);
        // The Loading scene has replaced the old theme, yet the package is still there: the unload
        // must wait one more frame.
        Assert.True(oldPackage.IsLoaded);
        Assert.DoesNotContain(UnloadTrue, host.Lines);

        host.Runner.Step();
        Assert.Equal(f + 1, host.FrameOf(UnloadTrue));
        Assert.False(oldPackage.IsLoaded);
        Assert.True(oldTexture.IsGone);

        host.Runner.Step();
        Assert.Equal(f + 2, host.FrameOf("AndroidWallpaperManager - LoadScene New"));
        Assert.Equal("New", host.ActiveScene);
        Assert.Empty(drawnBroken);
        // Only the first six lines are compared; whatever the manager logs after the new scene has
        // loaded is left out.
        Assert.Equal(new[]
        {
            OpenLoading,
            "AndroidWallpaperManager - OnSceneFinishedLoading scene Loading",
            UnloadTrue,
            "AndroidWallpaperManager - SetDefaultRenderPipeline 2",
            "AndroidWallpaperManager - LoadScene New",
            "AndroidWallpaperManager - OnSceneFinishedLoading scene New",
        }, host.Lines.Take(6));

        // The request applied to that one run only.
        host.Send("SetWallpaperShortname", "old");
        host.Log.Clear();
        // A request still pending would log the loading screen inside this call; without one, the
        // run goes straight to LoadScene.
        host.Send("LoadWallpaperFromAssetBundle", "");
        Assert.DoesNotContain(OpenLoading, host.Lines);
        Assert.Contains("AndroidWallpaperManager - LoadScene Old", host.Lines);
    }

    [Fact]
    public void Load_SecondRunWhileFirstHoldsFlag_WaitsInFifthSecondStepsAndUsesNamesCurrentThen()
    {
        using var host = new HostHarness(frameTime: 0.05f);
        host.WriteTheme("first", "First");
        host.WriteTheme("second", "Second");
        host.Send("SetWallpaperPath", host.Dir);
        host.Send("SetWallpaperShortname", "first");
        // The unload makes the first run last several frames, which keeps the flag held while the
        // second command arrives.
        host.Send("UnloadAssetBundlesBeforeNextWallpaper", "");
        host.Log.Clear();

        host.Send("LoadWallpaperFromAssetBundle", "");
        // Here f is the frame already run, not the next one, so First at f + 3 is the same pace as
        // f + 2 in the unload test above.
        long f = host.Engine.Clock.FrameCount;
        host.Send("LoadWallpaperFromAssetBundle", "");
        // Sent after both load commands: the first run has already read its names, while the
        // second reads them only when its wait ends.
        host.Send("SetWallpaperShortname", "second");
        Assert.Equal(new[] { OpenLoading }, host.Lines);

        host.Runner.Step(6);
        // The first run still read "first": it took the flag inside its call.
        Assert.Equal(f + 3, host.FrameOf("AndroidWallpaperManager - LoadScene First"));
        // The second looked again only after 0.2 s (four frames of 0.05 s), not when the flag cleared.
        Assert.Equal(f + 4, host.FrameOf("AndroidWallpaperManager - LoadScene Second"));
        // The first run used up the unload request, so the second loads directly, with no second
        // loading screen or unload.
        Assert.Equal(1, host.Count(OpenLoading));
        Assert.Equal(1, host.Count(UnloadTrue));
        Assert.Equal("Second", host.ActiveScene);
    }

    [Fact]
    public void Load_FlagHeldAcrossSeveralPolls_WaitsAgainUntilFree()
    {
        // At time scale 10 one 0.05 s frame is 0.5 s of game time: the second run wakes every frame
        // and finds the flag still held by the first run's one-frame waits.
        using var host = new HostHarness(frameTime: 0.05f);
        // 0.05 s x 10 = 0.5 s of game time per frame, more than the 0.2 s wait. The second run
        // therefore looks in f + 1 and f + 2 in vain and gets the flag in f + 3.
        host.Engine.Clock.TimeScale = 10f;
        host.WriteTheme("first", "First");
        host.WriteTheme("second", "Second");
        host.Send("SetWallpaperPath", host.Dir);
        host.Send("SetWallpaperShortname", "first");
        host.Send("UnloadAssetBundlesBeforeNextWallpaper", "");
        host.Send("LoadWallpaperFromAssetBundle", "");
        long f = host.Engine.Clock.FrameCount;
        host.Send("LoadWallpaperFromAssetBundle", "");
        host.Send("SetWallpaperShortname", "second");

        host.Runner.Step(4);
        Assert.Equal(f + 3, host.FrameOf("AndroidWallpaperManager - LoadScene First"));
        Assert.Equal(f + 3, host.FrameOf("AndroidWallpaperManager - LoadScene Second"));
        var lines = host.Lines;
        // Both lines carry the same frame number, so only their position in the log shows that the
        // first run finished before the second went on.
        Assert.True(lines.IndexOf("AndroidWallpaperManager - LoadScene First") < lines.IndexOf("AndroidWallpaperManager - LoadScene Second"));
    }

    [Fact]
    public void Load_StepFailsWithError_FlagClearedAndLaterRunsWork()
    {
        using var host = new HostHarness();
        // Must come before the load, because the reader adds the failing asset while reading. The
        // key is the full path, as the reader receives it.
        host.Reader.FailingUnload.Add(Path.Combine(host.Dir, "fragile"));
        host.WriteTheme("fragile", "Fragile");
        host.WriteTheme("good", "Good");
        host.LoadTheme("fragile");
        host.Runner.Step();
        Assert.Equal("Fragile", host.ActiveScene);

        host.Send("SetWallpaperShortname", "good");
        host.Send("UnloadAssetBundlesBeforeNextWallpaper", "");
        host.Send("LoadWallpaperFromAssetBundle", "");
        // A healthy run would have logged LoadScene within these three frames, so its absence
        // below means that the run really ended.
        host.Runner.Step(3);
        // The unload failed inside the run: the error is logged and that run ends there.
        Assert.Contains(host.Log.Entries, e => e.Kind == LogKind.Exception && e.Exception is InvalidOperationException);
        Assert.DoesNotContain("AndroidWallpaperManager - LoadScene Good", host.Lines);

        // The shortname is still "good". One step is enough only if the failed run left neither
        // the flag nor the unload request behind.
        host.Send("LoadWallpaperFromAssetBundle", "");
        host.Runner.Step();
        Assert.Equal("Good", host.ActiveScene);
    }
}
