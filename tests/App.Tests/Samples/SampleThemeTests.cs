/*
 * Packs the folders under samples/ into a temporary themes folder and runs the resulting packages
 * headless. SampleThemesFixture does the packing in its constructor, once for each test class that
 * uses it, and deletes the folder when that class is done. Its RunPinned serves tests that depend
 * on the local time, whereas SampleThemeTests has its own Run, which leaves the clock alone and
 * the log assertions to the test. Sample names come from the source folders, so a new folder under
 * samples/ joins the theories without a change here.
 */
using LiveWallpaper.App.Player;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Engine.Time;
using LiveWallpaper.Input;

namespace LiveWallpaper.App.Tests.Samples;

/// <summary>The sample themes in samples/, packed the way the build packs them, run headless.</summary>
public sealed class SampleThemesFixture : IDisposable
{
    public SampleThemesFixture()
    {
        EngineSetup.RegisterComponentTypes();
        Directory = Path.Combine(Path.GetTempPath(), "lw-samples-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        foreach (var source in System.IO.Directory.GetDirectories(SamplesFolder))
        {
            // The package takes the name of its source folder, which is what tests pass as
            // Shortname. A single sample with problems makes the constructor throw, and xUnit then
            // fails all tests of the class with these messages.
            var problems = PackageBuilder.Pack(source, Path.Combine(Directory, Path.GetFileName(source)));
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        }
    }

    /// <summary>
    /// The property hides the System.IO class of the same name inside this type, which is why calls
    /// to that class are written out in full here.
    /// </summary>
    public string Directory { get; }

    /// <summary>samples/ of the checkout the tests were built from.</summary>
    public static string SamplesFolder
    {
        get
        {
            // Climbs from the test binaries' folder until a parent holds the solution file, so it
            // works at any depth of build output. Past the root, Parent is null and the loop ends
            // in the exception.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "LiveWallpaper.sln"))) return Path.Combine(dir.FullName, "samples");
            }
            throw new DirectoryNotFoundException("The checkout's samples/ folder was not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>
    /// Opens <paramref name="settings"/> with the local clock pinned to <paramref name="now"/> (invariant
    /// culture) and <paramref name="log"/> attached, runs its frames headless and asserts that nothing
    /// logged an error or exception. The caller disposes the session.
    /// </summary>
    public static PlayerSession RunPinned(RunSettings settings, DateTime now, StringWriter errors, CapturingLogSink log)
    {
        var session = new PlayerSession(settings, null, errors, null);
        session.Engine.Log.AddSink(log);
        var clock = LocalClock.Of(session.Engine);
        // The clock is set after the engine exists but before Open, so the first thing a scene
        // reads is already the pinned time. The invariant culture gives English day and month
        // names whatever the machine's language.
        clock.SetFixed(now);
        clock.Culture = System.Globalization.CultureInfo.InvariantCulture;
        Assert.True(session.Open(), errors.ToString());
        HeadlessLoop.Run(session, settings);
        Assert.DoesNotContain(log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
        return session;
    }

    /// <summary>
    /// Static and read from the source folder, because xUnit collects theory data without a fixture
    /// instance. Each array holds the one argument of the theory, the sample's short name.
    /// </summary>
    public static IEnumerable<object[]> Names() => System.IO.Directory.GetDirectories(SamplesFolder).Select(d => new object[] { Path.GetFileName(d) });

    public void Dispose()
    {
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>
/// The packed samples are shared by the tests of this class, but the log and the error writer are
/// new for each test, so assertions on them see one run only.
/// </summary>
[Collection(PlayerCollection.Name)]
public sealed class SampleThemeTests : IClassFixture<SampleThemesFixture>, IDisposable
{
    private readonly SampleThemesFixture samples;
    private readonly StringWriter errors = new();
    private readonly CapturingLogSink log = new();

    public SampleThemeTests(SampleThemesFixture samples)
    {
        this.samples = samples;
    }

    public void Dispose() => errors.Dispose();

    /// <summary>
    /// Overwrites the theme folder, the headless flag and the frame count in the settings it is
    /// given. It checks only that the session opens; what was logged is left to the caller, who
    /// also disposes the session.
    /// </summary>
    private PlayerSession Run(RunSettings settings, int frames)
    {
        settings.ThemesDirectory = samples.Directory;
        settings.Headless = true;
        settings.Frames = frames;
        var session = new PlayerSession(settings, null, errors, null);
        session.Engine.Log.AddSink(log);
        Assert.True(session.Open(), errors.ToString());
        HeadlessLoop.Run(session, settings);
        return session;
    }

    [Fact]
    public void Samples_AtLeastTwoThemes()
    {
        // The theories below take their rows from Names, so this guards against them running over
        // a nearly empty folder.
        Assert.True(SampleThemesFixture.Names().Count() >= 2);
    }

    [Theory]
    [MemberData(nameof(SampleThemesFixture.Names), MemberType = typeof(SampleThemesFixture))]
    public void Sample_RunsHeadlessForHundredsOfFramesWithEveryFeature_LogsNoError(string shortname)
    {
        using var session = Run(new RunSettings { Shortname = shortname, Enable3DMode = true, TouchVfx = true, BackgroundVfx = true }, 400);
        // Single also asserts that exactly one package is loaded. The expected scene name is read
        // from the package's first scene path, so the test needs no table of names per sample.
        string scene = ThemePackage.SceneNameOf(session.Engine.Packages.Loaded.Single().ScenePaths[0]);
        Assert.Equal(scene, session.Engine.Scenes.ActiveScene?.Name);
        Assert.Contains(log.Entries, e => e.Message == "AndroidWallpaperManager - OnSceneFinishedLoading scene " + scene);
        Assert.DoesNotContain(log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
        Assert.Equal(string.Empty, errors.ToString());
    }

    /// <summary>
    /// The rows go through the four combinations of the touch and background flags, so an effect
    /// that followed the wrong flag would fail one of the mixed rows.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void Orbits_FeatureFlags_ShowAndHideItsEffectsAndSwitchTheCameraRig(bool touch, bool background, bool mode3D)
    {
        using var session = Run(new RunSettings { Shortname = "orbits", TouchVfx = touch, BackgroundVfx = background, Enable3DMode = mode3D }, 10);
        var engine = session.Engine;
        // Written as Assert.True so that a failure prints the whole log, which tells why the scene
        // did not load.
        Assert.True(engine.Scenes.ActiveScene?.Name == "Orbits", string.Join("\n", log.Entries));
        Assert.Equal(touch, engine.FindObject("TouchVFX") != null);
        Assert.Equal(background, engine.FindObject("BackgroundVFX") != null);
        // The rig has to exist in both modes; only its gyroscope component is switched. The
        // effects differ: FindObject must not find them at all when their flag is off.
        var rig = engine.FindObject("CameraRig");
        Assert.NotNull(rig);
        Assert.Equal(mode3D, rig!.GetComponent<GyroscopeRotation>()!.Enabled);
        Assert.NotNull(engine.FindObject("Main Camera")?.GetComponent<Camera>());
    }

    [Fact]
    public void Orbits_EffectCommandsWhileShown_ApplyAtOnce()
    {
        string script = Path.Combine(samples.Directory, "toggle.txt");
        // The waits end by about frame 10 of 20, leaving the last commands time to take effect.
        // Touch effects are turned on and off again, so the test also covers removing an effect
        // that was already showing.
        File.WriteAllText(script, "wait 5\nEnableTouchVfx\nwait 5\nDisableTouchVfx\nEnableBackgroundVfx\n");
        using var session = Run(new RunSettings { Shortname = "orbits", CommandsFile = script }, 20);
        Assert.Null(session.Engine.FindObject("TouchVFX"));
        Assert.NotNull(session.Engine.FindObject("BackgroundVFX"));
    }
}
