using LiveWallpaper.App.Cli;
using LiveWallpaper.App.Tests.Player;

namespace LiveWallpaper.App.Tests.Cli;

[Collection(PlayerCollection.Name)]
public class CommandLineTests : IDisposable
{
    private readonly TestThemes themes = new();
    private readonly StringWriter output = new();
    private readonly StringWriter errors = new();

    public void Dispose() => themes.Dispose();

    private int Run(params string[] args) => CommandLineApp.Run(args, output, errors, new StringReader(string.Empty));

    [Theory]
    [InlineData("run")]
    [InlineData("pack")]
    [InlineData("check")]
    [InlineData("themes")]
    public void Help_EveryCommand_PrintsUsage(string command)
    {
        Assert.Equal(0, Run(command, "--help"));
        Assert.Contains("Usage:", output.ToString());
        Assert.Contains(command, output.ToString());
    }

    [Theory]
    [InlineData("--headless needs --frames N.", "run", "--headless")]
    [InlineData("--frames must be 1 or more.", "run", "--headless", "--frames", "0")]
    [InlineData("--frame-time must be from 0.0001 to 1 second.", "run", "--headless", "--frames", "3", "--frame-time", "0")]
    [InlineData("--screenshot needs a window", "run", "--headless", "--frames", "3", "--screenshot", "a.png")]
    [InlineData("--at-frame 9 is after the last frame (5).", "run", "--frames", "5", "--screenshot", "a.png", "--at-frame", "9")]
    [InlineData("--at-frame goes with --screenshot.", "run", "--headless", "--frames", "5", "--at-frame", "2")]
    [InlineData("--phone takes gyroscope, accelerometer or none, not 'banana'.", "run", "--headless", "--frames", "5", "--phone", "banana")]
    public void Run_BadOptionCombinations_RefusedWithReason(string reason, params string[] args)
    {
        Assert.NotEqual(0, Run(args));
        Assert.Contains(reason, errors.ToString());
    }

    [Fact]
    public void RunHeadless_PrintsTheEngineLogAndASummary()
    {
        themes.Add("alpha", "Alpha", TestThemes.FeaturesScene);
        int code = Run("run", "--headless", "--frames", "20", "--themes-dir", themes.Directory, "--touch-vfx");
        Assert.Equal(0, code);
        Assert.Contains("AndroidWallpaperManager - LoadScene Alpha", output.ToString());
        Assert.Contains("AndroidWallpaperManager - OnSceneFinishedLoading scene Alpha", output.ToString());
        Assert.Contains("ran 20 frames", errors.ToString());
        Assert.Contains("0 error and 0 exception entries", errors.ToString());
    }

    [Fact]
    public void RunHeadless_LogOption_WritesTheLogFile()
    {
        themes.Add("alpha", "Alpha", TestThemes.FeaturesScene);
        string log = Path.Combine(themes.Directory, "logs", "run.log");
        Assert.Equal(0, Run("run", "--headless", "--frames", "5", "--themes-dir", themes.Directory, "--log", log));
        Assert.Contains("AndroidWallpaperManager - LoadScene Alpha", File.ReadAllText(log));
    }

    [Fact]
    public void RunHeadless_MalformedStandardInputLine_ErrorLineAndTheRunGoesOn()
    {
        themes.Add("alpha", "Alpha", TestThemes.FeaturesScene);
        var input = new StringReader("EnableTouchVfx now please\nSetWallpaperPath\u0001\nbogus 1 2\n");
        int code = CommandLineApp.Run(["run", "--headless", "--frames", "10", "--themes-dir", themes.Directory], output, TextWriter.Synchronized(errors), input);
        Assert.Equal(0, code);
        string text = errors.ToString();
        Assert.Contains("stdin:2: the line holds a control character (U+0001)", text);
        Assert.Contains("stdin:3: unknown command 'bogus'", text);
        Assert.DoesNotContain("stdin:1", text);
        Assert.Contains("ran 10 frames", text);
    }

    [Fact]
    public void Pack_BrokenSource_ListsEveryProblemAndWritesNothing()
    {
        string source = Path.Combine(themes.Directory, "broken");
        Directory.CreateDirectory(Path.Combine(source, "scenes"));
        File.WriteAllText(Path.Combine(source, "scenes", "Broken.scene"), """
            { "objects": [
                { "id": "a", "name": "A", "components": [ { "type": "NoSuchComponent" } ] },
                { "id": "b", "name": "B", "parent": "nowhere" },
            ] }
            """);
        string target = Path.Combine(themes.Directory, "broken-out");
        Assert.Equal(1, Run("pack", source, target));
        Assert.False(File.Exists(target));
        string text = errors.ToString();
        Assert.Contains("2 problems", text);
        Assert.Contains("NoSuchComponent", text);
        Assert.Contains("nowhere", text);
    }

    [Fact]
    public void Check_PackedThemeAndGarbage_AnswerValidAndInvalid()
    {
        string package = themes.Add("alpha", "Alpha", TestThemes.FeaturesScene);
        Assert.Equal(0, Run("check", package));
        Assert.Contains("is a valid theme package", output.ToString());
        string garbage = themes.WriteFile("garbage", "not a zip");
        Assert.Equal(1, Run("check", garbage));
        Assert.Contains("is not a valid theme package", errors.ToString());
    }

    [Fact]
    public void Themes_ListsPackagesByShortname_SkippingFilesWithExtensions()
    {
        themes.Add("beta", "Beta", TestThemes.FeaturesScene);
        themes.Add("alpha", "Alpha", TestThemes.FeaturesScene);
        themes.WriteFile("alpha.mp4", "video");
        Assert.Equal(0, Run("themes", "--themes-dir", themes.Directory));
        var names = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('\t')[0]).ToArray();
        Assert.Equal(new[] { "alpha", "beta" }, names);
    }
}
