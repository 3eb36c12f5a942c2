using System.Numerics;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Engine.Physics;

/// <summary>Pointer rays from a screen camera (the main camera): the seam between physics pointer events and the renderer's cameras.</summary>
public sealed class ScreenCameraRays : IScreenRaySource
{
    private readonly Func<IScreenCamera?> camera;

    /// <param name="camera">Answers the camera to cast from now (it may change with the scene), or null when there is none.</param>
    public ScreenCameraRays(Func<IScreenCamera?> camera)
    {
        this.camera = camera ?? throw new ArgumentNullException(nameof(camera));
    }

    public bool TryGetRay(Vector2 screenPoint, out Ray ray)
    {
        var cam = camera();
        if (cam == null)
        {
            ray = default;
            return false;
        }
        var (origin, direction) = cam.ScreenPointToRay(screenPoint);
        ray = new Ray(origin, direction);
        return true;
    }
}
