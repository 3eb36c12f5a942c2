/*
 * Checks how an engine ends and in which order its stage handlers run. Disposing it destroys the
 * objects of the scene as well as those that survive scene switches, then disposes the services in
 * reverse order of their joining. Resource and First note their names in a shared list, from which
 * the order is read. The physics world goes the same way when the runner is disposed.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Physics;

namespace Engine.Tests.Core;

public class EngineEndTests
{
    private sealed class Resource : IDisposable
    {
        public Resource(List<string> ended, string name)
        {
            Ended = ended;
            Name = name;
        }

        public List<string> Ended { get; }

        public string Name { get; }

        public void Dispose() => Ended.Add(Name);
    }

    private sealed class First : IDisposable
    {
        /// <summary>
        /// Has to be set before the engine is disposed, as Dispose uses it without a check.
        /// </summary>
        public List<string>? Ended;

        public void Dispose() => Ended!.Add("first");
    }

    [Fact]
    public void Dispose_EndsEveryObjectThenTheSubsystemsLastMadeFirst()
    {
        var runner = TestScenes.WithEmptyScene();
        var engine = runner.Engine;
        var inScene = engine.CreateObject("InScene").AddComponent<Recorder>();
        var survivorObject = engine.CreateObject("Survivor");
        var survivor = survivorObject.AddComponent<Recorder>();
        // Takes the object out of the reach of scene switches, so its end here has to come from
        // the engine's own.
        survivorObject.SurviveSceneSwitches();
        var ended = new List<string>();
        engine.Services.Set(new First { Ended = ended });
        engine.Services.GetOrAdd(() => new Resource(ended, "second"));
        bool handlerRan = false;
        engine.Services.On(FrameStage.EndFrame, () => handlerRan = true, 0);
        runner.Step();
        // The step has just run the handler. Resetting the flag lets the later check show that
        // disposing runs no further frame stage.
        handlerRan = false;

        engine.Dispose();
        // The second call must do nothing: if it disposed the services again, the list would hold
        // more than two names.
        engine.Dispose();

        Assert.Contains("destroyed", inScene.Calls);
        Assert.Contains("destroyed", survivor.Calls);
        Assert.True(inScene.IsGone && survivor.IsGone);
        Assert.Equal(new[] { "second", "first" }, ended);
        Assert.False(handlerRan);
        Assert.Throws<ObjectDisposedException>(() => engine.Step(0.1f));
    }

    [Fact]
    public void Dispose_FreesThePhysicsWorld()
    {
        var runner = TestScenes.WithEmptyScene();
        var obj = runner.Engine.CreateObject("Box");
        obj.AddComponent<BoxCollider>();
        obj.AddComponent<RigidBody>();
        runner.Step(3);
        // Fetched while the engine is alive, so that its state can still be asked for afterwards.
        var world = PhysicsWorld.Of(runner.Engine);
        Assert.False(world.IsDisposed);

        runner.Dispose();

        Assert.True(runner.Engine.IsDisposed);
        Assert.True(world.IsDisposed);
    }

    [Fact]
    public void StageHandlers_RunInTheirDeclaredOrder_WhateverOrderTheyJoined()
    {
        var runner = TestScenes.WithEmptyScene();
        var order = new List<string>();
        runner.Engine.Services.On(FrameStage.AfterUpdates, () => order.Add("particles"), StageOrder.Particles);
        runner.Engine.Services.On(FrameStage.AfterUpdates, () => order.Add("animators"), StageOrder.Animators);
        runner.Engine.Services.On(FrameStage.AfterUpdates, () => order.Add("tweens"), StageOrder.Tweens);
        // Shares its order value with the handler before it; handlers with equal values keep the
        // order in which they joined.
        runner.Engine.Services.On(FrameStage.AfterUpdates, () => order.Add("tweens, joined later"), StageOrder.Tweens);

        runner.Step();

        Assert.Equal(new[] { "tweens", "tweens, joined later", "animators", "particles" }, order);
    }
}
