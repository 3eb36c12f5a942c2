using System.Numerics;
using LiveWallpaper.Engine;

namespace LiveWallpaper.Themes;

/// <summary>Spins its object about its own x axis by <see cref="speed"/> degrees every frame (so the rate follows the frame rate).</summary>
public class RotatePlane : Component
{
    /// <summary>Degrees per frame.</summary>
    public float speed = 1f;

    protected override void OnFrame() => Transform.Rotate(new Vector3(speed, 0f, 0f), Space.Self);
}
