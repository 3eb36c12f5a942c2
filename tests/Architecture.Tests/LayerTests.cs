/*
 * Reads the compiled assemblies into a graph of folders and checks the direction of their
 * dependencies. One graph is built on first use and shared by the tests, which look at its cycles,
 * its folders and edges, and its uses of outside namespaces. A separate theory pins the mapping
 * from assembly and namespace to folder, on which the other results rest. When a cycle is found,
 * its edges are spelled out in the failure message.
 */
using System.Text;
using LiveWallpaper.Tools;

namespace Architecture.Tests;

/// <summary>
/// The layering of the compiled system: apart from Engine/Core, the hub every layer stands on, the
/// folders depend on each other without a cycle, and only Engine.Desktop sees the graphics binding.
/// </summary>
public class LayerTests
{
    /// <summary>
    /// These are file names looked up in the test's own output directory, so each assembly has to
    /// be copied there by the build.
    /// </summary>
    private static readonly string[] SystemAssemblies =
    {
        "LiveWallpaper.Engine.dll", "LiveWallpaper.Engine.Desktop.dll", "LiveWallpaper.Wallpaper.dll", "livewallpaper.dll",
    };

    /// <summary>
    /// Lazy puts off reading the files until a test asks for the graph, so the mapping theory does
    /// not need them. Inside this class the field hides the System namespace: a qualified name such
    /// as System.Text.StringBuilder would not resolve here.
    /// </summary>
    private static readonly Lazy<FolderGraph> System = new(() =>
        FolderGraph.Read(SystemAssemblies.Select(a => Path.Combine(AppContext.BaseDirectory, a))));

    [Fact]
    public void Folders_FormNoCycleApartFromTheHub()
    {
        var graph = System.Value;
        var cycles = graph.CyclesWithoutHub();
        Assert.True(cycles.Count == 0, Explain(graph, cycles));
    }

    [Fact]
    public void EveryLayerIsRead()
    {
        // a reader that missed an assembly or a namespace would make the cycle check pass vacuously
        var folders = System.Value.Folders;
        foreach (var f in new[] { "Engine/Core", "Engine/Physics", "Engine/Rendering", "Engine/Scenes", "Engine.Desktop", "Wallpaper/Host", "Wallpaper/Input", "Wallpaper/Themes", "Wallpaper/Simulation", "App", "App/Cli", "App/Player" })
        {
            Assert.Contains(f, folders);
        }
        // An edge key is (from, to): Themes depends on Host. Finding known edges shows that
        // references are read, not just folder names.
        Assert.Contains(("Wallpaper/Themes", "Wallpaper/Host"), System.Value.Edges.Keys);
        Assert.Contains(("Engine/Physics", "Engine/Rendering"), System.Value.Edges.Keys);
    }

    [Fact]
    public void GraphicsBinding_IsSeenOnlyByEngineDesktop()
    {
        var graph = System.Value;
        // The exact name or the name plus a dot is matched, so a namespace that merely begins with
        // the same letters is not counted.
        var users = graph.OutsideUses.Where(u => u.Key == "Raylib_cs" || u.Key.StartsWith("Raylib_cs.", StringComparison.Ordinal))
            .SelectMany(u => u.Value).ToList();
        Assert.NotEmpty(users); // the desktop backend does use it, so the reader sees such references
        // Each user is text that starts with its assembly name; the colon and space in the prefix
        // make the whole name match.
        var outside = users.Where(u => !u.StartsWith("LiveWallpaper.Engine.Desktop: ", StringComparison.Ordinal)).ToList();
        Assert.True(outside.Count == 0, "the graphics binding is used outside Engine.Desktop by:\n" + string.Join("\n", outside));
    }

    /// <summary>
    /// The root engine namespace maps to Engine/Core, deeper namespaces fold into their first
    /// folder, as Simulation.Pond does, and a namespace outside LiveWallpaper is shown in brackets.
    /// </summary>
    [Theory]
    [InlineData("LiveWallpaper.Engine", "LiveWallpaper.Engine", "Engine/Core")]
    [InlineData("LiveWallpaper.Engine", "LiveWallpaper.Engine.Physics", "Engine/Physics")]
    [InlineData("LiveWallpaper.Engine", "LiveWallpaper.Engine.Scenes", "Engine/Scenes")]
    [InlineData("LiveWallpaper.Engine.Desktop", "LiveWallpaper.Engine.Desktop", "Engine.Desktop")]
    [InlineData("LiveWallpaper.Wallpaper", "LiveWallpaper.Simulation.Pond", "Wallpaper/Simulation")]
    [InlineData("LiveWallpaper.Wallpaper", "com.tresk", "Wallpaper/(com.tresk)")]
    [InlineData("livewallpaper", "LiveWallpaper.App", "App")]
    [InlineData("livewallpaper", "LiveWallpaper.App.Cli", "App/Cli")]
    public void FolderOf_MapsNamespacesToLayerFolders(string assembly, string ns, string folder) =>
        Assert.Equal(folder, FolderGraph.FolderOf(assembly, ns));

    private static string Explain(FolderGraph graph, List<List<string>> cycles)
    {
        var sb = new StringBuilder("folders in a dependency cycle (move the type that points the wrong way, or run tools/folder-graph.sh to see every edge):\n");
        foreach (var cycle in cycles)
        {
            sb.Append("- ").AppendJoin(", ", cycle).Append('\n');
            // Only edges with both ends in the cycle are listed, each with at most five of its
            // reasons to keep the message readable.
            foreach (var ((from, to), why) in graph.Edges.Where(e => cycle.Contains(e.Key.From) && cycle.Contains(e.Key.To)))
            {
                sb.Append("    ").Append(from).Append(" -> ").Append(to).Append(": ").AppendJoin("; ", why.Take(5)).Append('\n');
            }
        }
        return sb.ToString();
    }
}
