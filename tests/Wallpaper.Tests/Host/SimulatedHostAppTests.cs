/*
 * Checks SimulatedHostApp, which stands in for the Android app around the engine. Once installed,
 * the engine reports Android as its platform, and the battery and keyguard queries of
 * AndroidWallpaperManager are answered from the state set on the app. The tests drive that state
 * through the app and read it back through the manager, a watching component or a texture. One
 * test skips the installation to show the answers given off Android.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Host;

namespace Wallpaper.Tests.Host;

public class SimulatedHostAppTests
{
    /// <summary>
    /// Asks for the lock state from inside the resume callback, so Seen shows what a component
    /// learns at that very moment and not what holds later.
    /// </summary>
    private sealed class LockWatcher : Component
    {
        public readonly List<string> Seen = new();

        protected override void OnPause(bool paused)
        {
            if (!paused) Seen.Add("resumed locked=" + AndroidWallpaperManager.IsKeyguardLocked());
        }
    }

    /// <summary>
    /// The harness is handed over undisposed, so each caller has to dispose it.
    /// </summary>
    private static (HostHarness, SimulatedHostApp) Setup()
    {
        // Starting is held back so that the app is installed before the Main scene loads, and its
        // components already run as on Android.
        var host = new HostHarness(start: false);
        var app = SimulatedHostApp.Install(host.Engine);
        host.Engine.Scenes.LoadNow(BuiltInScenes.Main);
        host.Runner.Step();
        return (host, app);
    }

    [Fact]
    public void Install_RunsAsAndroid_QueriesGoThroughTheHost()
    {
        var (host, app) = Setup();
        using var _ = host;
        Assert.True(host.Engine.Platform.IsAndroid);
        app.SetBattery(42, charging: true);
        Assert.Equal(42, AndroidWallpaperManager.ReadBatteryLevel());
        Assert.True(AndroidWallpaperManager.IsBatteryCharging());
        // The host counts in percent while the engine uses a fraction, so 42 becomes 0.42.
        Assert.Equal(0.42f, host.Engine.Platform.BatteryLevel, 3);
        Assert.False(AndroidWallpaperManager.IsKeyguardLocked());
        Assert.DoesNotContain(host.Lines, l => l.Contains("Falling back"));
    }

    [Fact]
    public void Lock_AppResumesWithKeyguardShowing_UnlockClears()
    {
        var (host, app) = Setup();
        using var _ = host;
        var watcher = host.Engine.CreateObject("w").AddComponent<LockWatcher>();
        host.Runner.Step();
        app.Lock();
        // Lock has to set the keyguard before it resumes the engine; in the opposite order the
        // watcher would record locked=False.
        Assert.Equal(new[] { "resumed locked=True" }, watcher.Seen);
        Assert.True(AndroidWallpaperManager.IsKeyguardLocked());
        app.Unlock();
        Assert.False(AndroidWallpaperManager.IsKeyguardLocked());
        app.Pause();
        Assert.True(host.Engine.IsPaused);
        app.Resume();
        Assert.Equal("resumed locked=False", watcher.Seen.Last());
    }

    [Fact]
    public void WithoutSimulatedHost_QueriesAnswerAsOffAndroid()
    {
        using var host = new HostHarness();
        Assert.False(host.Engine.Platform.IsAndroid);
        Assert.Null(SimulatedHostApp.Of(host.Engine));
        // With no host to ask, the queries fall back to 0 and false instead of failing.
        Assert.Equal(0, AndroidWallpaperManager.ReadBatteryLevel());
        Assert.False(AndroidWallpaperManager.IsKeyguardLocked());
    }

    [Fact]
    public void VideoPlayer_GivenATextureNumber_DrawsAMovingClipIntoThatTexture_AndIgnoresUnknownNumbers()
    {
        var (host, app) = Setup();
        using var _ = host;
        // The player is given only a number and finds the texture through its NativeHandle, so
        // 9001 must match the number passed below.
        var texture = new Texture(72, 128) { NativeHandle = 9001 };

        app.VideoPlayer.SetTexture(4242);          // no texture has this number: nothing is drawn, nothing fails
        host.Runner.Step(2);
        Assert.Equal(0, app.VideoPlayer.FramesDrawn);

        app.VideoPlayer.SetTexture(9001);
        host.Runner.Step(10);
        // A copy is needed, since the clip goes on drawing into the texture and the later
        // comparison could otherwise set the pixels against themselves.
        var first = texture.Pixels!.ToArray();
        int version = texture.Version;
        host.Runner.Step(30);

        // The 10 and 30 steps since the texture was set make 40 frames, so the player draws at
        // least once per step on average.
        Assert.True(app.VideoPlayer.FramesDrawn >= 40);
        Assert.True(texture.Version > version);
        Assert.Contains(first, p => p.R > 200 && p.G > 200 && p.B < 40);      // the colour bars are there
        Assert.NotEqual(first, texture.Pixels!);                            // and the clip moves
        Assert.DoesNotContain(host.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);

        texture.Destroy();                                                  // a texture that ends stops the drawing
        int drawn = app.VideoPlayer.FramesDrawn;
        host.Runner.Step(3);
        Assert.Equal(drawn, app.VideoPlayer.FramesDrawn);
    }
}
