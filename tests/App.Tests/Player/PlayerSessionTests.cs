/*
 * Runs player sessions without a window over small generated theme packages and checks which host
 * commands go out, at which frame, and which scene results. The constructor packs two themes, Open
 * builds a session on their folder with a log sink attached, and HeadlessLoop.Run or a
 * hand-written loop steps the frames. Assertions read the session's events, the captured engine
 * log and the error text. xUnit creates a new instance for each test, so themes, errors and log
 * start fresh each time and Dispose removes the folder.
 */
using LiveWallpaper.App.Player;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Logging;

namespace LiveWallpaper.App.Tests.Player;

/// <summary>
/// Run_FeatureFlagOptions reads the host's class-wide preview flag after its run, so a session
/// running in parallel could change the answer.
/// </summary>
[Collection(PlayerCollection.Name)]
public class PlayerSessionTests : IDisposable
{
    private readonly TestThemes themes = new();
    private readonly StringWriter errors = new();
    private readonly CapturingLogSink log = new();

    public PlayerSessionTests()
    {
        // Both packages hold the same scene text and differ only in scene name, so the active
        // scene's name tells which theme was loaded.
        themes.Add("alpha", "Alpha", TestThemes.FeaturesScene);
        themes.Add("beta", "Beta", TestThemes.FeaturesScene);
    }

