using System.Numerics;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Engine.UI;

/// <summary>Where a canvas lies.</summary>
public enum CanvasMode
{
    /// <summary>Over the whole screen; world units are screen pixels from the bottom left.</summary>
    ScreenSpace,

    /// <summary>On a plane <see cref="UiCanvas.PlaneDistance"/> in front of the world camera, filling its view.</summary>
    CameraSpace,
}

/// <summary>How a canvas's units relate to screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One unit is <see cref="UiCanvas.ScaleFactor"/> pixels.</summary>
    ConstantPixelSize,

    /// <summary>Units scale so that the reference resolution fits the screen, blending width and height by <see cref="UiCanvas.MatchWidthOrHeight"/>.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a UI tree. The canvas places its own object and rectangle each frame (after input
/// and again before drawing, so a camera-space canvas follows a camera moved in the updates): the
/// rectangle covers the screen in canvas units, with its pivot at the screen's centre.
/// <para>Canvases draw and take pointer hits in order of <see cref="SortOrder"/> (higher on top),
/// then in order of enabling; inside a canvas, children draw after (over) their parents and later
/// siblings over earlier ones.</para>
/// </summary>
[RequiresComponent(typeof(UiRect))]
public sealed class UiCanvas : Component
{
    [SceneField] private CanvasMode renderMode = CanvasMode.ScreenSpace;
    [SceneField] private Component? worldCamera;
    [SceneField] private float planeDistance = 100f;
    [SceneField] private CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    [SceneField] private float scaleFactor = 1f;
    [SceneField] private Vector2 referenceResolution = new(1080f, 1920f);
    [SceneField] private float matchWidthOrHeight = 0.5f;
    [SceneField] private int sortOrder;

    internal int enableOrder;

    public CanvasMode RenderMode
    {
        get => renderMode;
        set => renderMode = value;
    }

    /// <summary>
    /// The camera of a camera-space canvas: a component that implements <see cref="IScreenCamera"/> (the renderer's camera does).
    /// Without one a camera-space canvas acts as a screen-space one.
    /// </summary>
    public IScreenCamera? WorldCamera
    {
        get
        {
            if (worldCamera is not { IsGone: false } c) return null;
            return c as IScreenCamera;
        }
        set => worldCamera = value as Component;
    }

    /// <summary>The world camera component as stored in scene data.</summary>
    public Component? WorldCameraComponent
    {
        get => worldCamera;
        set => worldCamera = value;
    }

    /// <summary>Distance of a camera-space canvas from its camera, in world units.</summary>
    public float PlaneDistance
    {
        get => planeDistance;
        set => planeDistance = value;
    }

    public CanvasScaleMode ScaleMode
    {
        get => scaleMode;
        set => scaleMode = value;
    }

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set => scaleFactor = value;
    }

    /// <summary>The screen size, in canvas units, that the layout was made for.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = value;
    }

    /// <summary>0 fits the reference width, 1 the reference height; between blends the two (in log scale).</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = value;
    }

    public int SortOrder
    {
        get => sortOrder;
        set => sortOrder = value;
    }

    /// <summary>The canvas's own rectangle.</summary>
    public UiRect Rect => GetComponent<UiRect>()!;

    /// <summary>The camera through which this canvas is seen: its world camera in camera space, else none.</summary>
    public IScreenCamera? EventCamera => renderMode == CanvasMode.CameraSpace ? WorldCamera : null;

    /// <summary>Screen pixels per canvas unit for the current screen.</summary>
    public float PixelScale
    {
        get
        {
            if (scaleMode == CanvasScaleMode.ConstantPixelSize) return scaleFactor > 0f ? scaleFactor : 1f;
            var screen = Engine.Screen;
            if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f) return 1f;
            float lw = MathF.Log2(screen.Width / referenceResolution.X);
            float lh = MathF.Log2(screen.Height / referenceResolution.Y);
            return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(matchWidthOrHeight, 0f, 1f));
        }
    }

    protected internal override void OnEnabled()
    {
        UiSystem.For(Engine).AddCanvas(this);
        Place();
    }

    protected internal override void OnDisabled() => UiSystem.For(Engine).RemoveCanvas(this);

    /// <summary>Places the canvas for the current screen and camera and lays out its tree.</summary>
    public void Place()
    {
        var rect = Rect;
        if (rect == null) return;
        var screen = Engine.Screen;
        float scale = PixelScale;
        var units = new Vector2(screen.Width / scale, screen.Height / scale);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = units;
        var t = Transform;
        var camera = EventCamera;
        if (camera != null)
        {
            var ct = camera.Transform;
            Vector3 forward = ct.Forward;
            Vector3 center = ct.Position + forward * planeDistance;
            // The world size of the view at the plane: where the rays through two screen corners meet it.
            float worldHeight = ViewExtent(camera, center, forward, new Vector2(0, 0), new Vector2(0, screen.Height), ct.Up);
            float worldScale = units.Y > 0f && worldHeight > 0f ? worldHeight / units.Y : 1f;
            t.Rotation = ct.Rotation;
            t.Position = center;
            SetWorldScale(t, worldScale);
        }
        else
        {
            t.Rotation = Quaternion.Identity;
            t.Position = new Vector3(screen.Width * 0.5f, screen.Height * 0.5f, 0f);
            SetWorldScale(t, scale);
        }
        SyncTree(t);
    }

    private static float ViewExtent(IScreenCamera camera, Vector3 planePoint, Vector3 normal, Vector2 a, Vector2 b, Vector3 axis)
    {
        if (!Hit(camera, a, planePoint, normal, out var pa) || !Hit(camera, b, planePoint, normal, out var pb)) return 0f;
        return MathF.Abs(Vector3.Dot(pb - pa, axis));
    }

    private static bool Hit(IScreenCamera camera, Vector2 screen, Vector3 planePoint, Vector3 normal, out Vector3 hit)
    {
        var (o, d) = camera.ScreenPointToRay(screen);
        float denom = Vector3.Dot(d, normal);
        hit = default;
        if (MathF.Abs(denom) < 1e-9f) return false;
        hit = o + d * (Vector3.Dot(planePoint - o, normal) / denom);
        return true;
    }

    private static void SetWorldScale(Transform t, float scale)
    {
        Vector3 parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var local = new Vector3(Div(scale, parentScale.X), Div(scale, parentScale.Y), Div(scale, parentScale.Z));
        if (t.LocalScale != local) t.LocalScale = local;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private static void SyncTree(Transform t)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            child.SceneObject.GetComponent<UiRect>()?.Sync();
            SyncTree(child);
        }
    }
}
