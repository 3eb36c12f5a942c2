using LiveWallpaper.Engine.Assets;

namespace LiveWallpaper.Engine.Scenes;

/// <summary>
/// A loaded theme package: the ordered list of its scene paths, its scenes (loadable by name while
/// the package is loaded) and the assets read from it. Made by a <see cref="IThemePackageReader"/>.
/// </summary>
public sealed class ThemePackage : ISceneSource
{
    private readonly Func<string, SceneBuilder?> sceneLookup;
    private readonly List<Asset> assets = new();

    /// <param name="filePath">The file the package was read from, as the caller named it.</param>
    /// <param name="scenePaths">Scene paths inside the package, in the package's own order.</param>
    /// <param name="sceneLookup">The builder for a scene name, or null when the package has no such scene.</param>
    public ThemePackage(string filePath, IReadOnlyList<string> scenePaths, Func<string, SceneBuilder?> sceneLookup)
    {
        FilePath = filePath;
        ScenePaths = scenePaths ?? throw new ArgumentNullException(nameof(scenePaths));
        this.sceneLookup = sceneLookup ?? throw new ArgumentNullException(nameof(sceneLookup));
    }

    public string FilePath { get; }

    /// <summary>The scene paths (directories, file name, extension) in the package's order.</summary>
    public IReadOnlyList<string> ScenePaths { get; }

    public bool HasScenes => ScenePaths.Count > 0;

    public bool IsLoaded { get; internal set; } = true;

    /// <summary>Assets read from the package so far.</summary>
    public IReadOnlyList<Asset> Assets => assets;

    /// <summary>The name a scene path loads under: its file name without directories and extension.</summary>
    public static string SceneNameOf(string scenePath)
    {
        int slash = Math.Max(scenePath.LastIndexOf('/'), scenePath.LastIndexOf('\\'));
        string file = slash >= 0 ? scenePath[(slash + 1)..] : scenePath;
        int dot = file.LastIndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }

    /// <summary>Records an asset read from this package, so that unloading with objects destroys it.</summary>
    public void TrackAsset(Asset asset)
    {
        asset.Package = this;
        assets.Add(asset);
    }

    public SceneBuilder? FindScene(string name) => IsLoaded ? sceneLookup(name) : null;

    /// <summary>Stops tracking assets that no longer belong to the package (materials of scene loads that ended).</summary>
    internal void ForgetAssets(IReadOnlyList<Asset> forget)
    {
        foreach (var a in forget) assets.Remove(a);
    }

    internal void MarkUnloaded(bool destroyLoadedObjects)
    {
        IsLoaded = false;
        if (!destroyLoadedObjects) return;
        foreach (var a in assets) a.Destroy();
    }

    public override string ToString() => FilePath;
}

/// <summary>Reads a theme package file.</summary>
public interface IThemePackageReader
{
    /// <summary>Reads the package at <paramref name="path"/>; throws <see cref="ThemePackageException"/> listing every problem when it is invalid.</summary>
    ThemePackage Read(SceneEngine engine, string path);
}

/// <summary>A theme package or scene file was refused; <see cref="Problems"/> lists every problem with its place.</summary>
public sealed class ThemePackageException : Exception
{
    public ThemePackageException(string path, IReadOnlyList<string> problems)
        : base($"Theme package '{path}' was refused: " + string.Join("; ", problems))
    {
        Path = path;
        Problems = problems;
    }

    /// <summary>A refused package with its problems in structured form (file, JSON path, line).</summary>
    public ThemePackageException(string path, IReadOnlyList<PackageProblem> problems)
        : this(path, problems.Select(p => p.ToString()).ToArray())
    {
        Details = problems;
    }

    public string Path { get; }

    public IReadOnlyList<string> Problems { get; }

    /// <summary>The problems with their places, when the reader gave them (else empty).</summary>
    public IReadOnlyList<PackageProblem> Details { get; } = Array.Empty<PackageProblem>();
}

/// <summary>
/// The engine's loaded theme packages. A loaded package is a scene source: its scenes load by name.
/// Loading is synchronous; unloading one or all, with or without the assets read from them.
/// </summary>
public sealed class PackageSet
{
    private readonly SceneEngine engine;
    private readonly List<ThemePackage> loaded = new();

    internal PackageSet(SceneEngine engine)
    {
        this.engine = engine;
        Reader = new ZipThemePackageReader();
    }

    /// <summary>The reader for package files; the zip package reader unless replaced.</summary>
    public IThemePackageReader? Reader { get; set; }

    public IReadOnlyList<ThemePackage> Loaded => loaded;

    /// <summary>
    /// Loads the package at <paramref name="path"/>: null when there is no such file; throws
    /// <see cref="ThemePackageException"/> when the file is not a valid package.
    /// </summary>
    public ThemePackage? LoadFromFile(string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;
        var reader = Reader ?? throw new InvalidOperationException("No theme package reader is set.");
        var package = reader.Read(engine, path);
        loaded.Add(package);
        engine.Scenes.AddSource(package);
        return package;
    }

    /// <summary>Adds a package made in code (tests, tools).</summary>
    public void Add(ThemePackage package)
    {
        if (loaded.Contains(package)) return;
        package.IsLoaded = true;
        loaded.Add(package);
        engine.Scenes.AddSource(package);
    }

    /// <summary>Unloads one package; with <paramref name="destroyLoadedObjects"/> every asset read from it is destroyed too.</summary>
    public void Unload(ThemePackage package, bool destroyLoadedObjects)
    {
        if (!loaded.Remove(package)) return;
        engine.Scenes.RemoveSource(package);
        package.MarkUnloaded(destroyLoadedObjects);
    }

    /// <summary>Unloads every loaded package.</summary>
    public void UnloadAll(bool destroyLoadedObjects)
    {
        foreach (var p in loaded.ToArray()) Unload(p, destroyLoadedObjects);
    }
}
