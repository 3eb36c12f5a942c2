/*
 * Builds theme packages on disk for tests that need a real themes folder. The constructor creates
 * a uniquely named temporary folder and registers the engine's component types, Add packs scene
 * text into it, WriteFile puts scripts or other files beside the packages, and Dispose deletes
 * everything.
 */
using LiveWallpaper.App.Player;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Scenes;

namespace LiveWallpaper.App.Tests.Player;

/// <summary>A temporary themes folder with small packages made from scene text, for headless player runs.</summary>
public sealed class TestThemes : IDisposable
{
    /// <summary>A theme whose features manager points at two plain objects, both stored active.</summary>
    public const string FeaturesScene = """
        {
          "objects": [
            { "id": "fm", "name": "Features", "components": [ { "type": "AndroidFeaturesManager",
              "fields": { "TouchVFX": { "ref": "touch" }, "BackgroundVFX": { "ref": "bg" } } } ] },
            { "id": "touch", "name": "TouchVFX" },
            { "id": "bg", "name": "BackgroundVFX" },
          ],
        }
        """;

    public TestThemes()
    {
        Directory = Path.Combine(Path.GetTempPath(), "lw-app-tests-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        EngineSetup.RegisterComponentTypes();
    }

    /// <summary>
    /// This name hides System.IO.Directory inside the class, which is why the static calls are
    /// written with their namespace.
    /// </summary>
    public string Directory { get; }

    /// <summary>Packs a one-scene theme into the folder as <paramref name="shortname"/>.</summary>
    public string Add(string shortname, string sceneName, string sceneJson)
    {
        // The unpacked source lives in the themes folder only while packing. It is deleted
        // afterwards so that just the finished package remains there.
        string source = Path.Combine(Directory, "src-" + shortname);
        System.IO.Directory.CreateDirectory(Path.Combine(source, "scenes"));
        File.WriteAllText(Path.Combine(source, "scenes", sceneName + ".scene"), sceneJson);
        string package = Path.Combine(Directory, shortname);
        var problems = PackageBuilder.Pack(source, package);
        // A packing problem fails the calling test here, with the problems listed, rather than
        // later as a puzzling load error.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        System.IO.Directory.Delete(source, recursive: true);
        return package;
    }

    public string WriteFile(string name, string text)
    {
        string path = Path.Combine(Directory, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// An IOException during cleanup is swallowed so that it can't fail a test; other exceptions
    /// still surface.
    /// </summary>
    public void Dispose()
    {
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
