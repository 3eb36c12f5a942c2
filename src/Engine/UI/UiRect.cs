using System.Numerics;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Engine.UI;

/// <summary>
/// The rectangle of a UI element, placed inside its parent's rectangle (the nearest parent object
/// with a <see cref="UiRect"/>; without one, an empty rectangle at the parent's origin).
/// <para>Anchors are fractions of the parent rectangle (0,0 its lower left, 1,1 its upper right).
/// The size is the anchors' span of the parent plus <see cref="SizeDelta"/>; the pivot, a fraction
/// of the own rectangle, is the point that sits at <see cref="AnchoredPosition"/> from the anchor
/// reference point (the anchors' corners blended by the pivot). Units are the canvas's units, y up.</para>
/// <para>The object's transform stays the truth for placement: its local x and y are the pivot's
/// place in the parent's local space. Changing the local position moves the anchored position with
/// it; when the parent rectangle changes size, the anchored position is kept and the local position
/// follows. At its first layout a rectangle takes its place from its anchored position when that is
/// non-zero or its transform was not placed (still at the parent's origin), else from its transform.</para>
/// </summary>
public sealed class UiRect : Component
{
    [SceneField] private Vector2 anchorMin = new(0.5f, 0.5f);
    [SceneField] private Vector2 anchorMax = new(0.5f, 0.5f);
    [SceneField] private Vector2 pivot = new(0.5f, 0.5f);
    [SceneField] private Vector2 sizeDelta = new(100f, 100f);
    [SceneField] private Vector2 anchoredPosition;

    private bool synced;
    private UiRect? syncedParent;
    private RectF syncedParentRect;
    private int syncedVersion;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { Sync(); anchorMin = value; ApplyAnchored(); }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { Sync(); anchorMax = value; ApplyAnchored(); }
    }

    /// <summary>The point of the own rectangle that the local position names, as fractions of its size.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set { Sync(); pivot = value; ApplyAnchored(); }
    }

    /// <summary>Size beyond the anchors' span of the parent; with equal anchors, the size itself.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { Sync(); sizeDelta = value; }
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's local units.</summary>
    public Vector2 AnchoredPosition
    {
        get { Sync(); return anchoredPosition; }
        set { Sync(); anchoredPosition = value; ApplyAnchored(); }
    }

    /// <summary>The size in local units.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>The rectangle in its own local space (the pivot at the origin).</summary>
    public RectF Rect
    {
        get
        {
            var parentRect = ParentRect?.Rect ?? RectF.Zero;
            Vector2 size = (anchorMax - anchorMin) * parentRect.Size + sizeDelta;
            return new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The nearest parent object's rectangle, or null at the top of a UI tree.</summary>
    public UiRect? ParentRect
    {
        get
        {
            var p = Transform.Parent;
            return p?.SceneObject.GetComponent<UiRect>();
        }
    }

    /// <summary>Local position (x, y from the anchored position; z kept).</summary>
    public Vector3 LocalPosition
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    /// <summary>World position of the pivot.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>Makes this rectangle a child of <paramref name="parent"/>, keeping its world placement or its local values.</summary>
    public void SetParent(UiRect? parent, bool keepWorldPlacement = true) => Transform.SetParent(parent?.Transform, keepWorldPlacement);

    /// <summary>Sets the size so that it is <paramref name="width"/> × <paramref name="height"/> whatever the anchors span.</summary>
    public void SetSize(float width, float height)
    {
        var parentRect = ParentRect?.Rect ?? RectF.Zero;
        SizeDelta = new Vector2(width, height) - (anchorMax - anchorMin) * parentRect.Size;
    }

    /// <summary>The four corners (lower left, upper left, upper right, lower right) in world space.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        Sync();
        var r = Rect;
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>
    /// Converts <paramref name="screenPoint"/> (pixels from the bottom left) into a point of this
    /// rectangle's local plane, seen through <paramref name="camera"/> (null for a screen-space canvas,
    /// whose world units are screen pixels). False when the view ray runs parallel to the rectangle
    /// or meets its plane behind the camera; <paramref name="localPoint"/> is then zero.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, IScreenCamera? camera, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        Sync();
        Vector3 origin, direction;
        if (camera != null) (origin, direction) = camera.ScreenPointToRay(screenPoint);
        else (origin, direction) = (new Vector3(screenPoint, 0f), Vector3.UnitZ);
        var toWorld = Transform.LocalToWorld;
        Vector3 planePoint = toWorld.Translation;
        Vector3 normal = Vector3.TransformNormal(Vector3.UnitZ, toWorld);
        float denom = Vector3.Dot(direction, normal);
        if (MathF.Abs(denom) < 1e-6f * normal.Length() || !Matrix4x4.Invert(toWorld, out var toLocal)) return false;
        float t = Vector3.Dot(planePoint - origin, normal) / denom;
        // Through a camera the plane must lie in front; a screen-space canvas is a plane at any depth.
        if (camera != null && t < 0f) return false;
        var local = Vector3.Transform(origin + direction * t, toLocal);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>Whether <paramref name="screenPoint"/> falls inside this rectangle seen through <paramref name="camera"/>.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint, IScreenCamera? camera) =>
        ScreenPointToLocalPoint(screenPoint, camera, out var p) && Rect.Contains(p);

    /// <summary>
    /// Brings the local position up to date with the parent rectangle and the anchored position (see
    /// the class summary). Cheap when nothing changed; the canvas runs it over its tree each frame.
    /// </summary>
    public void Sync()
    {
        var parent = ParentRect;
        parent?.Sync();
        var parentRect = parent?.Rect ?? RectF.Zero;
        var t = Transform;
        if (!synced || parent != syncedParent)
        {
            // An element nobody has placed yet (its transform still at the parent's origin) sits at its
            // anchors plus its anchored position, even a zero one: a stretched child fills its parent
            // whatever the parent's pivot. A transform placed by hand keeps its place.
            bool unplaced = t.LocalPosition.X == 0f && t.LocalPosition.Y == 0f;
            bool adoptScene = !synced && (anchoredPosition != Vector2.Zero || unplaced);
            synced = true;
            syncedParent = parent;
            syncedParentRect = parentRect;
            if (adoptScene) WriteLocal(parentRect);
            else anchoredPosition = new Vector2(t.LocalPosition.X, t.LocalPosition.Y) - AnchorReference(parentRect);
            syncedVersion = t.Version;
            return;
        }
        if (t.Version != syncedVersion)
        {
            anchoredPosition = new Vector2(t.LocalPosition.X, t.LocalPosition.Y) - AnchorReference(syncedParentRect);
            syncedVersion = t.Version;
        }
        if (parentRect != syncedParentRect)
        {
            syncedParentRect = parentRect;
            WriteLocal(parentRect);
        }
    }

    private void ApplyAnchored() => WriteLocal(syncedParentRect);

    private void WriteLocal(RectF parentRect)
    {
        var t = Transform;
        Vector2 xy = AnchorReference(parentRect) + anchoredPosition;
        var lp = t.LocalPosition;
        if (lp.X != xy.X || lp.Y != xy.Y) t.LocalPosition = new Vector3(xy.X, xy.Y, lp.Z);
        syncedVersion = t.Version;
    }

    private Vector2 AnchorReference(RectF parentRect)
    {
        Vector2 lo = parentRect.PointAt(anchorMin);
        Vector2 hi = parentRect.PointAt(anchorMax);
        return lo + (hi - lo) * pivot;
    }
}
