/*
 * Checks that one call on the features manager turns both gyroscope-driven components off and on
 * again. The scene wires a rotating camera rig and a projection eye to the manager, and a
 * simulated phone is tilted first so that both have visibly left their rest pose.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Host;
using LiveWallpaper.Input;

namespace Wallpaper.Tests.Input;

public class ThreeDModeSwitchTests
{
    [Fact]
    public void Enable3DMode_SwitchesRotationThroughItsStateAndTheProjectionGyroscopeThroughSetEnabled()
    {
        var runner = new FrameRunner();
        GyroscopeRotation? rotation = null;
        ProjectionGyroscope? eye = null;
        AndroidFeaturesManager? manager = null;
        runner.Engine.Scenes.RegisterBuiltIn("Theme", scene =>
        {
            rotation = scene.CreateObject("CameraRig").AddComponent<GyroscopeRotation>();
            eye = scene.CreateObject("Eye").AddComponent<ProjectionGyroscope>();
            manager = scene.CreateObject("Features").AddComponent<AndroidFeaturesManager>();
            manager.sceneGyroscope = rotation;
            manager.GyroscopeFeature = eye;
        });
        runner.Engine.Scenes.LoadNow("Theme");
        var phone = runner.UsePhone(PhoneSensors.Gyroscope);
        runner.Step();
        phone.Tilt(40f, 0f, 0.5f);
        runner.Step(30);
        Assert.NotEqual(Quaternion.Identity, rotation!.Transform.Rotation);
        Assert.NotEqual(new Vector3(0, 0, -80), eye!.Transform.LocalPosition);

        manager!.Enable3DMode(false);
        Assert.False(rotation.Enabled);
        Assert.False(eye.Enabled);
        // No frame is stepped after switching off, so the rotation must be reset within the call
        // itself.
        Assert.Equal(Quaternion.Identity, rotation.Transform.Rotation);

        manager.Enable3DMode(true);
        runner.Step();
        Assert.True(rotation.Enabled && eye.Enabled);
        // The phone is still tilted here, yet both components stand at rest after being switched
        // on.
        Assert.Equal(Quaternion.Identity, rotation.Transform.Rotation);
        Assert.Equal(new Vector3(0, 0, -80), eye.Transform.LocalPosition);
        // The count covers the whole run, so switching back on must not log the line again.
        Assert.Equal(2, runner.Log.Messages.Count(m => m == "Gyroscope enabled.")); // one start line each
    }
}
