/*
 * Plays one fixed input script twice against each sample theme and requires the two logs to be
 * equal line by line. Both runs go through RunOnce, which opens a new session with the same
 * settings and the same pinned local time, so a difference has to come from the sample or the
 * engine.
 */
using LiveWallpaper.App.Player;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;

namespace LiveWallpaper.App.Tests.Samples;

/// <summary>A headless run is a function of its script: every sample, run twice with the same script, writes the same log.</summary>
[Collection(PlayerCollection.Name)]
public class SampleDeterminismTests : IClassFixture<SampleThemesFixture>
{
    /// <summary>
    /// Covers a drag, two taps, a tilt and a shake. The waits add up to 92, so the script is over
    /// well before frame 240 and the rest of the run shows the after-effects.
    /// </summary>
    private const string Script = """
        wait 20
        press 270 480
        wait 2
        move 320 620
        wait 2
        move 360 700
        wait 1
        release 360 700
        wait 10
        press 200 300
        wait 1
        release 200 300
        wait 5
        press 200 300
        wait 1
        release 200 300
        wait 10
        tilt 10 -5 0.5
        shake big
        wait 40
        """;

    /// <summary>
    /// Pinned so that samples which read the local time can't differ merely because the second run
    /// starts later.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 31, 22, 15, 30, DateTimeKind.Local);

    private readonly SampleThemesFixture samples;

    public SampleDeterminismTests(SampleThemesFixture samples)
    {
        this.samples = samples;
    }

    [Theory]
    [MemberData(nameof(SampleThemesFixture.Names), MemberType = typeof(SampleThemesFixture))]
    public void Sample_RunTwiceWithOneScript_WritesTheSameLog(string shortname)
    {
        string script = Path.Combine(samples.Directory, shortname + "-determinism.txt");
        File.WriteAllText(script, Script);
        var first = RunOnce(shortname, script);
        var second = RunOnce(shortname, script);
        // Two empty logs would also be equal, so this keeps the comparison from passing on
        // nothing.
        Assert.NotEmpty(first);
        Assert.Equal(first, second);
    }

    private List<string> RunOnce(string shortname, string script)
    {
        var settings = new RunSettings
        {
            ThemesDirectory = samples.Directory,
            Shortname = shortname,
            CommandsFile = script,
            Headless = true,
            Frames = 240,
            TouchVfx = true,
            BackgroundVfx = true,
            Enable3DMode = true,
        };
        var log = new CapturingLogSink();
        using var session = SampleThemesFixture.RunPinned(settings, Now, new StringWriter(), log);
        // The frame number is part of the compared text, so the same message one frame later
        // counts as a difference.
        return log.Entries.Select(e => $"{e.Frame} {e.Kind} {e.Message}").ToList();
    }
}
