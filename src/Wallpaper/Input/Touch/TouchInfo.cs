using System.Numerics;

namespace LiveWallpaper.Input;

/// <summary>What a touch emitter keeps for one touch slot (a position in the current touch list, not a finger).</summary>
public class TouchInfo
{
    /// <summary>A touch occupies this slot in the current frame.</summary>
    public bool isActive { get; set; }

    /// <summary>The touch's screen position in pixels from the bottom left (x, y), z = 0.</summary>
    public Vector3 screenPos { get; set; }

    /// <summary>The world point where an effect for this touch would spawn.</summary>
    public Vector3 worldPos { get; set; }

    /// <summary>World point of the slot's last emission; starts at positive infinity.</summary>
    public Vector3 lastPos { get; set; } = new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);

    /// <summary>Seconds left before the slot may emit again on time alone; may end slightly below 0.</summary>
    public float cooldown { get; set; }
}
