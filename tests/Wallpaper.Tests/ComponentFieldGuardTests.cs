/*
 * Registers the component types of the assembly holding AndroidWallpaperManager and collects the
 * fields SceneFileReader cannot bind, so a new scene field that a file cannot set fails here by
 * name.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Host;

namespace Wallpaper.Tests;

public class ComponentFieldGuardTests
{
    [Fact]
    public void EveryComponentType_HasOnlySceneFieldsAFileCanSet()
    {
        ComponentTypes.Register(typeof(AndroidWallpaperManager).Assembly);
        var types = ComponentTypes.All.Where(t => t.Assembly == typeof(AndroidWallpaperManager).Assembly).ToList();
        // With no types found, the last assertion would pass without checking anything.
        Assert.NotEmpty(types);
        // The ordinal sort keeps the failure message in the same order on every run.
        var unbindable = types.SelectMany(SceneFileReader.UnbindableFields).Order(StringComparer.Ordinal).ToList();
        Assert.Empty(unbindable);
    }
}
