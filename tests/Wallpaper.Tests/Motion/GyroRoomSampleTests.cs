/*
 * Loads the gyro room sample theme, turns and tilts a simulated phone, and compares the scene with
 * the pose it had before, also requiring a log without errors or exceptions.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Input;
using Wallpaper.Tests.Simulation;

namespace Wallpaper.Tests.Motion;

public class GyroRoomSampleTests
{
    [Fact]
    public void GyroRoom_TurningThePhone_TurnsTheRoomLeansTheLampAndSlidesTheLayers()
    {
        var runner = PropsSampleThemeTests.Load("gyro-room", "GyroRoom", out var phone);
        runner.Step(30);
        var room = runner.Engine.FindObject("Room")!;
        var hills = runner.Engine.FindObject("Hills")!;
        var reeds = runner.Engine.FindObject("Reeds")!;
        // The reference pose is taken after 30 frames, so the later differences come from the
        // phone's movement and not from the theme starting up.
        Quaternion rest = room.Transform.Rotation;
        float hillsX = hills.Transform.Position.X, reedsX = reeds.Transform.Position.X;

        phone.Turn(30f, 0.5f);
        phone.Tilt(0f, 20f, 0.5f);
        // The frames stepped here let the phone's movement play out and the objects respond before
        // they are compared.
        runner.Step(90);

        Assert.True(Angles.Between(rest, room.Transform.Rotation) > 10f);
        Assert.NotEqual(hillsX, hills.Transform.Position.X);
        // The nearer layer follows less of the marker's movement than the far one.
        Assert.True(MathF.Abs(reeds.Transform.Position.X - reedsX) < MathF.Abs(hills.Transform.Position.X - hillsX));
        Assert.NotEqual(Quaternion.Identity, runner.Engine.FindObject("Lamp")!.Transform.Rotation);
        Assert.DoesNotContain(runner.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }
}
