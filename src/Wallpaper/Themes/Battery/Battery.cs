using LiveWallpaper.Engine;

namespace LiveWallpaper.Themes;

/// <summary>
/// Ten bar objects showing the engine's battery level: bar i is shown exactly when i ≤ ceiling(level × 10) − 1
/// (clamped to 0..9), so bar 0 shows for any known level and all ten above 0.9. Updated at start and,
/// on Android only, every second from 1 s after start (a repeating call of "UpdateBatteryLevel").
/// </summary>
public class Battery : Component
{
    private const int BarCount = 10;

    // A level read as a whole percentage may land a hair above its tenth in single precision (0.6f × 10
    // is 6.0000005); without this slack it would light one bar too many.
    private const float TenthSlack = 1e-4f;

    /// <summary>The bars, element 0 the lowest; exactly ten.</summary>
    public SceneObject[] batterySprites = Array.Empty<SceneObject>();

    protected override void OnStart()
    {
        if (batterySprites == null || batterySprites.Length != BarCount)
        {
            Log.Error("Please assign exactly 10 sprites for battery levels.");
            return;
        }
        UpdateBatteryLevel();
        if (Engine.Platform.IsAndroid) CallRepeating(nameof(UpdateBatteryLevel), 1f, 1f);
    }

    private void UpdateBatteryLevel()
    {
        float level = Engine.Platform.BatteryLevel;
        if (level < 0f)
        {
            Log.Error("Battery level is not available.");
            return;
        }
        int n = Math.Clamp((int)MathF.Ceiling(level * 10f - TenthSlack) - 1, 0, BarCount - 1);
        for (int i = 0; i < batterySprites.Length; i++) batterySprites[i]?.SetActive(i <= n);
    }
}
