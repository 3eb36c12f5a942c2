/*
 * Checks how a ProjectionGyroscope turns camera angles into the position of the eye: two angles
 * become sideways offsets and the larger share of its limit pushes the eye back. Most cases build
 * a scene without sensors through Touch and produce a known angle with DragNine, then compare the
 * local position with a value worked out by hand. The rest cover full tilt from a gyroscope,
 * switching the component off and on, and limits that would break the arithmetic.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Host;
using LiveWallpaper.Input;

namespace Wallpaper.Tests.Input;

public class ProjectionGyroscopeTests
{
    /// <summary>
    /// A sixteenth of a second is exact in binary, so adding up frame times brings in no rounding
    /// error.
    /// </summary>
    private const float ExactFrame = 0.0625f;

    /// <summary>
    /// The default start position differs from the rest position (0, 0, -80), so a test can tell
    /// whether the component has written it.
    /// </summary>
    private static MotionScene<ProjectionGyroscope> Touch(Action<ProjectionGyroscope>? configure = null, Vector3? position = null)
        => new MotionScene<ProjectionGyroscope>(configure, ExactFrame, position: position ?? new Vector3(3f, 2f, -50f)).WithSensors(false, false);

    /// <summary>Nine 1-degree steps about X (a 16 px vertical drag held nine frames), then the pointer lifts: camera angle X = 6.</summary>
    private static void DragNine(MotionScene<ProjectionGyroscope> s, float dx = 0f, float dy = -16f)
    {
        s.Input.Press(100, 500);
        s.Step();
        s.Input.Move(100 + dx, 500 + dy);
        s.Step(9);
        s.Input.Release(100 + dx, 500 + dy);
        s.Step();
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Rest_EyeAtMinimumDistance_WrittenFromTheFirstFrame()
    {
        var s = Touch();
        s.Step();
        Assert.Equal(new Vector3(0f, 0f, -80f), s.Transform.LocalPosition);
        Assert.Equal("Gyroscope/Accelerometer not available. Falling back to touch input.", Assert.Single(s.Runner.Log.Messages));
    }

    /// <summary>
    /// Nine degrees of drag map from the range -45..45 onto -30..30: (9 + 45) x 60 / 90 - 30 = 6.
    /// That is a fifth of the limit, so the eye backs off by 30 / 5 = 6.
    /// </summary>
    [Theory]
    [InlineData(0f, -16f, 6f, 0f, -86f)]   // vertical drag: X angle 6 -> local x 6, depth -80 - 30 x 6/30
    [InlineData(16f, 0f, 0f, 6f, -86f)]    // horizontal drag: Y angle 6 -> local y 6 (Z moves too but never shows)
    public void Offset_MovesEyeSidewaysAndBack(float dx, float dy, float ex, float ey, float ez)
    {
        var s = Touch();
        DragNine(s, dx, dy);
        AssertNear(new Vector3(ex, ey, ez), s.Transform.LocalPosition);
    }

    [Fact]
    public void FullTilt_EyeReachesMaximumDistance()
    {
        // The default 1/60 s frame makes 120 steps two seconds, long enough at this rate to reach
        // the limit of 30. The full share then gives -80 - 30 = -110.
        var s = new MotionScene<ProjectionGyroscope>().WithSensors(true, true);
        s.Input.SetRotationRate(new Vector3(0f, -10f, 0f));
        s.Step(120);
        AssertNear(new Vector3(0f, -30f, -110f), s.Transform.LocalPosition);
    }

    [Fact]
    public void DepthFollowsTheLargerFraction()
    {
        // X limit 60: x = 6 is a tenth; Y limit 30: y = 6 a fifth, so the depth is -80 - 30/5.
        var s = Touch(g => g.MaxCameraAngleX = 60f);
        DragNine(s, dx: 16f, dy: -16f);
        Vector3 p = s.Transform.LocalPosition;
        Assert.Equal(12f, p.X, 3); // (9 + 45) x 120 / 90 - 60
        Assert.Equal(6f, p.Y, 3);
        // Both shares come to 0.2 here, so the expected depth is -86.
        Assert.Equal(-80f - 30f * MathF.Max(12f / 60f, 6f / 30f), p.Z, 3);
    }

    /// <summary>
    /// The share is not capped at 1: 45/30 gives 1.5, which puts the eye at -125, beyond the -110
    /// of a full tilt.
    /// </summary>
    [Fact]
    public void AxisZMapping_UsesTheWorldDepthTakenAtStart()
    {
        var s = Touch(g => g.OrlixXToGyro = RotationAxis.Z, position: new Vector3(0f, 0f, -45f));
        s.Step();
        // x = -45 (start depth); the depth mapping divides it by MaxCameraAngleX: -80 - 30 x 45/30.
        AssertNear(new Vector3(-45f, 0f, -125f), s.Transform.LocalPosition);
    }

    /// <summary>
    /// Neither switching off nor switching on moves the eye by itself. The first frame after
    /// switching on starts from zero angles again, so the earlier drag leaves no offset.
    /// </summary>
    [Fact]
    public void DisableEnable_EyeStaysUntilTheNextFrameWritesTheRestPosition()
    {
        var s = Touch();
        DragNine(s);
        Vector3 moved = s.Transform.LocalPosition;
        AndroidFeature feature = s.Component;
        feature.SetEnabled(false);
        Assert.Equal(moved, s.Transform.LocalPosition);
        s.Step(3);
        Assert.Equal(moved, s.Transform.LocalPosition);
        feature.SetEnabled(true);
        Assert.Equal(moved, s.Transform.LocalPosition);
        s.Step();
        Assert.Equal(new Vector3(0f, 0f, -80f), s.Transform.LocalPosition);
    }

    /// <summary>
    /// With no axis active the drag must leave the start position from Touch exactly as it was.
    /// </summary>
    [Fact]
    public void AllAxesOff_PositionNotWritten()
    {
        var s = Touch(g => g.RotateX = g.RotateY = g.RotateZ = false);
        DragNine(s);
        Assert.Equal(new Vector3(3f, 2f, -50f), s.Transform.LocalPosition);
    }

    [Fact]
    public void DistanceMinZero_EyeAtRestStandsAtDepthZero()
    {
        var s = Touch();
        s.Step();
        // Changed after the first frame, which shows that the distance is read again while running
        // and that zero is accepted as a value.
        s.Component.CameraDistanceMin = 0f;
        s.Step();
        Assert.Equal(Vector3.Zero, s.Transform.LocalPosition);
    }

    /// <summary>
    /// The limits act as divisors: a camera limit of 0 in the depth share, a gyro limit of 0 in the
    /// angle mapping. NaN would spread through both, so the eye must still come out finite.
    /// </summary>
    [Theory]
    [InlineData(0f, 45f)]
    [InlineData(30f, 0f)]
    [InlineData(float.NaN, 45f)]
    public void UnusableLimit_EyeStaysAFinitePoint(float maxCamera, float maxGyro)
    {
        var s = Touch(g =>
        {
            g.MaxCameraAngleX = maxCamera;
            g.MaxGyroAngleX = maxGyro;
        });
        DragNine(s);
        Vector3 p = s.Transform.LocalPosition;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"eye {p}");
    }
}
