/*
 * Guards the settings that touch and particle components expose to scene files: one theory
 * requires that the reader finds no unbindable field on each listed type, and one fact pins the
 * exact field lists of four types.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Particles;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Input;

namespace Wallpaper.Tests.Touch;

public class TouchSceneFieldTests
{
    [Theory]
    [InlineData(typeof(PooledParticleSystem))]
    [InlineData(typeof(EmitOnTouch))]
    [InlineData(typeof(EmitSingleOnTouch))]
    [InlineData(typeof(DragInput))]
    [InlineData(typeof(DiceThrowOnSwipe))]
    [InlineData(typeof(ForceWithTouch))]
    [InlineData(typeof(MoveOnTouch))]
    [InlineData(typeof(ParticleController))]
    [InlineData(typeof(FluidSimulationController))]
    [InlineData(typeof(ParticleSystem))]
    [InlineData(typeof(ParticleRenderer))]
    public void EverySetting_CanBeSetFromASceneFile(Type type)
    {
        Assert.Empty(SceneFileReader.UnbindableFields(type));
    }

    [Fact]
    public void Settings_AreTheNamedOnesInOrder()
    {
        static string[] Names(Type t) => ComponentTypeInfo.For(t).SceneFields.Select(f => f.Name).ToArray();

        // Array equality checks order, count and letter case, so renaming, adding, removing or
        // moving a scene field of these types fails here; the mixed casing, such as particles
        // beside ParticlesPoolSize, is part of what is pinned.
        Assert.Equal(new[] { "particles", "ParticlesPoolSize", "CooldownAfterTouch", "MinDistanceBetweenTouches", "MultiTouchEnabled", "DistanceFromCamera", "UseFixedSpawn", "spawnPoint" }, Names(typeof(EmitOnTouch)));
        Assert.Equal(new[] { "force", "torque" }, Names(typeof(DiceThrowOnSwipe)));
        Assert.Equal(new[] { "particleSys", "touchZone", "touchZoneC" }, Names(typeof(ParticleController)));
        Assert.Equal(new[] { "fluidParticleSystem", "colors" }, Names(typeof(FluidSimulationController)));
    }
}
