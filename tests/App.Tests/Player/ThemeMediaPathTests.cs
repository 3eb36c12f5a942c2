/*
 * Runs the command line program on a package whose scene or neighbouring file names a video, and
 * checks from the log whether the path was refused. Each test prepares files in the temporary
 * folder, packs a theme called tv, then calls Run, which captures exit code, both outputs and
 * elapsed time.
 */
using System.Diagnostics;
using LiveWallpaper.App.Cli;

namespace LiveWallpaper.App.Tests.Player;

/// <summary>A theme's own media path (scene data of a downloaded package) opens nothing outside the package's folder and never waits on a pipe.</summary>
[Collection(PlayerCollection.Name)]
public sealed class ThemeMediaPathTests : IDisposable
{
    private readonly TestThemes themes = new();

    public void Dispose() => themes.Dispose();

    /// <summary>
    /// With two dollar signs only double braces are filled in, so the JSON's own braces stay
    /// literal. The path is inserted unescaped and must hold no quotes or backslashes.
    /// </summary>
    private static string SceneWithStartPath(string path) => $$"""
        { "objects": [ { "id": "tv", "name": "TV", "components": [ { "type": "MediaPlayer", "fields": { "startPath": "{{path}}" } } ] } ] }
        """;

    private (int Code, string Log, string Errors, long Millis) Run()
    {
        var log = new StringWriter();
        var errors = new StringWriter();
        var watch = Stopwatch.StartNew();
        int code = CommandLineApp.Run(["run", "--headless", "--frames", "20", "--no-stdin", "--wallpaper-dir", themes.Directory, "--shortname", "tv"], log, errors, new StringReader(""));
        return (code, log.ToString(), errors.ToString(), watch.ElapsedMilliseconds);
    }

    /// <summary>
    /// Three ways out of the folder: an absolute path, a climb through the parent, and a symbolic
    /// link that lies inside but points outside.
    /// </summary>
    [Theory]
    [InlineData("/etc/hostname")]
    [InlineData("{dir}/../outside.mp4")]
    [InlineData("{dir}/link.mp4")]
    public void StartPathOutsideThePackageFolder_Refused(string template)
    {
        // The target has to exist, so that the refusal is due to its place and not to a missing
        // file.
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "outside.mp4"), "x");
        File.CreateSymbolicLink(Path.Combine(themes.Directory, "link.mp4"), "/etc/hostname");
        // The folder's name is random, so the attribute data carries {dir} and the real path is
        // filled in here.
        string path = template.Replace("{dir}", themes.Directory, StringComparison.Ordinal);
        themes.Add("tv", "TV", SceneWithStartPath(path));
        var (code, log, _, _) = Run();
        Assert.Equal(0, code);
        Assert.Contains($"Error: MediaPlayer - Can't open video '{path}': a theme's video must lie in the folder of its package", log);
    }

    [Fact]
    public void StartPathNamingAPipeBesideThePackage_RefusedAtOnce_TheRunEnds()
    {
        string fifo = Path.Combine(themes.Directory, "tv.mp4");
        // Nobody writes to this pipe, so a plain blocking open for reading would wait forever. The
        // time limit below and the count of 20 frames show that the run went on.
        using (var p = Process.Start("mkfifo", [fifo])!) p.WaitForExit();
        themes.Add("tv", "TV", SceneWithStartPath(fifo));
        var (code, log, errors, millis) = Run();
        Assert.Equal(0, code);
        Assert.Contains($"Error: MediaPlayer - Can't open video '{fifo}': it is a named pipe, not a video file.", log);
        Assert.Contains("ran 20 frames", errors);
        Assert.True(millis < 20_000, $"{millis} ms");
    }

    [Fact]
    public void StartPathInsideThePackageFolder_IsOpened()
    {
        string inside = Path.Combine(themes.Directory, "clip.mp4");
        // The content is no real video, so opening may still fail later; the test only checks that
        // the folder rule did not reject the path.
        File.WriteAllText(inside, "not a video");
        themes.Add("tv", "TV", SceneWithStartPath(inside));
        var (_, log, _, _) = Run();
        Assert.DoesNotContain("must lie in the folder", log);
    }

    [Fact]
    public void ThemeVideoBesideThePackage_IsAPipe_RefusedAtOnce_TheRunEnds()
    {
        // The host's own video step: <wallpaper dir>/<shortname>.mp4 exists, but as a named pipe nobody writes to.
        string fifo = Path.Combine(themes.Directory, "tv.mp4");
        using (var p = Process.Start("mkfifo", [fifo])!) p.WaitForExit();
        // This scene has no startPath: the pipe is reached through the host's shortname lookup, so
        // the check must hold on that route as well.
        themes.Add("tv", "TV", """{ "objects": [ { "id": "v", "name": "Video", "components": [ { "type": "VideoLoader" } ] } ] }""");
        var (code, log, errors, millis) = Run();
        Assert.Equal(0, code);
        Assert.Contains($"Error: MediaPlayer - Can't open video '{fifo}': it is a named pipe, not a video file.", log);
        Assert.Contains("ran 20 frames", errors);
        Assert.True(millis < 20_000, $"{millis} ms");
    }
}
