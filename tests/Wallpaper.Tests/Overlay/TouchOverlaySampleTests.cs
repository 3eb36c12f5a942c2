/*
 * Runs the touch-overlay sample theme as a whole and drags one finger across it, to check that a
 * single gesture reaches the touch cells, the ripple material and the ball together without
 * logging an error.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Input;
using LiveWallpaper.Themes;
using Wallpaper.Tests.Simulation;

namespace Wallpaper.Tests.Overlay;

public class TouchOverlaySampleTests
{
    [Fact]
    public void TouchOverlay_AFingerDrag_RipplesTheShaderLightsCellsAndMovesTheBall()
    {
        var runner = PropsSampleThemeTests.Load("touch-overlay", "TouchOverlay", out _, PhoneSensors.None);
        runner.Step(5);
        var ball = runner.Engine.FindObject("Glow")!;
        // The rest position is read after the five opening frames, so the comparison at the end
        // measures movement since the touch and not the placement at start-up.
        var rest = ball.Transform.Position;
        int finger = runner.Input.TouchDown(100f, 150f);
        runner.Step(10);
        runner.Input.TouchMove(finger, 400f, 800f);
        runner.Step(10);

        var effect = runner.Engine.FindAll<TouchEffect>().Single();
        Assert.Equal(25, effect.uiObjects.Count);
        Assert.Contains(effect.uiObjects, c => c.ActiveSelf);
        var ripple = runner.Engine.FindAll<RippleController>().Single();
        Assert.Equal(RippleShader.Name, ripple.rippleMaterial!.ShaderName);
        Assert.True(ripple.rippleMaterial.HasProperty(RippleController.RippleCenterProperty));
        Assert.NotEqual(rest, ball.Transform.Position);
        Assert.DoesNotContain(runner.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }
}
