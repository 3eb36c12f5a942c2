using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Input;

/// <summary>
/// A fixed rectangle in the scene, the virtual screen of the off-axis projection: its size (scene
/// units) and the proportion it keeps, its four corners and three unit directions in world space, and
/// a matrix built from them, all recomputed every frame from the object's transform and
/// <see cref="Size"/>. At play it can show a five-sided alignment box behind the rectangle (on the side
/// away from the viewer, depth <see cref="AlignmentDepth"/>).
/// </summary>
public class ProjectionPlane : Component
{
    private const string WidthLockedWarning = "Width cannot change while Height and aspect ratio are locked!";

    /// <summary>Width (x) and height (y) of the rectangle, scene units; each at least 1.</summary>
    public Vector2 Size = new(8f, 4.5f);

    /// <summary>Width and height proportion that <see cref="Size"/> keeps while locked; each at least 1.</summary>
    public Vector2 AspectRatio = new(16f, 9f);

    /// <summary>Keep <see cref="Size"/> in the proportion of <see cref="AspectRatio"/>.</summary>
    public bool LockAspectRatio = true;

    /// <summary>Take <see cref="AspectRatio"/> from the screen's pixel size (at start; in the editor also when the screen changes).</summary>
    public bool AutoAspectRatio;

    /// <summary>While locked, a change of the width or of the ratio's width keeps the height.</summary>
    public bool LockHeight;

    /// <summary>Draw the editor guides.</summary>
    public bool DrawGizmo = true;

    /// <summary>Show the alignment box at play.</summary>
    public bool ShowAlignmentCube;

    /// <summary>Depth of the alignment box behind the rectangle, scene units.</summary>
    public float AlignmentDepth = 5f;

    /// <summary>Material of the box's five faces.</summary>
    public Material? AlignmentMaterial;

    private Vector2 previousSize = new(8f, 4.5f);
    private Vector2 previousAspectRatio = new(16f, 9f);
    private Vector2 previousScreenSize = new(160f, 90f);
    private SceneObject? alignmentCube;
    private Transform? backTrans;
    private Transform? leftTrans;
    private Transform? rightTrans;
    private Transform? topTrans;
    private Transform? bottomTrans;
    private Matrix4x4 m = Matrix4x4.Identity;

    /// <summary>World-space corners, recomputed each frame.</summary>
    public Vector3 BottomLeft { get; private set; }

    public Vector3 BottomRight { get; private set; }

    public Vector3 TopLeft { get; private set; }

    public Vector3 TopRight { get; private set; }

    /// <summary>Unit vector along the bottom edge, world space (zero for a degenerate rectangle).</summary>
    public Vector3 DirRight { get; private set; }

    /// <summary>Unit vector along the left edge, world space.</summary>
    public Vector3 DirUp { get; private set; }

    /// <summary>Unit normal pointing from the rectangle towards the viewer, world space.</summary>
    public Vector3 DirNormal { get; private set; }

    /// <summary>
    /// Rows (<see cref="DirRight"/>, 0), (<see cref="DirUp"/>, 0), (<see cref="DirNormal"/>, 0), (0, 0, 0, 1): in
    /// column-vector form it turns world directions into the plane's axes with the normal as +z.
    /// </summary>
    public Matrix4x4 M => m;

    /// <summary>The alignment box's object (created at start), for tools and tests.</summary>
    public SceneObject? AlignmentCube => alignmentCube;

    protected override void OnStart()
    {
        if (AutoAspectRatio)
        {
            AspectRatio = new Vector2(Engine.Screen.Width, Engine.Screen.Height);
            previousScreenSize = AspectRatio;
        }

        // The engine always plays (there is no edit-time run), so the box is always made.
        alignmentCube = Engine.CreateObject("AlignmentCube");
        alignmentCube.Transform.SetParent(Transform, keepWorldPlacement: false);
        alignmentCube.Transform.LocalPosition = Vector3.Zero;
        alignmentCube.Transform.Rotation = Transform.Rotation;
        backTrans = CreateAlignmentQuad();
        leftTrans = CreateAlignmentQuad();
        rightTrans = CreateAlignmentQuad();
        topTrans = CreateAlignmentQuad();
        bottomTrans = CreateAlignmentQuad();
    }

