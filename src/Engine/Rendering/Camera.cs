using System.Numerics;
using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.Engine.Rendering;

/// <summary>What a camera fills its viewport with before drawing.</summary>
public enum CameraClearMode
{
    /// <summary>The camera's <see cref="Camera.BackgroundColor"/>.</summary>
    Color,

    /// <summary>The scene's sky colour (<see cref="RenderSettings.SkyboxColor"/>).</summary>
    Skybox,

    /// <summary>Only depth is cleared; what earlier cameras drew stays.</summary>
    DepthOnly,

    /// <summary>Nothing is cleared.</summary>
    Nothing,
}

/// <summary>
/// A camera: draws the scene from its object's placement into the screen (or <see cref="TargetTexture"/>),
/// inside <see cref="Viewport"/>. Its matrices follow the OpenGL convention in column-vector form (see
/// <see cref="GlSpace"/>): by default they are derived from the transform, the field of view and the
/// clip distances; once code sets <see cref="WorldToCameraMatrix"/> or <see cref="ProjectionMatrix"/>
/// the set matrix is used until the matching Reset. Every conversion between screen and world uses
/// the current matrices, custom ones included.
/// <para>Screen positions are pixels with the origin at the bottom left of the target; viewport
/// positions are 0..1 of the camera's viewport. "Depth" is the distance in world units in front of
/// the camera along its view (the negated eye-space z).</para>
/// </summary>
public sealed class Camera : Component, IScreenCamera
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees, 1..179 (perspective only).</summary>
    public float FieldOfView = 60f;

    /// <summary>Distance of the near clipping plane in world units, above 0.</summary>
    public float NearClipPlane = 0.3f;

    /// <summary>Distance of the far clipping plane in world units, beyond the near one.</summary>
    public float FarClipPlane = 1000f;

    /// <summary>Draw with a parallel projection of half height <see cref="OrthographicSize"/>.</summary>
    public bool Orthographic;

    /// <summary>Half the viewport's height in world units, for orthographic cameras.</summary>
    public float OrthographicSize = 5f;

    public CameraClearMode ClearMode = CameraClearMode.Color;

    /// <summary>The clear colour when <see cref="ClearMode"/> is <see cref="CameraClearMode.Color"/>.</summary>
    public Color BackgroundColor = new(0.08f, 0.1f, 0.14f, 1f);

    /// <summary>The part of the target drawn into, 0..1 from the bottom left; (0, 0, 1, 1) fills it.</summary>
    public RectF Viewport = new(0f, 0f, 1f, 1f);

    /// <summary>Drawing order: cameras with a lower depth draw first.</summary>
    public float Depth;

    /// <summary>Layers drawn, one bit per layer 0..31; all by default.</summary>
    public int CullingMask = -1;

    /// <summary>Marks this camera as the main one (as the "MainCamera" tag does).</summary>
    public bool IsMain;

    /// <summary>Where the camera draws; null draws to the screen.</summary>
    public RenderTexture? TargetTexture;

    private Matrix4x4 customWorldToCamera;
    private Matrix4x4 customProjection;
    private bool hasCustomWorldToCamera;
    private bool hasCustomProjection;

    /// <summary>The main camera of the engine the calling thread runs (see <see cref="RenderRegistry.MainCamera"/>), or null.</summary>
    public static Camera? Main
    {
        get
        {
            var engine = SceneEngine.CurrentOrNull;
            return engine == null ? null : RenderRegistry.For(engine).MainCamera;
        }
    }

    /// <summary>True while a world-to-camera matrix set by code is in use.</summary>
    public bool HasCustomWorldToCamera => hasCustomWorldToCamera;

    /// <summary>True while a projection matrix set by code is in use.</summary>
    public bool HasCustomProjection => hasCustomProjection;

    /// <summary>World to eye space (OpenGL convention, the camera looking along -z), column-vector form.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get => hasCustomWorldToCamera ? customWorldToCamera : GlSpace.WorldToCamera(Transform.Position, Transform.Rotation);
        set
        {
            customWorldToCamera = value;
            hasCustomWorldToCamera = true;
        }
    }

    /// <summary>Eye to clip space (OpenGL convention, depth -1..1), column-vector form.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => hasCustomProjection ? customProjection : DefaultProjection();
        set
        {
            customProjection = value;
            hasCustomProjection = true;
        }
    }

    /// <summary>Eye space to world, the inverse of <see cref="WorldToCameraMatrix"/>.</summary>
    public Matrix4x4 CameraToWorldMatrix => Matrix4x4.Invert(WorldToCameraMatrix, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>Projection · world-to-camera: world to clip space.</summary>
    public Matrix4x4 ViewProjectionMatrix => ProjectionMatrix * WorldToCameraMatrix;

    /// <summary>Goes back to the world-to-camera matrix derived from the transform.</summary>
    public void ResetWorldToCameraMatrix() => hasCustomWorldToCamera = false;

    /// <summary>Goes back to the projection derived from field of view, aspect and clip distances.</summary>
    public void ResetProjectionMatrix() => hasCustomProjection = false;

    /// <summary>The size of what the camera draws into, in pixels: the target texture, else the screen.</summary>
    public (int Width, int Height) TargetSize
        => TargetTexture != null ? (TargetTexture.Width, TargetTexture.Height) : (Engine.Screen.Width, Engine.Screen.Height);

    /// <summary>The viewport in pixels of the target, from the bottom left.</summary>
    public RectF PixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            float x0 = MathX.Clamp01(Viewport.X) * w, y0 = MathX.Clamp01(Viewport.Y) * h;
            float x1 = MathX.Clamp01(Viewport.X + Viewport.Width) * w, y1 = MathX.Clamp01(Viewport.Y + Viewport.Height) * h;
            return RectF.FromMinMax(new Vector2(x0, y0), new Vector2(MathF.Max(x0, x1), MathF.Max(y0, y1)));
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);

    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    /// <summary>Viewport width over height in pixels (1 for an empty viewport).</summary>
    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Width > 0f && r.Height > 0f ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>A world point to the screen: x, y in pixels from the bottom left of the target, z its depth in world units.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        Vector3 v = WorldToViewportPoint(worldPoint);
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    /// <summary>A world point to the viewport: x, y 0..1 from its bottom left, z its depth in world units.</summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        Matrix4x4 view = WorldToCameraMatrix;
        Vector3 eye = GlSpace.MultiplyPoint3x4(view, worldPoint);
        Vector4 clip = GlSpace.Multiply(ProjectionMatrix, new Vector4(eye, 1f));
        float w = clip.W != 0f ? clip.W : 1e-20f;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, -eye.Z);
    }

    /// <summary>The world point at screen pixel (x, y) from the bottom left, <paramref name="screenPoint"/>.Z world units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var r = PixelRect;
        float vx = r.Width > 0f ? (screenPoint.X - r.X) / r.Width : 0.5f;
        float vy = r.Height > 0f ? (screenPoint.Y - r.Y) / r.Height : 0.5f;
        return ViewportToWorldPoint(new Vector3(vx, vy, screenPoint.Z));
    }

    /// <summary>The world point at viewport position (x, y), z world units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewportPoint)
    {
        EyeSpanThrough(viewportPoint.X, viewportPoint.Y, out Vector3 nearEye, out Vector3 farEye);
        float depth = viewportPoint.Z;
        float dz = farEye.Z - nearEye.Z;
        // The eye-space point on the line through both with z = -depth.
        float t = MathF.Abs(dz) > 1e-12f ? (-depth - nearEye.Z) / dz : 0f;
        Vector3 eye = nearEye + (farEye - nearEye) * t;
        return GlSpace.MultiplyPoint3x4(CameraToWorldMatrix, eye);
    }

    /// <summary>The ray from the near plane through screen pixel (x, y) from the bottom left, in world space.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var r = PixelRect;
        float vx = r.Width > 0f ? (screenPoint.X - r.X) / r.Width : 0.5f;
        float vy = r.Height > 0f ? (screenPoint.Y - r.Y) / r.Height : 0.5f;
        return ViewportPointToRay(new Vector2(vx, vy));
    }

    public Ray ScreenPointToRay(Vector3 screenPoint) => ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));

    (Vector3 Origin, Vector3 Direction) IScreenCamera.ScreenPointToRay(Vector2 screenPoint)
    {
        Ray r = ScreenPointToRay(screenPoint);
        return (r.Origin, r.Direction);
    }

    /// <summary>The ray from the near plane through viewport position (x, y), in world space.</summary>
    public Ray ViewportPointToRay(Vector2 viewportPoint)
    {
        EyeSpanThrough(viewportPoint.X, viewportPoint.Y, out Vector3 nearEye, out Vector3 farEye);
        Matrix4x4 toWorld = CameraToWorldMatrix;
        Vector3 a = GlSpace.MultiplyPoint3x4(toWorld, nearEye);
        Vector3 b = GlSpace.MultiplyPoint3x4(toWorld, farEye);
        return new Ray(a, b - a);
    }

    protected internal override void OnEnabled() => RenderRegistry.For(Engine).Add(this);

    protected internal override void OnDisabled() => RenderRegistry.For(Engine).Remove(this);

    private Matrix4x4 DefaultProjection()
    {
        float aspect = Aspect;
        float near = NearClipPlane, far = FarClipPlane;
        if (Orthographic)
        {
            float h = OrthographicSize;
            return GlSpace.Orthographic(-h * aspect, h * aspect, -h, h, near, far);
        }
        return GlSpace.Perspective(Math.Clamp(FieldOfView, 1e-3f, 179.999f), aspect, near, far);
    }

    // The eye-space points where the line through viewport (vx, vy) meets the near and far clip planes.
    private void EyeSpanThrough(float vx, float vy, out Vector3 nearEye, out Vector3 farEye)
    {
        if (!Matrix4x4.Invert(ProjectionMatrix, out var invProj)) invProj = Matrix4x4.Identity;
        float nx = vx * 2f - 1f, ny = vy * 2f - 1f;
        nearEye = GlSpace.MultiplyPoint(invProj, new Vector3(nx, ny, -1f));
        farEye = GlSpace.MultiplyPoint(invProj, new Vector3(nx, ny, 1f));
    }
}
