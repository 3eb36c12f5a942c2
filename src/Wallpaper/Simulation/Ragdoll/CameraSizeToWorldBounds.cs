using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Simulation;

/// <summary>
/// Puts four walls at the edges of a perspective camera's view, measured <see cref="distance"/> in
/// front of it, once at start. The walls lie in the z = 0 plane; the side walls are centred on y = 0
/// and the top and bottom walls on x = 0. Only positions change; later screen size or orientation
/// changes move nothing.
/// </summary>
public class CameraSizeToWorldBounds : Component
{
    public Camera? sceneCamera;

    public SceneObject? leftWall;

    public SceneObject? rightWall;

    public SceneObject? topWall;

    public SceneObject? bottomWall;

    /// <summary>World units from the camera at which the view's size is measured (its distance to z = 0).</summary>
    public float distance;

    private Vector3 left;
    private Vector3 right;

    protected override void OnStart()
    {
        float h = 2f * distance * MathF.Tan(sceneCamera!.FieldOfView * 0.5f * (MathF.PI / 180f));
        float w = h * sceneCamera.Aspect;
        Vector3 cam = sceneCamera.Transform.Position;
        left = new Vector3(cam.X - w / 2f, 0f, 0f);
        right = new Vector3(cam.X + w / 2f, 0f, 0f);
        leftWall!.Transform.Position = left;
        rightWall!.Transform.Position = right;
        topWall!.Transform.Position = new Vector3(0f, cam.Y + h / 2f, 0f);
        bottomWall!.Transform.Position = new Vector3(0f, cam.Y - h / 2f, 0f);
    }
}
