using System.Reflection;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Simulation.Pond;
using LiveWallpaper.Themes;

namespace Wallpaper.Tests;

/// <summary>Components that publish themselves in a static property let go of it when they end, so an unloaded theme is not kept alive.</summary>
public class SceneSingletonTests
{
    [Theory]
    [InlineData(typeof(AquariumManager), "instance")]
    [InlineData(typeof(ClownFishManager), "instance")]
    [InlineData(typeof(lightsController), "Instance")]
    [InlineData(typeof(CalendarController), "_calendarInstance")]
    [InlineData(typeof(PlayerController), "Instance")]
    public void Singleton_IsClearedWhenItsObjectIsDestroyed(Type type, string property)
    {
        var slot = type.GetProperty(property, BindingFlags.Public | BindingFlags.Static)!;
        var runner = new FrameRunner();
        var obj = runner.Engine.CreateObject("Holder");
        var component = obj.AddComponent(type);
        runner.Step(2);
        Assert.Same(component, slot.GetValue(null));

        runner.Engine.Destroy(obj);
        runner.Step();
        Assert.Null(slot.GetValue(null));
    }
}
