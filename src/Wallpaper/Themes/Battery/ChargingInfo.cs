using System.Globalization;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Platform;
using LiveWallpaper.Engine.UI;

namespace LiveWallpaper.Themes;

/// <summary>
/// A charging animation and a percentage label driven by the engine's own battery values: while the
/// battery status is "charging" the label and the animation are shown (and the animator runs), in
/// every other status (full, discharging, not charging, unknown) they are hidden. The change is
/// applied once per change of state; the label's text ("57%": the level × 100, rounded down) follows
/// the level every frame, shown or not. An unknown level (−1) reads "-100%".
/// </summary>
public class ChargingInfo : Component
{
    /// <summary>The charging animation.</summary>
    public Animator? anim;

    /// <summary>The percentage label.</summary>
    public TextLabel? _batteryLevelTxt;

    // A level made from a whole percentage can land a hair below it in single precision (0.53f × 100
    // is 52.999998); without this slack the label would read one percent too few.
    private const float PercentSlack = 1e-3f;

    private bool charging;
    private bool notCharging;

    // The last percentage and its text, so that the label's text is built only when the number changes.
    private int shownPercent;
    private string? shownText;

    protected override void OnFrame()
    {
        bool isCharging = Engine.Platform.BatteryStatus == BatteryStatus.Charging;
        if (isCharging ? !charging : !notCharging)
        {
            _batteryLevelTxt!.SceneObject.SetActive(isCharging);
            anim!.SceneObject.SetActive(isCharging);
            anim.Enabled = isCharging;
            charging = isCharging;
            notCharging = !isCharging;
        }
        int percent = (int)MathF.Floor(Engine.Platform.BatteryLevel * 100f + PercentSlack);
        if (shownText == null || percent != shownPercent)
        {
            shownPercent = percent;
            shownText = percent.ToString(CultureInfo.InvariantCulture) + "%";
        }
        _batteryLevelTxt!.Text = shownText;
    }
}
