/*
 * Covers the helper components for trying out the host: quitting on Escape, the MainDebug button
 * panel, and the TestMain theme loader. Most cases build a HostHarness for a chosen platform, step
 * frames so that scenes load and components start, then click at fixed positions or call the
 * loader. Results are read from the active scene, the log and the immediate-mode draw list. Scene
 * loads need frames to finish, so the steps between an action and its check matter.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Gui;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Platform;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Host;
using Wallpaper.Tests.Host;

namespace Wallpaper.Tests.Debug;

public class HostToolsTests
{
    [Fact]
    public void BackPress_EscapeGoesDown_QuitsTheApp()
    {
        var runner = new FrameRunner();
        runner.Engine.CreateObject("Back").AddComponent<BackPress>();
        // Another key held for three frames must not quit; this also proves that the later request
        // comes from Escape.
        runner.Input.PressKey(Key.Space);
        runner.Step(3);
        Assert.False(runner.Engine.QuitRequested);
        runner.Input.TapKey(Key.Escape);
        runner.Step();
        Assert.True(runner.Engine.QuitRequested);
    }

    /// <summary>
    /// Clicks at a point measured from the top edge, as the panel is laid out, while the input
    /// counts y from the bottom: on a screen 900 high, 40 from the top is y 860. Press and release
    /// each get a frame, because a button needs to see both states in turn.
    /// </summary>
    private static void ClickGui(FrameRunner runner, float x, float yFromTop)
    {
        float y = runner.Engine.Screen.Height - yFromTop;
        runner.Input.Press(x, y);
        runner.Step();
        runner.Input.Release(x, y);
        runner.Step();
    }

    /// <summary>
    /// Lists the texts in the draw list as it stands after the latest frame, in drawing order.
    /// Other kinds of entries are dropped first, which is why the text can be taken as not null.
    /// </summary>
    private static List<string> GuiTexts(SceneEngine engine) =>
        ImmediateContext.For(engine).DrawList.Where(c => c.Kind == ImmediateDrawKind.Text).Select(c => c.Text!).ToList();

    [Theory]
    [InlineData(PlatformKind.DesktopPlayer)]
    [InlineData(PlatformKind.Editor)]
    [InlineData(PlatformKind.Android)]
    public void MainDebug_NotTheWindowsEditor_DrawsNothingAndEndsWithItsScene(PlatformKind platform)
    {
        using var host = new HostHarness(platform: platform);
        host.Engine.Scenes.RegisterBuiltIn("DebugScene", s => s.CreateObject("Debug").AddComponent<MainDebug>());
        host.Engine.Scenes.RegisterBuiltIn("Other", s => s.CreateObject("Other"));
        host.Engine.Scenes.Load("DebugScene");
        host.Runner.Step(2);
        Assert.NotNull(host.Engine.FindObject("Debug"));
        Assert.Empty(ImmediateContext.For(host.Engine).DrawList);
        // This is where the "Main" button lies in the Windows editor. Staying in the same scene
        // shows that the panel is inactive here, not merely invisible.
        ClickGui(host.Runner, 50, 40);
        Assert.Equal("DebugScene", host.ActiveScene);

        host.Engine.Scenes.Load("Other");
        host.Runner.Step();
        // On these platforms the object is not kept across scene loads, so it goes with the scene
        // that created it.
        Assert.Null(host.Engine.FindObject("Debug"));
    }

    [Fact]
    public void MainDebug_WindowsEditor_DrawsItsButtonsAndSurvivesSceneSwitches()
    {
        // The panel of the start scene "Main", wired to its host object.
        using var host = new HostHarness(platform: PlatformKind.WindowsEditor);
        host.Runner.Step(2);
        // The buttons come in this order from the top, 60 apart, with centres hit at 40, 100, 160
        // and so on; the click positions in these cases depend on it. The last text is the battery
        // line before any simulated state.
        Assert.Equal(new[] { "Main", "Loading", MainDebug.FirstThemeScene, MainDebug.SecondThemeScene, "Battery Status", "Battery Level: 0 Charging: False" }, GuiTexts(host.Engine));

        ClickGui(host.Runner, 50, 100);
        Assert.Equal("Loading", host.ActiveScene);
        // The panel came from "Main" and is still there after "Loading" replaced it.
        Assert.NotNull(host.Engine.FindObject("MainDebug"));

        // "Main" again: one panel and one host object, still wired to each other.
        ClickGui(host.Runner, 50, 40);
        host.Runner.Step();
        Assert.Equal("Main", host.ActiveScene);
        var panels = host.Engine.FindAll<MainDebug>();
        // Loading "Main" creates its objects anew while the earlier ones survive, so a missing
        // duplicate check would leave two of each here.
        Assert.Single(panels);
        Assert.Single(host.Engine.FindAll<AndroidWallpaperManager>());
        Assert.Same(host.Engine.FindFirst<AndroidWallpaperManager>(), panels[0].wallpaperManager);
    }

    [Fact]
    public void MainDebug_WindowsEditor_BatteryButtonDrawsASimulatedState()
    {
        using var host = new HostHarness(platform: PlatformKind.WindowsEditor);
        var debug = host.Engine.FindObject("MainDebug")!.GetComponent<MainDebug>()!;
        host.Runner.Step();
        var seen = new HashSet<string>();
        // One click may repeat the state before it, so each round checks range and label, and only
        // the variety over twenty rounds is checked at the end.
        for (int i = 0; i < 20; i++)
        {
            ClickGui(host.Runner, 50, 280);
            Assert.InRange(debug.BatteryLevel, 0, 100);
            // The charging flag is spelled out as "True" or "False" to match the drawn text
            // exactly.
            string label = "Battery Level: " + debug.BatteryLevel + " Charging: " + (debug.BatteryIsCharging ? "True" : "False");
            Assert.Contains(label, GuiTexts(host.Engine));
            seen.Add(label);
        }
        Assert.True(seen.Count > 1);
    }

    [Fact]
    public void MainDebug_WindowsEditor_FirstThemeButtonSetsTheHostsTestNamesAndLoadsTheTheme()
    {
        using var host = new HostHarness(platform: PlatformKind.WindowsEditor);
        // An empty scene under the first theme's name gives the button something to load without
        // any theme files.
        host.Engine.Scenes.RegisterBuiltIn(MainDebug.FirstThemeScene, s => s.CreateObject("ThemeRoot"));
        var debug = host.Engine.FindObject("MainDebug")!.GetComponent<MainDebug>()!;
        // The reference to the host object is already set before the first frame is stepped.
        Assert.Same(host.Engine.FindObject(BuiltInScenes.HostObjectName)!.GetComponent<AndroidWallpaperManager>(), debug.wallpaperManager);
        host.Runner.Step();
        ClickGui(host.Runner, 50, 160);
        host.Runner.Step(2);
        Assert.Equal(MainDebug.FirstThemeScene, host.ActiveScene);
        // The logged path shows that the button went through the host's own initialisation with
        // the test path before the scene was loaded.
        Assert.Contains("AndroidWallpaperManager - InitializeWallpaper wallpaperPath /sometestpath/", host.Lines);
        // The video step then looks for "/sometestpath/video.mp4".
        Assert.DoesNotContain(host.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void TestMain_LoadedLikeATheme_FindsTheHostAndLoadsEitherDirectory()
    {
        using var host = new HostHarness();
        // The loader builds its paths as data directory, app id, a dot and the theme id, so the
        // themes must be written under these exact names.
        string dir1 = Path.Combine(host.DataDir, TestMain.AppId + "." + TestMain.FirstThemeId);
        string dir2 = Path.Combine(host.DataDir, TestMain.AppId + "." + TestMain.SecondThemeId);
        host.WriteTheme("wallpaperbundle", "FirstTheme", directory: Directory.CreateDirectory(dir1).FullName);
        host.WriteTheme("wallpaperbundle", "SecondTheme", directory: Directory.CreateDirectory(dir2).FullName);
        host.Engine.Scenes.RegisterBuiltIn("TestLoader", s => s.CreateObject("Loader").AddComponent<TestMain>());

        host.Engine.Scenes.Load("TestLoader");
        host.Runner.Step(2);
        var loader = host.Engine.FindObject("Loader")!.GetComponent<TestMain>()!;
        Assert.Equal(dir1, loader.AssetBundlePath1);
        Assert.Equal(dir2, loader.AssetBundlePath2);
        // "Main" came in beside the test scene; its second host object removed itself.
        Assert.Single(host.Engine.FindAll<AndroidWallpaperManager>());
        Assert.DoesNotContain(host.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);

        // Each load gets three frames to finish before the active scene is checked.
        loader.LoadWallpaper1();
        host.Runner.Step(3);
        Assert.Equal("FirstTheme", host.ActiveScene);
        loader.LoadWallpaper2();
        host.Runner.Step(3);
        Assert.Equal("SecondTheme", host.ActiveScene);
        // The loader's object outlives both theme switches, so it can go on loading one theme
        // after another.
        Assert.NotNull(host.Engine.FindObject("Loader"));
    }

    /// <summary>
    /// No theme is written here: only the paths are checked, which on Android come from the app id
    /// and a fixed layout and not from the harness's data directory.
    /// </summary>
    [Fact]
    public void TestMain_OnAndroid_PointsAtTheHostAppsDownloadedThemes()
    {
        using var host = new HostHarness(platform: PlatformKind.Android);
        host.Engine.Scenes.RegisterBuiltIn("TestLoader", s => s.CreateObject("Loader").AddComponent<TestMain>());
        host.Engine.Scenes.Load("TestLoader");
        host.Runner.Step(2);
        var loader = host.Engine.FindObject("Loader")!.GetComponent<TestMain>()!;
        Assert.Equal("/data/user/0/" + TestMain.AppId + "/files/downloadedThemes/" + TestMain.AppId + ".orbits", loader.AssetBundlePath1);
        Assert.Equal("/data/user/0/" + TestMain.AppId + "/files/downloadedThemes/" + TestMain.AppId + ".lanterns", loader.AssetBundlePath2);
    }
}
