/*
 * Checks the way from a theme source folder to a package file and back. Source and AddBinary write
 * a small theme into a temporary folder, PackageBuilder.Pack turns it into a package, and the
 * tests read the result through PackageChecker, the package reader or a running engine. They fix
 * the order of entries, the progress reports and the repeatability of the output. Bad input must
 * come back as a list of problems, with no package written and an earlier one left alone.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Engine.Testing;

namespace Engine.Tests.Scenes;

/// <summary>Packing a theme source folder and checking package files, as the tools do.</summary>
public sealed class PackageBuilderTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("lw-pack-").FullName;

    public PackageBuilderTests() => ScenePackages.EnsureRegistered();

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Every call writes to the same src folder, so a second call in one test would add to the
    /// first. Entries are paths relative to that folder.
    /// </summary>
    private string Source(params (string Entry, string Text)[] files)
    {
        string src = Path.Combine(dir, "src");
        foreach (var (entry, text) in files)
        {
            string path = Path.Combine(src, entry);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        // Needed when no files are given; otherwise the folder exists already and the call does
        // nothing.
        Directory.CreateDirectory(src);
        return src;
    }

    private string AddBinary(string src, string entry, byte[] data)
    {
        string path = Path.Combine(src, entry);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
        return path;
    }

    [Fact]
    public void Pack_SourceWithoutManifest_ListsScenesByNameAndLoadsBack()
    {
        // Night is written before Day and there is no package.json, so the order Day, Night in the
        // package can only come from sorting by name.
        string src = Source(
            ("scenes/Night.scene", """{ "objects": [ { "id": "n", "components": [ { "type": "KindsHolder", "fields": { "Picture": { "asset": "assets/sky/stars.png" } } } ] } ] }"""),
            ("scenes/Day.scene", "{}"));
        AddBinary(src, "assets/sky/stars.png", ScenePackages.Png());
        string outFile = Path.Combine(dir, "out", "theme.pkg");
        var progress = new List<PackProgress>();
        var problems = PackageBuilder.Pack(src, outFile, progress.Add);
        Assert.Empty(problems);
        Assert.Empty(PackageChecker.Check(outFile));
        // The manifest made by Pack is written first, then the other entries by path, which puts
        // assets before scenes.
        Assert.Equal(
            new[] { "package.json", "assets/sky/stars.png", "scenes/Day.scene", "scenes/Night.scene" },
            progress.Where(p => p.Stage == PackStage.Written).Select(p => p.Entry));
        var checkedFiles = progress.Where(p => p.Stage == PackStage.Checked).ToList();
        // Checking goes the other way round, scenes before assets. It counts 3 files, since the
        // generated manifest is not one of the source's.
        Assert.Equal(new[] { "scenes/Day.scene", "scenes/Night.scene", "assets/sky/stars.png" }, checkedFiles.Select(p => p.Entry));
        Assert.Equal(Enumerable.Range(1, 3), checkedFiles.Select(p => p.Done));
        Assert.All(checkedFiles, p => Assert.Equal(3, p.Total));
        // Writing includes the manifest, so the last report counts 3 + 1 = 4.
        Assert.Equal(4, progress.Last().Total);
        Assert.Equal(4, progress.Last().Done);

        var runner = new FrameRunner();
        var package = runner.Engine.Packages.LoadFromFile(outFile)!;
        Assert.Equal(new[] { "scenes/Day.scene", "scenes/Night.scene" }, package.ScenePaths);
        var scene = runner.Engine.Scenes.LoadNow("Night")!;
        // The path in the scene's JSON has become a loaded sprite, which shows that the reference
        // still resolves inside the package.
        Assert.Equal("assets/sky/stars.png", ScenePackages.Find(scene, "n").GetComponent<KindsHolder>()!.Picture!.SourcePath);
    }

    [Fact]
    public void Pack_WithManifest_KeepsItsOrder()
    {
        // The manifest lists the scenes against the alphabet, so sorting them by name would fail
        // the test.
        string src = Source(
            ("package.json", """{ "scenes": [ "scenes/Zebra.scene", "scenes/Apple.scene" ] }"""),
            ("scenes/Apple.scene", "{}"),
            ("scenes/Zebra.scene", "{}"));
        string outFile = Path.Combine(dir, "ordered.pkg");
        Assert.Empty(PackageBuilder.Pack(src, outFile));
        var package = ZipThemePackageReader.FromStorage(ThemeStorage.FromZip(outFile), outFile);
        Assert.Equal(new[] { "scenes/Zebra.scene", "scenes/Apple.scene" }, package.ScenePaths);
    }

    [Fact]
    public void Pack_SameSourceTwice_GivesTheSameBytes()
    {
        string src = Source(("scenes/A.scene", "{}"), ("assets/notes.txt", "hello"));
        string a = Path.Combine(dir, "a.pkg");
        string b = Path.Combine(dir, "b.pkg");
        Assert.Empty(PackageBuilder.Pack(src, a));
        Assert.Empty(PackageBuilder.Pack(src, b));
        // Equal bytes mean that nothing from the moment of packing, such as the current time in
        // the zip entries, may get into the file.
        Assert.Equal(File.ReadAllBytes(a), File.ReadAllBytes(b));
    }

    [Fact]
    public void Pack_BadSource_ListsEveryProblemAndWritesNothing()
    {
        // One mistake per file: an unknown component type, broken JSON, and a file outside the
        // folders a theme may have. All three must be reported, so checking goes on after the
        // first.
        string src = Source(
            ("scenes/A.scene", """{ "objects": [ { "id": "a", "components": [ { "type": "Nope" } ] } ] }"""),
            ("scenes/B.scene", "{ \"objects\": [ }"),
            ("notes.txt", "stray"));
        string outFile = Path.Combine(dir, "theme.pkg");
        // Stands for an earlier package, which a failed Pack must leave as it was.
        File.WriteAllText(outFile, "previous package");
        var problems = PackageBuilder.Pack(src, outFile);
        Assert.Equal(3, problems.Count);
        Assert.Contains(problems, p => p.File == "scenes/A.scene" && p.JsonPath == "$.objects[0].components[0].type");
        Assert.Contains(problems, p => p.File == "scenes/B.scene" && p.Line == 1);
        Assert.Contains(problems, p => p.File == "notes.txt");
        Assert.Equal("previous package", File.ReadAllText(outFile));
        // Lists files only, so the src folder does not count. A temporary file left beside the
        // target would show here.
        Assert.Equal(new[] { "theme.pkg" }, Directory.GetFiles(dir).Select(Path.GetFileName));
        // CheckSource must find the same problems in the same order without packing.
        Assert.Equal(problems, PackageChecker.CheckSource(src));
    }

    [Fact]
    public void Pack_IntoItsOwnSourceFolder_IsRefused()
    {
        string src = Source(("scenes/A.scene", "{}"));
        // A package written there would itself be part of the source at the next pack.
        var problems = PackageBuilder.Pack(src, Path.Combine(src, "theme.pkg"));
        Assert.Contains("inside its own source folder", Assert.Single(problems).Message);
        Assert.False(File.Exists(Path.Combine(src, "theme.pkg")));
    }

    [Fact]
    public void Pack_MissingSourceFolder_IsAProblem()
    {
        // A missing folder is answered with a problem, not an exception, just as a bad file is.
        var problems = PackageBuilder.Pack(Path.Combine(dir, "nope"), Path.Combine(dir, "x.pkg"));
        Assert.Contains("does not exist", Assert.Single(problems).Message);
        Assert.False(File.Exists(Path.Combine(dir, "x.pkg")));
    }

    [Fact]
    public void Check_MissingOrBrokenFile_AnswersTheProblem()
    {
        // Check answers with exactly one problem in both cases, and its message tells a missing
        // file from one that is no zip.
        Assert.Contains("does not exist", Assert.Single(PackageChecker.Check(Path.Combine(dir, "none.pkg"))).Message);
        string broken = Path.Combine(dir, "broken.pkg");
        File.WriteAllText(broken, "garbage");
        Assert.Contains("not a zip archive", Assert.Single(PackageChecker.Check(broken)).Message);
    }
}
