using LiveWallpaper.Engine;

namespace Wallpaper.Tests.Host;

/// <summary>
/// A small stand-in package format for the host tests: a text file whose first line is
/// "test-package", followed by one scene path per line, "asset NAME" lines (an asset tracked by the
/// package) and "failing-asset NAME" lines (an asset whose destruction throws). Any other first
/// line is refused like an invalid package. Scenes are built by the builders registered by name.
/// </summary>
internal sealed class TestPackageReader : IThemePackageReader
{
    public const string Header = "test-package";

    public Dictionary<string, SceneBuilder> Scenes { get; } = new(StringComparer.Ordinal);

    /// <summary>How often each path (as passed) was read.</summary>
    public Dictionary<string, int> Reads { get; } = new(StringComparer.Ordinal);

    public List<ThemePackage> Made { get; } = new();

    public ThemePackage Read(SceneEngine engine, string path)
    {
        Reads[path] = Reads.GetValueOrDefault(path) + 1;
        var lines = File.ReadAllLines(path);
        if (lines.Length == 0 || lines[0] != Header) throw new ThemePackageException(path, new[] { "line 1: not a test package" });
        var scenePaths = new List<string>();
        var assets = new List<Asset>();
        foreach (var line in lines.Skip(1))
        {
            if (line.StartsWith("asset ", StringComparison.Ordinal)) assets.Add(new TestAsset { Name = line[6..] });
            else if (line.StartsWith("failing-asset ", StringComparison.Ordinal)) assets.Add(new FailingAsset { Name = line[14..] });
            else if (line.Length > 0) scenePaths.Add(line);
        }
        var names = scenePaths.Select(ThemePackage.SceneNameOf).ToHashSet(StringComparer.Ordinal);
        var package = new ThemePackage(path, scenePaths, name => names.Contains(name) ? Scenes.GetValueOrDefault(name, static _ => { }) : null);
        foreach (var a in assets) package.TrackAsset(a);
        Made.Add(package);
        return package;
    }
}

internal sealed class TestAsset : Asset
{
}

internal sealed class FailingAsset : Asset
{
    public override void Destroy() => throw new InvalidOperationException("asset destruction failed");
}
