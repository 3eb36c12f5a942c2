/*
 * Compares the namespace declared in each source file under src with the one its path calls for.
 * The repository root is found by walking up from the test binaries, a regex picks the declaration
 * out of the text, and Expected derives the wanted name from the path. Mismatches are collected
 * and reported together. A theory checks Expected on sample paths, since the scan is only as good
 * as that mapping.
 */
using System.Text.RegularExpressions;

namespace Architecture.Tests;

/// <summary>
/// Every source file declares the namespace of its folder. The layer check reads folders from the
/// compiled namespaces, so a file in Engine/Physics that kept the hub's namespace would hide its
/// dependencies inside Core.
/// </summary>
public partial class NamespaceTests
{
    [Fact]
    public void EverySourceFile_IsInItsFoldersNamespace()
    {
        string root = RepositoryRoot();
        var wrong = new List<string>();
        int files = 0;
        foreach (var path in Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            // Forward slashes on every platform let the bin and obj filters and the split in
            // Expected work on one form of path.
            string rel = Path.GetRelativePath(root, path).Replace('\\', '/');
            if (rel.Contains("/bin/", StringComparison.Ordinal) || rel.Contains("/obj/", StringComparison.Ordinal)) continue;
            var m = NamespaceLine().Match(File.ReadAllText(path));
            // A file without a file-scoped namespace declaration is skipped and not counted, so it
            // cannot be reported as wrong.
            if (!m.Success) continue;
            string ns = m.Groups[1].Value;
            files++;
            // the scene data's own namespaces (com.tresk, TreskDesign) stay as themes name them
            if (!ns.StartsWith("LiveWallpaper", StringComparison.Ordinal)) continue;
            string expected = Expected(rel);
            if (ns != expected) wrong.Add($"{rel}: namespace {ns}, expected {expected}");
        }
        // Guards against a scan that passes because it found little or nothing. The count includes
        // files in the scene data's namespaces, as it is raised before they are skipped.
        Assert.True(files > 400, $"only {files} source files found under {root}/src");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Theory]
    [InlineData("src/Engine/Core/SceneEngine.cs", "LiveWallpaper.Engine")]
    [InlineData("src/Engine/Scenes/SceneFiles/SceneFileReader.cs", "LiveWallpaper.Engine.Scenes")]
    [InlineData("src/Engine.Desktop/Rendering/DesktopRenderer.cs", "LiveWallpaper.Engine.Desktop")]
    [InlineData("src/Wallpaper/Themes/Clocks/AnalogClockBase.cs", "LiveWallpaper.Themes")]
    [InlineData("src/Wallpaper/Simulation/Pond/Player.cs", "LiveWallpaper.Simulation.Pond")]
    [InlineData("src/Wallpaper/Simulation/Fluid/FluidKernels.cs", "LiveWallpaper.Simulation")]
    [InlineData("src/App/Program.cs", "LiveWallpaper.App")]
    [InlineData("src/App/Cli/RunCommand.cs", "LiveWallpaper.App.Cli")]
    public void Expected_FollowsTheLayout(string path, string ns) => Assert.Equal(ns, Expected(path));

    /// <summary>The namespace of a file under src/: the layer folder's, sub-folders included.</summary>
    private static string Expected(string rel)
    {
        var parts = rel.Split('/');
        string assembly = parts[1];
        // A folder exists only from four parts on: src/Engine/Core/SceneEngine.cs gives Core,
        // while src/App/Program.cs has three parts and gives null, not the file name.
        string? folder = parts.Length > 3 ? parts[2] : null;
        // Arms are tried in order, so the Pond case has to stay above the general Wallpaper one.
        // Its check for more than four parts makes sure Pond is a folder and not a file. Other
        // sub-folders are dropped: Simulation/Fluid still gives LiveWallpaper.Simulation.
        return assembly switch
        {
            "Engine" => folder is null or "Core" ? "LiveWallpaper.Engine" : "LiveWallpaper.Engine." + folder,
            "Engine.Desktop" => "LiveWallpaper.Engine.Desktop",
            "Wallpaper" when folder == "Simulation" && parts.Length > 4 && parts[3] == "Pond" => "LiveWallpaper.Simulation.Pond",
            "Wallpaper" => folder is null ? "LiveWallpaper" : "LiveWallpaper." + folder,
            "App" => folder is null ? "LiveWallpaper.App" : "LiveWallpaper.App." + folder,
            _ => "LiveWallpaper." + assembly,
        };
    }

    private static string RepositoryRoot()
    {
        // Parent is null at the top of the drive, which ends the walk and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "LiveWallpaper.sln"))) return dir.FullName;
        }
        throw new InvalidOperationException("LiveWallpaper.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Multiline lets ^ match at any line start, so usings and comments may come first. The closing
    /// semicolon is required, so a block-style namespace does not match; group 1 holds the name.
    /// </summary>
    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();
}
