/*
 * Checks the rectangle that stands for the screen: its size rules, its corners and axes in the
 * world, and the box of alignment faces behind it. The Plane helper builds a scene and runs one
 * frame, so edits made afterwards are seen as changes against a settled state of 8 x 4.5 at 16:9.
 * A test then edits fields or resizes the screen, steps, and reads the result. Several step
 * further to show that the rules come to rest and do not keep correcting each other.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Platform;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Input;

namespace Wallpaper.Tests.Input;

public class ProjectionPlaneTests
{
    private const string WidthWarning = "Width cannot change while Height and aspect ratio are locked!";

    /// <summary>
    /// The step before returning matters: start-up work is done, and the next edit counts as a
    /// change made while running.
    /// </summary>
    private static MotionScene<ProjectionPlane> Plane(Action<ProjectionPlane>? configure = null, EngineOptions? options = null)
    {
        var s = new MotionScene<ProjectionPlane>(configure, position: Vector3.Zero, options: options);
        s.Step();
        return s;
    }

    [Theory]
    // What is edited after the first frame, then the size one frame later.
    [InlineData("height", 9f, false, 16f, 9f)]          // the height rule sets the width
    [InlineData("width", 16f, false, 16f, 9f)]          // the width rule sets the height
    [InlineData("width", 10f, true, 8f, 4.5f)]          // undone, with the warning
    [InlineData("ratioY", 10f, false, 7.2f, 4.5f)]      // 16 x 4.5 / 10
    [InlineData("ratioX", 32f, false, 8f, 2.25f)]       // 9 x 8 / 32
    [InlineData("ratioX", 32f, true, 16f, 4.5f)]        // 32 x 4.5 / 9
    public void AspectLock_Rules(string edit, float value, bool lockHeight, float width, float height)
    {
        var s = Plane(p => p.LockHeight = lockHeight);
        var plane = s.Component;
        // One component is written and the other left alone, so the rule has to supply it. A
        // height of 9 at 16:9 gives a width of 9 x 16 / 9 = 16.
        switch (edit)
        {
            case "height": plane.Size.Y = value; break;
            case "width": plane.Size.X = value; break;
            case "ratioY": plane.AspectRatio.Y = value; break;
            default: plane.AspectRatio.X = value; break;
        }
        s.Step();
        Assert.Equal(width, plane.Size.X, 4);
        Assert.Equal(height, plane.Size.Y, 4);
        // A ratio change under LockHeight also ends in the width rule's branch, so it warns too.
        bool warned = lockHeight && edit is "width" or "ratioX";
        var warnings = s.Runner.Log.OfKind(LogKind.Warning).ToList();
        // The word "or" joins the two names inside the pattern, before && applies, so this is true
        // for just the two rows with the height locked.
        if (warned)
        {
            var w = Assert.Single(warnings);
            Assert.Equal(WidthWarning, w.Message);
            Assert.Same(plane, w.Context);
        }
        else
        {
            Assert.Empty(warnings);
        }
        // Nothing changes in later frames.
        s.Step(3);
        Assert.Equal(width, plane.Size.X, 4);
        Assert.Equal(height, plane.Size.Y, 4);
    }

    /// <summary>
    /// The minimum of 1 wins over the aspect lock: 0.5 x 0.5 becomes 1 x 1 although the ratio is
    /// 16:9, and three more frames leave it so.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SizeBelowOne_BecomesOne_LockDoesNotRestoreTheProportion(bool locked)
    {
        var s = Plane(p => p.LockAspectRatio = locked);
        s.Component.Size = new Vector2(0.5f, 0.5f);
        s.Step();
        s.Step(3);
        Assert.Equal(Vector2.One, s.Component.Size);
    }

    /// <summary>
    /// With the lock off, the corrected ratio must not reach the size, which stays 8 x 4.5.
    /// </summary>
    [Fact]
    public void RatioBelowOne_BecomesOne_WithTheLockOff()
    {
        var s = Plane(p => p.LockAspectRatio = false);
        s.Component.AspectRatio = new Vector2(16f, 0.5f);
        s.Step();
        Assert.Equal(new Vector2(16f, 1f), s.Component.AspectRatio);
        Assert.Equal(new Vector2(8f, 4.5f), s.Component.Size);
    }

    /// <summary>
    /// Both platforms take 540:960 from the screen at the start. After the resize to 720 x 480 the
    /// desktop player keeps that ratio, while the editor takes the new one.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.DesktopPlayer, 540f, 960f)]
    [InlineData(PlatformKind.Editor, 720f, 480f)]
    public void AutoAspectRatio_AtStart_AndOnResizeOnlyInTheEditor(PlatformKind platform, float ratioX, float ratioY)
    {
        var s = Plane(p => p.AutoAspectRatio = true, new EngineOptions { Platform = platform, ScreenWidth = 540, ScreenHeight = 960 });
        Assert.Equal(new Vector2(540f, 960f), s.Component.AspectRatio);
        Assert.Equal(540f / 960f, s.Component.Size.X / s.Component.Size.Y, 4);
        s.Runner.Engine.Screen.Resize(720, 480);
        s.Step();
        Assert.Equal(new Vector2(ratioX, ratioY), s.Component.AspectRatio);
    }

    [Fact]
    public void Corners_DirectionsAndMatrix_FollowTheTransform()
    {
        var s = Plane(p => p.Transform.Position = new Vector3(1f, 2f, 3f));
        var plane = s.Component;
        plane.Transform.Rotation = Angles.FromEuler(0f, 90f, 0f); // +z turns to +x
        s.Step();
        // The local corner (-4, -2.25, 0) turns to (0, -2.25, 4) under the 90 degree yaw, and
        // adding the position (1, 2, 3) gives (1, -0.25, 7).
        Assert.Equal(new Vector3(1f, -0.25f, 7f), Round(plane.BottomLeft));
        Assert.Equal(new Vector3(1f, 4.25f, -1f), Round(plane.TopRight));
        Assert.Equal(new Vector3(0f, 0f, -1f), Round(plane.DirRight));
        Assert.Equal(Vector3.UnitY, Round(plane.DirUp));
        Assert.Equal(new Vector3(-1f, 0f, 0f), Round(plane.DirNormal)); // towards the viewer on the -x side
        Matrix4x4 m = plane.M;
        // The third row of M holds the plane's normal, so M yields a point's depth along the
        // normal.
        Assert.Equal(new Vector4(plane.DirNormal, 0f), new Vector4(m.M31, m.M32, m.M33, m.M34));
        Assert.Equal(1f, m.M44);
    }

    [Fact]
    public void AlignmentCube_ShownOnlyWhenAsked_FacesPlacedInside_DestroyedAtQuit()
    {
        var material = new Material("Unlit");
        var s = Plane(p =>
        {
            p.AlignmentMaterial = material;
            p.AlignmentDepth = 6f;
        });
        // The cube exists after the first frame but stays inactive until ShowAlignmentCube is set
        // and another frame has run.
        var cube = s.Component.AlignmentCube!;
        Assert.Equal("AlignmentCube", cube.Name);
        Assert.False(cube.ActiveSelf);
        s.Component.ShowAlignmentCube = true;
        s.Step();
        Assert.True(cube.ActiveInHierarchy);
        Assert.Equal(5, cube.Transform.ChildCount);
        // Faces are read by child index, so their order of creation counts: 0 is the back at the
        // full depth of 6, 1 the left side.
        var back = cube.Transform.GetChild(0);
        Assert.Equal(new Vector3(0f, 0f, 6f), back.LocalPosition);
        Assert.Equal(new Vector3(8f, 4.5f, 0f), back.LocalScale);
        var left = cube.Transform.GetChild(1);
        // The left face stands at half the width, -8 / 2 = -4, and half the depth, 3; its own
        // width runs along the depth, hence the scale of 6.
        Assert.Equal(new Vector3(-4f, 0f, 3f), left.LocalPosition);
        Assert.Equal(new Vector3(6f, 4.5f, 0f), left.LocalScale);
        // Each face's visible side (local -z) looks into the box.
        Vector3 centre = new(0f, 0f, 3f);
        for (int i = 0; i < 5; i++)
        {
            var face = cube.Transform.GetChild(i);
            // This direction is in world space while the positions are local to the cube; they can
            // be compared because the plane is unrotated.
            Vector3 facing = face.TransformDirection(-Vector3.UnitZ);
            Assert.True(Vector3.Dot(facing, centre - face.LocalPosition) > 0f, $"face {i} looks outwards");
            var renderer = face.SceneObject.GetComponent<MeshRenderer>()!;
            Assert.Same(material, renderer.SharedMaterial);
            Assert.Equal(PrimitiveShape.Quad, renderer.Mesh!.Shape);
        }
        s.Runner.Engine.Quit();
        Assert.True(cube.IsGone);
    }

    /// <summary>
    /// Rounds away rotation noise before exact comparison; adding 0f turns a negative zero, as from
    /// -0.00001, into plain zero.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4) + 0f, MathF.Round(v.Y, 4) + 0f, MathF.Round(v.Z, 4) + 0f);
}
