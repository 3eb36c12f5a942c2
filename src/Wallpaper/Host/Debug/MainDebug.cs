using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Gui;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Themes;

namespace LiveWallpaper.Host;

/// <summary>
/// An editor panel for working on the host without the host service: buttons that switch to the
/// start scene, the loading screen or one of two test themes, and a simulated battery state. It works
/// only when the platform is the Windows editor; everywhere else (a device, the desktop player, the
/// editor on another system) it does nothing at all, not even surviving scene switches.
/// </summary>
public class MainDebug : Component
{
    /// <summary>The scene of the first theme button (with the test paths below).</summary>
    public const string FirstThemeScene = "RotateTest";

    /// <summary>The scene of the second theme button.</summary>
    public const string SecondThemeScene = "TestLoader";

    private const float ButtonX = 10f;
    private const float ButtonWidth = 100f;
    private const float ButtonHeight = 60f;

    /// <summary>The host component the first theme button sends its commands to.</summary>
    public AndroidWallpaperManager? wallpaperManager;

    // Declared with the panel's state; nothing reads or advances it (the battery is simulated only on demand).
#pragma warning disable CS0169
    private float timeSinceBatteryUpdate;
#pragma warning restore CS0169

    // The simulated battery: percent 0..100 and whether it charges, drawn by "Battery Status".
    private int batteryLevel;
    private bool batteryIsCharging;

    // The label text, made again only when the simulated values change (no text building per pass).
    private string? batteryText;

    private bool IsWindowsEditor => Engine.Platform.IsWindowsEditor;

    protected override void OnCreated()
    {
        if (!IsWindowsEditor) return;
        // The "Main" button loads the start scene again, and with it a second panel: the one that
        // already survives keeps the job (its host object is the one that survived too).
        foreach (var other in Engine.FindAll<MainDebug>())
        {
            if (other != this && other.SceneObject.Scene == Engine.Scenes.Survivors)
            {
                Engine.DestroyNow(SceneObject);
                return;
            }
        }
        SceneObject.SurviveSceneSwitches();
    }

    protected override void OnImmediateGui()
    {
        if (!IsWindowsEditor) return;
        if (Immediate.Button(new RectF(ButtonX, 10f, ButtonWidth, ButtonHeight), "Main")) Engine.Scenes.Load("Main", SceneLoadMode.Single);
        if (Immediate.Button(new RectF(ButtonX, 70f, ButtonWidth, ButtonHeight), "Loading")) Engine.Scenes.Load("Loading", SceneLoadMode.Single);
        if (Immediate.Button(new RectF(ButtonX, 130f, ButtonWidth, ButtonHeight), FirstThemeScene))
        {
            wallpaperManager!.SetWallpaperPath("/sometestpath/");
            wallpaperManager.SetWallpaperBundleFile("wallpaperbundle");
            wallpaperManager.SetWallpaperVideoFile("video");
            Engine.Scenes.Load(FirstThemeScene, SceneLoadMode.Single);
        }
        if (Immediate.Button(new RectF(ButtonX, 190f, ButtonWidth, ButtonHeight), SecondThemeScene)) Engine.Scenes.Load(SecondThemeScene, SceneLoadMode.Single);
        if (Immediate.Button(new RectF(ButtonX, 250f, ButtonWidth, ButtonHeight), "Battery Status"))
        {
            // The panel runs only in the editor, so it simulates the battery instead of asking the host.
            var random = RandomNumbers.Of(Engine);
            batteryLevel = (int)(random.Value * 100f);
            batteryIsCharging = random.Value > 0.5f;
            batteryText = null;
        }
        batteryText ??= "Battery Level: " + batteryLevel + " Charging: " + (batteryIsCharging ? "True" : "False");
        Immediate.Label(new RectF(ButtonX, 310f, 200f, 60f), batteryText);
    }

    /// <summary>The simulated battery percent (0..100) the label shows.</summary>
    public int BatteryLevel => batteryLevel;

    /// <summary>The simulated charging state the label shows.</summary>
    public bool BatteryIsCharging => batteryIsCharging;
}
