/*
 * Gives the tests a headless starting point and a way to watch component callbacks. WithEmptyScene
 * builds a runner and loads a built-in scene that has no content, and a Recorder added to an
 * object there appends one word per callback. Tests then compare Calls with an expected order.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Testing;

namespace Engine.Tests.Core;

/// <summary>Shared fixtures: an engine with one empty active scene, and a component that records its callbacks.</summary>
internal static class TestScenes
{
    public static FrameRunner WithEmptyScene(string name = "Test")
    {
        var runner = new FrameRunner(frameTime: 0.1f);
        runner.Engine.Scenes.RegisterBuiltIn(name, _ => { });
        // Loading looks the scene up by name, so it has to be registered first.
        runner.Engine.Scenes.LoadNow(name);
        return runner;
    }
}

internal sealed class Recorder : Component
{
    public readonly List<string> Calls = new();

    public string Label = "";

    protected internal override void OnCreated() => Calls.Add("created");
    protected internal override void OnEnabled() => Calls.Add("enabled");
    protected internal override void OnStart() => Calls.Add("start");
    protected internal override void OnFrame() => Calls.Add("frame");
    protected internal override void OnAfterFrame() => Calls.Add("after");
    protected internal override void OnDisabled() => Calls.Add("disabled");
    protected internal override void OnDestroyed() => Calls.Add("destroyed");

    /// <summary>
    /// Drops the calls gathered during set-up, so that a test can check just what follows.
    /// </summary>
    public void Clear() => Calls.Clear();
}
