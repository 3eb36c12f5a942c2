using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Themes;

/// <summary>
/// An endless sprite background: moves its object left by game time × <see cref="scrollSpeed"/>,
/// jumping back by one tile width (the full x size of the first sprite renderer on the object or its
/// children, measured at start) so that it returns to its start x every tile width / speed seconds.
/// The object is kept at depth 0, whatever its depth was.
/// </summary>
public class BGScroller : Component
{
    /// <summary>Scene units per second; no default.</summary>
    public float scrollSpeed;

    private float tileSizeX;
    private Vector2 startPosition;

    /// <summary>The tile width measured at start, scene units.</summary>
    public float TileSizeX => tileSizeX;

    protected override void OnStart()
    {
        tileSizeX = GetComponentInChildren<SpriteRenderer>()!.Bounds.Size.X;
        Vector3 p = Transform.Position;
        startPosition = new Vector2(p.X, p.Y);
    }

    protected override void OnFrame()
    {
        // The repeat runs in double precision: game time grows for weeks, a float product would stutter.
        double t = Clock.GameTime * scrollSpeed;
        float s = Math.Clamp((float)(t - Math.Floor(t / tileSizeX) * tileSizeX), 0f, tileSizeX);
        Transform.Position = new Vector3(startPosition.X - s, startPosition.Y, 0f);
    }
}
