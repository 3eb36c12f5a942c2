using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Host;
using LiveWallpaper.Input;

namespace Wallpaper.Tests.Input;

public class GyroscopeRotationTests
{
    // 1/16 s frames keep the touch source exact: a drag of 16 px gives a step of exactly 1 degree.
    private const float ExactFrame = 0.0625f;

    private static MotionScene<GyroscopeRotation> Touch(Action<GyroscopeRotation>? configure = null)
        => new MotionScene<GyroscopeRotation>(configure, ExactFrame).WithSensors(false, false);

    /// <summary>Holds the pointer 16 px below its press point for <paramref name="frames"/> frames (X target +1 degree each), then lifts it.</summary>
    private static void DragVertical(MotionScene<GyroscopeRotation> s, int frames, float pixels = 16f)
    {
        s.Input.Press(100, 500);
        s.Step();
        s.Input.Move(100, 500 - pixels);
        s.Step(frames);
        s.Input.Release(100, 500 - pixels);
        s.Step();
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(true, true, "Gyroscope enabled.", true)]
    [InlineData(true, false, "Gyroscope enabled.", true)]
    [InlineData(false, true, "Gyroscope not found. Falling back to accelerometer.", false)]
    [InlineData(false, false, "Gyroscope/Accelerometer not available. Falling back to touch input.", false)]
    public void Start_SensorsPresent_ChoosesSourceOnceAndLogsIt(bool gyroscope, bool accelerometer, string line, bool switchOn)
    {
        var s = new MotionScene<GyroscopeRotation>().WithSensors(gyroscope, accelerometer);
        s.Step();
        var sensors = s.Runner.Engine.Input.Sensors;
        Assert.Equal(switchOn, sensors.GyroscopeEnabled);

        // A later change of the device and a disable/enable cycle choose nothing again.
        s.Input.SetSensorsPresent(!gyroscope, !accelerometer);
        s.Component.SetEnabled(false);
        s.Component.SetEnabled(true);
        s.Step(3);
        var entry = Assert.Single(s.Runner.Log.Entries);
        Assert.Equal(LogKind.Information, entry.Kind);
        Assert.Equal(line, entry.Message);
    }

    [Theory]
    [InlineData(1f, 0.6366f)]
    [InlineData(2f, 1.2732f)]
    public void GyroscopeSource_OneFrameOfRate_TurnsByRateTimesFrameTimeInDegrees(float scaling, float expectedDegrees)
    {
        // 1 rad/s for 1/60 s is 0.955 degrees of target; mapped 45 -> 30 that shows 2/3 of it.
        var s = new MotionScene<GyroscopeRotation>(g =>
        {
            g.RotationRateScaling = scaling;
            g.RotationSpeed = 1000f; // the current angle reaches the target within the frame
        }).WithSensors(true, true);
        s.Input.SetRotationRate(new Vector3(1f, 0f, 0f));
        s.Step();
        AssertNear(new Vector3(expectedDegrees, 0, 0), s.SignedEuler);
    }

    [Fact]
    public void GyroscopeSource_SwitchOff_ReadsNothing()
    {
        var s = new MotionScene<GyroscopeRotation>().WithSensors(true, true);
        s.Step();
        s.Runner.Engine.Input.Sensors.GyroscopeEnabled = false;
        s.Input.SetRotationRate(new Vector3(1f, 0f, 0f));
        s.Step(5);
        Assert.Equal(Quaternion.Identity, s.Transform.Rotation);
    }

    [Theory]
    [InlineData(0f, 1.6f, false)] // vertical 1.6 px at 1/16 s: a step of exactly 0.1 degrees about X
    [InlineData(0f, 1.7f, true)]
    [InlineData(1.6f, 0f, false)] // horizontal: exactly 0.1 about Y and Z
    [InlineData(1.7f, 0f, true)]
    public void TouchSource_StepOfExactlyEpsilon_DoesNotMoveTarget(float dx, float dy, bool moves)
    {
        var s = Touch();
        s.Input.Press(0f, dy);
        s.Step();
        s.Input.Move(dx, 0f);
        s.Step(3);
        Assert.Equal(moves, s.Transform.Rotation != Quaternion.Identity);
    }

