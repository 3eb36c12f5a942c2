using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Tests.Shared;
using Xunit.Abstractions;

namespace Engine.Tests.Robustness;

/// <summary>
/// The hostile package corpus against the package checker (the reader that check, pack and the
/// loader share): every case refused with its reason and its place, within bounded memory.
/// </summary>
public sealed class HostilePackageTests : IDisposable
{
    // Far below what the bombs claim (gigabytes), comfortably above what the caps let through.
    private const long MemoryBound = 400L * 1024 * 1024;

    private readonly ITestOutputHelper output;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "lw-hostile-" + Guid.NewGuid().ToString("N"));

    public HostilePackageTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(dir);
        Scenes.ScenePackages.EnsureRegistered();
    }

    public static TheoryData<string> CaseNames()
    {
        var data = new TheoryData<string>();
        foreach (var c in HostilePackages.All()) data.Add(c.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Check_HostilePackage_IsRefusedNamingTheEntryAndReason(string name)
    {
        var c = HostilePackages.All().Single(x => x.Name == name);
        string path = c.Make(dir);
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var problems = PackageChecker.Check(path);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"{name}: {problems.Count} problem(s), {allocated / 1024.0 / 1024.0:0.0} MiB allocated while checking a {new FileInfo(path).Length / 1024.0:0.#} KiB package");
        foreach (var p in problems) output.WriteLine("  " + p);

        Assert.NotEmpty(problems);
        Assert.Contains(problems, p => p.ToString().Contains(c.Expected, StringComparison.OrdinalIgnoreCase));
        // Every problem says where: an entry of the package, or the package file itself.
        Assert.All(problems, p => Assert.False(string.IsNullOrEmpty(p.File)));
        Assert.All(problems, p => Assert.DoesNotContain("   at ", p.Message));
        Assert.True(allocated < MemoryBound, $"checking '{name}' allocated {allocated:N0} bytes");
    }

    [Fact]
    public void Check_OddButValidContent_IsAccepted()
    {
        foreach (var c in HostilePackages.Survivors())
        {
            var problems = PackageChecker.Check(c.Make(dir));
            Assert.True(problems.Count == 0, c.Name + ": " + string.Join("; ", problems));
        }
    }

    [Fact]
    public async Task Check_PathThatIsNoRegularFile_IsRefusedWithoutReadingIt()
    {
        if (!OperatingSystem.IsLinux()) return;
        foreach (var c in HostilePackages.NotFiles())
        {
            string path = c.Make(dir);
            // A FIFO would block an open for ever, and a device never ends: the check must answer at once.
            var check = Task.Run(() => PackageChecker.Check(path));
            var done = await Task.WhenAny(check, Task.Delay(TimeSpan.FromSeconds(20)));
            Assert.True(done == check, $"checking {c.Name} did not end");
            var problem = Assert.Single(await check);
            Assert.Contains(c.Expected, problem.Message, StringComparison.OrdinalIgnoreCase);
            Assert.Equal(path, problem.File);
        }
    }

    [Fact]
    public void Corpus_IsWideAndNamesAreUnique()
    {
        var all = HostilePackages.All();
        Assert.Equal(all.Count, all.Select(c => c.Name).Distinct().Count());
        foreach (var kind in new[] { HostileKind.Container, HostileKind.Scene, HostileKind.Asset, HostileKind.Bomb })
        {
            Assert.True(all.Count(c => c.Kind == kind) >= 5, $"few {kind} cases");
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
