/*
 * Reads, checks and writes the list that fixes which scenes a package has and in what order.
 * PackageContents hands the bytes of package.json to Parse, which runs each listed path through
 * ScenePathProblem and then looks for clashes within the list; whether the files exist is checked
 * by the caller. PackageBuilder passes the checked paths to Write, so a package carries a list
 * even when its source folder had none. Problems go into the caller's list, and no state is kept
 * between calls.
 */
using System.Text;
using System.Text.Json;

namespace LiveWallpaper.Engine.Scenes;

/// <summary>
/// A package's <c>package.json</c>: the scene paths in the package's order,
/// <c>{"scenes": ["scenes/Aquarium.scene", "scenes/Night.scene"]}</c>. The first scene names the
/// theme (its file name without folders and extension). An empty list makes an assets-only package.
/// </summary>
public static class PackageManifest
{
    public const string EntryName = "package.json";
    public const string ScenesFolder = "scenes/";
    public const string AssetsFolder = "assets/";
    public const string SceneExtension = ".scene";

    /// <summary>The scene paths listed in <paramref name="json"/>, or null after adding every problem.</summary>
    public static IReadOnlyList<string>? Parse(ReadOnlySpan<byte> json, List<PackageProblem> problems)
    {
        // The caller's list may already hold problems of other files, so success is judged by
        // growth from this count, not by the list being empty.
        int before = problems.Count;
        var root = JsonTree.Parse(json, EntryName, problems);
        if (root == null) return null;
        if (!root.IsObject)
        {
            problems.Add(new PackageProblem(EntryName, $"expected an object like {{\"scenes\": [\"scenes/Name.scene\"]}}, found {root.Describe()}", root.Path, root.Line));
            return null;
        }
        foreach (var (name, value) in root.Members!)
        {
            // An unknown member refuses the manifest, but reading goes on so that faults in the
            // scene list are reported in the same pass.
            if (name != "scenes") problems.Add(new PackageProblem(EntryName, $"unknown member '{name}' (package.json has: scenes)", value.Path, value.Line));
        }
        var scenes = root.Member("scenes");
        var paths = new List<string>();
        if (scenes == null)
        {
            problems.Add(new PackageProblem(EntryName, "package.json has no \"scenes\" list (use [] for a package without scenes)", root.Path, root.Line));
        }
        else if (!scenes.IsArray)
        {
            problems.Add(new PackageProblem(EntryName, $"\"scenes\" must be an array of scene paths, found {scenes.Describe()}", scenes.Path, scenes.Line));
        }
        else
        {
            var names = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var item in scenes.Items!)
            {
                string? problem = item.IsString ? ScenePathProblem(item.Text!) : $"a scene path is a string, found {item.Describe()}";
                // Must come before the name check: a repeated path also repeats its scene name and
                // would be reported as clashing with itself.
                if (problem == null && paths.Contains(item.Text!)) problem = $"'{item.Text}' is listed twice";
                if (problem == null && names.TryGetValue(ThemePackage.SceneNameOf(item.Text!), out var other))
                {
                    problem = $"'{item.Text}' and '{other}' would both load as scene '{ThemePackage.SceneNameOf(other)}'";
                }
                if (problem != null)
                {
                    problems.Add(new PackageProblem(EntryName, problem, item.Path, item.Line));
                    // A refused path enters neither collection, so later items are compared with
                    // accepted paths only.
                    continue;
                }
                paths.Add(item.Text!);
                names[ThemePackage.SceneNameOf(item.Text!)] = item.Text!;
            }
        }
        return problems.Count == before ? paths : null;
    }

    /// <summary>Why <paramref name="path"/> cannot be a scene path, or null.</summary>
    public static string? ScenePathProblem(string path)
    {
        string? bad = EntryNames.Problem(path);
        if (bad != null) return bad;
        // The length test refuses an empty name: "scenes/.scene" has 13 characters, exactly prefix
        // plus extension, while "scenes/A.scene" has 14 and passes.
        if (!path.StartsWith(ScenesFolder, StringComparison.Ordinal) || !path.EndsWith(SceneExtension, StringComparison.Ordinal) || path.Length <= ScenesFolder.Length + SceneExtension.Length)
        {
            return $"a scene path looks like \"scenes/Name.scene\", found \"{path}\"";
        }
        return null;
    }

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>The manifest text for <paramref name="scenePaths"/>, as the packer writes it.</summary>
    public static byte[] Write(IEnumerable<string> scenePaths)
    {
        // Keeps the given order and checks nothing; no paths give an empty array, which Parse
        // accepts.
        string json = JsonSerializer.Serialize(new Dictionary<string, string[]> { ["scenes"] = scenePaths.ToArray() }, Indented);
        return Encoding.UTF8.GetBytes(json + "\n");
    }
}
