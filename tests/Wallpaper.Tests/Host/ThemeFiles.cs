using System.Text;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Assets;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Host;

namespace Wallpaper.Tests.Host;

/// <summary>
/// Real theme package files for the host tests: sources written to a folder and packed with the
/// package builder, read back by the engine's zip package reader.
/// </summary>
internal static class ThemeFiles
{
    static ThemeFiles()
    {
        // Scene files name the host's and the tests' components by their simple names.
        ComponentTypes.Register(typeof(AndroidWallpaperManager).Assembly);
        ComponentTypes.Register(typeof(ThemeFiles).Assembly);
    }

    /// <summary>A scene with one plain object.</summary>
    public const string PlainScene = """{ "objects": [ { "id": "root", "name": "ThemeRoot" } ] }""";

    /// <summary>A scene whose <see cref="AssetUser"/> uses the package's texture "assets/sky.png".</summary>
    public const string SceneWithAsset = """
        { "objects": [ { "id": "probe", "name": "Probe", "components": [ { "type": "AssetUser", "fields": { "Picture": { "asset": "assets/sky.png" } } } ] } ] }
        """;

    /// <summary>A scene with a video loader (and the media player it needs).</summary>
    public const string SceneWithVideoLoader = """{ "objects": [ { "id": "video", "name": "Video", "components": [ { "type": "VideoLoader" } ] } ] }""";

    public static void EnsureRegistered()
    {
    }

    /// <summary>
    /// Packs a package with <paramref name="scenes"/> (name and scene-file text, in the package's order)
    /// and, when a scene uses it, the texture "assets/sky.png"; answers the package file's full path.
    /// </summary>
    public static string Pack(string outFile, IReadOnlyList<(string Name, string Json)> scenes)
    {
        EnsureRegistered();
        string source = Directory.CreateTempSubdirectory("lw-theme-src-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(source, "scenes"));
            Directory.CreateDirectory(Path.Combine(source, "assets"));
            var paths = new List<string>();
            foreach (var (name, json) in scenes)
            {
                File.WriteAllText(Path.Combine(source, "scenes", name + ".scene"), json);
                paths.Add("scenes/" + name + ".scene");
            }
            File.WriteAllBytes(Path.Combine(source, "package.json"), PackageManifest.Write(paths));
            File.WriteAllBytes(Path.Combine(source, "assets", "sky.png"), Png());
            var problems = PackageBuilder.Pack(source, outFile);
            Assert.Empty(problems);
            return outFile;
        }
        finally
        {
            Directory.Delete(source, recursive: true);
        }
    }

    /// <summary>A real PNG of 4 × 2 pixels (the loader decodes every image in full).</summary>
    private static byte[] Png() => LiveWallpaper.Tests.Shared.AssetFiles.Png(4, 2);

    public static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);
}

/// <summary>
/// The engine's zip package reader, counting the reads of each path (as passed) and, for the paths
/// in <see cref="FailingUnload"/>, adding an asset whose destruction fails, so that unloading that
/// package with its objects raises an error.
/// </summary>
internal sealed class CountingPackageReader : IThemePackageReader
{
    private readonly ZipThemePackageReader inner = new();

    public Dictionary<string, int> Reads { get; } = new(StringComparer.Ordinal);

    public HashSet<string> FailingUnload { get; } = new(StringComparer.Ordinal);

    public List<ThemePackage> Made { get; } = new();

    public ThemePackage Read(SceneEngine engine, string path)
    {
        Reads[path] = Reads.GetValueOrDefault(path) + 1;
        var package = inner.Read(engine, path);
        if (FailingUnload.Contains(path)) package.TrackAsset(new FailingAsset { Name = "Failing" });
        Made.Add(package);
        return package;
    }
}

internal sealed class FailingAsset : Asset
{
    public override void Destroy() => throw new InvalidOperationException("asset destruction failed");
}

/// <summary>A theme component that reads a texture every frame, as a renderer or material user does.</summary>
public sealed class AssetUser : Component
{
    public Texture? Picture;

    public int FramesSeenGone { get; private set; }

    protected override void OnFrame()
    {
        if (Picture is { IsGone: true }) FramesSeenGone++;
    }
}
