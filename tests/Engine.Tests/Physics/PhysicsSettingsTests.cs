/*
 * Checks that a PhysicsSettings component changes the engine's step length and solver passes while
 * its scene runs, and that the earlier values return afterwards. Scenes are registered as builder
 * functions and loaded by name. StepCounter counts the physics steps that really ran, so the new
 * interval is proved by behaviour as well as by reading it back.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Physics;
using LiveWallpaper.Engine.Testing;

namespace Engine.Tests.Physics;

public class PhysicsSettingsTests
{
    private sealed class StepCounter : Component
    {
        public int Steps;
        protected internal override void OnPhysicsStep() => Steps++;
    }

    [Fact]
    public void Settings_ApplyWhileRunning_RestoredWhenTheSceneEnds()
    {
        var runner = new FrameRunner(frameTime: 0.1f);
        runner.Engine.Scenes.RegisterBuiltIn("Fast", s =>
        {
            var o = s.CreateObject("physics");
            var settings = o.AddComponent<PhysicsSettings>();
            settings.stepInterval = 0.005f;
            settings.solverIterations = 12;
            o.AddComponent<StepCounter>();
        });
        runner.Engine.Scenes.RegisterBuiltIn("Plain", s => s.CreateObject("counter").AddComponent<StepCounter>());
        // Taken before loading, so the later checks compare with the engine's own values;
        // Relaxation must stay the same because the scene sets only the solver count.
        var before = runner.Engine.Physics().SolverIterations;
        runner.Engine.Scenes.LoadNow("Fast");
        Assert.Equal(0.005f, runner.Engine.Clock.PhysicsStepInterval);
        Assert.Equal(12, runner.Engine.Physics().SolverIterations.Solver);
        Assert.Equal(before.Relaxation, runner.Engine.Physics().SolverIterations.Relaxation);
        runner.Step(10);
        // Ten frames of 0.1 s make 1 s, or 200 steps of 0.005 s. Float rounding may leave the last
        // step for the next frame, so 199 passes too.
        Assert.InRange(runner.Engine.FindFirst<StepCounter>()!.Steps, 199, 200);

        runner.Engine.Scenes.Load("Plain");
        runner.Step();
        Assert.Equal(0.02f, runner.Engine.Clock.PhysicsStepInterval);
        Assert.Equal(before, runner.Engine.Physics().SolverIterations);
    }

    /// <summary>
    /// Zero and negative values are ignored and leave 0.02 in force, while positive ones are
    /// clamped to between 0.001 and 0.1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.02f)]
    [InlineData(-1f, 0.02f)]
    [InlineData(0.00001f, 0.001f)]
    [InlineData(5f, 0.1f)]
    public void StepInterval_OutOfRange_KeptOrClamped(float asked, float expected)
    {
        var runner = new FrameRunner();
        runner.Engine.Scenes.RegisterBuiltIn("S", s => s.CreateObject("p").AddComponent<PhysicsSettings>().stepInterval = asked);
        runner.Engine.Scenes.LoadNow("S");
        Assert.Equal(expected, runner.Engine.Clock.PhysicsStepInterval, 6);
    }
}
