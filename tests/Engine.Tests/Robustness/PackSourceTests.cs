/*
 * Checks that packing a source folder takes only regular files that really lie inside it. The
 * constructor builds a small valid theme and, beside it, a folder that must stay out of the
 * package. Each test then adds links or a FIFO to the theme, runs PackageBuilder.Pack and looks at
 * the problems it returns or the package it writes. Tests return early on systems where such
 * entries cannot be made simply.
 */
using System.Diagnostics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Scenes;

namespace Engine.Tests.Robustness;

/// <summary>What pack takes in from a source folder: its own regular files, never a file from elsewhere.</summary>
public sealed class PackSourceTests : IDisposable
{
    /// <summary>
    /// The theme, the outside folder and the packages all lie under this one root, so a single
    /// delete clears them; the GUID keeps test instances apart.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "lw-pack-links-" + Guid.NewGuid().ToString("N"));
    private readonly string source;
    private readonly string outside;

    public PackSourceTests()
    {
        source = Path.Combine(root, "theme");
        outside = Path.Combine(root, "elsewhere");
        Directory.CreateDirectory(Path.Combine(source, "scenes"));
        Directory.CreateDirectory(Path.Combine(source, "assets"));
        Directory.CreateDirectory(outside);
        // A scene that packs without problems, so whatever is reported comes from the entries a
        // test adds.
        File.WriteAllText(Path.Combine(source, "scenes", "Links.scene"), "{ \"objects\": [ { \"id\": \"a\" } ] }");
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "not for packing");
        Scenes.ScenePackages.EnsureRegistered();
    }

    public void Dispose()
    {
        try
        {
            // Removes links themselves, not what they lead to. A failure to clean up must not fail
            // the test.
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Pack_LinksThatLeaveTheFolder_AreRefusedAndNothingIsWritten()
    {
        // Creating symbolic links on Windows usually needs a special right.
        if (OperatingSystem.IsWindows()) return;
        File.CreateSymbolicLink(Path.Combine(source, "assets", "passwd.txt"), "/etc/passwd");
        File.CreateSymbolicLink(Path.Combine(source, "assets", "secret.txt"), Path.Combine(outside, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(source, "assets", "far"), outside);
        // The target does not exist, so this one is refused for being a link, with its own
        // message.
        File.CreateSymbolicLink(Path.Combine(source, "assets", "dangling.txt"), Path.Combine(outside, "gone.txt"));
        string target = Path.Combine(root, "out.theme");

        var problems = PackageBuilder.Pack(source, target);

        var text = problems.Select(p => p.ToString()).ToList();
        Assert.Contains(text, t => t.Contains("'assets/passwd.txt' leads outside the source folder", StringComparison.Ordinal));
        Assert.Contains(text, t => t.Contains("'assets/secret.txt' leads outside", StringComparison.Ordinal));
        Assert.Contains(text, t => t.Contains("'assets/far' leads outside", StringComparison.Ordinal));
        Assert.Contains(text, t => t.Contains("'assets/dangling.txt' is a link", StringComparison.Ordinal));
        // One refused entry is enough to stop the whole package.
        Assert.False(File.Exists(target));
    }

    [Fact]
    public void Pack_LinkInsideTheFolder_IsPackedAsItsTarget()
    {
        if (OperatingSystem.IsWindows()) return;
        File.WriteAllText(Path.Combine(source, "assets", "real.txt"), "inside");
        File.CreateSymbolicLink(Path.Combine(source, "assets", "alias.txt"), Path.Combine(source, "assets", "real.txt"));
        string target = Path.Combine(root, "out.theme");

        Assert.Empty(PackageBuilder.Pack(source, target));

        var storage = ThemeStorage.FromZip(target);
        // Reading the alias back gives the target's text: the package holds a copy of the content
        // under the link's name.
        Assert.Equal("inside", System.Text.Encoding.UTF8.GetString(storage.Read("assets/alias.txt")));
    }

    [Fact]
    public void Pack_FifoInTheSource_IsRefusedWithoutOpeningIt()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The tool makes the FIFO because .NET has no call for it. Opening one for reading waits
        // for a writer, so a Pack that opened it would hang here.
        using (var p = Process.Start("mkfifo", new[] { Path.Combine(source, "assets", "pipe.txt") })!) p.WaitForExit();
        var problems = PackageBuilder.Pack(source, Path.Combine(root, "out.theme"));
        Assert.Contains(problems, p => p.ToString().Contains("'assets/pipe.txt' cannot be packed: it is a FIFO", StringComparison.Ordinal));
    }
}
