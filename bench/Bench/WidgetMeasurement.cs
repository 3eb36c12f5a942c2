/*
 * Run calls Measure twice, for a scene with all the widgets and for one with only the compasses,
 * so the two printed lines can be set against each other. Each call makes its own FrameRunner,
 * sets the battery and compass readings, loads a scene built in code, steps it to warm up, and
 * then reads the thread's allocation counter on both sides of one long run of frames.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Platform;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Engine.UI;
using LiveWallpaper.Themes;

namespace Bench;

/// <summary>
/// Bytes allocated per frame by the widget components: the battery displays, the dashboard, the
/// speedometer and both compasses (expected: 0 between updates; the compasses make one pooled tween
/// every 0.4 s and the dashboard one text a minute).
/// </summary>
public sealed class WidgetMeasurement : IMeasurement
{
    public string Name => "widgets";

    public string Description => "allocations per frame of battery widgets, dashboard, speedometer and compasses";

    public void Run()
    {
        Measure("all widgets", all: true);
        Measure("compasses only", all: false);
    }

    private static void Measure(string what, bool all)
    {
        var r = new FrameRunner(frameTime: 1f / 60f);
        r.Engine.Platform.BatteryLevel = 0.57f;
        r.Engine.Platform.BatteryStatus = BatteryStatus.Charging;
        var compass = DeviceCompass.Of(r.Engine);
        compass.Present = true;
        compass.SetHeading(40f);
        r.Engine.Scenes.RegisterBuiltIn("Widgets", s =>
        {
            var c3 = s.CreateObject("Compass").AddComponent<LiveWallpaper.Themes.Compass>();
            c3.CompassNeedle = s.CreateObject("Needle");
            var cui = s.CreateObject("CompassUI").AddComponent<CompassUI>();
            cui.CompassNeedleImage = s.CreateObject("NeedleImage").AddComponent<UiImage>();
            // With all false the scene ends here, holding just the two compass components and
            // their needles.
            if (!all) return;
            var root = s.CreateObject("Widgets");
            var info = root.AddComponent<ChargingInfo>();
            info._batteryLevelTxt = s.CreateObject("Percent").AddComponent<TextLabel>();
            info.anim = s.CreateObject("Pulse").AddComponent<Animator>();
            s.CreateObject("Level").AddComponent<BatteryLevel>();
            s.CreateObject("Charge").AddComponent<ChargingNeedle>();
            s.CreateObject("Speed").AddComponent<Speedometer>();
            var dash = s.CreateObject("Dash").AddComponent<CarInteriorDisplay>();
            dash.ClockText = s.CreateObject("Clock").AddComponent<TextLabel>();
            dash.DateText = s.CreateObject("Date").AddComponent<TextLabel>();
            dash.ChargingIcon = s.CreateObject("Icon");
            dash.ChargingText = s.CreateObject("Sign");
            // ToArray runs the lazy Select once, so exactly ten bars are created; a kept query
            // would create objects again at each enumeration.
            dash.BatteryLevels = Enumerable.Range(0, 10).Select(i => s.CreateObject("Bar" + i).AddComponent<UiImage>()).ToArray();
            dash.BatteryBarColors = new[] { Color.Red, Color.Yellow, Color.Green };
            dash.BatteryDebugMode = true;
            // At 1/60 s a frame the whole run is 1380 frames, or 23 s, so intervals of 1e9 seconds
            // do not come round again within it.
            dash.BatteryUpdateIntervalSeconds = 1e9f;
            dash.ChargingUpdateIntervalSeconds = 1e9f;
        });
        r.Engine.Scenes.LoadNow("Widgets");
        r.Step(180); // warm up: the availability tests, pools, JIT
        // 1200 frames make 20 s of engine time, about 50 of the compasses' 0.4 s periods, so their
        // periodic work is averaged in rather than missed.
        const int frames = 1200;
        long before = GC.GetAllocatedBytesForCurrentThread();
        r.Step(frames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The cast keeps fractions, so 600 bytes over the run show as 0.5 a frame; the total
        // beside it reveals even smaller amounts that round to 0.0.
        Console.WriteLine($"{what,-16} {bytes / (double)frames,10:F1} bytes/frame   ({frames} frames, {bytes} bytes)");
    }
}
