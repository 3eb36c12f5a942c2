using LiveWallpaper.Engine;
using LiveWallpaper.Host;

namespace Wallpaper.Tests.Host;

public class SimulatedHostAppTests
{
    private sealed class LockWatcher : Component
    {
        public readonly List<string> Seen = new();

        protected override void OnPause(bool paused)
        {
            if (!paused) Seen.Add("resumed locked=" + AndroidWallpaperManager.IsKeyguardLocked());
        }
    }

    private static (HostHarness, SimulatedHostApp) Setup()
    {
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
        Assert.Equal(0, AndroidWallpaperManager.ReadBatteryLevel());
        Assert.False(AndroidWallpaperManager.IsKeyguardLocked());
    }
}
