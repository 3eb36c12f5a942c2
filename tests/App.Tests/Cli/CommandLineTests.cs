/*
 * Runs the command line in-process through CommandLineApp.Run and judges each command by its exit
 * code and by the text it leaves in two string writers, one for standard output and one for
 * errors. The tests expect 0 for success, 1 when pack or check rejects its input, and 2 for a
 * command line that cannot be understood. Tests that need theme packages put them into the
 * TestThemes directory first and pass that directory with --themes-dir. xUnit builds a new
 * instance for each test, so writers and themes start fresh, but several runs within one test add
 * to the same text.
 */
using System.Globalization;
using LiveWallpaper.App.Cli;
using LiveWallpaper.App.Tests.Player;

namespace LiveWallpaper.App.Tests.Cli;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, so these tests never
/// overlap with others that carry the same collection name.
/// </summary>
[Collection(PlayerCollection.Name)]
public class CommandLineTests : IDisposable
{
    /// <summary>
    /// Its directory doubles as scratch space for the log file, the pack source and the pack
    /// target.
    /// </summary>
    private readonly TestThemes themes = new();
    private readonly StringWriter output = new();
    private readonly StringWriter errors = new();

    public void Dispose()
    {
        themes.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Standard input is empty here, so a run meets its end at once; the test that feeds input
    /// lines calls CommandLineApp.Run itself.
    /// </summary>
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

    /// <summary>
    /// In each row the first string is the expected reason and the rest become the arguments. The
    /// values parse but are out of range, unknown or do not fit together: --at-frame 9 with
    /// --frames 5 names a frame the run never reaches.
    /// </summary>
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

    /// <summary>
    /// Rows separate text that does not parse from numbers out of range. 99999999999 exceeds a
    /// 32-bit integer and gets the "whole number" message, while 0 parses and fails the minimum.
    /// 1e400 overflows to infinity and so gets the range message, but NaN counts as no number.
    /// "0,021" must be refused, since a parser that allows group separators would read it as 21.
    /// The last row passes an empty array: no command at all.
    /// </summary>
    [Theory]
    [InlineData("--frames takes a whole number of frames, not 'x'", "run", "--frames", "x")]
    [InlineData("--frames takes a whole number of frames, not '-3'", "run", "--headless", "--frames", "-3")]
    [InlineData("--frames takes a whole number of frames, not '99999999999'", "run", "--headless", "--frames", "99999999999")]
    [InlineData("--frames takes a whole number of frames, not '2.5'", "run", "--headless", "--frames", "2.5")]
    [InlineData("--at-frame takes a whole number of frames, not 'z'", "run", "--screenshot", "a.png", "--at-frame", "z")]
    [InlineData("--frame-time takes seconds as a decimal number with a point (such as 0.021), not 'abc'", "run", "--headless", "--frames", "3", "--frame-time", "abc")]
    [InlineData("--frame-time takes seconds as a decimal number with a point (such as 0.021), not '0,021'", "run", "--headless", "--frames", "3", "--frame-time", "0,021")]
    [InlineData("--frame-time takes seconds as a decimal number with a point (such as 0.021), not 'NaN'", "run", "--headless", "--frames", "3", "--frame-time", "NaN")]
    [InlineData("--frame-time must be from 0.0001 to 1 second.", "run", "--headless", "--frames", "3", "--frame-time", "1e400")]
    [InlineData("--frames must be 1 or more.", "run", "--headless", "--frames", "0")]
    [InlineData("--headless needs --frames N.", "run", "--headless")]
    [InlineData("--editor takes editor or windows, not 'vim'.", "run", "--headless", "--frames", "3", "--editor", "vim")]
    [InlineData("'--bogus'", "run", "--bogus")]
    [InlineData("'--frames'", "run", "--frames")]
    [InlineData("'OUT_FILE'", "pack", "src")]
    [InlineData("'check'", "check")]
    [InlineData("name a command: run, pack, check or themes", "nosuch")]
    [InlineData("name a command: run, pack, check or themes", new string[0])]
    public void BadCommandLine_OneClearMessageAndExitCode2(string message, params string[] args)
    {
        int code = Run(args);
        string text = errors.ToString();
        Assert.Equal(2, code);
        Assert.Contains(message, text);
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One or two lines are allowed, so the reason and the --help hint may share a line; a
        // stack trace or a full usage text would break the limit.
        Assert.InRange(lines.Length, 1, 2);
        Assert.All(lines, l => Assert.StartsWith("livewallpaper: ", l));
        Assert.Contains("--help", lines[^1]);
        Assert.Equal(string.Empty, output.ToString());
    }

    /// <summary>
    /// These cultures do not use the point as decimal separator. German takes it for a group
    /// separator, so a culture-bound parse would turn 0.021 into 21, beyond the 1 second limit.
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("ar-EG")]
    public void RunHeadless_InAnyCulture_ReadsAndPrintsNumbersTheInvariantWay(string culture)
    {
        themes.Add("alpha", "Alpha", TestThemes.FeaturesScene);
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            int code = Run("run", "--headless", "--frames", "3", "--frame-time", "0.021", "--themes-dir", themes.Directory);
            Assert.Equal(0, code);
            // 3 frames × 0.021 s = 0.063 s, printed with a point whatever the culture.
            Assert.Contains("(0.063 s of game time)", errors.ToString());
            // The run must also leave its caller's culture as it found it.
            Assert.Equal(culture, CultureInfo.CurrentCulture.Name);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void RunHeadless_PrintsTheEngineLogAndASummary()
    {
        themes.Add("alpha", "Alpha", TestThemes.FeaturesScene);
        int code = Run("run", "--headless", "--frames", "20", "--themes-dir", themes.Directory, "--touch-vfx");
        Assert.Equal(0, code);
        // The engine log goes to standard output and the summary to errors, so the log can be
        // piped on its own.
        Assert.Contains("AndroidWallpaperManager - LoadScene Alpha", output.ToString());
        Assert.Contains("AndroidWallpaperManager - OnSceneFinishedLoading scene Alpha", output.ToString());
        Assert.Contains("ran 20 frames", errors.ToString());
        Assert.Contains("0 error and 0 exception entries", errors.ToString());
    }

    [Fact]
    public void RunHeadless_LogOption_WritesTheLogFile()
    {
        themes.Add("alpha", "Alpha", TestThemes.FeaturesScene);
        // The test itself does not create the "logs" subfolder.
        string log = Path.Combine(themes.Directory, "logs", "run.log");
        Assert.Equal(0, Run("run", "--headless", "--frames", "5", "--themes-dir", themes.Directory, "--log", log));
        Assert.Contains("AndroidWallpaperManager - LoadScene Alpha", File.ReadAllText(log));
    }

    [Fact]
    public void RunHeadless_MalformedStandardInputLine_ErrorLineAndTheRunGoesOn()
    {
        themes.Add("alpha", "Alpha", TestThemes.FeaturesScene);
        var input = new StringReader("EnableTouchVfx now please\nSetWallpaperPath\u0001\nbogus 1 2\n");
        // StringWriter is not thread-safe; the synchronized wrapper keeps messages whole should
        // input lines be reported from another thread than the run's.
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
        // Two faults in separate objects, an unknown component type and a missing parent, show
        // that packing goes on past the first. The trailing comma after the second object must not
        // count as a third.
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
        // The file has no zip structure, so check has to answer with a message and exit code 1
        // instead of failing with an exception.
        string garbage = themes.WriteFile("garbage", "not a zip");
        Assert.Equal(1, Run("check", garbage));
        Assert.Contains("is not a valid theme package", errors.ToString());
    }

    [Fact]
    public void Themes_ListsPackagesByShortname_SkippingFilesWithExtensions()
    {
        // Beta is added before alpha, so the expected order proves sorting by name, not by
        // creation. If alpha.mp4 were listed, the exact comparison would fail.
        themes.Add("beta", "Beta", TestThemes.FeaturesScene);
        themes.Add("alpha", "Alpha", TestThemes.FeaturesScene);
        themes.WriteFile("alpha.mp4", "video");
        Assert.Equal(0, Run("themes", "--themes-dir", themes.Directory));
        // The shortname is the text before the first tab of each line.
        var names = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('\t')[0]).ToArray();
        Assert.Equal(new[] { "alpha", "beta" }, names);
    }
}
