/*
 * Tests small motion components one at a time: a calibrated gyro room, material displacement,
 * gravity pushes on a ball, parallax tiles, and a few that turn their object. The usual path is to
 * build a frame runner, set raw sensor or pointer values, step frames, then read the transform,
 * velocity, material or log. Raw values have no effect until a frame is stepped, and the frame
 * times are chosen so that the expected numbers can be worked out by hand. Where a component moves
 * in the physics step, the physics interval equals the frame time, giving one physics step per
 * frame.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Physics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Input;
using LiveWallpaper.Themes;

namespace Wallpaper.Tests.Motion;

public class GyroRoomTests
{
    /// <summary>
    /// The phone starts 50 degrees turned about its screen normal, so the room can show its own
    /// start yaw only if calibration cancels that offset. The yaw is set before the component is
    /// added, so that it is there to be read as the start yaw.
    /// </summary>
    private static (FrameRunner Runner, GyroRoom Room) Room(float initialYaw)
    {
        var runner = new FrameRunner(frameTime: 0.02f);
        runner.Engine.Input.Sensors.SetPresent(gyroscope: true, accelerometer: true);
        runner.Engine.Input.Sensors.RawAttitude = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50f * Angles.DegToRad);
        GyroRoom? room = null;
        runner.Engine.Scenes.RegisterBuiltIn("Room", s =>
        {
            var o = s.CreateObject("Room");
            o.Transform.Rotation = Angles.FromEuler(0, initialYaw, 0);
            room = o.AddComponent<GyroRoom>();
        });
        runner.Engine.Scenes.LoadNow("Room");
        return (runner, room!);
    }

    [Fact]
    public void Start_AfterCalibration_RoomShowsItsStartYawAndSettingsAreOn()
    {
        var (runner, room) = Room(30f);
        // 15 frames of 0.02 s make 0.3 s.
        runner.Step(15); // past the 0.1 s calibration
        Assert.True(runner.Engine.Input.Sensors.GyroscopeEnabled);
        Assert.Equal(60, runner.Engine.Clock.TargetFrameRate);
        Assert.NotNull(runner.Engine.FindObject("GyroRaw"));
        // DeltaAngle gives the signed shortest difference, so a yaw just across the 0/360 border
        // does not fail the range check.
        Assert.InRange(Angles.DeltaAngle(30f, room.Transform.EulerAngles.Y), -0.5f, 0.5f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetEnabled_EitherArgument_EnablesAndRecalibrates(bool argument)
    {
        var (runner, room) = Room(30f);
        runner.Step(15);
        // The phone turns about its screen normal; once calibrated again the room is back at its start yaw.
        runner.Engine.Input.Sensors.RawAttitude = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 80f * Angles.DegToRad);
        // Four seconds let the room follow the 30 degree change; the next check proves it really
        // left its start yaw, without which the recalibration check would mean nothing.
        runner.Step(200);
        Assert.True(MathF.Abs(Angles.DeltaAngle(30f, room.Transform.EulerAngles.Y)) > 10f);
        room.Enabled = false;
        // False also ends with the component enabled: the argument does not decide the state.
        room.SetEnabled(argument);
        Assert.True(room.Enabled);
        runner.Step(3);
        Assert.InRange(Angles.DeltaAngle(30f, room.Transform.EulerAngles.Y), -0.5f, 0.5f);
    }
}

public class GyroDisplacementTests
{
    [Fact]
    public void NoGyroscope_ParametersZeroAtStartAndStayFrameRateUntouched()
    {
        var runner = new FrameRunner();
        var mat = new Material("Displace");
        // A value other than zero shows that the start writes the parameter instead of leaving it
        // alone.
        mat.SetFloat("_DisplacementPowerX", 3f);
        var d = runner.Engine.CreateObject("fx").AddComponent<GyroDisplacement>();
        d.displacementMaterial = mat;
        // This turn rate must be ignored, since no gyroscope is reported as present.
        runner.Engine.Input.Sensors.RawRotationRate = new Vector3(1, 1, 0);
        runner.Step(10);
        Assert.Equal(0f, mat.GetFloat("_DisplacementPowerX"));
        Assert.Equal(0f, mat.GetFloat("_DisplacementPowerY"));
        Assert.Equal(-1, runner.Engine.Clock.TargetFrameRate);
    }

    [Fact]
    public void Gyroscope_TurnIntegratesIntoClampedParameters()
    {
        var runner = new FrameRunner(frameTime: 0.1f);
        runner.Engine.Input.Sensors.SetPresent(true, true);
        var mat = new Material("Displace");
        var d = runner.Engine.CreateObject("fx").AddComponent<GyroDisplacement>();
        d.displacementMaterial = mat;
        // This frame runs the start while the rate is still zero, so the integration below begins
        // from nothing.
        runner.Step(); // start
        // 1 rad/s about y for 0.1 s = 5.73°, times 0.25 = 1.43 per frame; about x the opposite way for Y.
        runner.Engine.Input.Sensors.RawRotationRate = new Vector3(-1f, 1f, 0f);
        runner.Step();
        Assert.Equal(1.4323945f, mat.GetFloat("_DisplacementPowerX"), 3);
        Assert.Equal(1.4323945f, mat.GetFloat("_DisplacementPowerY"), 3);
        // Eleven frames would add up to about 15.8 without limits; X stops at 6 and Y at 2.2.
        runner.Step(10);
        Assert.Equal(6f, mat.GetFloat("_DisplacementPowerX"));
        Assert.Equal(2.2f, mat.GetFloat("_DisplacementPowerY"));
        runner.Engine.Input.Sensors.RawRotationRate = Vector3.Zero;
        // With no rotation the parameters hold their value and do not drift back to zero.
        runner.Step(5);
        Assert.Equal(6f, mat.GetFloat("_DisplacementPowerX"));
        Assert.Equal(60, runner.Engine.Clock.TargetFrameRate);
        // A linear mapping: 2.5 is a quarter of the range 0 to 10, and a quarter of 0 to 20 is 5.
        Assert.Equal(5f, GyroDisplacement.DisplacementFactorFromAngle(0, 10, 0, 20, 2.5f));
    }
}

public class InputGyroscopeTests
{
    /// <summary>
    /// Both the body's own gravity and the sensor's gravity are off, so any velocity must come from
    /// the component. The last step runs its start with zero as the gravity to compare with.
    /// </summary>
    private static (FrameRunner Runner, RigidBody Body) Ball()
    {
        var runner = new FrameRunner(frameTime: 0.02f);
        runner.Engine.Clock.PhysicsStepInterval = 0.02f;
        runner.Engine.Input.Sensors.SetPresent(true, true);
        runner.Engine.Input.Sensors.RawGravity = Vector3.Zero;
        var o = runner.Engine.CreateObject("ball");
        o.AddComponent<SphereCollider>();
        var rb = o.AddComponent<RigidBody>();
        rb.UseGravity = false;
        o.AddComponent<InputGyroscope>();
        runner.Step();
        return (runner, rb);
    }

    [Fact]
    public void GravityJumpOfExactlyPointFourInX_Counts_PushesSideways()
    {
        var (runner, rb) = Ball();
        // A change of exactly 0.4 sits on the threshold and must still count.
        runner.Engine.Input.Sensors.RawGravity = new Vector3(0.4f, 0, 0);
        runner.Step(2); // the frame arms it, the next frame's physics step pushes
        Assert.Equal(10f, rb.Velocity.X, 3);
        Assert.Equal(0f, rb.Velocity.Y, 3);
        Assert.Contains("xDelta 0.4", runner.Log.Messages);
    }

    [Fact]
    public void GravityYRisesByPointThree_NoPushButLastGravityMoves()
    {
        var (runner, rb) = Ball();
        runner.Engine.Input.Sensors.RawGravity = new Vector3(0, 0.3f, 0);
        runner.Step(3);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        // Cleared so that the log holds just the two lines of the next frame.
        runner.Log.Clear();
        runner.Step();
        // The rise was stored: the next frame measures no change.
        Assert.Equal(new[] { "xDelta 0", "yDelta 0" }, runner.Log.Messages.ToArray());
        // A drop of y pushes up.
        runner.Engine.Input.Sensors.RawGravity = new Vector3(0, 0f, 0);
        runner.Step(2);
        Assert.Equal(10f, rb.Velocity.Y, 3);
    }
}

public class ParallaxTests
{
    /// <summary>
    /// The camera and effect are set before the first step, so the component has them when it
    /// starts, with the camera at x = 0 and the tile's home at x = 0.
    /// </summary>
    private static (FrameRunner Runner, SceneObject Tile, SceneObject Cam) Tile(float effect)
    {
        var runner = new FrameRunner(frameTime: 0.02f);
        runner.Engine.Clock.PhysicsStepInterval = 0.02f;
        var cam = runner.Engine.CreateObject("Camera");
        var tile = runner.Engine.CreateObject("Tile", new Vector3(0, 1, 5), Quaternion.Identity);
        // 400 px at 100 px per unit: a tile 4 units wide.
        tile.AddComponent<SpriteRenderer>().Sprite = new Sprite(new Texture(400, 200));
        var p = tile.AddComponent<Parallax>();
        p.cam = cam;
        p.parallexEffect = effect;
        runner.Step();
        return (runner, tile, cam);
    }

    [Fact]
    public void EffectZero_StaysFixedAndHomeJumpsByWholeTilesAheadAndBack()
    {
        var (runner, tile, cam) = Tile(0f);
        // 3.9 is still less than one tile width (4) from home, so nothing jumps.
        cam.Transform.Position = new Vector3(3.9f, 0, 0);
        runner.Step();
        Assert.Equal(new Vector3(0, 1, 5), tile.Transform.Position);
        // 4.5 is past home + 4, so home moves to 4. The position was already written in that step,
        // hence the old value once more.
        cam.Transform.Position = new Vector3(4.5f, 0, 0);
        runner.Step();
        Assert.Equal(0f, tile.Transform.Position.X); // the jump shows from the next step on
        runner.Step();
        Assert.Equal(4f, tile.Transform.Position.X);
        // Home is now 4, and -0.5 lies below 4 - 4 = 0, so home goes back to 0; the second step
        // shows it.
        cam.Transform.Position = new Vector3(-0.5f, 0, 0);
        runner.Step(2);
        Assert.Equal(0f, tile.Transform.Position.X);
    }

    [Fact]
    public void EffectHalf_FollowsHalfTheCameraMovement()
    {
        var (runner, tile, cam) = Tile(0.5f);
        cam.Transform.Position = new Vector3(2f, 0, 0);
        runner.Step();
        // 2 × 0.5 = 1, too small a movement to make home jump as well.
        Assert.Equal(1f, tile.Transform.Position.X, 4);
    }
}

public class SmallMotionTests
{
    /// <summary>
    /// Replaces the camera's rays with parallel ones along +z at 100 pixels per unit: pixel (100,
    /// 100) hits the globe at (1, 1, 0), while (500, 500) passes at (5, 5).
    /// </summary>
    private sealed class StraightOn : IScreenRaySource
    {
        public bool TryGetRay(Vector2 p, out Ray ray)
        {
            ray = new Ray(new Vector3(p.X / 100f, p.Y / 100f, -10f), Vector3.UnitZ);
            return true;
        }
    }

    [Fact]
    public void RotObj_DragStartedOnItsCollider_TurnsAndOtherDragsDoNot()
    {
        var runner = new FrameRunner();
        runner.Engine.Physics().PointerRays = new StraightOn();
        var o = runner.Engine.CreateObject("globe", new Vector3(1, 1, 0), Quaternion.Identity);
        o.AddComponent<SphereCollider>();
        o.AddComponent<rotObj>();

        // What counts is where the press began: passing over the globe later in the drag must not
        // grab it.
        runner.Input.Press(500, 500); // beside it
        runner.Step();
        runner.Input.Move(100, 100);  // dragged over it
        runner.Step();
        runner.Input.Release(100, 100);
        runner.Step();
        Assert.Equal(Quaternion.Identity, o.Transform.Rotation);

        runner.Input.Press(100, 100); // on it
        runner.Step();
        runner.Input.Move(150, 100);  // 50 px: Mouse X = 5 units, 1.745 degrees
        runner.Step();
        // Dragging right turns the globe to a negative yaw; DeltaAngle reads it as about -1.745
        // instead of 358.255.
        float yaw = Angles.DeltaAngle(0f, o.Transform.EulerAngles.Y);
        Assert.Equal(-5f * 20f * 0.017453292f, yaw, 3);
    }

    [Fact]
    public void RotateWithGyro_SidewaysAcceleration_LeansTowardsItsTilt()
    {
        var runner = new FrameRunner(frameTime: 0.1f);
        runner.Engine.Input.Sensors.SetPresent(true, true);
        runner.Engine.Input.Sensors.RawAcceleration = new Vector3(0.25f, 0, -1);
        var o = runner.Engine.CreateObject("leaner");
        o.AddComponent<RotateWithGyro>();
        // Ten simulated seconds, enough for the gradual lean to settle on its target.
        runner.Step(100);
        Assert.True(runner.Engine.Input.Sensors.GyroscopeEnabled);
        var target = Angles.FromEuler(-90f, -30f, 180f);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(target, o.Transform.Rotation)), 4);
    }

    [Fact]
    public void LookAt_AfterUpdates_FacesTheTarget()
    {
        var runner = new FrameRunner();
        var target = runner.Engine.CreateObject("target", new Vector3(5, 0, 5), Quaternion.Identity);
        var o = runner.Engine.CreateObject("looker");
        o.AddComponent<LookAt>().target = target.Transform;
        runner.Step();
        // The target lies diagonally ahead, so forward x is 1 / √2, about 0.7071.
        Assert.Equal(Vector3.Normalize(new Vector3(1, 0, 1)).X, o.Transform.Forward.X, 4);
        Assert.Equal(0f, o.Transform.Forward.Y, 4);
    }

    [Fact]
    public void GyroDirectionTest_EachFrame_LogsTheRateAndTurns()
    {
        var runner = new FrameRunner(frameTime: 0.25f);
        runner.Engine.Input.Sensors.SetPresent(true, true);
        // -4 degrees per second over 0.25 s is -1 degree; the negative conversion factor makes it
        // +1 per frame, so 2 after two frames.
        runner.Engine.Input.Sensors.RawRotationRate = new Vector3(0, -4f * Angles.DegToRad, 0);
        var o = runner.Engine.CreateObject("diag");
        o.AddComponent<GyroDirectionTest>();
        runner.Step(2);
        // Computed with the factors in this order because the result is compared as text, where a
        // rounding difference could show.
        Vector3 r = new Vector3(0, -4f * Angles.DegToRad, 0) * 0.25f * -57.29578f;
        Assert.Equal(2, runner.Log.Messages.Count(m => m == "gyroRotationRateDeg " + TextForms.Of(r)));
        Assert.Equal(2f, o.Transform.EulerAngles.Y, 3);
    }
}
