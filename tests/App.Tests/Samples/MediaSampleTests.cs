/*
 * Runs the reel and tuning samples headless and checks the screen object, the quality level and
 * the log afterwards. A test fills a RunSettings and gives it to Open, which attaches the log sink
 * and opens the session; Frames then moves that session on, often several times in one test. The
 * packed themes come from the class fixture and are shared between the tests, while the log, the
 * error writer and the video folder belong to one test, as xUnit makes a new instance per test.
 * Each test finishes with AssertNoErrors, so an error logged at any point after Open began fails
 * it.
 */
using System.Diagnostics;
using LiveWallpaper.App.Player;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.UI;
using LiveWallpaper.Engine.Video;

namespace LiveWallpaper.App.Tests.Samples;

/// <summary>The video sample with and without its video, the quality sample, and the loading-screen script.</summary>
[Collection(PlayerCollection.Name)]
public class MediaSampleTests : IClassFixture<SampleThemesFixture>, IDisposable
{
    private readonly SampleThemesFixture samples;
    private readonly StringWriter errors = new();
    private readonly CapturingLogSink log = new();
    /// <summary>
    /// Only a path at this point: ThemesWithVideo creates the folder, and the GUID keeps runs on
    /// one machine apart.
    /// </summary>
    private readonly string videoDir = Path.Combine(Path.GetTempPath(), "lw-reel-" + Guid.NewGuid().ToString("N"));

