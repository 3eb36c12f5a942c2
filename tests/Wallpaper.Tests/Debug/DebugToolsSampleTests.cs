/*
 * Runs the two scenes of the debug-tools sample theme as loaded from its files, to check that the
 * components are wired there and not just in hand-built fixtures. Each case loads a scene without
 * phone sensors, steps frames so that components start, acts through the panel or the touch input,
 * and ends by checking the log for errors.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.UI;
using LiveWallpaper.Host;
using Wallpaper.Tests.Simulation;

namespace Wallpaper.Tests.Debug;

public class DebugToolsSampleTests
{
    [Fact]
    public void DebugTools_SliderAndApply_TuneTheSceneCamera_AndTheCounterShowsTheRate()
    {
        var runner = PropsSampleThemeTests.Load("debug-tools", "DebugTools", out _, PhoneSensors.None);
        // Thirty frames at 60 a second make half a second, enough for the frame counter to finish
        // a measurement before its label is read below.
        runner.Step(30);
        var panel = runner.Engine.FindAll<DebugSceneSettingsPanel>().Single();
        Assert.Equal(60f, panel.FovSlider!.Value);
        panel.FovSlider.Value = 80f;
        // Moving the slider alone leaves the camera at 60; the 80 arrives with ApplyChanges.
        Assert.Equal(60f, panel.sceneCamera!.FieldOfView);
        panel.ApplyChanges();
        Assert.Equal(80f, panel.sceneCamera.FieldOfView);
        panel.Open();
        Assert.False(panel.DebugPanel!.ActiveSelf);
        Assert.Equal("FPS :60", runner.Engine.FindObject("Fps")!.GetComponent<TextLabel>()!.Text);
        Assert.DoesNotContain(runner.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception or LogKind.Warning);
    }

    [Fact]
    public void RotateTest_TheHandFollowsTheBallUnderTheFinger()
    {
        var runner = PropsSampleThemeTests.Load("debug-tools", "RotateTest", out _, PhoneSensors.None);
        runner.Step(2);
        var camera = runner.Engine.FindObject("Main Camera")!.GetComponent<Camera>()!;
        var hand = runner.Engine.FindObject("Hand")!;
        var ball = runner.Engine.FindObject("Ball")!;
        // The pixels lie far apart, so a hand that kept its angle from the previous touch would
        // fail on the next one.
        foreach (var pixel in new[] { new Vector2(420f, 300f), new Vector2(100f, 800f), new Vector2(270f, 900f) })
        {
            // The press is held for two frames so the ball and then the hand can react; the
            // release gets its own frame, which ends this touch before the next begins.
            runner.Input.Press(pixel.X, pixel.Y);
            runner.Step(2);
            runner.Input.Release(pixel.X, pixel.Y);
            runner.Step();
            Vector3 toBall = ball.Transform.Position - hand.Transform.Position;
            Vector3 needle = hand.Transform.TransformDirection(-Vector3.UnitZ);
            // The hand turns about the vertical axis, so a height difference to the ball is
            // dropped before the directions are compared.
            toBall.Y = 0f;
            // The dot product of unit vectors is the cosine of their angle: above 0.999 means less
            // than about 2.6 degrees apart.
            Assert.True(Vector3.Dot(Vector3.Normalize(toBall), needle) > 0.999f, $"the hand misses the ball at {pixel}");
            Vector3 s = camera.WorldToScreenPoint(ball.Transform.Position);
            // Projecting the ball back to the screen must give the touched column, to one decimal
            // place.
            Assert.Equal(pixel.X, s.X, 1);
        }
        Assert.DoesNotContain(runner.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }
}
