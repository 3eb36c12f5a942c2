/*
 * Checks how the 3D, touch and background switches sent by the host reach the parts of a theme.
 * The host stores each switch; when a theme scene has loaded it hands the stored values to the
 * scene's features manager, and while a theme is shown a command also applies at once.
 * FeatureScene.Json writes a scene in which the parts start enabled, and FeatureScene.Of finds
 * them after loading, so a part that is off was switched off by the hand-off or a command.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;

namespace Wallpaper.Tests.Host;

public class FeatureHandOffTests
{
    /// <summary>
    /// The mixed rows give neighbouring switches opposite values, so a switch wired to the wrong
    /// part would show.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void SceneLoaded_FlagsSentBefore_AppliedToTheNewThemeWhateverItsData(bool threeD, bool touch, bool background)
    {
        using var host = new HostHarness();
        host.WriteTheme("theme", "Theme", FeatureScene.Json());
        // Sent before the theme is loaded, so there is no part to act on yet and the value has to
        // be stored.
        host.Send(threeD ? "Enable3DMode" : "Disable3DMode", "");
        host.Send(touch ? "EnableTouchVfx" : "DisableTouchVfx", "");
        host.Send(background ? "EnableBackgroundVfx" : "DisableBackgroundVfx", "");

        host.LoadTheme("theme");
        host.Runner.Step();
        var scene = FeatureScene.Of(host);

        Assert.Equal(threeD, scene.Gyro!.Enabled);
        // One entry means the hand-off calls SetEnabled exactly once, and it does so for false as
        // well as for true.
        Assert.Equal(new[] { threeD }, scene.Feature!.Calls);
        Assert.Equal(touch, scene.Touch!.ActiveSelf);
        Assert.Equal(background, scene.Background!.ActiveSelf);
        Assert.Contains("AndroidWallpaperManager - InitializeWallpaper wallpaperPath " + host.Dir, host.Lines);
    }

    [Fact]
    public void FeatureCommands_ThemeShown_ApplyAtOnce()
    {
        using var host = new HostHarness();
        host.WriteTheme("theme", "Theme", FeatureScene.Json());
        host.LoadTheme("theme");
        host.Runner.Step();
        var scene = FeatureScene.Of(host);
        // No command was sent, so the stored values are still off, and the hand-off has switched
        // off parts that the scene data enables.
        Assert.False(scene.Gyro!.Enabled);
        Assert.False(scene.Touch!.ActiveSelf);

        host.Send("Enable3DMode", "");
        Assert.True(scene.Gyro.Enabled);
        // The first entry comes from the hand-off at load, the second from the command. Enabling
        // 3D thus drives both the gyroscope and the further feature.
        Assert.Equal(new[] { false, true }, scene.Feature!.Calls);
        host.Send("EnableTouchVfx", "");
        Assert.True(scene.Touch.ActiveSelf);
        Assert.False(scene.Background!.ActiveSelf);
        host.Send("EnableBackgroundVfx", "");
        Assert.True(scene.Background.ActiveSelf);

        host.Send("Disable3DMode", "");
        host.Send("DisableTouchVfx", "");
        host.Send("DisableBackgroundVfx", "");
        Assert.False(scene.Gyro.Enabled);
        Assert.Equal(new[] { false, true, false }, scene.Feature.Calls);
        Assert.False(scene.Touch.ActiveSelf);
        Assert.False(scene.Background.ActiveSelf);
    }

    [Fact]
    public void Enable3DMode_WhileLoadingShown_StoredAndAppliedToNextTheme()
    {
        using var host = new HostHarness();
        host.WriteTheme("theme", "Theme", FeatureScene.Json());
        host.Send("OpenLoadingScreen", "");
        host.Runner.Step();
        Assert.Equal("Loading", host.ActiveScene);

        // The value must survive a scene that is not a theme and still be there when the theme
        // arrives.
        host.Send("Enable3DMode", "");
        host.Send("EnableTouchVfx", "");
        host.LoadTheme("theme");
        host.Runner.Step();
        var scene = FeatureScene.Of(host);

        Assert.True(scene.Gyro!.Enabled);
        Assert.True(scene.Touch!.ActiveSelf);
        // Background effects were never asked for, so this part shows that the other two didn't
        // switch everything on.
        Assert.False(scene.Background!.ActiveSelf);
    }

    [Fact]
    public void SceneLoaded_NoFeaturesManager_NothingSwitchedAndVideoStepStillRuns()
    {
        using var host = new HostHarness();
        host.WriteTheme("theme", "Theme", FeatureScene.Json(withManager: false));
        host.Send("Enable3DMode", "");
        host.LoadTheme("theme");
        host.Runner.Step();
        var scene = FeatureScene.Of(host);

        Assert.True(scene.Gyro!.Enabled);
        // The gyroscope and touch parts are on only because the scene data says so; the empty list
        // proves that no switch was passed on.
        Assert.Empty(scene.Feature!.Calls);
        Assert.True(scene.Touch!.ActiveSelf);
        // This line comes from the video step, so a missing manager must not end the hand-off
        // early.
        Assert.Contains("AndroidWallpaperManager - Missing wallpaper video file. Skipping.", host.Lines);
        Assert.DoesNotContain(host.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void SceneLoaded_ManagerWithUnsetReferences_SkipsEachUnsetOne()
    {
        using var host = new HostHarness();
        host.WriteTheme("theme", "Theme", FeatureScene.Json(wireGyro: false, wireTouch: false));
        host.LoadTheme("theme");
        host.Runner.Step();
        var scene = FeatureScene.Of(host);

        // On as in the scene data: the manager has no reference to the gyroscope or the touch root
        // and can't change them, while the two references that are set still get their false.
        Assert.True(scene.Gyro!.Enabled);
        Assert.Equal(new[] { false }, scene.Feature!.Calls);
        Assert.True(scene.Touch!.ActiveSelf);
        Assert.False(scene.Background!.ActiveSelf);

        // Commands take the same path over unset references: the touch command does nothing, and
        // the 3D command still reaches the further feature.
        host.Send("EnableTouchVfx", "");
        host.Send("Enable3DMode", "");
        Assert.DoesNotContain(host.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
        Assert.Equal(new[] { false, true }, scene.Feature.Calls);
    }

    [Fact]
    public void Enable3DMode_GyroscopeIsAlsoTheFeature_EndsEnabledOnce()
    {
        using var host = new HostHarness();
        // Both manager fields now point at the same component, so one command reaches it twice.
        // The second switch must repeat the first, not toggle it back.
        host.WriteTheme("theme", "Theme", FeatureScene.Json(featureIsGyro: true));
        host.LoadTheme("theme");
        host.Runner.Step();
        var scene = FeatureScene.Of(host);

        host.Send("Enable3DMode", "");
        Assert.True(scene.Gyro!.Enabled);
        host.Send("Disable3DMode", "");
        Assert.False(scene.Gyro.Enabled);
    }

    [Theory]
    [InlineData("Main")]
    [InlineData("Loading")]
    public void SceneLoaded_MainOrLoading_NoThemeHandOff(string sceneName)
    {
        using var host = new HostHarness();
        host.Send("Enable3DMode", "");
        // Drops the start-up lines, so the comparison below sees only what this load logs.
        host.Log.Clear();
        host.Engine.Scenes.Load(sceneName);
        host.Runner.Step();
        // Loading "Main" again brings in a second manager, which logs a line beginning with
        // "Another" before it removes itself. That line is filtered out; with it gone, the scene
        // line must stand alone, with no InitializeWallpaper line after it.
        Assert.Equal(new[] { "AndroidWallpaperManager - OnSceneFinishedLoading scene " + sceneName }, host.Lines.Where(l => !l.StartsWith("AndroidWallpaperManager - Another", StringComparison.Ordinal)));
    }
}
