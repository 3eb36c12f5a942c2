using System.Numerics;
using LiveWallpaper.Engine;

namespace LiveWallpaper.Themes;

/// <summary>Spins its object about its own z axis by <see cref="speed"/> degrees each physics step (so the rate is speed × physics steps per second).</summary>
public class RotatePlanet : Component
{
    /// <summary>Degrees per physics step.</summary>
    public float speed = 1f;

    protected override void OnPhysicsStep() => Transform.Rotate(new Vector3(0f, 0f, speed));
}
