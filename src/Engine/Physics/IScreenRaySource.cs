using System.Numerics;
using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.Engine.Physics;

/// <summary>
/// Gives the ray from the main camera through a screen point, for pointer events on colliders. The
/// renderer's camera fills it; tests give a fixed one.
/// </summary>
public interface IScreenRaySource
{
    /// <summary>The ray through <paramref name="screenPoint"/> (pixels from the bottom left); false when no camera can give one.</summary>
    bool TryGetRay(Vector2 screenPoint, out Ray ray);
}
