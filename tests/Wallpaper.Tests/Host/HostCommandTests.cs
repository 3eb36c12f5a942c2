/*
 * Sends the host's commands by name, as text messages to the host object, and checks their effect
 * on the log, scenes, packages and preview flag. Scene commands only request a load: the old scene
 * stays active until Runner.Step finishes the frame, so tests look at the state both before and
 * after a step. Further tests cover the life of AndroidWallpaperManager itself, which outlives the
 * "Main" scene, reacts to loaded scenes only while enabled and tolerates no second instance.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Host;

namespace Wallpaper.Tests.Host;

public class HostCommandTests
{
    [Theory]
    [InlineData("true", true)]
    [InlineData("True", false)]
    [InlineData("TRUE", false)]
    [InlineData(" true", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void SetPreviewMode_FlagText_OnlyExactLowerCaseTrueSets(string? argument, bool expected)
    {
        using var host = new HostHarness();
        Assert.False(AndroidWallpaperManager.IsPreviewMode());
        // Turns the flag on first, so an expected false proves that the text switched it off and
        // didn't merely leave it untouched.
        host.Send("SetPreviewMode", "true");
        host.Send("SetPreviewMode", argument);
        Assert.Equal(expected, AndroidWallpaperManager.IsPreviewMode());
        Assert.DoesNotContain(host.Log.Entries, e => e.Kind != LogKind.Information);
    }

    /// <summary>
    /// The flag text is matched exactly, as for the preview mode: "True" counts as false, although
    /// the log writes the parsed value with a capital letter.
    /// </summary>
    [Theory]
    [InlineData("true", "True", true)]
    [InlineData("True", "False", false)]
    [InlineData("TRUE", "False", false)]
    [InlineData("", "False", false)]
    [InlineData(null, "False", false)]
    public void UnloadAllAssetBundles_FlagText_LogsAndUnloadsWithOrWithoutObjects(string? argument, string logged, bool objectsDestroyed)
    {
        using var host = new HostHarness();
        string path = host.WriteTheme("theme", "Theme", ThemeFiles.SceneWithAsset);
        var record = AssetBundleManager.GetAssetBundle(path)!;
        // Held separately because the unload sets record.assetBundle to null, and the package's
        // own state is still to be checked.
        var package = record.assetBundle!;
        var sky = package.Assets.OfType<Texture>().Single();

        host.Send("UnloadAllAssetBundles", argument);

        Assert.Equal("AndroidWallpaperManager - UnloadAllAssetBundles > unloadAllObjects " + logged, host.Lines.Last());
        Assert.False(package.IsLoaded);
        Assert.Null(record.assetBundle);
        // The package is unloaded in both cases; the flag decides only whether objects already
        // taken from it, here the texture, are destroyed with it.
        Assert.Equal(objectsDestroyed, sky.IsGone);
        Assert.Empty(host.Engine.Packages.Loaded);
    }

    [Fact]
    public void OpenLoadingScreen_Sent_LogsAndLoadsLoadingAfterTheFrameWithoutThemeHandOff()
    {
        using var host = new HostHarness();
        host.Log.Clear();

        host.Send("OpenLoadingScreen", "ignored");
        Assert.Equal(new[] { "AndroidWallpaperManager - Open loading screen" }, host.Lines);
        // The load waits for the end of the frame, so right after the command "Main" is still
        // active.
        Assert.Equal("Main", host.ActiveScene);

        host.Runner.Step();
        Assert.Equal("Loading", host.ActiveScene);
        Assert.Equal(new[] { "AndroidWallpaperManager - Open loading screen", "AndroidWallpaperManager - OnSceneFinishedLoading scene Loading" }, host.Lines);
    }

    [Fact]
    public void OpenLoadingScreenWithMessage_ThenPlainOpen_MessageOnlyForTheFirst()
    {
        using var host = new HostHarness();
        host.Send("OpenLoadingScreenWithMessage", "Preparing theme");
        host.Runner.Step();
        Assert.Contains("AndroidWallpaperManager - Open loading screen w msg", host.Lines);
        Assert.Contains("InitializeLoadingScreen > Preparing theme", host.Lines);

        host.Log.Clear();
        host.Send("OpenLoadingScreen", "");
        host.Runner.Step();
        // Comparing the complete list shows that no InitializeLoadingScreen line appears: the
        // message was used up by the first opening and doesn't carry over.
        Assert.Equal(new[] { "AndroidWallpaperManager - Open loading screen", "AndroidWallpaperManager - OnSceneFinishedLoading scene Loading" }, host.Lines);
    }

    [Fact]
    public void OpenLoadingScreenAndUnloadAssetBundles_InOneCall_OpensThenUnloadsWithObjectsWhileOldSceneStillRuns()
    {
        using var host = new HostHarness();
        host.WriteTheme("theme", "Theme", ThemeFiles.SceneWithAsset);
        host.LoadTheme("theme");
        host.Runner.Step();
        Assert.Equal("Theme", host.ActiveScene);
        var user = host.Engine.FindFirst<AssetUser>()!;
        Assert.NotNull(user.Picture);
        host.Log.Clear();

        host.Send("OpenLoadingScreenAndUnloadAssetBundles", "");

        // The order matters for the log, but both steps finish within the one call: the load is
        // merely requested, whereas the unload happens immediately.
        Assert.Equal(new[]
        {
            "AndroidWallpaperManager - Open loading screen",
            "AndroidWallpaperManager - UnloadAllAssetBundles > unloadAllObjects True",
        }, host.Lines);
        // The picture is destroyed while the scene that uses it is still active, so for one more
        // frame a component works with a dead asset.
        Assert.True(user.Picture!.IsGone);
        Assert.Empty(host.Engine.Packages.Loaded);
        Assert.Equal("Theme", host.ActiveScene);

        // The old theme runs its last frame over a destroyed asset without failing, then "Loading" replaces it.
        int framesBefore = user.FramesSeenGone;
        host.Runner.Step();
        Assert.Equal(framesBefore + 1, user.FramesSeenGone);
        Assert.Equal("Loading", host.ActiveScene);
        Assert.DoesNotContain(host.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void RunExoPlayerTest_Sent_LoadsTestSceneAsThemeScene()
    {
        using var host = new HostHarness();
        host.Send("runExoPlayerTest", null);
        host.Runner.Step();
        Assert.Equal("TestExoPlayer", host.ActiveScene);
        // The expected line ends in a space because no wallpaper path was set. Its presence shows
        // that the test scene goes through the same hand-off as a theme.
        Assert.Contains("AndroidWallpaperManager - InitializeWallpaper wallpaperPath ", host.Lines);
    }

    [Theory]
    [InlineData("SetWallpaperPath")]
    [InlineData("SetWallpaperShortname")]
    [InlineData("SetWallpaperBundleFile")]
    [InlineData("SetWallpaperVideoFile")]
    [InlineData("Enable3DMode")]
    [InlineData("Disable3DMode")]
    [InlineData("EnableTouchVfx")]
    [InlineData("DisableTouchVfx")]
    [InlineData("EnableBackgroundVfx")]
    [InlineData("DisableBackgroundVfx")]
    [InlineData("UnloadAssetBundlesBeforeNextWallpaper")]
    public void SilentCommand_AnyArgument_LogsNothing(string command)
    {
        using var host = new HostHarness();
        host.Log.Clear();
        // Send answers whether the host object has such a command, so true here rules out silence
        // caused by a misspelt name. A null argument must be accepted just as quietly.
        Assert.True(host.Send(command, "x"));
        Assert.True(host.Send(command, null));
        Assert.Empty(host.Lines);
    }

    [Fact]
    public void UnknownCommand_Sent_LoggedAsErrorAndNothingChanges()
    {
        using var host = new HostHarness();
        host.Log.Clear();
        Assert.False(host.Send("LoadWallpaper", "x"));
        // Command names are case-sensitive: the lower-case spelling is unknown, and the flag stays
        // false.
        Assert.False(host.Send("setpreviewmode", "true"));
        Assert.False(AndroidWallpaperManager.IsPreviewMode());
        // One error for each of the two rejected commands.
        Assert.Equal(2, host.Log.OfKind(LogKind.Error).Count());
        Assert.Equal("Main", host.ActiveScene);
    }

    [Fact]
    public void Start_FullStackTracesForWarningErrorException_InformationUnchanged()
    {
        using var host = new HostHarness();
        Assert.True(host.Engine.Log.GetFullStackTraces(LogKind.Warning));
        Assert.True(host.Engine.Log.GetFullStackTraces(LogKind.Error));
        Assert.True(host.Engine.Log.GetFullStackTraces(LogKind.Exception));
        // Ordinary messages keep the short form; only the three more serious kinds were switched
        // over at start.
        Assert.False(host.Engine.Log.GetFullStackTraces(LogKind.Information));
    }

    [Fact]
    public void Manager_ThemeSceneReplacesMain_SurvivesAndKeepsTakingCommands()
    {
        using var host = new HostHarness();
        host.WriteTheme("theme", "Theme");
        host.LoadTheme("theme");
        host.Runner.Step();
        Assert.Equal("Theme", host.ActiveScene);
        // The scene that brought the manager is gone, so the command below can work only if its
        // object was moved out of reach of scene changes.
        Assert.Null(host.Engine.Scenes.Find("Main"));
        Assert.True(host.Send("SetPreviewMode", "true"));
        Assert.True(AndroidWallpaperManager.IsPreviewMode());
    }

    [Fact]
    public void Manager_Disabled_StopsTakingSceneLoadedNotifications()
    {
        using var host = new HostHarness();
        var manager = host.Engine.FindFirst<AndroidWallpaperManager>()!;
        manager.Enabled = false;
        host.Log.Clear();
        // Commands still arrive while the component is disabled, and the scene does change; only
        // the reaction to the loaded scene is missing.
        host.Send("OpenLoadingScreen", "");
        host.Runner.Step();
        Assert.Equal("Loading", host.ActiveScene);
        Assert.DoesNotContain("AndroidWallpaperManager - OnSceneFinishedLoading scene Loading", host.Lines);

        // Enabling subscribes again, so the next loaded scene is logged as before.
        manager.Enabled = true;
        host.Send("runExoPlayerTest", "");
        host.Runner.Step();
        Assert.Contains("AndroidWallpaperManager - OnSceneFinishedLoading scene TestExoPlayer", host.Lines);
    }

    /// <summary>
    /// Both modes matter: Single replaces the loaded scenes and Additive keeps them, and in both
    /// the new "Main" carries another manager.
    /// </summary>
    [Theory]
    [InlineData(SceneLoadMode.Single)]
    [InlineData(SceneLoadMode.Additive)]
    public void Main_LoadedAgain_SecondManagerRemovesItselfAndHandOffRunsOnce(SceneLoadMode mode)
    {
        using var host = new HostHarness();
        var first = host.Engine.FindFirst<AndroidWallpaperManager>()!;
        host.Engine.Scenes.Load("Main", mode);
        host.Runner.Step();

        Assert.Single(host.Engine.FindAll<AndroidWallpaperManager>());
        Assert.Same(first, host.Engine.FindFirst<AndroidWallpaperManager>());
        // Commands are addressed by object name, so that name must still lead to the first manager
        // and not to the removed one.
        Assert.Same(first.SceneObject, host.Engine.FindObject(BuiltInScenes.HostObjectName));
        Assert.Single(host.Log.OfKind(LogKind.Warning));

        host.Log.Clear();
        host.Send("runExoPlayerTest", "");
        host.Runner.Step();
        // If the second manager had stayed subscribed to scene loads, this line would appear
        // twice.
        Assert.Equal(1, host.Count("AndroidWallpaperManager - OnSceneFinishedLoading scene TestExoPlayer"));
    }

    [Fact]
    public void MainScene_Loaded_NoThemeHandOff()
    {
        // With start set to false the harness loads no scene, so the log holds nothing but the
        // lines of the load that follows.
        using var host = new HostHarness(start: false);
        // LoadNow finishes within the call, so no frame step is needed before the log is read.
        host.Engine.Scenes.LoadNow("Main");
        Assert.Equal(new[] { "AndroidWallpaperManager - OnSceneFinishedLoading scene Main" }, host.Lines);
    }
}