    public MediaSampleTests(SampleThemesFixture samples)
    {
        this.samples = samples;
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        try
        {
            // Tests that use no video leave the folder uncreated, hence the check. An IOException
            // is swallowed so that leftover temporary files don't fail a test that passed.
            if (Directory.Exists(videoDir)) Directory.Delete(videoDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Opens a headless session on <paramref name="themes"/> (default: the packed samples).</summary>
    private PlayerSession Open(RunSettings settings, string? themes = null)
    {
        settings.ThemesDirectory = themes ?? samples.Directory;
        settings.Headless = true;
        var session = new PlayerSession(settings, null, errors, null);
        // The sink has to be attached before Open, or messages logged while the theme opens would
        // be missing from the assertions.
        session.Engine.Log.AddSink(log);
        Assert.True(session.Open(), errors.ToString());
        return session;
    }

    /// <summary>
    /// Steps the same session on by the given number of frames. Callers rely on the counts adding
    /// up: 300 and then 200 takes the loading-screen test through 500 frames.
    /// </summary>
    private static void Frames(PlayerSession session, RunSettings settings, int frames)
    {
        settings.Frames = frames;
        HeadlessLoop.Run(session, settings);
    }

    private void AssertNoErrors()
    {
        Assert.DoesNotContain(log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
        Assert.Equal(string.Empty, errors.ToString());
    }

    /// <summary>The build's video step: the reel package and, beside it, reel.mp4 made by the same script.</summary>
    private string ThemesWithVideo()
    {
        Directory.CreateDirectory(videoDir);
        // The package is a single file, so File.Copy is enough. The video goes beside this copy
        // and not into the fixture's folder, because Reel_NoVideo_SkipsItAndKeepsTheColourBars
        // needs that shared folder to hold no reel.mp4.
        File.Copy(Path.Combine(samples.Directory, "reel"), Path.Combine(videoDir, "reel"));
        string script = Path.Combine(SampleThemesFixture.SamplesFolder, "..", "tools", "make-sample-video.sh");
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(script);
        psi.ArgumentList.Add(Path.Combine(videoDir, "reel.mp4"));
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        // Both the exit code and the file are checked, and the script's output goes into the
        // message, so a missing tool shows up here and not as a puzzling player failure later.
        Assert.True(p.ExitCode == 0 && File.Exists(Path.Combine(videoDir, "reel.mp4")), "the video was not made (ffmpeg is a dependency of the tests): " + output);
        return videoDir;
    }

    [Fact]
    public void Reel_VideoBesideThePackage_PlaysOnTheScreenMaterial()
    {
        var settings = new RunSettings { Shortname = "reel" };
        using var session = Open(settings, ThemesWithVideo());
        Frames(session, settings, 30);
        var screen = session.Engine.FindObject("Screen")!;
        var player = screen.GetComponent<MediaPlayer>()!;
        // The clip opens off the main thread: headless frames go on meanwhile.
        for (int i = 0; i < 2000 && player.IsOpening; i++)
        {
            // The sleep gives the opening thread time to work, and the frame lets the engine take
            // up its result. The loop ends after 2000 rounds, at least 4 seconds, so a clip that
            // never opens fails the assertions below and doesn't hang the test.
            Thread.Sleep(2);
            Frames(session, settings, 1);
        }
        Assert.Equal(Path.Combine(Path.GetFullPath(videoDir), "reel.mp4"), player.OpenPath);
        Assert.True(player.IsPlaying);
        // Same instance, not merely an equal picture: the material has to show the texture that
        // the player itself writes to.
        Assert.Same(player.Texture, screen.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture);
        Assert.Equal((480, 270), (player.Texture!.Width, player.Texture.Height));
        AssertNoErrors();
    }

    [Fact]
    public void Reel_NoVideo_SkipsItAndKeepsTheColourBars()
    {
        var settings = new RunSettings { Shortname = "reel" };
        using var session = Open(settings);
        Frames(session, settings, 30);
        var screen = session.Engine.FindObject("Screen")!;
        // The player component exists even without a video; a null OpenPath is how the test tells
        // that nothing was opened.
        Assert.Null(screen.GetComponent<MediaPlayer>()!.OpenPath);
        Assert.Equal("nosignal", screen.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture!.Name);
        Assert.Contains(log.Entries, e => e.Message == "AndroidWallpaperManager - Missing wallpaper video file. Skipping.");
        AssertNoErrors();
    }

    /// <summary>
    /// The frame rate is simulated through FrameTime. High and Ultra both expect a render scale of
    /// 0.5, so in the first row only the level's name and the log line show the change; in the
    /// second the scale moves from 0.5 to 0.625 as well.
    /// </summary>
    [Theory]
    [InlineData(60, "Increasing Quality Level, now Ultra", "Ultra", 0.5f)]
    [InlineData(20, "Reducing Quality Level, now Medium", "Medium", 0.625f)]
    public void Tuning_AtAFrameRate_ItsPipelineIsOnAndTheLevelAdapts(int fps, string decision, string level, float renderScale)
    {
        var settings = new RunSettings { Shortname = "tuning", FrameTime = 1f / fps };
        using var session = Open(settings);
        Frames(session, settings, 10);
        var quality = session.Engine.Quality;
        Assert.Equal("High", quality.CurrentName);
        Assert.Equal(0.5f, quality.EffectivePipeline!.RenderScale);
        // This is 3.5 simulated seconds at either rate: 60 * 7 / 2 = 210 frames and 20 * 7 / 2 =
        // 70 frames. Multiplying before dividing keeps the integer arithmetic exact.
        Frames(session, settings, fps * 7 / 2);
        Assert.Contains(log.Entries, e => e.Message == decision);
        Assert.Equal(level, quality.CurrentName);
        Assert.Equal(renderScale, quality.EffectivePipeline!.RenderScale);
        AssertNoErrors();
    }

    [Fact]
    public void LoadingScreenScript_ShowsHelloThenTheThemeAgain()
    {
        string script = Path.Combine(SampleThemesFixture.SamplesFolder, "loading-screen.script");
        var settings = new RunSettings { Shortname = "tuning", CommandsFile = script };
        using var session = Open(settings);
        // The two frame counts are tied to the script's timing: frame 300 must fall while the
        // Loading scene is up, and frame 500 after the theme has returned. Changing the waits in
        // the script means changing these too.
        Frames(session, settings, 300);
        var engine = session.Engine;
        Assert.Equal("Loading", engine.Scenes.ActiveScene?.Name);
        Assert.Equal("Hello", engine.FindObject("Message")?.GetComponent<TextLabel>()?.Text);
        Frames(session, settings, 200);
        Assert.Equal("Tuning", engine.Scenes.ActiveScene?.Name);
        AssertNoErrors();
    }
}
