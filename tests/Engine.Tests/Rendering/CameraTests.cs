/*
 * Checks how a Camera maps world points to screen pixels and back, without a window, on a portrait
 * screen of 540 × 960. The tests get their camera from MakeCamera, which builds a one-object scene
 * in a fresh FrameRunner, and then compare projected points with values worked out by hand or with
 * a round trip. Screen points hold pixels counted from the bottom left in X and Y, and the depth
 * along the view in Z. Matrices set by hand and their reset, rays, viewports and the choice of
 * Camera.Main are covered too.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Testing;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The sides differ, so swapping width and height shows up; the centre pixel the tests expect
    /// is (270, 480).
    /// </summary>
    private const int W = 540, H = 960;

    private static (FrameRunner Runner, Camera Camera) MakeCamera(Vector3 position, Vector3? euler = null, string tag = "MainCamera")
    {
        var runner = new FrameRunner(new EngineOptions { ScreenWidth = W, ScreenHeight = H });
        Camera? cam = null;
        // The builder only runs inside LoadNow, so cam stays null until that call has returned.
        runner.Engine.Scenes.RegisterBuiltIn("S", s =>
        {
            var o = s.CreateObject("Camera");
            // With the default tag Camera.Main finds this camera; one on an untagged object is
            // found only once IsMain is set.
            o.Tag = tag;
            o.Transform.Position = position;
            if (euler != null) o.Transform.EulerAngles = euler.Value;
            cam = o.AddComponent<Camera>();
        });
        runner.Engine.Scenes.LoadNow("S");
        return (runner, cam!);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-3f)
    {
        // One tolerance serves pixels and world units alike. A NaN in the result fails too, since
        // no comparison with NaN is true.
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void WorldToScreenPoint_DefaultCameraLookingAlongZ_LeftHandedAxesOnScreen()
    {
        var (_, cam) = MakeCamera(new Vector3(0, 0, -10));

        AssertNear(new Vector3(W / 2f, H / 2f, 10f), cam.WorldToScreenPoint(Vector3.Zero));
        Vector3 right = cam.WorldToScreenPoint(new Vector3(1, 0, 0));
        Vector3 up = cam.WorldToScreenPoint(new Vector3(0, 1, 0));
        Assert.True(right.X > W / 2f + 10f, $"+x should be right of centre, got {right}");
        Assert.True(up.Y > H / 2f + 10f, $"+y should be above centre (origin bottom left), got {up}");
        // Depth is counted in world units from the camera: 2 − (−10) = 12.
        Assert.Equal(12f, cam.WorldToScreenPoint(new Vector3(0, 0, 2)).Z, 3);
    }

    [Fact]
    public void WorldToScreenPoint_VerticalFieldOfView_EdgeOfViewAtTopPixel()
    {
        var (_, cam) = MakeCamera(new Vector3(0, 0, -10));
        cam.FieldOfView = 90f;
        // With a 90° vertical view a point 10 up at depth 10 sits on the top edge.
        Assert.Equal(H, cam.WorldToScreenPoint(new Vector3(0, 10, 0)).Y, 2);
        // The horizontal extent follows the aspect: 10 · 540/960 to the side is the right edge.
        Assert.Equal(W, cam.WorldToScreenPoint(new Vector3(10f * W / H, 0, 0)).X, 2);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 3f, 1f, -2f)]
    [InlineData(30f, 45f, 0f, -1f, 0.5f, 4f)]
    [InlineData(-20f, 200f, 10f, 0.2f, -3f, 7f)]
    public void ScreenToWorldPoint_RotatedCamera_RoundTripsWorldToScreenPoint(float ex, float ey, float ez, float px, float py, float pz)
    {
        var (_, cam) = MakeCamera(new Vector3(1, 2, -3), new Vector3(ex, ey, ez));
        var p = new Vector3(px, py, pz);
        Vector3 s = cam.WorldToScreenPoint(p);
        if (s.Z <= cam.NearClipPlane) return; // behind the camera: no screen point to compare
        // The depth kept in s.Z makes the way back unique, since a pixel alone stands for a whole
        // ray of world points.
        AssertNear(p, cam.ScreenToWorldPoint(s));
    }

    [Fact]
    public void ScreenToWorldPoint_DepthIsDistanceAlongView()
    {
        // Angles are in degrees. The expected point is the camera position moved 5 along +x.
        var (_, cam) = MakeCamera(new Vector3(0, 0, -10), new Vector3(0, 90, 0));
        // Turned 90° about y the camera looks along +x.
        AssertNear(new Vector3(5, 0, -10), cam.ScreenToWorldPoint(new Vector3(W / 2f, H / 2f, 5f)));
    }

    [Fact]
    public void CustomOffCentreProjection_KnownPointLandsOnKnownPixel()
    {
        var (_, cam) = MakeCamera(new Vector3(0, 0, -10));
        // A frustum shifted right and up: l = -1, r = 3, b = -1, t = 1 at n = 1.
        cam.ProjectionMatrix = GlSpace.Frustum(-1f, 3f, -1f, 1f, 1f, 100f);
        Assert.True(cam.HasCustomProjection);

        // The camera's own forward axis projects at u = (0 − l)/(r − l) = 0.25, v = 0.5.
        Vector3 s = cam.WorldToScreenPoint(new Vector3(0, 0, 0));
        // 0.25 · 540 = 135: with uneven left and right bounds, the view axis no longer lands on
        // the centre pixel, 270.
        Assert.Equal(0.25f * W, s.X, 2);
        Assert.Equal(0.5f * H, s.Y, 2);
        // One unit right at depth 10 is 0.1 of the near extent: u = (0.1 + 1)/4.
        Assert.Equal((1.1f / 4f) * W, cam.WorldToScreenPoint(new Vector3(1, 0, 0)).X, 2);
        // Back through the same matrices.
        AssertNear(new Vector3(1, 0, 0), cam.ScreenToWorldPoint(cam.WorldToScreenPoint(new Vector3(1, 0, 0))));

        // After the reset the camera's own settings give the projection again, so the view axis
        // returns to pixel 270.
        cam.ResetProjectionMatrix();
        Assert.False(cam.HasCustomProjection);
        Assert.Equal(W / 2f, cam.WorldToScreenPoint(Vector3.Zero).X, 2);
    }

    [Fact]
    public void CustomWorldToCamera_OverridesTransformUntilReset()
    {
        var (_, cam) = MakeCamera(new Vector3(0, 0, -10));
        // The view of a camera standing at (5, 0, -10) instead.
        cam.WorldToCameraMatrix = GlSpace.WorldToCamera(new Vector3(5, 0, -10), Quaternion.Identity);
        // The matrix replaces the transform's view completely: x = 5 is now in the centre although
        // the object still stands at x = 0.
        Assert.Equal(W / 2f, cam.WorldToScreenPoint(new Vector3(5, 0, 0)).X, 2);
        Ray ray = cam.ScreenPointToRay(new Vector2(W / 2f, H / 2f));
        Assert.Equal(5f, ray.Origin.X, 3);

        cam.ResetWorldToCameraMatrix();
        Assert.Equal(W / 2f, cam.WorldToScreenPoint(Vector3.Zero).X, 2);
    }

    [Fact]
    public void ScreenPointToRay_ThroughPixel_PassesThroughItsWorldPoint()
    {
        var (_, cam) = MakeCamera(new Vector3(0, 1, -10), new Vector3(10, 20, 0));
        var pixel = new Vector2(100f, 700f);
        Ray ray = cam.ScreenPointToRay(pixel);
        Vector3 target = cam.ScreenToWorldPoint(new Vector3(pixel, 6f));
        Vector3 toTarget = Vector3.Normalize(target - ray.Origin);
        // Both directions are unit vectors, so the dot product is the cosine of the angle between
        // them; 0.99999 allows about a quarter of a degree.
        Assert.True(Vector3.Dot(toTarget, ray.Direction) > 0.99999f);
        // The ray starts on the near plane, not at the camera's position.
        Assert.Equal(cam.NearClipPlane, cam.WorldToScreenPoint(ray.Origin).Z, 3);
    }

    [Fact]
    public void Orthographic_SizeIsHalfHeight()
    {
        var (_, cam) = MakeCamera(new Vector3(0, 0, -10));
        cam.Orthographic = true;
        cam.OrthographicSize = 4f;
        Assert.Equal(H, cam.WorldToScreenPoint(new Vector3(0, 4, 0)).Y, 2);
        // The depth is 60 here against 10 above, yet the pixel is the same: without perspective,
        // distance does not shrink the offset from the centre.
        Assert.Equal(H, cam.WorldToScreenPoint(new Vector3(0, 4, 50)).Y, 2);
    }

    [Fact]
    public void Viewport_HalfScreen_PixelsMappedIntoItsRect()
    {
        var (_, cam) = MakeCamera(new Vector3(0, 0, -10));
        cam.Viewport = new RectF(0.5f, 0f, 0.5f, 0.5f);
        // The viewport is given in fractions of the screen: 0.5 · 540 = 270 and 0.5 · 960 = 480.
        // Its centre is then 270 + 135 = 405 across and 240 up, which the next check expects.
        Assert.Equal(new RectF(270, 0, 270, 480), cam.PixelRect);
        AssertNear(new Vector3(405, 240, 10), cam.WorldToScreenPoint(Vector3.Zero));
        Assert.Equal(270f / 480f, cam.Aspect, 4);
    }

    [Fact]
    public void Main_TaggedOrFlagged_HiddenCameraIsNotMain()
    {
        var (runner, cam) = MakeCamera(new Vector3(0, 0, -10));
        Assert.Same(cam, Camera.Main);

        cam.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);

        // This object gets no tag, so its camera is not main until the flag is set, even while the
        // tagged one is hidden.
        var other = runner.Engine.CreateObject("Other").AddComponent<Camera>();
        Assert.Null(Camera.Main);
        other.IsMain = true;
        Assert.Same(other, Camera.Main);
    }
}
