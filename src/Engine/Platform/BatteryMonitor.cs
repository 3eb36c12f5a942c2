using System.Globalization;

namespace LiveWallpaper.Engine.Platform;

/// <summary>
/// Keeps <see cref="PlatformInfo.BatteryLevel"/> and <see cref="PlatformInfo.BatteryStatus"/> current.
/// On Linux it reads the first battery under <c>/sys/class/power_supply</c> every few seconds; on a
/// machine without one it reports the simulated values, which a person or a script can change.
/// </summary>
public sealed class BatteryMonitor
{
    private readonly SceneEngine engine;
    private readonly string powerSupplyRoot;
    private double nextRead;

    private BatteryMonitor(SceneEngine engine, string powerSupplyRoot)
    {
        this.engine = engine;
        this.powerSupplyRoot = powerSupplyRoot;
        BatteryDirectory = FindBattery(powerSupplyRoot);
    }

    /// <summary>Seconds of real time between two reads of the system's battery.</summary>
    public double ReadInterval { get; set; } = 5.0;

    /// <summary>The system battery's folder, or null when the machine has none (the simulated values apply).</summary>
    public string? BatteryDirectory { get; private set; }

    /// <summary>Simulated charge 0..1, used when there is no system battery or <see cref="Simulate"/> is on.</summary>
    public float SimulatedLevel { get; set; } = 0.8f;

    public bool SimulatedCharging { get; set; }

    /// <summary>Report the simulated values even where a system battery exists.</summary>
    public bool Simulate { get; set; }

    /// <summary>Installs the monitor on <paramref name="engine"/> (once) and answers it.</summary>
    public static BatteryMonitor Install(SceneEngine engine, string powerSupplyRoot = "/sys/class/power_supply")
    {
        return engine.Services.GetOrAdd(() =>
        {
            var monitor = new BatteryMonitor(engine, powerSupplyRoot);
            engine.Services.On(FrameStage.BeginFrame, monitor.Update, StageOrder.Devices);
            monitor.Refresh();
            return monitor;
        });
    }

    /// <summary>Sets the simulated values and switches to them at once.</summary>
    public void SetSimulated(float level, bool charging)
    {
        SimulatedLevel = Math.Clamp(level, 0f, 1f);
        SimulatedCharging = charging;
        Simulate = true;
        Refresh();
    }

    /// <summary>Reads the values now.</summary>
    public void Refresh()
    {
        nextRead = engine.Clock.UnscaledGameTime + ReadInterval;
        if (!Simulate && BatteryDirectory != null && TryRead(BatteryDirectory, out float level, out var status))
        {
            engine.Platform.BatteryLevel = level;
            engine.Platform.BatteryStatus = status;
            return;
        }
        engine.Platform.BatteryLevel = SimulatedLevel;
        engine.Platform.BatteryStatus = SimulatedCharging
            ? (SimulatedLevel >= 1f ? BatteryStatus.Full : BatteryStatus.Charging)
            : BatteryStatus.Discharging;
    }

    private void Update()
    {
        if (engine.Clock.UnscaledGameTime >= nextRead) Refresh();
    }

    private static string? FindBattery(string root)
    {
        try
        {
            if (!Directory.Exists(root)) return null;
            foreach (var dir in Directory.GetDirectories(root).OrderBy(d => d, StringComparer.Ordinal))
            {
                string typeFile = Path.Combine(dir, "type");
                if (File.Exists(typeFile) && File.ReadAllText(typeFile).Trim() == "Battery") return dir;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return null;
    }

    /// <summary>Reads capacity (percent) and status of one power-supply folder.</summary>
    internal static bool TryRead(string dir, out float level, out BatteryStatus status)
    {
        level = -1f;
        status = BatteryStatus.Unknown;
        try
        {
            string capacity = File.ReadAllText(Path.Combine(dir, "capacity")).Trim();
            if (!int.TryParse(capacity, NumberStyles.Integer, CultureInfo.InvariantCulture, out int percent)) return false;
            level = Math.Clamp(percent, 0, 100) / 100f;
            string statusFile = Path.Combine(dir, "status");
            string text = File.Exists(statusFile) ? File.ReadAllText(statusFile).Trim() : string.Empty;
            status = text switch
            {
                "Charging" => BatteryStatus.Charging,
                "Discharging" => BatteryStatus.Discharging,
                "Full" => BatteryStatus.Full,
                "Not charging" => BatteryStatus.NotCharging,
                _ => BatteryStatus.Unknown,
            };
            return true;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
