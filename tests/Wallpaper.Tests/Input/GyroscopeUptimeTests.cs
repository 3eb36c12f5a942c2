using LiveWallpaper.Engine;
using LiveWallpaper.Input;

namespace Wallpaper.Tests.Input;

/// <summary>The gyroscope's idle return, measured against the game clock, at a clock 30 days in.</summary>
public class GyroscopeUptimeTests
{
    /// <summary>A drag, then 4 s of quiet at 60 frames a second: the camera angle shown each frame.</summary>
    private static List<float> DragThenWait(double clockStart)
    {
        var s = new MotionScene<GyroscopeRotation>(g => g.CameraIdleMaxTimeSeconds = 1.3f, 1f / 60f, options: new EngineOptions { ClockStart = clockStart }).WithSensors(false, false);
        s.Input.Press(100, 500);
        s.Step();
        s.Input.Move(100, 484);
        s.Step(9);
        s.Input.Release(100, 484);
        s.Step();
        var shown = new List<float>();
        for (int i = 0; i < 240; i++)
        {
            s.Step();
            shown.Add(s.SignedEuler.X);
        }
        return shown;
    }

    [Fact]
    public void IdleReturn_At30Days_StartsOnTheSameFrameAsAtStart()
    {
        var fresh = DragThenWait(0);
        var late = DragThenWait(30 * 24 * 3600.0);
        int freshReturn = fresh.FindIndex(a => a < fresh[0] - 1e-3f);
        int lateReturn = late.FindIndex(a => a < late[0] - 1e-3f);
        Assert.InRange(freshReturn, 70, 85);
        Assert.Equal(freshReturn, lateReturn);
        Assert.Equal(0f, late[^1], 4);
    }
}