    [Fact]
    public void AccelerometerSource_ChangeOfExactlyEpsilon_IsNotStoredSoTheNextChangeAddsUp()
    {
        var s = new MotionScene<GyroscopeRotation>(frameTime: ExactFrame).WithSensors(false, true);
        s.Input.SetAcceleration(new Vector3(0.03f, 0f, 0f));
        s.Step(3);
        Assert.Equal(Quaternion.Identity, s.Transform.Rotation);

        // From 0 (the stored value) to 0.06: one step of 2 x 0.06 g x 1/16 s x 57.29578 = 0.4297 degrees about Y.
        s.Input.SetAcceleration(new Vector3(0.06f, 0f, 0f));
        s.Step();
        AssertNear(new Vector3(0f, 0.4297f * 30f / 45f, 0f), s.SignedEuler);
        // The reading holds still: no further step, the angle stays.
        s.Step(5);
        AssertNear(new Vector3(0f, 0.4297f * 30f / 45f, 0f), s.SignedEuler);
    }

    [Theory]
    [InlineData(10f, 45f, 30f, 30f)]
    [InlineData(-10f, 45f, 30f, -30f)]
    [InlineData(10f, 20f, 10f, 10f)]
    [InlineData(10f, 45f, 60f, 60f)]
    public void FullTilt_TargetLimitedBeforeCurrentMoves_ShowsMaxCameraAngle(float rate, float maxGyro, float maxCamera, float shown)
    {
        var s = new MotionScene<GyroscopeRotation>(g =>
        {
            g.MaxGyroAngleX = maxGyro;
            g.MaxCameraAngleX = maxCamera;
        }).WithSensors(true, true);
        s.Input.SetRotationRate(new Vector3(rate, 0f, 0f));
        s.Step(120);
        AssertNear(new Vector3(shown, 0, 0), s.SignedEuler);
    }

    [Theory]
    [InlineData(RotationAxis.X, RotationAxis.Y, RotationAxis.None, 6f, 0f, 0f)]
    [InlineData(RotationAxis.Y, RotationAxis.X, RotationAxis.None, 0f, 6f, 0f)]
    [InlineData(RotationAxis.None, RotationAxis.None, RotationAxis.X, 0f, 0f, 6f)]
    [InlineData(RotationAxis.X, RotationAxis.X, RotationAxis.X, 6f, 6f, 6f)]
    public void Mapping_TargetNine_MapsToSixDegreesOnTheChosenAxes(RotationAxis x, RotationAxis y, RotationAxis z, float ex, float ey, float ez)
    {
        // Nine 1-degree steps about X: (9 + 45) x 60 / 90 - 30 = 6 degrees of camera angle.
        var s = Touch(g =>
        {
            g.OrlixXToGyro = x;
            g.OrlixYToGyro = y;
            g.OrlixZToGyro = z;
        });
        DragVertical(s, 9);
        AssertNear(new Vector3(ex, ey, ez), s.SignedEuler);
        Assert.Equal(s.Transform.Rotation, Angles.FromEuler(ex, ey, ez), QuaternionComparer.Within(1e-5f));
    }

    [Fact]
    public void MoveTowardsAngle_TargetCloserThanOneStep_LandsOnItAndStays()
    {
        // Target 9, then the current angle follows at 100 deg/s (6.25 per frame): 6.25, then exactly 9.
        var s = Touch(g => g.RotationSpeed = 100f);
        s.Input.Press(100, 500);
        s.Step();
        s.Input.Move(100, 356); // 144 px: a 9-degree step in one frame
        s.Step();
        AssertNear(new Vector3(6.25f * 30f / 45f, 0, 0), s.SignedEuler, 1e-4f);
        s.Input.Release(100, 356);
        s.Step();
        Quaternion landed = s.Transform.Rotation;
        AssertNear(new Vector3(6f, 0, 0), s.SignedEuler, 1e-4f);
        s.Step(10);
        Assert.Equal(landed, s.Transform.Rotation);
    }

    [Fact]
    public void Idle_AfterQuietTime_ReturnsToRestAtIdleSpeed()
    {
        var s = Touch();
        DragVertical(s, 9);
        List<float> shown = new();
        for (int i = 0; i < 64; i++) // 4 s
        {
            s.Step();
            shown.Add(s.SignedEuler.X);
        }
        // Held for the 2 s of quiet time (32 frames, measured from the last change of the angle).
        Assert.All(shown.Take(30), a => Assert.Equal(6f, a, 3));
        int first = shown.FindIndex(a => a < 5.999f);
        Assert.InRange(first, 30, 33);
        // 20 deg/s for 1/16 s is 1.25 degrees of current angle, 0.8333 of camera angle.
        Assert.Equal(6f - 1.25f * 30f / 45f, shown[first], 3);
        Assert.Equal(0f, shown[^1], 4);
    }

