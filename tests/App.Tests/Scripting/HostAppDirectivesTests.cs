/*
 * Checks that the lock, battery, pause and resume script lines reach the simulated host or the
 * engine. With SimulatedHostApp installed, the values are read back through
 * AndroidWallpaperManager's static queries; without it, battery falls back to the engine's
 * platform and lock fails as a step.
 */
using LiveWallpaper.App.Scripting;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Platform;
using LiveWallpaper.Host;

namespace LiveWallpaper.App.Tests.Scripting;

/// <summary>
/// The collection keeps these tests from running in parallel with the other player tests, which
/// matters because the host queries are static.
/// </summary>
[Collection(PlayerCollection.Name)]
public class HostAppDirectivesTests : ScriptFixture
{
    /// <summary>
    /// Gives the engine an empty scene to run, so that the script's frames need no theme package.
    /// </summary>
    public HostAppDirectivesTests()
    {
        frames.Engine.Scenes.RegisterBuiltIn("S", _ => { });
        frames.Engine.Scenes.LoadNow("S");
    }

    [Fact]
    public void LockUnlockBattery_ReachTheHostsQueries()
    {
        SimulatedHostApp.Install(frames.Engine);
        var seen = new List<string>();
        // One frame gets as far as the first wait, so the phone is still locked at the first
        // reading. The rest of the script stays pending, and the two frames of the empty Run below
        // carry it past unlock.
        Run("battery 35 charging\nlock\nwait 1\nunlock\nwait 1\n", 1);
        seen.Add($"{AndroidWallpaperManager.ReadBatteryLevel()} {AndroidWallpaperManager.IsBatteryCharging()} {AndroidWallpaperManager.IsKeyguardLocked()}");
        Run("", 2);
        seen.Add($"{AndroidWallpaperManager.IsKeyguardLocked()}");
        Assert.Empty(failures);
        Assert.Equal(new[] { "35 True True", "False" }, seen);
        // The host reports whole percent, the engine a fraction: 35 becomes 0.35.
        Assert.Equal(0.35f, frames.Engine.Platform.BatteryLevel, 3);
    }

    [Fact]
    public void PauseResume_ReachTheEngine()
    {
        Run("pause\n", 1);
        Assert.True(frames.Engine.IsPaused);
        Run("resume\n", 1);
        Assert.False(frames.Engine.IsPaused);
    }

    [Fact]
    public void Lock_WithoutSimulatedHost_StepFailsWithTheReason()
    {
        Run("lock\n", 1);
        Assert.Contains("run with --android", Assert.Single(failures));
    }

    [Fact]
    public void Battery_WithoutSimulatedHost_SetsTheEnginesValues()
    {
        Run("battery 80\n", 1);
        Assert.Equal(0.8f, frames.Engine.Platform.BatteryLevel, 3);
        // Without the word charging, the line sets the status to discharging.
        Assert.Equal(BatteryStatus.Discharging, frames.Engine.Platform.BatteryStatus);
    }

    /// <summary>
    /// The rows cover a missing level, one above 100, one below 0, an unknown state word and an
    /// argument to a line that takes none.
    /// </summary>
    [Theory]
    [InlineData("battery")]
    [InlineData("battery 101")]
    [InlineData("battery -5")]
    [InlineData("battery 50 plugged")]
    [InlineData("lock now")]
    public void BadArguments_Refused(string line)
    {
        var result = Parse(line);
        Assert.Single(result.Problems);
    }
}
