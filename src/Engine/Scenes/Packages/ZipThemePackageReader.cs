using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Engine.Scenes;

/// <summary>
/// The engine's theme package reader: a zip holding <c>package.json</c>, <c>scenes/*.scene</c> and
/// <c>assets/...</c>. Every scene file is read and checked, and every asset the scenes use is
/// loaded, before the package exists: an invalid package is refused whole with every problem
/// listed (<see cref="ThemePackageException"/>), and nothing of it stays loaded.
/// </summary>
public sealed class ZipThemePackageReader : IThemePackageReader
{
    public ThemePackage Read(SceneEngine engine, string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return FromStorage(ThemeStorage.FromZip(path), path);
    }

    /// <summary>
    /// A package from any storage (in-memory packages in tests, unpacked folders in tools);
    /// <paramref name="filePath"/> is what <see cref="ThemePackage.FilePath"/> answers.
    /// </summary>
    public static ThemePackage FromStorage(ThemeStorage storage, string filePath)
    {
        ArgumentNullException.ThrowIfNull(storage);
        var problems = new List<PackageProblem>();
        var contents = PackageContents.Read(storage, problems);
        if (contents == null) throw new ThemePackageException(filePath, problems);
        return PackageScenes.MakePackage(filePath, contents);
    }
}

/// <summary>A loaded package's scenes as scene builders, and the assets each load makes.</summary>
internal sealed class PackageScenes
{
    private readonly PackageContents contents;
    private readonly Dictionary<string, SceneBuilder> builders = new(StringComparer.Ordinal);
    private readonly Dictionary<PrimitiveShape, Mesh> primitives = new();
    private readonly List<(Scene Scene, IReadOnlyList<Material> Materials)> loads = new();
    private ThemePackage package = null!;

    private PackageScenes(PackageContents contents)
    {
        this.contents = contents;
        foreach (var scene in contents.Scenes)
        {
            var description = scene;
            builders[scene.Name] = s => Build(description, s);
        }
    }

    public static ThemePackage MakePackage(string filePath, PackageContents contents)
    {
        var scenes = new PackageScenes(contents);
        var package = new ThemePackage(filePath, contents.ScenePaths, name => scenes.builders.TryGetValue(name, out var b) ? b : null);
        scenes.package = package;
        foreach (var asset in contents.Assets.Values) package.TrackAsset(asset);
        return package;
    }

    private void Build(SceneDescription description, Scene scene)
    {
        scene.Source = package;
        // Each load gets its own materials, so a component that edits one starts from the file's
        // values on the next load. Materials of loads that are gone are no longer the package's to
        // destroy: forget them, so a theme shown for weeks does not collect them.
        for (int i = loads.Count - 1; i >= 0; i--)
        {
            if (loads[i].Scene.IsLoaded) continue;
            package.ForgetAssets(loads[i].Materials);
            loads.RemoveAt(i);
        }
        var materials = SceneInstantiator.Build(description, scene, contents.Assets, Primitive);
        foreach (var m in materials) package.TrackAsset(m);
        loads.Add((scene, materials));
    }

    private Mesh Primitive(PrimitiveShape shape)
    {
        if (!primitives.TryGetValue(shape, out var mesh))
        {
            primitives[shape] = mesh = Mesh.Primitive(shape);
            // The package's own copy: destroyed with its other assets, so the renderer frees its upload
            // when the theme is unloaded instead of keeping one set of primitives per theme load.
            package.TrackAsset(mesh);
        }
        return mesh;
    }
}
