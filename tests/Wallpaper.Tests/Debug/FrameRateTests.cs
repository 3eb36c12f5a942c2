/*
 * Checks the frame rate label with a runner whose frame time is fixed, so the expected rate is
 * known exactly and no real clock matters. The Counter helper builds a canvas with a text label
 * and an object with FPSDisplay, and the cases step simulated time and read the label. The counter
 * measures once per 0.2 s, so a case must step past an interval before it expects a new text.
 * Rounding is tested directly on LabelFor.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Gui;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Engine.UI;
using LiveWallpaper.Host;

namespace Wallpaper.Tests.Debug;

public class FrameRateTests
{
    /// <summary>
    /// Returns before any frame has run, so a caller can still change the setup; the label has no
    /// measured rate until the runner is stepped.
    /// </summary>
    private static (FrameRunner Runner, FPSCounter Counter, TextLabel Text) Counter(float frameTime)
    {
        var runner = new FrameRunner(frameTime: frameTime);
        var canvas = runner.Engine.CreateObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        var textObject = runner.Engine.CreateObject("FpsText");
        textObject.Transform.SetParent(canvas.Transform, keepWorldPlacement: false);
        var text = textObject.AddComponent<TextLabel>();
        var display = runner.Engine.CreateObject("Fps").AddComponent<FPSDisplay>();
        // Only FPSDisplay was added, yet its object has an FPSCounter too: adding the display
        // brings the counter along.
        var counter = display.GetComponent<FPSCounter>()!;
        counter.fpsText = text;
        return (runner, counter, text);
    }

    [Theory]
    [InlineData(60f, "FPS :60")]
    [InlineData(30f, "FPS :30")]
    [InlineData(20f, "FPS :20")]
    public void Counter_SteadyRate_ShowsTheRoundedRate(float rate, string expected)
    {
        // 1 / (1 / 60) in single precision is 59.999996: the label rounds it to 60.
        var (runner, counter, text) = Counter(1f / rate);
        // Half a second spans more than two measuring intervals, even at 20 frames a second.
        runner.StepSeconds(0.5);
        Assert.Equal(expected, counter.Label);
        Assert.Equal(expected, text.Text);
        // Count keeps the unrounded rate, so it is compared to three decimals while the label
        // shows a whole number.
        Assert.Equal(rate, counter.Count, 3);
    }

    /// <summary>
    /// 59.5 goes up to 60 and 58.5 goes down to 58, both even, while 60.49 is below the half and
    /// stays 60. A rate of 0 still gives a number, and 2500 has no group separator.
    /// </summary>
    [Theory]
    // Halves go to the even neighbour. No single-precision frame time has a reciprocal of exactly 59.5 or
    // 58.5, so the rule is checked on the label itself.
    [InlineData(59.5f, "FPS :60")]
    [InlineData(58.5f, "FPS :58")]
    [InlineData(60.49f, "FPS :60")]
    [InlineData(0f, "FPS :0")]
    [InlineData(2500.4f, "FPS :2500")]
    public void Label_RoundsHalvesToEven(float rate, string expected) => Assert.Equal(expected, FPSCounter.LabelFor(rate));

    [Fact]
    public void Counter_NotAtTimeScaleOne_ShowsPause_AndMeasuresAgainAfterwards()
    {
        var (runner, counter, text) = Counter(1f / 60f);
        runner.StepSeconds(0.5);
        // Half speed is enough for "Pause"; time does not have to stand still.
        runner.Engine.Clock.TimeScale = 0.5f;
        runner.StepSeconds(0.5);
        Assert.Equal("Pause", text.Text);
        runner.Engine.Clock.TimeScale = 1f;
        runner.StepSeconds(0.5);
        Assert.Equal("FPS :60", text.Text);
    }

    [Fact]
    public void Counter_RateChanges_TheLabelFollowsWithinTwoTenthsOfASecond()
    {
        var (runner, counter, text) = Counter(1f / 60f);
        runner.StepSeconds(0.5);
        Assert.Equal("FPS :60", text.Text);
        runner.FrameTime = 1f / 20f;
        runner.Step(1);
        // One measurement per 0.2 s: the old rate is still shown right after the change.
        Assert.Equal("FPS :60", text.Text);
        // Five frames of 0.05 s outlast one interval, so a measurement at the new rate has to fall
        // among them.
        runner.StepSeconds(0.25);
        Assert.Equal("FPS :20", text.Text);
    }

    [Fact]
    public void Counter_AtStart_SetsTheInterfaceDepthToTwo()
    {
        var (runner, _, _) = Counter(1f / 60f);
        runner.Step();
        // The depth belongs to the engine's shared immediate-mode context, so it is read there and
        // not from the counter.
        Assert.Equal(2, ImmediateContext.For(runner.Engine).Depth);
    }

    [Fact]
    public void Display_TakesItsObjectsCounterAtCreation_AndCarriesTheTwoDigitTexts()
    {
        var (runner, counter, _) = Counter(1f / 60f);
        var display = counter.GetComponent<FPSDisplay>()!;
        Assert.Same(counter, display.Counter);
        // Entry i is i written with two digits, 00 to 99, so a number below 100 can serve directly
        // as the index.
        Assert.Equal(100, FPSDisplay.TwoDigitTexts.Count);
        Assert.Equal("00", FPSDisplay.TwoDigitTexts[0]);
        Assert.Equal("07", FPSDisplay.TwoDigitTexts[7]);
        Assert.Equal("99", FPSDisplay.TwoDigitTexts[99]);
        runner.Step();
        Assert.DoesNotContain(runner.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }
}
