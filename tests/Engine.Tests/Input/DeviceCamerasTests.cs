/*
 * Checks the list of device cameras belonging to an engine and the live texture that opening one
 * gives. Cameras are added by hand or as the built-in test pattern, and Open then looks one up by
 * name, so adding has to come first.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;

namespace Engine.Tests.Input;

public class DeviceCamerasTests
{
    [Fact]
    public void Devices_StartEmpty_AndKeepTheOrderTheyWereListedIn()
    {
        var cameras = DeviceCameras.Of(new SceneEngine());
        Assert.Empty(cameras.Devices);
        cameras.Add(new DeviceCameraInfo("front", true));
        cameras.AddTestPatternCamera();
        Assert.Equal(new[] { "front", DeviceCameras.TestPatternCameraName }, cameras.Devices.Select(d => d.Name));
    }

    [Fact]
    public void Open_AnUnlistedOrDuplicateCamera_IsRefusedWithItsName()
    {
        var cameras = DeviceCameras.Of(new SceneEngine());
        cameras.Add(new DeviceCameraInfo("main", false));
        // The message must quote the name asked for, so that a mistyped camera name can be
        // spotted.
        Assert.Contains("'other'", Assert.Throws<ArgumentException>(() => cameras.Open("other", 720, 1280)).Message);
        // The name alone decides what a duplicate is: the second flag differs here and the camera
        // is still refused.
        Assert.Throws<ArgumentException>(() => cameras.Add(new DeviceCameraInfo("main", true)));
    }

    [Fact]
    public void LiveTexture_DrawsItsPictureWhenStarted_AndStops()
    {
        var cameras = DeviceCameras.Of(new SceneEngine());
        cameras.AddTestPatternCamera(mirrored: true, rotationAngle: 270);
        var tex = cameras.Open(DeviceCameras.TestPatternCameraName, 720, 1280);
        Assert.False(tex.IsPlaying);
        // Version stays 0 until Play delivers the first picture, which happens at once, without an
        // engine step.
        Assert.Equal(0, tex.Version);
        tex.Play();
        Assert.True(tex.IsPlaying);
        Assert.Equal(1, tex.Version);
        Assert.True(tex.VideoVerticallyMirrored);
        Assert.Equal(270, tex.VideoRotationAngle);
        tex.Stop();
        Assert.False(tex.IsPlaying);
    }
}
