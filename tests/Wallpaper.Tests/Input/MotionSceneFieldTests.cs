/*
 * Guards the contract between the motion components and scene files by inspecting their field
 * lists, without running a scene. One test looks for settings a scene file could not bind, the
 * other fixes the order of the fields.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Input;

namespace Wallpaper.Tests.Input;

public class MotionSceneFieldTests
{
    [Theory]
    [InlineData(typeof(GyroscopeRotation))]
    [InlineData(typeof(ProjectionGyroscope))]
    [InlineData(typeof(AccelerometerShakeDetector))]
    [InlineData(typeof(ProjectionPlane))]
    [InlineData(typeof(ProjectionPlaneCamera))]
    [InlineData(typeof(ProjectionSettingsGUI))]
    public void EverySetting_CanBeSetFromASceneFile(Type type)
    {
        Assert.Empty(SceneFileReader.UnbindableFields(type));
    }

    /// <summary>
    /// The two distance settings must come directly after the last shared one,
    /// CameraIdleReturnSpeed, with CameraDistanceMax closing the list; a setting added after it
    /// fails here.
    /// </summary>
    [Fact]
    public void ProjectionGyroscope_DistanceSettingsFollowTheSharedOnes()
    {
        var names = ComponentTypeInfo.For(typeof(ProjectionGyroscope)).SceneFields.Select(f => f.Name).ToList();
        Assert.Equal(names.IndexOf("CameraIdleReturnSpeed") + 1, names.IndexOf("CameraDistanceMin"));
        Assert.Equal("CameraDistanceMax", names[^1]);
    }
}
