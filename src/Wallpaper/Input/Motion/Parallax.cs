using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Input;

/// <summary>
/// One tile of an endless scrolling background: it follows the share <see cref="parallexEffect"/> of
/// the camera's x movement, and its home moves on by one sprite width whenever the camera has gone
/// more than a width past it, so copies side by side never run out.
/// </summary>
public class Parallax : Component
{
    /// <summary>The camera object whose x drives the layer.</summary>
    public SceneObject? cam;

    /// <summary>0: fixed in the world; 1: moves with the camera.</summary>
    public float parallexEffect;

    private float length;
    private float startPos;

    protected override void OnStart()
    {
        startPos = Transform.Position.X;
        var sprite = GetComponent<SpriteRenderer>();
        length = sprite != null ? sprite.Bounds.Size.X : 0f;
    }

    protected override void OnPhysicsStep()
    {
        if (cam == null || cam.IsGone) return;
        float camX = cam.Transform.Position.X;
        float temp = camX * (1f - parallexEffect);
        float dist = camX * parallexEffect;
        Vector3 p = Transform.Position;
        Transform.Position = new Vector3(startPos + dist, p.Y, p.Z);
        // The new home shows from the next step on.
        if (temp > startPos + length) startPos += length;
        else if (temp < startPos - length) startPos -= length;
    }
}