    [Fact]
    public void Idle_FingerHeldAtPressPoint_StillReturnsToRest()
    {
        var s = Touch();
        s.Input.Press(100, 500);
        s.Step();
        s.Input.Move(100, 484);
        s.Step(9);
        s.Input.Move(100, 500); // back to the press point, still held: steps of 0
        s.Step(64);
        Assert.True(s.Runner.Engine.Input.IsButtonHeld(0));
        AssertNear(Vector3.Zero, s.SignedEuler, 1e-4f);
    }

    [Fact]
    public void Idle_InputAboutZOnly_HoldsOffTheReturnButShowsNoZ()
    {
        var s = Touch(g => g.RotateY = false);
        DragVertical(s, 9);
        // A horizontal drag drives Y and Z alike; Y is switched off and Z reaches no axis by default.
        s.Input.Press(100, 500);
        s.Step();
        s.Input.Move(132, 500);
        s.Step(48); // 3 s
        AssertNear(new Vector3(6f, 0f, 0f), s.SignedEuler);
    }

    [Fact]
    public void Disable_ResetsToIdentityNotSceneRotation_AndReenableStartsFromRest()
    {
        var s = Touch();
        s.Transform.Rotation = Angles.FromEuler(0f, 20f, 0f);
        DragVertical(s, 9);
        AndroidFeature feature = s.Component;
        feature.SetEnabled(false);
        Assert.False(s.Component.Enabled);
        Assert.Equal(Quaternion.Identity, s.Transform.Rotation);
        feature.SetEnabled(true);
        s.Step();
        Assert.Equal(Quaternion.Identity, s.Transform.Rotation);
    }

    [Fact]
    public void AllAxesOff_KeepsRotation_LaterDisableStillResets()
    {
        var s = Touch(g => g.RotateX = g.RotateY = g.RotateZ = false);
        Quaternion scene = Angles.FromEuler(10f, 20f, 0f);
        s.Transform.Rotation = scene;
        DragVertical(s, 9);
        Assert.Equal(scene, s.Transform.Rotation);
        s.Component.Enabled = false;
        Assert.Equal(Quaternion.Identity, s.Transform.Rotation);
    }

    [Fact]
    public void Invert_ReadOnceAtStart()
    {
        var inverted = Touch(g => g.InvertX = true);
        DragVertical(inverted, 9);
        AssertNear(new Vector3(-6f, 0, 0), inverted.SignedEuler);

        var later = Touch();
        later.Step();
        later.Component.InvertX = true; // after start: no effect
        DragVertical(later, 9);
        AssertNear(new Vector3(6f, 0, 0), later.SignedEuler);
    }

    [Fact]
    public void NewLimitAtRest_ShowsOnlyOnceTheAngleMovesAgain()
    {
        var s = Touch();
        DragVertical(s, 9);
        s.Component.MaxCameraAngleX = 60f;
        s.Step(5);
        AssertNear(new Vector3(6f, 0, 0), s.SignedEuler);
        DragVertical(s, 1); // target 10: (10 + 45) x 120 / 90 - 60
        AssertNear(new Vector3(55f * 120f / 90f - 60f, 0, 0), s.SignedEuler);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    public void UnusableLimit_KeepsThePictureWhole(float limit)
    {
        // A limit of 0 (a slider at its minimum) or NaN (a typed "NaN") would divide the mapping by zero.
        var s = Touch(g => g.MaxGyroAngleX = limit);
        DragVertical(s, 9);
        Quaternion r = s.Transform.Rotation;
        Assert.True(float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Z) && float.IsFinite(r.W), $"rotation {r}");
        Assert.Equal(0f, s.SignedEuler.X, 4);
    }
}

internal sealed class QuaternionComparer : IEqualityComparer<Quaternion>
{
    private readonly float tolerance;

    private QuaternionComparer(float tolerance) => this.tolerance = tolerance;

    public static QuaternionComparer Within(float tolerance) => new(tolerance);

    // q and -q are the same rotation.
    public bool Equals(Quaternion a, Quaternion b) => 1f - MathF.Abs(Quaternion.Dot(a, b)) <= tolerance;

    public int GetHashCode(Quaternion q) => 0;
}
