/*
 * Follows theme packages from a zip file or in-memory storage through checking to scenes that load
 * by name. Zip writes chosen entries to a temporary folder, Packages.LoadFromFile reads the
 * result, and the engine's Scenes then offers what the package brought. A refused package surfaces
 * as a ThemePackageException whose Problems explain why, and the tests also check that nothing of
 * it stays loaded. Where no file is needed, ScenePackages builds the same content in memory for
 * ZipThemePackageReader.FromStorage. The constructor calls EnsureRegistered before any test body
 * reads a package.
 */
using System.IO.Compression;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Engine.Testing;

namespace Engine.Tests.Scenes;

/// <summary>Theme packages as files: loading, refusing, entry-name checks, scene order, unloading.</summary>
public sealed class ThemePackageTests : IDisposable
{
    /// <summary>
    /// Refers to assets/fish.png, so a package that uses this scene and is meant to load must carry
    /// that entry too.
    /// </summary>
    private const string SimpleScene = """{ "objects": [ { "id": "a", "components": [ { "type": "KindsHolder", "fields": { "Picture": { "asset": "assets/fish.png" } } } ] } ] }""";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has its own
    /// folder and fixed names such as "evil.pkg" cannot collide.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("lw-packages-").FullName;

    public ThemePackageTests() => ScenePackages.EnsureRegistered();

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Entry names are stored as given, without a check here, which lets tests write names such as
    /// "../x". The file name must be new within the folder, because Create mode does not overwrite
    /// an existing file.
    /// </summary>
    private string Zip(string name, params (string Entry, byte[] Data)[] entries)
    {
        string path = Path.Combine(dir, name);
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (entry, data) in entries)
        {
            // Disposed at the end of each pass: a zip opened in Create mode allows one open entry
            // at a time, so a stream left open would make the next CreateEntry throw.
            using var s = zip.CreateEntry(entry).Open();
            s.Write(data);
        }
        // The archive is disposed as the method returns, and that writes the zip's central
        // directory. The caller therefore gets the path of a finished, closed file.
        return path;
    }

    private string ValidPackage(string name = "themeA") => Zip(name,
        ("package.json", ScenePackages.Manifest("scenes/Aquarium.scene")),
        ("scenes/Aquarium.scene", ScenePackages.Text(SimpleScene)),
        ("assets/fish.png", ScenePackages.Png()));

    [Fact]
    public void LoadFromFile_ValidPackage_LoadsItsSceneByName()
    {
        var runner = new FrameRunner();
        var package = runner.Engine.Packages.LoadFromFile(ValidPackage())!;
        Assert.True(package.HasScenes);
        Assert.Equal(new[] { "scenes/Aquarium.scene" }, package.ScenePaths);
        // The load name is the file name without folder and extension: "scenes/Aquarium.scene"
        // becomes "Aquarium".
        Assert.Equal("Aquarium", ThemePackage.SceneNameOf(package.ScenePaths[0]));
        runner.Engine.Scenes.Load("Aquarium");
        // The active scene is checked after one frame, since Load is a request; LoadNow, used
        // further down, hands back its result without a step.
        runner.Step();
        Assert.Equal("Aquarium", runner.Engine.Scenes.ActiveScene!.Name);
        Assert.Same(package, runner.Engine.Scenes.ActiveScene.Source);
        Assert.NotNull(runner.Engine.FindFirst<KindsHolder>()!.Picture);
    }

    /// <summary>
    /// A missing file gives null and a file that is no zip throws, so a caller of LoadFromFile has
    /// to handle both outcomes.
    /// </summary>
    [Fact]
    public void LoadFromFile_MissingFile_AnswersNull()
    {
        var runner = new FrameRunner();
        Assert.Null(runner.Engine.Packages.LoadFromFile(Path.Combine(dir, "nothing.pkg")));
        Assert.Empty(runner.Engine.Packages.Loaded);
    }

    [Fact]
    public void LoadFromFile_Garbage_IsRefusedAsNotAZip()
    {
        string path = Path.Combine(dir, "broken.pkg");
        File.WriteAllText(path, "this is no zip");
        var runner = new FrameRunner();
        var e = Assert.Throws<ThemePackageException>(() => runner.Engine.Packages.LoadFromFile(path));
        Assert.Contains("not a zip archive", Assert.Single(e.Problems));
        Assert.Empty(runner.Engine.Packages.Loaded);
    }

    /// <summary>
    /// Folder entries are names ending in a slash with no data, as many zip tools write them. They
    /// must count neither as scenes nor as stray files, so ScenePaths still holds the one real
    /// scene.
    /// </summary>
    [Fact]
    public void Zip_WithFolderEntries_LoadsLikeOneWithout()
    {
        string path = Zip("folders.pkg",
            ("scenes/", Array.Empty<byte>()),
            ("assets/", Array.Empty<byte>()),
            ("package.json", ScenePackages.Manifest("scenes/Aquarium.scene")),
            ("scenes/Aquarium.scene", ScenePackages.Text(SimpleScene)),
            ("assets/fish.png", ScenePackages.Png()));
        var package = new FrameRunner().Engine.Packages.LoadFromFile(path)!;
        Assert.Equal(new[] { "scenes/Aquarium.scene" }, package.ScenePaths);
    }

    [Fact]
    public void Package_WithoutScenes_IsValidAndHasNoScenes()
    {
        var runner = new FrameRunner();
        var package = runner.Engine.Packages.LoadFromFile(Zip("assets-only.pkg", ("package.json", ScenePackages.Manifest()), ("assets/a.png", ScenePackages.Png())))!;
        Assert.False(package.HasScenes);
        Assert.Empty(package.ScenePaths);
    }

    /// <summary>
    /// The manifest lists Zebra before Apple while the storage holds Apple first, which is also the
    /// alphabetical order. Sorting or following the storage would therefore give the wrong
    /// sequence. The last lookup shows that scene names are case-sensitive.
    /// </summary>
    [Fact]
    public void Package_WithTwoScenes_KeepsTheManifestOrder()
    {
        var package = ZipThemePackageReader.FromStorage(ScenePackages.Storage(
            ("package.json", ScenePackages.Manifest("scenes/Zebra.scene", "scenes/Apple.scene")),
            ("scenes/Apple.scene", ScenePackages.Text("{}")),
            ("scenes/Zebra.scene", ScenePackages.Text("{}"))), "two.pkg");
        Assert.Equal(new[] { "scenes/Zebra.scene", "scenes/Apple.scene" }, package.ScenePaths);
        Assert.NotNull(package.FindScene("Apple"));
        Assert.NotNull(package.FindScene("Zebra"));
        Assert.Null(package.FindScene("zebra"));
    }

    [Fact]
    public void SameFile_UnderTwoPathSpellings_LoadsAsTwoPackages()
    {
        string path = ValidPackage();
        // The doubled slash names the same file with a different string, so the second load is not
        // answered with the first package.
        string other = Path.GetDirectoryName(path) + "//" + Path.GetFileName(path);
        var runner = new FrameRunner();
        var p1 = runner.Engine.Packages.LoadFromFile(path)!;
        var p2 = runner.Engine.Packages.LoadFromFile(other)!;
        Assert.NotSame(p1, p2);
        Assert.Equal(2, runner.Engine.Packages.Loaded.Count);
        // Destroying the second package's objects must leave the first one's assets alive,
        // although both came from the same bytes. The scene name must also stay loadable, now
        // through the remaining package.
        runner.Engine.Packages.Unload(p2, destroyLoadedObjects: true);
        Assert.All(p1.Assets, a => Assert.False(a.IsGone));
        Assert.NotNull(runner.Engine.Scenes.LoadNow("Aquarium"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Unload_WithOrWithoutObjects_DestroysAssetsOnlyWithObjects(bool withObjects)
    {
        // Covers three origins of an asset: a texture read from a package file, a material defined
        // in the scene, and a primitive mesh with no file behind it. Each must follow the same
        // destroy-or-keep choice.
        string json = """
            { "materials": [ { "id": "m", "textures": { "_MainTex": { "asset": "assets/fish.png" } } } ],
              "objects": [ { "id": "a", "components": [ { "type": "KindsHolder", "fields": { "Picture": { "asset": "assets/fish.png" }, "Paint": { "material": "m" }, "Shape": { "primitive": "Cube" } } } ] } ] }
            """;
        var package = ScenePackages.OneScene(json, "Test", ("assets/fish.png", ScenePackages.Png()));
        var (runner, _) = ScenePackages.Load(package);
        // Fetched before the unload, and kept as a plain reference so that the state of its assets
        // can still be read when the objects are gone.
        var holder = runner.Engine.FindFirst<KindsHolder>()!;
        runner.Engine.Packages.Unload(package, withObjects);
        Assert.Equal(withObjects, holder.Picture!.IsGone);
        Assert.Equal(withObjects, holder.Paint!.IsGone);
        // The package's primitive meshes too: else the renderer keeps their uploads after every theme switch.
        Assert.Equal(withObjects, holder.Shape!.IsGone);
        // These two hold for both values of the flag: unloading always withdraws the package and
        // its scene names, whatever happens to the live objects.
        Assert.False(package.IsLoaded);
        Assert.False(runner.Engine.Scenes.CanLoad("Test"));
    }

    [Fact]
    public void MaterialsOfEndedLoads_AreNoLongerTracked()
    {
        var package = ScenePackages.OneScene("""{ "materials": [ { "id": "m" } ] }""");
        var (runner, _) = ScenePackages.Load(package);
        // With the load made by the helper this makes six loads of a scene that defines one
        // material. Materials of the five ended loads must drop out of the package's list, or it
        // would grow with each scene change.
        for (int i = 0; i < 5; i++) runner.Engine.Scenes.LoadNow("Test");
        Assert.Single(package.Assets.OfType<Material>());
    }

    /// <summary>
    /// Each row pairs an entry name with part of the expected reason. A path may not climb above
    /// the package root even after going down first: "assets/../../x.png" goes to depth 1, back to
    /// 0, then to -1.
    /// </summary>
    [Theory]
    [InlineData("../x", "climbs out")]
    [InlineData("assets/../../x.png", "climbs out")]
    [InlineData("/etc/passwd", "absolute path")]
    [InlineData("a\\b", "backslash")]
    [InlineData("C:x", "drive letter")]
    [InlineData("assets//x.png", "empty folder name")]
    [InlineData("assets/./x.png", "'.' segment")]
    public void EntryName_Attack_RefusesThePackageWhole(string entry, string reason)
    {
        // Everything but the last entry forms a loadable package, so the refusal can be put down
        // to the entry name alone.
        string path = Zip("evil.pkg",
            ("package.json", ScenePackages.Manifest("scenes/Aquarium.scene")),
            ("scenes/Aquarium.scene", ScenePackages.Text(SimpleScene)),
            ("assets/fish.png", ScenePackages.Png()),
            (entry, ScenePackages.Text("x")));
        var runner = new FrameRunner();
        var e = Assert.Throws<ThemePackageException>(() => runner.Engine.Packages.LoadFromFile(path));
        // One message must hold both the reason and the offending name, so that a package author
        // can find the entry.
        Assert.Contains(e.Problems, p => p.Contains(reason) && p.Contains(entry));
        Assert.Empty(runner.Engine.Packages.Loaded);
        Assert.False(runner.Engine.Scenes.CanLoad("Aquarium"));
        Assert.NotNull(EntryNames.Problem(entry));
    }

    /// <summary>
    /// The same names are tried on two other routes. Storage does not throw but leaves the entry
    /// out and notes one problem; an asset reference in scene JSON is reported when the scene is
    /// checked.
    /// </summary>
    [Theory]
    [InlineData("../x.png")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\b")]
    [InlineData("C:x")]
    public void EntryName_AttackInMemoryOrAsAssetPath_IsRefusedToo(string entry)
    {
        var storage = ScenePackages.Storage((entry, ScenePackages.Text("x")));
        Assert.Empty(storage.Entries);
        Assert.Single(storage.Problems);
        // Backslashes are doubled for JSON. Written singly, the \b in a\b would be read as JSON's
        // escape for a backspace, and the name under test would never reach the check. The $$
        // prefix makes double braces the placeholder, so the JSON's own single braces stay
        // literal.
        var problems = ScenePackages.ProblemsOf($$"""{ "objects": [ { "id": "a", "components": [ { "type": "KindsHolder", "fields": { "Notes": { "asset": "{{entry.Replace("\\", "\\\\")}}" } } } ] } ] }""");
        Assert.Single(problems);
    }

    /// <summary>
    /// The good scene is listed first, so a loader that registered scenes while still checking
    /// would leave "Good" loadable. The checks must be finished for the whole package before
    /// anything is registered.
    /// </summary>
    [Fact]
    public void Package_WithOneBadSceneAmongGood_IsRefusedWholeAndNothingIsLoaded()
    {
        string path = Zip("half.pkg",
            ("package.json", ScenePackages.Manifest("scenes/Good.scene", "scenes/Bad.scene")),
            ("scenes/Good.scene", ScenePackages.Text(SimpleScene)),
            ("scenes/Bad.scene", ScenePackages.Text("""{ "objects": [ { "id": "x", "components": [ { "type": "NoSuchThing" } ] } ] }""")),
            ("assets/fish.png", ScenePackages.Png()));
        var runner = new FrameRunner();
        var e = Assert.Throws<ThemePackageException>(() => runner.Engine.Packages.LoadFromFile(path));
        var problem = Assert.Single(e.Details);
        // Pins the exact place of the fault: file, JSON path and line. The line is 1 because the
        // scene text is written on a single line.
        Assert.Equal(("scenes/Bad.scene", "$.objects[0].components[0].type", 1), (problem.File, problem.JsonPath, problem.Line));
        Assert.Empty(runner.Engine.Packages.Loaded);
        Assert.False(runner.Engine.Scenes.CanLoad("Good"));
    }

    /// <summary>
    /// Each row holds a label, the package's entries and a piece of text that one of the reported
    /// problems must contain. The rows with a broken asset include a scene that uses it, so the
    /// asset is read as the kind its field demands.
    /// </summary>
    public static TheoryData<string, (string Entry, byte[] Data)[], string> BadLayouts => new()
    {
        { "no manifest", new[] { ("scenes/A.scene", ScenePackages.Text("{}")) }, "package.json is missing" },
        { "listed scene missing", new[] { ("package.json", ScenePackages.Manifest("scenes/A.scene")) }, "no such file" },
        { "unlisted scene", new[] { ("package.json", ScenePackages.Manifest()), ("scenes/A.scene", ScenePackages.Text("{}")) }, "not listed in package.json" },
        { "stray file", new[] { ("package.json", ScenePackages.Manifest()), ("readme.txt", ScenePackages.Text("hi")) }, "unexpected file" },
        { "not a scene in scenes/", new[] { ("package.json", ScenePackages.Manifest()), ("scenes/a.png", ScenePackages.Png()) }, "only .scene files" },
        { "same scene name twice", new[] { ("package.json", ScenePackages.Text("""{"scenes": ["scenes/A.scene", "scenes/x/A.scene"]}""")), ("scenes/A.scene", ScenePackages.Text("{}")), ("scenes/x/A.scene", ScenePackages.Text("{}")) }, "both load as scene 'A'" },
        { "scene path outside scenes/", new[] { ("package.json", ScenePackages.Text("""{"scenes": ["assets/A.scene"]}""")) }, "looks like \"scenes/Name.scene\"" },
        { "manifest unknown member", new[] { ("package.json", ScenePackages.Text("""{"scenes": [], "name": "x"}""")) }, "unknown member 'name'" },
        { "broken font", new[] { ("package.json", ScenePackages.Manifest("scenes/A.scene")), ("scenes/A.scene", ScenePackages.Text(Uses("Font", "assets/a.ttf"))), ("assets/a.ttf", ScenePackages.Text("no font")) }, "not a TrueType or OpenType font" },
        { "broken glb", new[] { ("package.json", ScenePackages.Manifest("scenes/A.scene")), ("scenes/A.scene", ScenePackages.Text(Uses("Shape", "assets/a.glb"))), ("assets/a.glb", ScenePackages.Text("no model here")) }, "not a binary glTF" },
        { "gltf with outside buffer", new[] { ("package.json", ScenePackages.Manifest("scenes/A.scene")), ("scenes/A.scene", ScenePackages.Text(Uses("Shape", "assets/a.gltf"))), ("assets/a.gltf", ScenePackages.Text("""{"asset": {"version": "2.0"}, "buffers": [{"uri": "a.bin"}]}""")) }, "outside file 'a.bin'" },
        { "text not UTF-8", new[] { ("package.json", ScenePackages.Manifest("scenes/A.scene")), ("scenes/A.scene", ScenePackages.Text(Uses("Notes", "assets/a.txt"))), ("assets/a.txt", new byte[] { 0x41, 0xC3, 0x28 }) }, "not valid UTF-8" },
        { "broken image", new[] { ("package.json", ScenePackages.Manifest("scenes/A.scene")), ("scenes/A.scene", ScenePackages.Text(SimpleScene)), ("assets/fish.png", ScenePackages.Text("not png")) }, "not a readable PNG" },
    };

    /// <summary>
    /// Builds a scene with one KindsHolder whose given field points at the given asset. The field's
    /// type decides how the asset is read: Font as a font, Shape as a mesh, Notes as text. The
    /// field must therefore match the fault being tested.
    /// </summary>
    private static string Uses(string field, string asset) =>
        $$"""{ "objects": [ { "id": "a", "components": [ { "type": "KindsHolder", "fields": { "{{field}}": { "asset": "{{asset}}" } } } ] } ] }""";

    [Theory]
    [MemberData(nameof(BadLayouts))]
    public void Package_WithBadLayout_IsRefusedWithTheReason(string label, (string Entry, byte[] Data)[] entries, string reason)
    {
        // The label doubles as the package name here. The check looks for the reason among the
        // problems and does not count them, so a layout may raise further ones.
        var e = Assert.Throws<ThemePackageException>(() => ZipThemePackageReader.FromStorage(ScenePackages.Storage(entries), label));
        Assert.Contains(e.Problems, p => p.Contains(reason));
    }
}
