/*
 * Points BatteryMonitor at a temporary folder laid out like Linux's power supply tree, so the
 * results don't depend on the machine's own battery. AddSupply writes the supplies, Install is
 * then given that folder as its root, and the tests read the outcome from engine.Platform. The
 * test framework creates a new instance for each case, so each gets its own folder, which Dispose
 * deletes.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Platform;
using LiveWallpaper.Engine.Testing;

namespace Engine.Tests.Platform;

public sealed class BatteryMonitorTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("power").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// A null capacity or status leaves that file out, which is how the tests describe a mains
    /// supply.
    /// </summary>
    private void AddSupply(string name, string type, string? capacity = null, string? status = null)
    {
        string dir = Directory.CreateDirectory(Path.Combine(root, name)).FullName;
        File.WriteAllText(Path.Combine(dir, "type"), type + "\n");
        if (capacity != null) File.WriteAllText(Path.Combine(dir, "capacity"), capacity + "\n");
        if (status != null) File.WriteAllText(Path.Combine(dir, "status"), status + "\n");
    }

    [Theory]
    [InlineData("57", "Discharging", 0.57f, BatteryStatus.Discharging)]
    [InlineData("100", "Full", 1f, BatteryStatus.Full)]
    [InlineData("12", "Charging", 0.12f, BatteryStatus.Charging)]
    [InlineData("40", "Not charging", 0.4f, BatteryStatus.NotCharging)]
    public void SystemBattery_ReadIntoPlatform(string capacity, string status, float level, BatteryStatus expected)
    {
        // A mains supply stands beside the battery, so the monitor has to pick by the type file
        // and not just take the first folder.
        AddSupply("AC", "Mains");
        AddSupply("BAT0", "Battery", capacity, status);
        var engine = new SceneEngine();
        var monitor = BatteryMonitor.Install(engine, root);
        Assert.EndsWith("BAT0", monitor.BatteryDirectory);
        // The file holds a percentage and the platform a fraction: 57 becomes 0.57.
        Assert.Equal(level, engine.Platform.BatteryLevel, 3);
        Assert.Equal(expected, engine.Platform.BatteryStatus);
    }

    [Fact]
    public void NoBattery_SimulatedValues_ChangeAtOnce()
    {
        AddSupply("AC", "Mains");
        var engine = new SceneEngine();
        var monitor = BatteryMonitor.Install(engine, root);
        Assert.Null(monitor.BatteryDirectory);
        // With no supply of type Battery the monitor falls back to simulated values, which start
        // at 0.8.
        Assert.Equal(0.8f, engine.Platform.BatteryLevel, 3);
        // No frame runs before the checks, so simulated values have to reach the platform
        // directly.
        monitor.SetSimulated(0.25f, charging: true);
        Assert.Equal(0.25f, engine.Platform.BatteryLevel, 3);
        Assert.Equal(BatteryStatus.Charging, engine.Platform.BatteryStatus);
    }

    [Fact]
    public void SystemBattery_ChangesPickedUpAfterInterval()
    {
        AddSupply("BAT1", "Battery", "50", "Discharging");
        var runner = new FrameRunner(frameTime: 1f);
        var monitor = BatteryMonitor.Install(runner.Engine, root);
        File.WriteAllText(Path.Combine(root, "BAT1", "capacity"), "49");
        // Frames last 1 s. The old level must still show after 3 s and the new one by 6 s, so the
        // monitor rereads the files at an interval and not in each frame; a changed interval has
        // to stay within that window.
        runner.Step(3);
        Assert.Equal(0.5f, runner.Engine.Platform.BatteryLevel, 3);
        runner.Step(3);
        Assert.Equal(0.49f, runner.Engine.Platform.BatteryLevel, 3);
    }
}
