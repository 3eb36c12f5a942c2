using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;

namespace TreskDesign;

/// <summary>
/// Keeps <see cref="target"/> under the primary pointer while it is held, <see cref="distanceFromCamera"/>
/// world units in front of <see cref="theCamera"/>; on release the target stays where it was last put.
/// Other components of the scene use the target as their touch position.
/// </summary>
public class TouchFollow : Component
{
    /// <summary>The camera the pointer is seen through; the main camera when unset at start.</summary>
    public Camera? theCamera;

    /// <summary>Distance in front of the camera, world units.</summary>
    public float distanceFromCamera = 5f;

    /// <summary>The object moved under the pointer; this component's own object when unset at start.</summary>
    public SceneObject? target;

    protected override void OnStart()
    {
        if (theCamera == null || theCamera.IsGone) theCamera = RenderRegistry.For(Engine).MainCamera;
        if (target == null || target.IsGone) target = SceneObject;
    }

    protected override void OnFrame()
    {
        if (!Input.IsButtonHeld(0)) return;
        Vector2 p = Input.PointerPosition;
        target!.Transform.Position = theCamera!.ScreenToWorldPoint(new Vector3(p.X, p.Y, distanceFromCamera));
    }
}
