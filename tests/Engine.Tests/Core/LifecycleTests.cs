using LiveWallpaper.Engine;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public List<string> Calls = new();

        protected internal override void OnCreated() => Calls.Add("created");
        protected internal override void OnEnabled() => Calls.Add("enabled");
        protected internal override void OnStart() => Calls.Add("start");
        protected internal override void OnFrame() => Calls.Add("frame");
        protected internal override void OnAfterFrame() => Calls.Add("after");
        protected internal override void OnDisabled() => Calls.Add("disabled");
        protected internal override void OnDestroyed() => Calls.Add("destroyed");
    }

    [Fact]
    public void Component_FullLife_CallbacksInOrder()
    {
        var runner = new FrameRunner();
        runner.Engine.Scenes.RegisterBuiltIn("S", s => s.CreateObject("a").AddComponent<Recorder>());
        runner.Engine.Scenes.LoadNow("S");
        var rec = runner.Engine.FindFirst<Recorder>()!;
        Assert.Equal(new[] { "created", "enabled" }, rec.Calls);
        runner.Step();
        Assert.Equal(new[] { "created", "enabled", "start", "frame", "after" }, rec.Calls);
        runner.Engine.Destroy(rec.SceneObject);
        Assert.False(rec.SceneObject.IsGone);
        runner.Step();
        Assert.True(rec.SceneObject.IsGone);
        Assert.Equal(new[] { "disabled", "destroyed" }, rec.Calls.Skip(7));
    }
}
