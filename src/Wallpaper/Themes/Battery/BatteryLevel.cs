using System.Numerics;
using LiveWallpaper.Engine;

namespace LiveWallpaper.Themes;

/// <summary>
/// A needle turned by the engine's battery level each frame: world Euler angles (−90, 1 − value, 0) with
/// value = level × 50 − 25, so a full battery gives Y = −24 and an empty one Y = 26 (an unknown level,
/// −1, turns it past empty to Y = 76).
/// </summary>
public class BatteryLevel : Component
{
    /// <summary>Use <see cref="value1"/> instead of the engine's level.</summary>
    public bool Debug;

    /// <summary>The debug level, 0..1 (an editor slider).</summary>
    public float value1;

    private float value;

    protected override void OnFrame()
    {
        float v = Debug ? value1 : Engine.Platform.BatteryLevel;
        value = v * 50f - 25f;
        Transform.EulerAngles = new Vector3(-90f, 1f - value, 0f);
    }
}
