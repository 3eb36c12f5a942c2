using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Input;

/// <summary>
/// Gives the camera on its object an asymmetric (off-axis) perspective through a
/// <see cref="ProjectionPlane"/>, seen from wherever the camera stands: the generalised perspective
/// projection after Kooima. It runs after all per-frame updates, so it sees the plane's corners and the
/// eye position of the same frame. Matrices are in the OpenGL convention, column-vector form.
/// <para>The eye must stay on the side of the rectangle its normal points to. With the eye on the plane
/// or behind it the frustum is undefined (a division by the distance 0, or a near plane at or behind
/// the eye); the camera then keeps its last matrices and near plane and warns once, until the eye is
/// back in front.</para>
/// </summary>
[RequiresComponent(typeof(Camera))]
public class ProjectionPlaneCamera : Component
{
    /// <summary>Below this distance (scene units) from the eye to the rectangle's plane no frustum is made.</summary>
    public const float MinimumEyeDistance = 1e-4f;

    private const string EyeBehindWarning = "ProjectionPlaneCamera - The eye is on or behind the projection plane. Keeping the last projection.";

    /// <summary>The rectangle looked through; none does nothing.</summary>
    public ProjectionPlane? ProjectionScreen;

    /// <summary>Put the camera's near clipping plane on the rectangle, so nothing between eye and rectangle is drawn.</summary>
    public bool ClampNearPlane = true;

    /// <summary>Draw the editor guides.</summary>
    public bool DrawGizmos = true;

    private Camera? cam;
    private Vector3 eyePos;
    private Vector3 va, vb, vc, vd;
    private float n, f;
    private float l, r, b, t;
    private Vector3 viewDir;
    private bool eyeBehindReported;

    /// <summary>The guide point of the editor lines: the eye plus the four eye-to-corner vectors, world space.</summary>
    public Vector3 ViewDirection => viewDir;

    protected override void OnCreated() => cam = GetComponent<Camera>();

    protected override void OnAfterFrame()
    {
        var plane = ProjectionScreen;
        if (plane == null || plane.IsGone || cam == null || cam.IsGone) return;

        Vector3 pa = plane.BottomLeft, pb = plane.BottomRight, pc = plane.TopLeft, pd = plane.TopRight;
        Vector3 vr = plane.DirRight, vu = plane.DirUp, vn = plane.DirNormal;
        Matrix4x4 planeAxes = plane.M;

        eyePos = Transform.Position;
        va = pa - eyePos;
        vb = pb - eyePos;
        vc = pc - eyePos;
        vd = pd - eyePos;
        viewDir = eyePos + va + vb + vc + vd;

        float d = -Vector3.Dot(vn, va);
        if (!(d > MinimumEyeDistance))
        {
            if (!eyeBehindReported) Log.Warning(EyeBehindWarning, this);
            eyeBehindReported = true;
            return;
        }
        eyeBehindReported = false;

        if (ClampNearPlane) cam.NearClipPlane = d;
        n = cam.NearClipPlane;
        f = cam.FarClipPlane;

        float scale = n / d;
        l = scale * Vector3.Dot(vr, va);
        r = scale * Vector3.Dot(vr, vb);
        b = scale * Vector3.Dot(vu, va);
        t = scale * Vector3.Dot(vu, vc);
        Matrix4x4 projection = GlSpace.Frustum(l, r, b, t, n, f);

        Matrix4x4 rotation = GlSpace.Rotation(Quaternion.Inverse(Transform.Rotation) * plane.Transform.Rotation);
        Matrix4x4 translation = GlSpace.Translation(-eyePos);
        Matrix4x4 worldToCamera = planeAxes * rotation * translation;

        cam.WorldToCameraMatrix = worldToCamera;
        cam.ProjectionMatrix = projection;
    }
}
