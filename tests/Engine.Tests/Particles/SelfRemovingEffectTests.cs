/*
 * Checks that SelfRemovingEffect destroys its scene object, either after a non-looping system has
 * ended and its last particle has died, or once a set lifetime has passed.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Particles;

namespace Engine.Tests.Particles;

public class SelfRemovingEffectTests
{
    [Fact]
    public void SelfRemovingEffect_BurstFinished_ObjectIsDestroyedAfterItsLastParticle()
    {
        var f = new ParticleFixture();
        var s = f.System(p =>
        {
            p.Looping = false;
            p.Duration = 0.1f;
            p.StartLifetime = new ValueRange(0.5f);
            p.Bursts = new[] { ParticleFixture.Burst(0f, 5) };
        });
        s.SceneObject.AddComponent<SelfRemovingEffect>();

        // The cycle is over at 0.1 seconds but the particles live to about 0.5, so the object must
        // still exist here and be gone at 0.8.
        f.Runner.StepSeconds(0.3);
        Assert.False(s.SceneObject.IsGone);
        Assert.True(s.ParticleCount > 0);

        f.Runner.StepSeconds(0.5);
        Assert.True(s.SceneObject.IsGone);
    }

    [Fact]
    public void SelfRemovingEffect_Lifetime_RemovesALoopingEffectOnTime()
    {
        var f = new ParticleFixture();
        var s = f.System(p => p.RateOverTime = 20f);
        // This system keeps emitting, so only the lifetime can end it, between 0.9 and 1.1
        // seconds.
        s.SceneObject.AddComponent<SelfRemovingEffect>().lifetime = 1f;

        f.Runner.StepSeconds(0.9);
        Assert.False(s.SceneObject.IsGone);
        f.Runner.StepSeconds(0.2);
        Assert.True(s.SceneObject.IsGone);
    }
}
