/*
 * Checks how the fitter resizes a child rectangle from an aspect mode, a width-to-height ratio and
 * the parent's size. The Fitter helper builds a fresh engine per case, configures the child and
 * runs one frame, so the tests read a size the fitter has already had a chance to change. The
 * child starts at 100 × 50, which is also the expected result where nothing should change.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Engine.UI;

namespace Engine.Tests.UI;

public class AspectRatioFitterTests
{
    private static (FrameRunner runner, UiRect rect, AspectRatioFitter fitter) Fitter(AspectMode mode, float ratio, Vector2 parentSize)
    {
        var runner = new FrameRunner();
        var parent = runner.Engine.CreateObject("Parent").AddComponent<UiRect>();
        parent.SizeDelta = parentSize;
        var child = runner.Engine.CreateObject("Child");
        child.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        var rect = child.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(100, 50);
        var fitter = child.AddComponent<AspectRatioFitter>();
        fitter.AspectMode = mode;
        fitter.AspectRatio = ratio;
        runner.Step();
        return (runner, rect, fitter);
    }

    [Theory]
    [InlineData(AspectMode.WidthControlsHeight, 2f, 100f, 50f)]
    [InlineData(AspectMode.HeightControlsWidth, 0.5f, 25f, 50f)]
    [InlineData(AspectMode.FitInParent, 0.5625f, 400f * 0.5625f, 400f)]
    [InlineData(AspectMode.EnvelopeParent, 0.5625f, 300f, 300f / 0.5625f)]
    [InlineData(AspectMode.None, 0.5625f, 100f, 50f)]
    public void Apply_SizesTheRectangleToTheRatio(AspectMode mode, float ratio, float width, float height)
    {
        // With a 300 × 400 parent and ratio 0.5625, full height needs a width of 225, which fits
        // inside; full width needs a height of about 533, which covers the parent.
        var (_, rect, _) = Fitter(mode, ratio, new Vector2(300, 400));
        Assert.Equal(width, rect.Size.X, 2);
        Assert.Equal(height, rect.Size.Y, 2);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Apply_ABadRatio_LeavesTheRectangle(float ratio)
    {
        // A valid ratio would resize the child in this mode, so an unchanged 100 × 50 shows the
        // ratio was rejected. NaN needs its own case because it fails ordinary comparisons such as
        // ratio <= 0.
        var (_, rect, _) = Fitter(AspectMode.EnvelopeParent, ratio, new Vector2(300, 400));
        Assert.Equal(new Vector2(100, 50), rect.Size);
    }
}