    public void Dispose()
    {
        themes.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Changes the settings it is given: folder and headless mode are overwritten, while Frames
    /// becomes 30 only if the test left it null. It asserts success, so tests that expect a refusal
    /// construct PlayerSession themselves.
    /// </summary>
    private PlayerSession Open(RunSettings settings)
    {
        settings.ThemesDirectory = themes.Directory;
        settings.Headless = true;
        settings.Frames ??= 30;
        var session = new PlayerSession(settings, null, TextWriter.Synchronized(errors), null);
        // The sink goes on before session.Open, so messages logged while opening are captured too.
        session.Engine.Log.AddSink(log);
        Assert.True(session.Open(), errors.ToString());
        return session;
    }

    /// <summary>
    /// FindObject returns shown objects only, so null here also means an object that exists but is
    /// hidden.
    /// </summary>
    private static SceneObject? Find(PlayerSession s, string name) => s.Engine.FindObject(name);

    [Fact]
    public void Run_NoThemeOptions_SendsStartupCommandsInHostOrderAfterFrameOne_AndLoadsFirstSample()
    {
        var sent = new List<(long Frame, string Name, string Argument)>();
        using var session = Open(new RunSettings());
        // Subscribing after Open is early enough, because the start-up commands go out at frame 1
        // and no frame has run yet.
        session.CommandSent += (f, n, a) => sent.Add((f, n, a));
        HeadlessLoop.Run(session, new RunSettings { Frames = 5 });

        Assert.Equal(
            new[] { "SetPreviewMode", "SetWallpaperPath", "SetWallpaperShortname", "Disable3DMode", "DisableTouchVfx", "DisableBackgroundVfx", "LoadWallpaperFromAssetBundle" },
            sent.Select(s => s.Name));
        Assert.All(sent, s => Assert.Equal(1, s.Frame));
        Assert.Equal("false", sent[0].Argument);
        // The host receives the full path, so the expected value is normalised the same way before
        // comparing.
        Assert.Equal(Path.GetFullPath(themes.Directory), sent[1].Argument);
        Assert.Equal("alpha", sent[2].Argument);
        Assert.Equal("Alpha", session.Engine.Scenes.ActiveScene?.Name);
        Assert.DoesNotContain(log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }

    /// <summary>
    /// The scene stores both effect objects as active, so a false row passes only if the session
    /// really hid the object, not because it started hidden.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void Run_FeatureFlagOptions_ShowAndHideTheThemesEffectObjects(bool touch, bool background, bool preview)
    {
        using var session = Open(new RunSettings { TouchVfx = touch, BackgroundVfx = background, Preview = preview, Shortname = "beta" });
        HeadlessLoop.Run(session, new RunSettings { Frames = 4 });
        Assert.Equal("Beta", session.Engine.Scenes.ActiveScene?.Name);
        Assert.Equal(touch, Find(session, "TouchVFX") != null);
        Assert.Equal(background, Find(session, "BackgroundVFX") != null);
        Assert.Equal(preview, LiveWallpaper.Host.AndroidWallpaperManager.IsPreviewMode());
    }

    [Fact]
    public void Run_ScriptWithWaits_AppliesEachCommandAtItsFrame()
    {
        // Waits count from frame 1, where the start-up commands go: 1 + 10 puts EnableTouchVfx at
        // frame 11, and 11 + 5 puts the loading screen at 16. The comment line takes no frame.
        string script = themes.WriteFile("script.txt", """
            # touch effects on after 10 frames, a loading screen 5 frames later
            wait 10
            EnableTouchVfx
            wait 5
            OpenLoadingScreenWithMessage Please wait
            """);
        var sent = new List<(long Frame, string Name)>();
        using var session = Open(new RunSettings { CommandsFile = script });
        session.CommandSent += (f, n, _) => sent.Add((f, n));
        // Starts as true so that the later Assert.False fails if the check at frame 10 is never
        // reached.
        bool shownBefore = true;
        int frame = 0;
        // The loop is written out here because the test must look at the scene midway. At frame
        // 10, after the engine step and before AfterFrame, touch effects must still be off, one
        // frame ahead of their command.
        while (frame < 30)
        {
            session.BeforeFrame();
            session.Engine.Step(1f / 60f);
            frame++;
            if (frame == 10) shownBefore = Find(session, "TouchVFX") != null;
            session.AfterFrame();
        }

        Assert.Contains((11L, "EnableTouchVfx"), sent);
        Assert.Contains((16L, "OpenLoadingScreenWithMessage"), sent);
        Assert.False(shownBefore);
        // Assert.Single also proves that the host handled the command just once; the log entry's
        // frame must match the frame at which it was sent.
        var open = Assert.Single(log.Entries, e => e.Message == "AndroidWallpaperManager - Open loading screen w msg");
        Assert.Equal(16, open.Frame);
        Assert.Equal("Loading", session.Engine.Scenes.ActiveScene?.Name);
        Assert.True(session.ScriptFinished);
    }

    [Fact]
    public void Open_ScriptWithBadLines_RefusedWhole_ListingEveryLine()
    {
        string script = themes.WriteFile("bad.txt", "EnableTouchVfx\nwait soon\nDeleteEverything /\n");
        var session = new PlayerSession(new RunSettings { ThemesDirectory = themes.Directory, CommandsFile = script, Headless = true, Frames = 3 }, null, errors, null);
        Assert.False(session.Open());
        string text = errors.ToString();
        Assert.Contains("2 problems", text);
        Assert.Contains("bad.txt:2:", text);
        Assert.Contains("bad.txt:3: unknown command 'DeleteEverything'", text);
    }

    [Fact]
    public void NextThemeKey_CyclesSampleThemesTheWayTheHostChangesThemes()
    {
        // The first Tab comes at frame 6 and the second at 26, leaving 20 frames for the first
        // change to pass through the loading scene. With two themes the second Tab wraps round to
        // Alpha.
        string script = themes.WriteFile("keys.txt", "wait 5\nkey Tab\nwait 20\nkey Tab\n");
        using var session = Open(new RunSettings { CommandsFile = script });
        var scenes = new List<string>();
        // Attached before the first frame, otherwise the start-up load of Alpha would be missing
        // from the list.
        session.Engine.Scenes.SceneLoaded += (s, _) => scenes.Add(s.Name);
        HeadlessLoop.Run(session, new RunSettings { Frames = 60 });
        Assert.Equal(new[] { "Alpha", "Loading", "Beta", "Loading", "Alpha" }, scenes);
        Assert.DoesNotContain(log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void QuitKey_EndsTheRun()
    {
        // The key is sent at frame 4 (1 + 3) and the loop returns 5, so the run ends one frame
        // later instead of going on to 100.
        string script = themes.WriteFile("quit.txt", "wait 3\nkey Escape\n");
        using var session = Open(new RunSettings { CommandsFile = script });
        int frames = HeadlessLoop.Run(session, new RunSettings { Frames = 100 });
        Assert.Equal(5, frames);
    }

    [Fact]
    public void Open_NoSampleThemes_ReportsWhereItLooked()
    {
        // This subfolder is never created, so there is no theme to start with and Open must fail
        // with a message.
        string empty = Path.Combine(themes.Directory, "none");
        var session = new PlayerSession(new RunSettings { ThemesDirectory = empty, Headless = true, Frames = 3 }, null, errors, null);
        Assert.False(session.Open());
        Assert.Contains("no sample themes in", errors.ToString());
    }

    [Theory]
    [InlineData(PhoneSensors.Gyroscope, true)]
    [InlineData(PhoneSensors.None, false)]
    public void PhoneOption_ChoosesWhatTheSimulatedPhoneReports(PhoneSensors sensors, bool feels)
    {
        // Both rows run the same tilt and shake script, so the Phone option alone decides whether
        // the engine sees a gyroscope.
        string script = themes.WriteFile("phone.txt", "tilt 30 0 0\nwait 2\nshake big\n");
        using var session = Open(new RunSettings { CommandsFile = script, Phone = sensors });
        HeadlessLoop.Run(session, new RunSettings { Frames = 4 });
        var input = session.Engine.Input.Sensors;
        Assert.Equal(feels, input.HasGyroscope);
    }

    [Fact]
    public void NextThemeKey_AfterAShortnameOption_GoesOnFromThatTheme()
    {
        // The third theme is packed before the session opens. It makes the result telling: going
        // on from beta gives Gamma, while a cycle that ignored the shortname would give another
        // theme.
        themes.Add("gamma", "Gamma", TestThemes.FeaturesScene);
        string script = themes.WriteFile("keys2.txt", "wait 5\nkey Tab\n");
        using var session = Open(new RunSettings { CommandsFile = script, Shortname = "beta" });
        var scenes = new List<string>();
        session.Engine.Scenes.SceneLoaded += (s, _) => scenes.Add(s.Name);
        HeadlessLoop.Run(session, new RunSettings { Frames = 30 });
        Assert.Equal(new[] { "Beta", "Loading", "Gamma" }, scenes);
        Assert.Equal("gamma", session.CurrentTheme);
    }
}
