using System.Numerics;

namespace LiveWallpaper.Engine.Rendering;

/// <summary>
/// What the UI layer needs of a camera: where a world point lands on the screen and the ray through
/// a screen point. Screen points are pixels from the bottom left of the screen. The renderer's camera
/// component implements it; tests use a simple stand-in.
/// </summary>
public interface IScreenCamera
{
    /// <summary>The camera's placement; a camera-space canvas faces along its forward axis.</summary>
    Transform Transform { get; }

    /// <summary>The screen point of <paramref name="worldPoint"/> in pixels from the bottom left; z is the distance in front of the camera.</summary>
    Vector3 WorldToScreenPoint(Vector3 worldPoint);

    /// <summary>The world ray through <paramref name="screenPoint"/>; the direction has unit length.</summary>
    (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPoint);
}
