using System.Numerics;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Engine.UI;

/// <summary>
/// Something a canvas draws in its object's rectangle: text, an image or a raw texture. A graphic
/// with <see cref="RaycastTarget"/> on takes pointer hits for its object (and, through it, for the
/// handlers on its object and the objects above it).
/// </summary>
[RequiresComponent(typeof(UiRect))]
public abstract class UiGraphic : Component
{
    [SceneField] private Color color = Color.White;
    [SceneField] private bool raycastTarget = true;

    /// <summary>Tint (images) or text colour (labels), multiplied by the canvas groups' alpha when drawn.</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    public UiRect Rect => GetComponent<UiRect>()!;

    /// <summary>The canvas this graphic belongs to (the nearest one above it), or null.</summary>
    public UiCanvas? Canvas => SceneObject.GetComponentInParent<UiCanvas>();

    /// <summary>The product of the alphas of the canvas groups on this object and above it.</summary>
    public float GroupAlpha
    {
        get
        {
            float a = 1f;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var g = t.SceneObject.GetComponent<CanvasGroup>();
                if (g != null && g.IsActiveAndEnabled) a *= g.Alpha;
                if (t.SceneObject.GetComponent<UiCanvas>() != null) break;
            }
            return a;
        }
    }

    /// <summary>False when a canvas group on this object or above it has raycast blocking off.</summary>
    public bool GroupsBlockRaycasts
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var g = t.SceneObject.GetComponent<CanvasGroup>();
                if (g != null && g.IsActiveAndEnabled && !g.BlocksRaycasts) return false;
                if (t.SceneObject.GetComponent<UiCanvas>() != null) break;
            }
            return true;
        }
    }

    /// <summary>The colour to draw with: <see cref="Color"/> with the groups' alpha applied.</summary>
    public Color DrawColor => Color with { A = Color.A * GroupAlpha };

    /// <summary>
    /// The rectangle's corners on the screen in pixels from the bottom left (lower left, upper left,
    /// upper right, lower right), seen through <paramref name="camera"/> (null for screen space).
    /// </summary>
    public void GetScreenCorners(IScreenCamera? camera, Span<Vector2> corners)
    {
        Span<Vector3> world = stackalloc Vector3[4];
        Rect.GetWorldCorners(world);
        for (int i = 0; i < 4; i++)
        {
            var p = camera != null ? camera.WorldToScreenPoint(world[i]) : world[i];
            corners[i] = new Vector2(p.X, p.Y);
        }
    }
}
