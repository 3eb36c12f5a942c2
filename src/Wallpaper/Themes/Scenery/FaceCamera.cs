using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Themes;

/// <summary>
/// Keeps its object <see cref="dist"/> units in front of <see cref="cam"/> along the view axis, turned
/// so that its forward axis is the camera's up, its up axis points back at the camera and its right
/// axis is the camera's right.
/// </summary>
public class FaceCamera : Component
{
    public Camera? cam;

    /// <summary>Distance in front of the camera, world units.</summary>
    public float dist = 4f;

    protected override void OnFrame()
    {
        var c = cam!.Transform;
        Transform.Rotation = Angles.LookRotation(c.Up, -c.Forward);
        Transform.Position = c.Position + c.Forward * dist;
    }
}
