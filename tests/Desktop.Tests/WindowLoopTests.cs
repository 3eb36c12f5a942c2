using System.Diagnostics;
using LiveWallpaper.App;
using LiveWallpaper.App.Player;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>
/// The player's window loop, run by the program itself in a child process: the loop opens a window of
/// its own, and raylib allows one window per process, so it cannot share this process's test window.
/// </summary>
[Collection(GlCollection.Name)]
public class WindowLoopTests
{
    private readonly GlFixture gl;

    public WindowLoopTests(GlFixture gl) => this.gl = gl;

    /// <summary>The built program (next to its packed sample themes), found from where <see cref="WindowLoop"/> was loaded.</summary>
    private static (string Program, string Themes) BuiltProgram()
    {
        // The test's output is tests/Desktop.Tests/bin/<configuration>/<framework>/; the program's is src/App/bin/<configuration>/<framework>/.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name, configuration = here.Parent!.Name;
        var root = here;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "LiveWallpaper.sln"))) root = root.Parent;
        Assert.NotNull(root);
        string dir = Path.Combine(root!.FullName, "src", "App", "bin", configuration, framework);
        string program = Path.Combine(dir, Path.GetFileName(typeof(WindowLoop).Assembly.Location));
        Assert.True(File.Exists(program), $"no program at {program}");
        return (program, Path.Combine(dir, "themes"));
    }

    [DisplayFact]
    public void WindowLoop_SampleThemeWithScreenshot_RunsTheFramesAndSavesAPicture()
    {
        var (program, themes) = BuiltProgram();
        string dir = Path.Combine(Path.GetTempPath(), "lw-window-loop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string shot = Path.Combine(dir, "pond.png");
        try
        {
            var psi = new ProcessStartInfo(Environment.ProcessPath!.EndsWith("dotnet", StringComparison.Ordinal) ? Environment.ProcessPath : "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = dir,
            };
            foreach (var a in new[] { program, "run", "--themes-dir", themes, "--shortname", "pond", "--frames", "20", "--screenshot", shot, "--no-stdin" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
            {
                p.Kill();
                Assert.Fail("the windowed run did not end within 90 s");
            }
            string said = stdout.Result + stderr.Result;
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {said}");

            var file = new FileInfo(shot);
            Assert.True(file.Exists, $"no screenshot: {said}");
            Assert.True(file.Length > 0);
            gl.Run(() =>
            {
                Image image = Raylib.LoadImage(shot);
                try
                {
                    Assert.True(image.Width > 0 && image.Height > 0);
                    var colours = new HashSet<(byte, byte, byte)>();
                    for (int y = 0; y < image.Height; y += Math.Max(1, image.Height / 24))
                    {
                        for (int x = 0; x < image.Width; x += Math.Max(1, image.Width / 24))
                        {
                            var c = Raylib.GetImageColor(image, x, y);
                            colours.Add((c.R, c.G, c.B));
                        }
                    }
                    Assert.True(colours.Count > 1, "the picture is one flat colour");
                }
                finally
                {
                    Raylib.UnloadImage(image);
                }
            });
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Runs the program with <paramref name="args"/> in <paramref name="dir"/>; answers its standard output.</summary>
    private static string RunProgram(string dir, params string[] args)
    {
        var (program, themes) = BuiltProgram();
        var psi = new ProcessStartInfo(Environment.ProcessPath!.EndsWith("dotnet", StringComparison.Ordinal) ? Environment.ProcessPath : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = dir,
        };
        foreach (var a in new[] { program, "run", "--themes-dir", themes }.Concat(args)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            p.Kill();
            Assert.Fail("the run did not end within 90 s");
        }
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stdout.Result}{stderr.Result}");
        return stdout.Result;
    }

    [DisplayFact]
    public void ScriptedDrag_TouchesTheSamePlacesInAWindowAsHeadless()
    {
        string dir = Path.Combine(Path.GetTempPath(), "lw-window-pointer-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The fluid logs every splat's point (the pointer as fractions of the screen); the real
            // mouse stays still throughout, as it does under a virtual display. The script puts the
            // pointer down first: before that it is wherever the mouse (or, headless, the origin) is.
            string script = Path.Combine(dir, "drag.script");
            File.WriteAllText(script, "move 100 300\nwait 5\npress 100 300\nwait 3\nmove 200 400\nwait 3\nmove 300 500\nwait 3\nrelease 300 500\nwait 3\n");
            string[] common = { "--shortname", "fluid", "--frames", "24", "--commands", script, "--no-stdin" };
            static List<string> Points(string log) => log.Split('\n').Select(l => l.Trim()).Where(l => l.Contains("point: ", StringComparison.Ordinal)).ToList();
            var headless = Points(RunProgram(dir, common.Append("--headless").ToArray()));
            var window = Points(RunProgram(dir, common));
            Assert.NotEmpty(headless);
            Assert.Equal(headless, window);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
