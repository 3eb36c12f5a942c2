using System.Text;
using LiveWallpaper.Tools;

// folder-graph [--out FILE] ASSEMBLY...
// Writes the dependencies between the folders of the given assemblies as a Markdown page (a Mermaid
// graph and the types behind each edge) and lists the cycles that do not pass through Engine/Core.
var paths = new List<string>();
string? output = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--out" && i + 1 < args.Length) output = args[++i];
    else paths.Add(args[i]);
}
if (paths.Count == 0)
{
    Console.Error.WriteLine("usage: folder-graph [--out FILE] ASSEMBLY...");
    return 2;
}
foreach (var p in paths)
{
    if (!File.Exists(p))
    {
        Console.Error.WriteLine($"folder-graph: no assembly at {p} (build the solution first)");
        return 1;
    }
}

var graph = FolderGraph.Read(paths);
var cycles = graph.CyclesWithoutHub();
string page = GraphPage.Write(graph, cycles);
if (output is null) Console.Write(page);
else
{
    File.WriteAllText(output, page, new UTF8Encoding(false));
    Console.Error.WriteLine($"folder-graph: {graph.Folders.Count} folders, {graph.Edges.Count} edges written to {output}");
}
foreach (var c in cycles) Console.Error.WriteLine("folder-graph: cycle without the hub: " + string.Join(", ", c));
return cycles.Count == 0 ? 0 : 1;
