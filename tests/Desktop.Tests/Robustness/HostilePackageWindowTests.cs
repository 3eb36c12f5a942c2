using System.Diagnostics;
using System.Text;
using LiveWallpaper.App;
using LiveWallpaper.Tests.Shared;

namespace Desktop.Tests.Robustness;

/// <summary>
/// The asset cases of the hostile corpus in a real window: the program, asked by the host to load
/// every damaged model, image and font in turn, refuses each and keeps drawing; the odd but valid
/// ones load and draw. A native decoder meeting one of these bytes would end the process.
/// </summary>
public sealed class HostilePackageWindowTests
{
    private static (string Program, string Dir) BuiltProgram()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name, configuration = here.Parent!.Name;
        var root = here;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "LiveWallpaper.sln"))) root = root.Parent;
        Assert.NotNull(root);
        string dir = Path.Combine(root!.FullName, "src", "App", "bin", configuration, framework);
        string program = Path.Combine(dir, "livewallpaper.dll");
        Assert.True(File.Exists(program), $"no program at {program}");
        return (program, dir);
    }

    [DisplayFact]
    public void WindowRun_HostLoadsEveryHostileAsset_RefusesEachAndDrawsTheValidOnes()
    {
        var (program, _) = BuiltProgram();
        string dir = Path.Combine(Path.GetTempPath(), "lw-hostile-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var hostile = HostilePackages.All().Where(c => c.Kind is HostileKind.Asset or HostileKind.Bomb).ToList();
            var valid = HostilePackages.Survivors();
            foreach (var c in hostile.Concat(valid)) c.Make(dir);
            var script = new StringBuilder();
            // The first valid theme is shown while the damaged ones are refused; each valid one is then loaded in turn.
            foreach (var c in hostile.Concat(valid.Skip(1)))
            {
                script.Append("SetWallpaperShortname ").Append(c.Name).Append("\nLoadWallpaperFromAssetBundle\nwait 2\n");
            }
            string scriptFile = Path.Combine(dir, "load-all.script");
            File.WriteAllText(scriptFile, script.ToString());
            int frames = (hostile.Count + valid.Count) * 2 + 8;
            var psi = new ProcessStartInfo(Environment.ProcessPath!.EndsWith("dotnet", StringComparison.Ordinal) ? Environment.ProcessPath : "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = dir,
            };
            foreach (var a in new[] { program, "run", "--wallpaper-dir", dir, "--shortname", valid[0].Name, "--commands", scriptFile, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--no-stdin" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromSeconds(150)))
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail("the windowed run did not end within 150 s");
            }
            string log = stdout.Result;
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stderr.Result}\n{log[^Math.Min(log.Length, 4000)..]}");
            int skipped = log.Split('\n').Count(l => l.Contains("AndroidWallpaperManager - Can't load asset bundle. Skipping.", StringComparison.Ordinal));
            Assert.Equal(hostile.Count, skipped);
            foreach (var scene in HostilePackages.SurvivorScenes) Assert.Contains("AndroidWallpaperManager - LoadScene " + scene, log);
            Assert.DoesNotContain("could not be decoded", log);
            Assert.DoesNotContain("could not be read", log);
            Assert.Empty(Directory.GetDirectories(Path.GetTempPath(), "livewallpaper-models-" + p.Id));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
