using LiveWallpaper.Tools;

namespace Architecture.Tests;

/// <summary>
/// The reader over a fixture of this test assembly: each Fixture.* namespace is a folder, and each
/// dependency below is named in one place only, so a reader that skips that place misses its edge.
/// </summary>
public class ReaderTests
{
    private static readonly Lazy<FolderGraph> Fixture = new(() => FolderGraph.Read(
        new[] { typeof(ReaderTests).Assembly.Location },
        (_, ns) => ns.StartsWith("Fixture.", StringComparison.Ordinal) ? ns["Fixture.".Length..] : "tests"));

    [Theory]
    [InlineData("BaseType", "Target")]
    [InlineData("FieldType", "Target")]
    [InlineData("Signature", "Target")]
    [InlineData("MethodBody", "Target")]
    [InlineData("GenericArgument", "Target")]
    [InlineData("Attributes", "Target")]
    [InlineData("Nested", "Target")]
    [InlineData("Lambda", "Target")]
    public void EachKindOfReference_IsAnEdge(string from, string to) =>
        Assert.Contains((from, to), Fixture.Value.Edges.Keys);

    [Fact]
    public void OutsideTypes_AreNoEdges()
    {
        Assert.DoesNotContain(Fixture.Value.Edges.Keys, e => e.From == "Target");
        Assert.Contains(Fixture.Value.OutsideUses.Keys, ns => ns == "System.Text");
    }

    [Fact]
    public void Cycle_IsFound_UnlessItPassesThroughTheHub()
    {
        var graph = FolderGraph.Read(
            new[] { typeof(ReaderTests).Assembly.Location },
            (_, ns) => ns switch
            {
                "Fixture.CycleA" => "A",
                "Fixture.CycleB" => "B",
                "Fixture.HubCycle" => "C",
                "Fixture.Hub" => FolderGraph.Hub,
                _ => "other",
            });
        var cycles = graph.CyclesWithoutHub();
        Assert.Equal(new[] { "A", "B" }, Assert.Single(cycles));
        Assert.Contains(("C", FolderGraph.Hub), graph.Edges.Keys);
        Assert.Contains((FolderGraph.Hub, "C"), graph.Edges.Keys);
    }
}
