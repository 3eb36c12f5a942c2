/*
 * Feeds every package of the shared hostile corpus to the program in two ways: one check command
 * for each package, and one headless run whose script loads them in turn. Both tests write the
 * packages into a temporary folder owned by the test instance, then judge the exit code and the
 * captured text.
 */
using System.Text;
using LiveWallpaper.App.Cli;
using LiveWallpaper.Tests.Shared;

namespace LiveWallpaper.App.Tests.Robustness;

/// <summary>
/// The hostile package corpus through the program's own commands: <c>check</c> refuses each with
/// its problems listed (never a stack trace), and a headless run that asks the host to load every
/// one in turn skips each with the loader's line and keeps running.
/// </summary>
[Collection(PlayerCollection.Name)]
public sealed class HostilePackageRunTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "lw-hostile-app-" + Guid.NewGuid().ToString("N"));

    public HostilePackageRunTests() => Directory.CreateDirectory(dir);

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

    [Fact]
    public void Check_EveryHostilePackage_ExitsWithOneAndListsItsProblems()
    {
        // The NotFiles cases are added on Linux only; elsewhere the list holds just the ordinary
        // corpus.
        var cases = HostilePackages.All().Concat(OperatingSystem.IsLinux() ? HostilePackages.NotFiles() : []).ToList();
        // Failures are gathered instead of asserted at once, so one run reports every package that
        // misbehaves.
        var failures = new List<string>();
        foreach (var c in cases)
        {
            string path = c.Make(dir);
            var output = new StringWriter();
            var errors = new StringWriter();
            int code = CommandLineApp.Run(["check", path], output, errors, new StringReader(string.Empty));
            string said = errors.ToString();
            if (code != 1) failures.Add($"{c.Name}: exit {code}");
            if (!said.Contains("is not a valid theme package", StringComparison.Ordinal)) failures.Add($"{c.Name}: {said}");
            if (!said.Contains(c.Expected, StringComparison.OrdinalIgnoreCase)) failures.Add($"{c.Name}: no '{c.Expected}' in {said}");
            // Three spaces and "at" begin a .NET stack trace line, so this catches an exception
            // that was printed raw.
            if (said.Contains("   at ", StringComparison.Ordinal) || said.Contains("Exception", StringComparison.Ordinal)) failures.Add($"{c.Name}: a raw error: {said}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void HeadlessRun_HostLoadsEveryHostilePackage_EachIsSkippedAndTheRunGoesOn()
    {
        var cases = HostilePackages.All();
        // All packages must be on disk before the run starts, since the script finds them by
        // shortname in this folder.
        foreach (var c in cases) c.Make(dir);
        var script = new StringBuilder();
        // Each case selects a package, asks for the load and waits one frame before the next.
        foreach (var c in cases)
        {
            script.Append("SetWallpaperShortname ").Append(c.Name).Append('\n');
            script.Append("LoadWallpaperFromAssetBundle\n");
            script.Append("wait 1\n");
        }
        string scriptFile = Path.Combine(dir, "load-all.script");
        File.WriteAllText(scriptFile, script.ToString());
        var output = new StringWriter();
        var errors = new StringWriter();
        // The script needs about one frame for each case, so this leaves room to spare: 20 cases
        // give 50 frames.
        int frames = cases.Count * 2 + 10;
        int code = CommandLineApp.Run(
            ["run", "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--wallpaper-dir", dir, "--shortname", cases[0].Name, "--commands", scriptFile, "--no-stdin"],
            output, errors, new StringReader(string.Empty));
        string log = output.ToString();
        Assert.True(code == 0, $"exit {code}: {errors}");
        // The first case is also the start-up shortname, so it is skipped twice, which gives the
        // extra one in the expected count.
        int skipped = log.Split('\n').Count(l => l.Contains("AndroidWallpaperManager - Can't load asset bundle. Skipping.", StringComparison.Ordinal));
        // The start-up load and one per scripted load.
        Assert.Equal(cases.Count + 1, skipped);
        // No hostile scene may get as far as being loaded, even though the run itself exits with
        // 0.
        Assert.DoesNotContain("LoadScene Hostile", log);
        Assert.Contains($"ran {frames} frames", errors.ToString());
    }
}
