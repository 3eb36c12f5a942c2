/*
 * Checks that a single scene load frees the old scene's memory before the new scene's builder
 * runs. The "Big" builder leaves a large array held by a component, and the "Next" builder looks
 * at a weak reference to it.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Testing;

namespace Engine.Tests.Core;

public class MemoryReleaseTests
{
    private sealed class Holder : Component
    {
        public float[]? Field;
    }

    [Fact]
    public void SceneSwitch_UnloadedScenesArrays_AreCollectedBeforeTheNewSceneIsBuilt()
    {
        var runner = new FrameRunner();
        // Tracks the array without keeping it alive; a strong reference in this method would
        // prevent its collection.
        var weak = new WeakReference(null);
        bool? aliveWhenBuilding = null;
        runner.Engine.Scenes.RegisterBuiltIn("Big", s =>
        {
            var field = new float[4_000_000];
            weak.Target = field;
            s.CreateObject("holder").AddComponent<Holder>().Field = field;
        });
        runner.Engine.Scenes.RegisterBuiltIn("Next", s =>
        {
            aliveWhenBuilding = weak.IsAlive;
            s.CreateObject("empty");
        });
        runner.Engine.Scenes.LoadNow("Big");
        runner.Step(3);
        Assert.True(weak.IsAlive);
        int collections = MemoryRelease.Count;

        runner.Engine.Scenes.LoadNow("Next");

        // A null would fail here as well, so this also proves that the "Next" builder ran.
        Assert.False(aliveWhenBuilding);
        // Other tests switch scenes in parallel, so the count can only be said to have grown.
        Assert.True(MemoryRelease.Count > collections);
        runner.Step(3);
    }
}
