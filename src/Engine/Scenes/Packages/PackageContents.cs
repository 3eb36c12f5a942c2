using LiveWallpaper.Engine.Assets;

namespace LiveWallpaper.Engine.Scenes;

/// <summary>
/// Everything a package holds once read and checked: its scene paths in order, every scene as a
/// checked description, and every asset those scenes use, loaded. Reading stops at nothing: all
/// problems of all files are collected, and any problem means no contents at all.
/// </summary>
public sealed class PackageContents
{
    private PackageContents(IReadOnlyList<string> scenePaths, IReadOnlyList<SceneDescription> scenes, IReadOnlyDictionary<AssetKey, Asset> assets)
    {
        ScenePaths = scenePaths;
        Scenes = scenes;
        Assets = assets;
    }

    /// <summary>Scene paths in the package's order.</summary>
    public IReadOnlyList<string> ScenePaths { get; }

    /// <summary>The scenes, in the order of <see cref="ScenePaths"/>.</summary>
    public IReadOnlyList<SceneDescription> Scenes { get; }

    /// <summary>The assets the scenes use, each loaded once.</summary>
    public IReadOnlyDictionary<AssetKey, Asset> Assets { get; }

    /// <summary>
    /// Reads and checks the package in <paramref name="storage"/>. Without <c>package.json</c> a
    /// package is refused unless <paramref name="manifestOptional"/> (package sources), in which case
    /// its scenes are every scenes/*.scene file in ordinal order. <paramref name="onFile"/> hears
    /// each file as it is checked. Answers null after adding every problem to <paramref name="problems"/>.
    /// </summary>
    public static PackageContents? Read(ThemeStorage storage, List<PackageProblem> problems, bool manifestOptional = false, Action<string>? onFile = null)
    {
        ArgumentNullException.ThrowIfNull(storage);
        ArgumentNullException.ThrowIfNull(problems);
        int before = problems.Count;
        problems.AddRange(storage.Problems);
        // An unreadable file (not a zip, no access) has nothing more to say.
        if (storage.Problems.Count > 0 && storage.Entries.Count == 0) return null;
        foreach (var entry in storage.Entries)
        {
            if (entry == PackageManifest.EntryName || entry.StartsWith(PackageManifest.AssetsFolder, StringComparison.Ordinal)) continue;
            if (entry.StartsWith(PackageManifest.ScenesFolder, StringComparison.Ordinal))
            {
                if (!entry.EndsWith(PackageManifest.SceneExtension, StringComparison.Ordinal))
                {
                    problems.Add(new PackageProblem(entry, "only .scene files belong in scenes/; put other files under assets/"));
                }
                continue;
            }
            problems.Add(new PackageProblem(entry, "unexpected file: a package holds package.json, scenes/*.scene and assets/..."));
        }

        var scenePaths = ScenePathsOf(storage, problems, manifestOptional, onFile);
        var scenes = new List<SceneDescription>();
        if (scenePaths != null)
        {
            foreach (var path in scenePaths)
            {
                onFile?.Invoke(path);
                int unread = problems.Count;
                var bytes = ReadEntry(storage, path, problems);
                // An entry that cannot be read has said so; its empty bytes are no scene to check.
                if (problems.Count != unread) continue;
                var scene = SceneFileReader.Read(path, bytes, storage, problems);
                if (scene != null) scenes.Add(scene);
            }
        }

        var assets = new Dictionary<AssetKey, Asset>();
        foreach (var scene in scenes)
        {
            foreach (var use in scene.Assets)
            {
                if (assets.ContainsKey(use.Key)) continue;
                onFile?.Invoke(use.Key.Path);
                var asset = LoadAsset(storage, use, problems);
                if (asset != null) assets[use.Key] = asset;
            }
        }
        if (problems.Count != before || scenePaths == null) return null;
        return new PackageContents(scenePaths, scenes, assets);
    }

    private static IReadOnlyList<string>? ScenePathsOf(ThemeStorage storage, List<PackageProblem> problems, bool manifestOptional, Action<string>? onFile)
    {
        var onDisk = storage.Entries.Where(e => e.StartsWith(PackageManifest.ScenesFolder, StringComparison.Ordinal) && e.EndsWith(PackageManifest.SceneExtension, StringComparison.Ordinal)).ToList();
        if (!storage.Contains(PackageManifest.EntryName))
        {
            if (!manifestOptional)
            {
                problems.Add(new PackageProblem(storage.Location, "not a theme package: package.json is missing"));
                return null;
            }
            var byName = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var path in onDisk)
            {
                string name = ThemePackage.SceneNameOf(path);
                if (byName.TryGetValue(name, out var other)) problems.Add(new PackageProblem(path, $"'{path}' and '{other}' would both load as scene '{name}'"));
                else byName[name] = path;
            }
            return onDisk;
        }
        onFile?.Invoke(PackageManifest.EntryName);
        var listed = PackageManifest.Parse(ReadEntry(storage, PackageManifest.EntryName, problems), problems);
        if (listed == null) return null;
        foreach (var path in listed)
        {
            if (!storage.Contains(path)) problems.Add(new PackageProblem(PackageManifest.EntryName, $"the scene '{path}' is listed but the package has no such file"));
        }
        foreach (var path in onDisk)
        {
            if (!listed.Contains(path)) problems.Add(new PackageProblem(path, "the scene file is not listed in package.json; list it or remove it"));
        }
        return listed.Where(storage.Contains).ToList();
    }

    private static byte[] ReadEntry(ThemeStorage storage, string entry, List<PackageProblem> problems)
    {
        try
        {
            return storage.Read(entry);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the storage meets (a damaged entry, an unknown compression method, a lost
            // file) refuses this entry with the reason; it never takes the reader down.
            problems.Add(new PackageProblem(entry, "the file cannot be read: " + e.Message));
            return Array.Empty<byte>();
        }
    }

    private static Asset? LoadAsset(ThemeStorage storage, AssetUse use, List<PackageProblem> problems)
    {
        int before = problems.Count;
        var data = ReadEntry(storage, use.Key.Path, problems);
        if (problems.Count != before) return null;
        try
        {
            var asset = use.Key.Loader.Loader(use.Key.Path, data);
            asset.SourcePath = use.Key.Path;
            if (string.IsNullOrEmpty(asset.Name)) asset.Name = Path.GetFileNameWithoutExtension(use.Key.Path);
            return asset;
        }
        catch (Exception e)
        {
            // A loader's own mistake must not take the engine down: the package is refused with the reason.
            problems.Add(new PackageProblem(use.File, $"'{use.Key.Path}' cannot be used as a {use.Key.Loader.AssetType.Name}: {e.Message}", use.JsonPath, use.Line));
            return null;
        }
    }
}