    protected override void OnFrame()
    {
        if (alignmentCube != null && !alignmentCube.IsGone)
        {
            alignmentCube.SetActive(ShowAlignmentCube);
            if (alignmentCube.ActiveInHierarchy) UpdateAlignmentCube();
        }

        if (Engine.Platform.IsEditor && AutoAspectRatio)
        {
            var screen = new Vector2(Engine.Screen.Width, Engine.Screen.Height);
            if (screen.X != previousScreenSize.X || screen.Y != previousScreenSize.Y)
            {
                AspectRatio = screen;
                previousScreenSize = screen;
            }
        }

        if (LockAspectRatio) ApplyAspectLock();

        if (Size.X < 1f) Size.X = 1f;
        if (Size.Y < 1f) Size.Y = 1f;
        if (AspectRatio.X < 1f) AspectRatio.X = 1f;
        if (AspectRatio.Y < 1f) AspectRatio.Y = 1f;
        previousSize = Size;
        previousAspectRatio = AspectRatio;

        float w = Size.X * 0.5f, h = Size.Y * 0.5f;
        BottomLeft = Transform.TransformPoint(new Vector3(-w, -h, 0f));
        BottomRight = Transform.TransformPoint(new Vector3(w, -h, 0f));
        TopLeft = Transform.TransformPoint(new Vector3(-w, h, 0f));
        TopRight = Transform.TransformPoint(new Vector3(w, h, 0f));

        DirRight = MathX.NormalizeSafe(BottomRight - BottomLeft);
        DirUp = MathX.NormalizeSafe(TopLeft - BottomLeft);
        DirNormal = -MathX.NormalizeSafe(Vector3.Cross(DirRight, DirUp));

        Vector3 r = DirRight, u = DirUp, n = DirNormal;
        m = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            n.X, n.Y, n.Z, 0f,
            0f, 0f, 0f, 1f);
    }

    /// <summary>Places the box's five faces for the present <see cref="Size"/> and <see cref="AlignmentDepth"/>.</summary>
    public void UpdateAlignmentCube()
    {
        if (backTrans == null || leftTrans == null || rightTrans == null || topTrans == null || bottomTrans == null) return;
        float w = Size.X, h = Size.Y, d = AlignmentDepth;
        UpdateAlignmentQuad(backTrans, new Vector3(0f, 0f, d), new Vector3(w, h, 0f), Quaternion.Identity);
        UpdateAlignmentQuad(leftTrans, new Vector3(-w / 2f, 0f, d / 2f), new Vector3(d, h, 0f), Angles.FromEuler(0f, -90f, 0f));
        UpdateAlignmentQuad(rightTrans, new Vector3(w / 2f, 0f, d / 2f), new Vector3(d, h, 0f), Angles.FromEuler(0f, 90f, 0f));
        UpdateAlignmentQuad(topTrans, new Vector3(0f, h / 2f, d / 2f), new Vector3(w, d, 0f), Angles.FromEuler(-90f, 0f, 0f));
        UpdateAlignmentQuad(bottomTrans, new Vector3(0f, -h / 2f, d / 2f), new Vector3(w, d, 0f), Angles.FromEuler(90f, 0f, 0f));
    }

    protected override void OnQuit()
    {
        if (alignmentCube != null && !alignmentCube.IsGone) Engine.DestroyNow(alignmentCube);
        alignmentCube = null;
    }

    /// <summary>
    /// The height rule derives the width from the height, the width rule the height from the width.
    /// A change of the ratio's height wins over one of its width, and a change of the height over one
    /// of the width; with <see cref="LockHeight"/> a typed width is undone with a warning.
    /// </summary>
    private void ApplyAspectLock()
    {
        if (AspectRatio.Y != previousAspectRatio.Y)
        {
            previousAspectRatio.X = AspectRatio.X;
            Size.X = WidthFromHeight();
        }
        else if (AspectRatio.X != previousAspectRatio.X)
        {
            if (LockHeight)
            {
                previousAspectRatio.X = AspectRatio.X;
                Size.X = WidthFromHeight();
            }
            else
            {
                Size.Y = HeightFromWidth();
            }
        }

        if (Size.Y != previousSize.Y)
        {
            Size.X = WidthFromHeight();
            previousSize.X = Size.X;
        }
        else if (Size.X != previousSize.X)
        {
            if (LockHeight)
            {
                Size.X = WidthFromHeight();
                previousSize.X = Size.X;
                Log.Warning(WidthLockedWarning, this);
            }
            else
            {
                Size.Y = HeightFromWidth();
            }
        }
    }

    private float WidthFromHeight() => AspectRatio.X * (Size.Y / AspectRatio.Y);

    private float HeightFromWidth() => AspectRatio.Y * (Size.X / AspectRatio.X);

    private Transform CreateAlignmentQuad()
    {
        var face = Engine.CreateObject("Quad");
        face.Transform.SetParent(alignmentCube!.Transform, keepWorldPlacement: false);
        var renderer = face.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.BuiltIn(PrimitiveShape.Quad);
        if (AlignmentMaterial != null) renderer.SharedMaterial = AlignmentMaterial;
        return face.Transform;
    }

    private static void UpdateAlignmentQuad(Transform face, Vector3 position, Vector3 scale, Quaternion rotation)
    {
        face.LocalPosition = position;
        face.LocalScale = scale;
        face.LocalRotation = rotation;
    }
}
