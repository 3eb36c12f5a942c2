/*
 * Checks the components that choose quality level, render pipeline and target frame rate, and the
 * panel for picking a level by hand. Most tests build a one-object scene, set FrameTime to
 * simulate a frame rate and step through simulated time. QualityAdaption decides every three
 * seconds from an average rate: below 25 it lowers the level, above 40 it raises it, and otherwise
 * it counts the decision as steady. It removes itself once the rate is stable or the level starts
 * to flicker. Its log lines are the main evidence.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Gui;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Platform;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Host;

namespace Wallpaper.Tests.Host.Quality;

public class QualityComponentTests
{
    /// <summary>
    /// The default frame time of 1/32 is exact in binary, so summed times do not drift. The scene
    /// is loaded but not stepped, so callers can still change settings before the first frame.
    /// </summary>
    private static FrameRunner Scene(Action<SceneObject> build, PlatformKind platform = PlatformKind.DesktopPlayer)
    {
        var runner = new FrameRunner(new EngineOptions { Platform = platform }, frameTime: 1f / 32f);
        runner.Engine.Scenes.RegisterBuiltIn("Q", s => build(s.CreateObject("quality")));
        runner.Engine.Scenes.LoadNow("Q");
        return runner;
    }

    /// <summary>
    /// Keeps only the verdict lines, in log order. The "Current Average Framerate" lines are left
    /// out because they also appear for steady decisions that change nothing.
    /// </summary>
    private static IEnumerable<string> Decisions(FrameRunner r) =>
        r.Log.Messages.Where(m => m.StartsWith("Reducing", StringComparison.Ordinal) || m.StartsWith("Increasing", StringComparison.Ordinal) || m.StartsWith("Flickering", StringComparison.Ordinal) || m.StartsWith("Framerate is stable", StringComparison.Ordinal));

    [Theory]
    [InlineData(1f / 32f, "32")]
    [InlineData(0.04f, "25")]   // exactly the lower threshold: steady
    [InlineData(0.025f, "40")]  // exactly the upper threshold: steady
    public void SteadyAverage_SixDecisions_ThenRemovesItself(float frameTime, string fps)
    {
        var runner = Scene(o => o.AddComponent<QualityAdaption>());
        runner.FrameTime = frameTime;
        int startLevel = runner.Engine.Quality.CurrentIndex;
        // Six decisions at three-second intervals take 18 seconds; the extra 0.05 absorbs rounding
        // in the summed frame times.
        runner.StepSeconds(18.05);
        Assert.Equal("Initial quality level High", runner.Log.Messages.First());
        Assert.Equal(6, runner.Log.Messages.Count(m => m == "Current Average Framerate is: " + fps));
        Assert.Equal(new[] { "Framerate is stable now, removing automatic adaptation." }, Decisions(runner));
        Assert.Equal(startLevel, runner.Engine.Quality.CurrentIndex);
        runner.Step();
        Assert.Null(runner.Engine.FindFirst<QualityAdaption>());
        // Ten more seconds would bring three more decisions if the component were still running,
        // so the count must stay at 6.
        runner.StepSeconds(10);
        Assert.Equal(6, runner.Log.Messages.Count(m => m.StartsWith("Current Average", StringComparison.Ordinal)));
    }

    /// <summary>
    /// At 16 frames per second the level drops from High to Medium, at 64 it returns to High, and
    /// at 16 it drops again. A lowering that follows a raise counts as flicker.
    /// </summary>
    [Fact]
    public void DownUpDown_FlickerDetected_AtSecondLowering()
    {
        var runner = Scene(o => o.AddComponent<QualityAdaption>());
        // Three seconds at this rate give only 48 frames, too few to push all older ones out of
        // the average; at 1/64 they give 192. That is why the last phase needs two decisions.
        runner.FrameTime = 1f / 16f;
        runner.StepSeconds(3.01);
        runner.FrameTime = 1f / 64f;
        runner.StepSeconds(3.01);
        runner.FrameTime = 1f / 16f;
        // The first decision after the switch still averages in the fast frames (25, steady); the second lowers.
        runner.StepSeconds(6.01);
        // The second lowering is carried out before flicker is reported, so the level settles at
        // Medium, the lower of the two.
        Assert.Equal(new[]
        {
            "Reducing Quality Level, now Medium",
            "Increasing Quality Level, now High",
            "Reducing Quality Level, now Medium",
            "Flickering detected, staying at Medium to stabilise.",
        }, Decisions(runner));
        runner.Step();
        Assert.Null(runner.Engine.FindFirst<QualityAdaption>());
    }

    [Fact]
    public void RepeatedLowerings_NeverFlicker_LevelZeroLowCountsSteady()
    {
        var runner = Scene(o => o.AddComponent<QualityAdaption>());
        runner.FrameTime = 1f / 16f;
        // Covers ten decisions. Two lowerings take the level from 2 to 0 and the steady count to
        // -2; eight steady decisions then bring it to 6, the same total that ends the steady test.
        runner.StepSeconds(3 * 10 + 0.05);
        var decisions = Decisions(runner).ToList();
        Assert.Equal("Reducing Quality Level, now Medium", decisions[0]);
        Assert.Equal("Reducing Quality Level, now Low", decisions[1]);
        Assert.DoesNotContain(decisions, d => d.StartsWith("Flickering", StringComparison.Ordinal));
        // -2 after two changes, then +1 per steady decision at level 0: stable at the tenth decision.
        Assert.Equal("Framerate is stable now, removing automatic adaptation.", decisions.Last());
        Assert.Equal(0, runner.Engine.Quality.CurrentIndex);
    }

    [Fact]
    public void FrameRangeZero_BecomesOne()
    {
        // Captured from the builder so that the test can read the field after the component has
        // corrected it.
        QualityAdaption? qa = null;
        var runner = Scene(o => { qa = o.AddComponent<QualityAdaption>(); qa.frameRange = 0; });
        runner.Step(2);
        Assert.Equal(1, qa!.frameRange);
        runner.StepSeconds(3.01);
        Assert.Contains("Current Average Framerate is: 32", runner.Log.Messages);
    }

    [Fact]
    public void ZeroLengthFrames_DoNotReadAsInfiniteRate()
    {
        var runner = Scene(o => o.AddComponent<QualityAdaption>());
        // Stops half a second short of the first decision, so the zero-length frames fall inside
        // its averaging period.
        runner.StepSeconds(2.5);
        runner.FrameTime = 0f;
        // These frames add no time, and a rate computed as 1 / 0 would be infinity and spoil the
        // whole average. The expected 32 shows that they leave it untouched.
        runner.Step(30);
        runner.FrameTime = 1f / 32f;
        runner.StepSeconds(0.6);
        Assert.Contains("Current Average Framerate is: 32", runner.Log.Messages);
        Assert.Empty(Decisions(runner));
    }

    /// <summary>
    /// The level starts at 2 and valid indexes run from 0 to 3. An expected 2 therefore means that
    /// the index was ignored.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(-1, 2)]
    [InlineData(4, 2)]   // equal to the number of levels: ignored
    [InlineData(0, 0)]
    public void QualityLevel_SetsValidIndexOnly(int index, int expected)
    {
        var runner = Scene(o => o.AddComponent<QualityLevel>().QualityLevelIndex = index);
        runner.Step();
        Assert.Equal(expected, runner.Engine.Quality.CurrentIndex);
    }

    [Fact]
    public void PipelineSelector_WithoutAsset_RaisesError_ChangesNothing()
    {
        var runner = Scene(o => o.AddComponent<PipelineSelector>());
        var before = runner.Engine.Quality.EffectivePipeline;
        // No frame has been stepped, so the component reports the missing asset while the scene
        // loads.
        var entry = Assert.Single(runner.Log.OfKind(LogKind.Exception));
        Assert.EndsWith("No render pipeline asset selected", entry.Message);
        Assert.Same(before, runner.Engine.Quality.EffectivePipeline);
    }

    [Fact]
    public void PipelineSelector_WithAsset_BecomesDefaultAndLevelPipeline()
    {
        var asset = new RenderPipelineAsset { Name = "Theme" };
        var runner = Scene(o => o.AddComponent<PipelineSelector>().pipelineAsset = asset);
        // The asset has to arrive in both places: the default pipeline and the one set for the
        // current level.
        Assert.Same(asset, runner.Engine.Quality.DefaultRenderPipeline);
        Assert.Same(asset, runner.Engine.Quality.CurrentPipeline);
    }

    [Theory]
    [InlineData(PlatformKind.Editor, 120)]
    [InlineData(PlatformKind.Android, 30)]
    [InlineData(PlatformKind.DesktopPlayer, 77)]
    public void TargetFramerate_ByPlatform(PlatformKind platform, int expected)
    {
        var runner = Scene(o =>
        {
            var t = o.AddComponent<TargetFramerate>();
            t.EditorFPS = 120;
            t.AndroidFPS = 30;
        }, platform);
        // Set after loading, so the step has to overwrite it on Editor and Android. On the desktop
        // player 77 must survive, because the component leaves that platform alone.
        runner.Engine.Clock.TargetFrameRate = 77;
        runner.Step();
        Assert.Equal(expected, runner.Engine.Clock.TargetFrameRate);
    }
}

public class QualityManagerTests
{
    [Fact]
    public void Panel_ButtonPerLevel_PressSwitchesLevel_LabelShowsCurrent()
    {
        // The fixed height matters for the click below: input counts y from the bottom, so 960 -
        // 260 lies 260 px from the top, within the "Low" button.
        var runner = new FrameRunner(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960 });
        runner.Engine.Scenes.RegisterBuiltIn("Q", s => s.CreateObject("panel").AddComponent<QualityManager>());
        runner.Engine.Scenes.LoadNow("Q");
        runner.Step(2);
        var texts = ImmediateContext.For(runner.Engine).DrawList.Where(c => c.Text != null).Select(c => c.Text).ToList();
        Assert.Equal(new[] { "Low", "Medium", "High", "Ultra", "Current: High" }, texts);

        // Below the 200 px space, each button is 150 px tall: "Low" spans y 200..350 from the top.
        runner.Input.Click(100, 960 - 260);
        runner.Step(2);
        Assert.Equal(0, runner.Engine.Quality.CurrentIndex);
        Assert.Contains("Current: Low", ImmediateContext.For(runner.Engine).DrawList.Select(c => c.Text));
    }
}
