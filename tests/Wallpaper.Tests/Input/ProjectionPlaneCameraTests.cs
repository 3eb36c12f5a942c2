/*
 * Checks the off-axis projection that a ProjectionPlaneCamera builds from the eye's position and a
 * ProjectionPlane. Rig sets up both objects in one scene, links them and runs the first frame, so
 * each test starts with matrices already written. The tests then project the rectangle's corners
 * to the viewport, compare matrix entries, or move the eye and step again. The last cases cover a
 * missing plane and an eye from which no projection can be built.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Input;

namespace Wallpaper.Tests.Input;

public class ProjectionPlaneCameraTests
{
    /// <summary>
    /// Compared as a whole string, so a change of wording in the component must be made here too.
    /// </summary>
    private const string EyeWarning = "ProjectionPlaneCamera - The eye is on or behind the projection plane. Keeping the last projection.";

    private sealed class Rig
    {
        /// <summary>
        /// The order matters: configure runs while the camera component is being set up, before the
        /// plane exists. The plane is made next, linked after loading, and the single step then
        /// writes the first projection.
        /// </summary>
        public Rig(Vector3 eye, Quaternion? rotation = null, Action<ProjectionPlaneCamera>? configure = null)
        {
            ProjectionPlane? plane = null;
            Scene = new MotionScene<ProjectionPlaneCamera>(c =>
            {
                c.Transform.Position = eye;
                c.Transform.Rotation = rotation ?? Quaternion.Identity;
                configure?.Invoke(c);
            }, extra: scene =>
            {
                var p = scene.CreateObject("Screen");
                p.Transform.Rotation = rotation ?? Quaternion.Identity;
                plane = p.AddComponent<ProjectionPlane>();
            });
            Plane = plane!;
            // Links the plane when configure left the screen null, even if it set null on purpose.
            Scene.Component.ProjectionScreen ??= Plane;
            Scene.Step();
        }

        public MotionScene<ProjectionPlaneCamera> Scene { get; }

        public ProjectionPlane Plane { get; }

        public Camera Camera => Scene.Component.GetComponent<Camera>()!;
    }

    [Fact]
    public void FromTheCentre_SymmetricFrustum_NearOnThePlane()
    {
        var rig = new Rig(new Vector3(0f, 0f, -10f));
        var cam = rig.Camera;
        Assert.True(cam.HasCustomProjection && cam.HasCustomWorldToCamera);
        Assert.Equal(10f, cam.NearClipPlane, 5);
        Matrix4x4 p = cam.ProjectionMatrix;
        Assert.Equal(0f, p.M13, 6); // (r + l) / (r - l): l = -r
        Assert.Equal(0f, p.M23, 6); // b = -t
        // The plane is 8 x 4.5 and the near distance 10, so 2n / (r - l) is 20 / 8 = 2.5 across
        // and 20 / 4.5, about 4.44, upwards.
        Assert.Equal(2f * 10f / 8f, p.M11, 5);
        Assert.Equal(2f * 10f / 4.5f, p.M22, 5);
        Assert.Equal(-1f, p.M43);
    }

    /// <summary>
    /// Z is negative in each row, which puts the eye on the viewer's side of the plane; the second
    /// value is the yaw shared by plane and camera.
    /// </summary>
    public static TheoryData<Vector3, float> Eyes => new()
    {
        { new Vector3(0f, 0f, -10f), 0f },
        { new Vector3(3f, -1f, -6f), 0f },
        { new Vector3(-7f, 2.5f, -20f), 0f },
        { new Vector3(0f, 0f, -10f), 30f },
        { new Vector3(2f, 1f, -4f), -45f },
    };

    [Theory]
    [MemberData(nameof(Eyes))]
    public void AnyEye_CornersLandOnTheViewportCorners(Vector3 eyeInPlaneFrame, float yaw)
    {
        // The plane and the camera share one rotation (the pure off-axis case); the eye is given in the plane's frame.
        Quaternion q = Angles.FromEuler(0f, yaw, 0f);
        // The plane sits at the origin, so rotating the eye by q is enough to take it from the
        // plane's frame to the world.
        var rig = new Rig(Vector3.Transform(eyeInPlaneFrame, q), q);
        var cam = rig.Camera;
        var plane = rig.Plane;
        AssertViewport(new Vector2(0f, 0f), cam.WorldToViewportPoint(plane.BottomLeft));
        AssertViewport(new Vector2(1f, 0f), cam.WorldToViewportPoint(plane.BottomRight));
        AssertViewport(new Vector2(0f, 1f), cam.WorldToViewportPoint(plane.TopLeft));
        AssertViewport(new Vector2(1f, 1f), cam.WorldToViewportPoint(plane.TopRight));
        // Points of the rectangle keep their place on the screen: the window mapping.
        Vector3 onPlane = plane.BottomLeft + 0.25f * (plane.BottomRight - plane.BottomLeft) + 0.75f * (plane.TopLeft - plane.BottomLeft);
        AssertViewport(new Vector2(0.25f, 0.75f), cam.WorldToViewportPoint(onPlane));
        // Clip depth of the corners: exactly the near plane, which sits on the rectangle.
        float d = cam.NearClipPlane;
        Assert.Equal(-eyeInPlaneFrame.Z, d, 3);
    }

    [Fact]
    public void UnrotatedPlane_RotatedCamera_ViewIsTheCamerasOwn()
    {
        // With the plane unrotated, M is the z mirror and the rotation factor the camera's inverse
        // rotation: the view equals the one the camera derives from its transform.
        var rig = new Rig(new Vector3(1f, 2f, -10f));
        var cam = rig.Camera;
        rig.Scene.Transform.Rotation = Angles.FromEuler(10f, 25f, 5f);
        rig.Scene.Step();
        // Computed separately from the transform and compared entry by entry to four decimals,
        // since the two routes round differently.
        Matrix4x4 own = GlSpace.WorldToCamera(rig.Scene.Transform.Position, rig.Scene.Transform.Rotation);
        Matrix4x4 set = cam.WorldToCameraMatrix;
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                Assert.Equal(own[i, j], set[i, j], 4);
    }

    [Fact]
    public void ScreenToWorld_UsesTheOffAxisMatrices()
    {
        var rig = new Rig(new Vector3(3f, -1f, -6f));
        var cam = rig.Camera;
        var screen = rig.Scene.Runner.Engine.Screen;
        // Depth 6 is the eye's distance to the plane, so the point found lies on the rectangle:
        // (-4 + 2, -2.25 + 3.375, 0) = (-2, 1.125, 0).
        Vector3 world = cam.ScreenToWorldPoint(new Vector3(screen.Width * 0.25f, screen.Height * 0.75f, 6f));
        var plane = rig.Plane;
        Vector3 expected = plane.BottomLeft + 0.25f * (plane.BottomRight - plane.BottomLeft) + 0.75f * (plane.TopLeft - plane.BottomLeft);
        Assert.True(Vector3.Distance(expected, world) < 1e-3f, $"expected {expected}, got {world}");
    }

    [Fact]
    public void NoClamp_KeepsTheCamerasNearPlane()
    {
        // The near plane stays at 0.3, yet the corner still lands at (1, 1), because the frustum's
        // sides are scaled to the near distance and keep the same directions.
        var rig = new Rig(new Vector3(1f, 1f, -10f), configure: c => c.ClampNearPlane = false);
        Assert.Equal(0.3f, rig.Camera.NearClipPlane, 6);
        AssertViewport(new Vector2(1f, 1f), rig.Camera.WorldToViewportPoint(rig.Plane.TopRight));
    }

    [Fact]
    public void NoScreen_LeavesTheCameraAlone()
    {
        var rig = new Rig(new Vector3(0f, 0f, -10f), configure: c => c.ProjectionScreen = null);
        // The rig has linked the plane again by now, and its first step has set custom matrices.
        // Both must be cleared before the next step can show that the component writes nothing
        // without a screen.
        rig.Scene.Component.ProjectionScreen = null;
        var cam = rig.Camera;
        cam.ResetProjectionMatrix();
        cam.ResetWorldToCameraMatrix();
        rig.Scene.Step();
        Assert.False(cam.HasCustomProjection || cam.HasCustomWorldToCamera);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void EyeOnOrBehindThePlane_KeepsTheLastMatrices_WarnsOnce(float z)
    {
        var rig = new Rig(new Vector3(0f, 0f, -10f));
        var cam = rig.Camera;
        // Matrix4x4 is a value type, so these are snapshots that later frames cannot change.
        Matrix4x4 view = cam.WorldToCameraMatrix, projection = cam.ProjectionMatrix;
        rig.Scene.Transform.Position = new Vector3(1f, 0f, z);
        // Three bad frames must give a single warning, not one per frame.
        rig.Scene.Step(3);
        Assert.Equal(view, cam.WorldToCameraMatrix);
        Assert.Equal(projection, cam.ProjectionMatrix);
        Assert.Equal(10f, cam.NearClipPlane, 5);
        Assert.Equal(EyeWarning, Assert.Single(rig.Scene.Runner.Log.OfKind(LogKind.Warning)).Message);

        // Back in front of the plane the projection is updated again: the near distance goes from
        // the kept 10 to 5.
        rig.Scene.Transform.Position = new Vector3(0f, 0f, -5f);
        rig.Scene.Step();
        Assert.Equal(5f, cam.NearClipPlane, 5);
    }

    /// <summary>
    /// Compares the screen position and leaves out the depth in Z, which the tests check through
    /// the near plane where it matters.
    /// </summary>
    private static void AssertViewport(Vector2 expected, Vector3 actual)
        => Assert.True(Vector2.Distance(expected, new Vector2(actual.X, actual.Y)) < 1e-4f, $"expected {expected}, got {actual}");
}
