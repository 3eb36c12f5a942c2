using System.Text;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Engine.Testing;

namespace Engine.Tests.Scenes;

/// <summary>Shared fixtures: in-memory packages, scene files from JSON text, tiny valid asset files.</summary>
internal static class ScenePackages
{
    static ScenePackages()
    {
        // The test components live in this assembly; scene files find them by name.
        ComponentTypes.Register(typeof(ScenePackages).Assembly);
    }

    public static void EnsureRegistered()
    {
    }

    /// <summary>A real PNG of the given size (the loader decodes every image in full).</summary>
    public static byte[] Png(int width = 4, int height = 2) => LiveWallpaper.Tests.Shared.AssetFiles.Png(width, height);

    /// <summary>A real TrueType font (the loader checks every table).</summary>
    public static byte[] Font() => LiveWallpaper.Tests.Shared.AssetFiles.Font();

    public static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>Manifest text listing <paramref name="scenes"/>.</summary>
    public static byte[] Manifest(params string[] scenes) => PackageManifest.Write(scenes);

    public static ThemeStorage Storage(params (string Name, byte[] Data)[] entries)
    {
        EnsureRegistered();
        return ThemeStorage.InMemory(entries.Select(e => new KeyValuePair<string, byte[]>(e.Name, e.Data)));
    }

    /// <summary>A package with one scene "scenes/{name}.scene" holding <paramref name="sceneJson"/>, plus extra entries.</summary>
    public static ThemePackage OneScene(string sceneJson, string name = "Test", params (string Name, byte[] Data)[] extra)
    {
        var entries = new List<(string, byte[])>
        {
            ("package.json", Manifest($"scenes/{name}.scene")),
            ($"scenes/{name}.scene", Text(sceneJson)),
        };
        entries.AddRange(extra);
        return ZipThemePackageReader.FromStorage(Storage(entries.ToArray()), $"/themes/{name}.pkg");
    }

    /// <summary>Adds the package to a fresh engine and loads its first scene at once.</summary>
    public static (FrameRunner Runner, Scene Scene) Load(ThemePackage package)
    {
        var runner = new FrameRunner(frameTime: 0.1f);
        runner.Engine.Packages.Add(package);
        var scene = runner.Engine.Scenes.LoadNow(ThemePackage.SceneNameOf(package.ScenePaths[0]))!;
        Assert.DoesNotContain(runner.Log.Entries, e => e.Kind != LogKind.Information);
        return (runner, scene);
    }

    /// <summary>Loads a one-scene package made from <paramref name="sceneJson"/>.</summary>
    public static (FrameRunner Runner, Scene Scene) LoadScene(string sceneJson, params (string Name, byte[] Data)[] extra) => Load(OneScene(sceneJson, "Test", extra));

    /// <summary>The problems of a scene file read on its own, against a storage holding <paramref name="extra"/>.</summary>
    public static List<PackageProblem> ProblemsOf(string sceneJson, params (string Name, byte[] Data)[] extra)
    {
        EnsureRegistered();
        var problems = new List<PackageProblem>();
        var result = SceneFileReader.Read("scenes/Test.scene", Text(sceneJson), Storage(extra), problems);
        Assert.True(result == null || problems.Count == 0);
        return problems;
    }

    /// <summary>The object (live or template) of this name in the scene, searched through every tree.</summary>
    public static SceneObject Find(Scene scene, string name)
    {
        foreach (var root in scene.Roots.Concat(scene.Templates))
        {
            var found = FindIn(root, name);
            if (found != null) return found;
        }
        throw new InvalidOperationException($"no object '{name}' in {scene.Name}");
    }

    private static SceneObject? FindIn(SceneObject obj, string name)
    {
        if (obj.Name == name) return obj;
        foreach (var child in obj.Transform.Children)
        {
            var found = FindIn(child.SceneObject, name);
            if (found != null) return found;
        }
        return null;
    }
}
