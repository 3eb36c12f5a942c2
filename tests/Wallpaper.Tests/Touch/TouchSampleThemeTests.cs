using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Particles;
using LiveWallpaper.Input;
using Wallpaper.Tests.Simulation;

namespace Wallpaper.Tests.Touch;

/// <summary>The touch sample theme (samples/touch-fx) loaded as a package and driven by scripted touches.</summary>
[Collection(PoolCollection.Name)]
public class TouchSampleThemeTests
{
    [Fact]
    public void TouchFx_Touch_SpawnsPooledBurstsThatReturn_AndASwipeThrowsTheBall()
    {
        var runner = PropsSampleThemeTests.Load("touch-fx", "TouchFx", out _);
        runner.Step(5);
        var scene = runner.Engine.Scenes.ActiveScene!;
        var sparks = scene.Templates.Single(t => t.Name == "Sparks");
        Assert.Equal(12, SimplePool.InactiveCount(sparks));

        int finger = runner.Input.TouchDown(270, 480);
        runner.Step();
        var shown = scene.Roots.Where(o => o.ActiveSelf && o.Name.StartsWith("Sparks (", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, shown.Count);
        Assert.True(shown.All(o => o.GetComponent<ParticleSystem>()!.ParticleCount > 0));
        runner.Input.TouchUp(finger);
        runner.Step(90);
        Assert.DoesNotContain(scene.Roots, o => o.ActiveSelf && o.Name.StartsWith("Sparks (", StringComparison.Ordinal));
        Assert.Equal(12, SimplePool.InactiveCount(sparks));
        Assert.Equal(12, scene.Roots.Count(o => o.Name.StartsWith("Sparks (", StringComparison.Ordinal)));

        var ball = runner.Engine.FindObject("Ball")!;
        Vector3 before = ball.Transform.Position;
        runner.Input.Press(100, 200);
        runner.Step();
        runner.Input.Move(200, 260);
        runner.Step();
        runner.Input.Release(300, 320);
        runner.Step(20);
        Assert.True(ball.Transform.Position.X > before.X + 0.3f, $"ball at {ball.Transform.Position}");
        Assert.DoesNotContain(runner.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }

    // The lift is an impulse per held frame, so it grows with the frame rate; the sample's balloon is
    // tuned to rise at any rate a phone or this window runs at, from 20 to 60 frames per second, and
    // to sink again once released.
    [Theory]
    [InlineData(20)]
    [InlineData(30)]
    [InlineData(60)]
    public void TouchFx_HoldingLiftsTheBalloon_AtAnyFrameRateFrom20To60(int fps)
    {
        var runner = PropsSampleThemeTests.Load("touch-fx", "TouchFx", out _);
        runner.FrameTime = 1f / fps;
        runner.Step(fps);
        var balloon = runner.Engine.FindObject("Balloon")!;
        float rest = balloon.Transform.Position.Y;
        runner.Input.Press(270, 700);
        runner.Step(fps * 3 / 2);
        float lifted = balloon.Transform.Position.Y;
        runner.Input.Release(270, 700);
        runner.Step(fps * 6);
        Assert.True(lifted > rest + 2f, $"at {fps} fps the balloon rose only from {rest} to {lifted}");
        Assert.True(lifted < 5.2f, "it stays under the ceiling");
        Assert.True(balloon.Transform.Position.Y < rest + 0.5f, $"released, it sank back to {balloon.Transform.Position.Y}");
    }
}
