/*
 * Checks how SimplePool creates, hands out and takes back copies of a template, and how pooled
 * particle effects return themselves. The pool tests call its static methods directly and use the
 * copies' numbered names to tell a reused copy from a new one. The effect tests spawn a copy, step
 * frames until its particles are gone and see whether it became inactive. Pools are static, so
 * both classes share one xUnit collection, which keeps them from running in parallel.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Particles;
using LiveWallpaper.Input;

namespace Wallpaper.Tests.Touch;

[Collection(PoolCollection.Name)]
public class SimplePoolTests
{
    [Fact]
    public void Spawn_TemplateWithoutPool_MakesCopiesNumberedFromOneAtThePlaceGiven()
    {
        var f = new TouchFixture();
        var t = f.Marker();
        var rotation = Angles.FromEuler(0, 90, 0);

        var first = SimplePool.Spawn(t, new Vector3(1, 2, 3), rotation);
        var second = SimplePool.Spawn(t, Vector3.Zero, Quaternion.Identity);

        Assert.Equal("Spark (1)", first.Name);
        Assert.Equal("Spark (2)", second.Name);
        Assert.True(first.ActiveInHierarchy && second.ActiveInHierarchy);
        Assert.Equal(new Vector3(1, 2, 3), first.Transform.Position);
        Assert.True(Angles.Between(rotation, first.Transform.Rotation) < 0.01f);
        Assert.True(SimplePool.HasPool(t));
    }

    /// <summary>
    /// Copies come back last in, first out, so \"Spark (5)\" is handed out first. The total stays
    /// at five, which shows that nothing new was made.
    /// </summary>
    [Fact]
    public void Preload_NewTemplate_LeavesThatManyInactiveAndReusesTheLastFirst()
    {
        var f = new TouchFixture();
        var t = f.Marker();

        SimplePool.Preload(t, 5);

        Assert.Equal(5, f.Instances(t).Count);
        Assert.Empty(f.Shown(t));
        Assert.Equal(5, SimplePool.InactiveCount(t));
        var reused = SimplePool.Spawn(t, Vector3.Zero, Quaternion.Identity);
        Assert.Equal("Spark (5)", reused.Name);
        Assert.Equal(5, f.Instances(t).Count);
    }

    /// <summary>
    /// Preload fills up to the requested number instead of adding to it; otherwise there would be 4
    /// + 2 = 6 copies.
    /// </summary>
    [Fact]
    public void Preload_FewerThanThePoolHolds_CreatesNothing()
    {
        var f = new TouchFixture();
        var t = f.Marker();
        SimplePool.Preload(t, 4);

        SimplePool.Preload(t, 2);

        Assert.Equal(4, f.Instances(t).Count);
        Assert.Equal(4, SimplePool.InactiveCount(t));
    }

    /// <summary>
    /// \"Spark (2)\" is next in line but gone, so the pool passes over it to \"Spark (1)\". The
    /// following spawn finds the pool empty and makes \"Spark (3)\": numbers of destroyed copies
    /// are not used again.
    /// </summary>
    [Fact]
    public void Spawn_TopInstanceDestroyedWhileInactive_IsSkipped()
    {
        var f = new TouchFixture();
        var t = f.Marker();
        SimplePool.Preload(t, 2);
        f.Engine.DestroyNow(f.Instances(t).Single(o => o.Name == "Spark (2)"));

        var a = SimplePool.Spawn(t, Vector3.Zero, Quaternion.Identity);
        var b = SimplePool.Spawn(t, Vector3.Zero, Quaternion.Identity);

        Assert.Equal("Spark (1)", a.Name);
        Assert.Equal("Spark (3)", b.Name);
    }

    [Fact]
    public void Despawn_ObjectFromNoPool_LogsItsNameAndDestroysIt()
    {
        var f = new TouchFixture();
        var stray = f.Engine.CreateObject("Stray");

        SimplePool.Despawn(stray);
        // The check for destruction comes after a frame has run, so it does not require the object
        // to vanish within Despawn.
        f.Runner.Step();

        Assert.Contains("Object 'Stray' wasn't spawned from a pool. Destroying it instead.", f.Runner.Log.Messages);
        Assert.Contains(f.Runner.Log.Entries, e => e.Kind == LogKind.Information && e.Message.StartsWith("Object 'Stray'", StringComparison.Ordinal));
        Assert.True(stray.IsGone);
    }

    /// <summary>
    /// Were the copy stored twice, both later spawns would return the same object. The second call
    /// must not destroy it as a stray either.
    /// </summary>
    [Fact]
    public void Despawn_SameInstanceTwice_IsHandedOutOnlyOnce()
    {
        var f = new TouchFixture();
        var t = f.Marker();
        var one = SimplePool.Spawn(t, Vector3.Zero, Quaternion.Identity);

        SimplePool.Despawn(one);
        SimplePool.Despawn(one);
        var a = SimplePool.Spawn(t, Vector3.Zero, Quaternion.Identity);
        var b = SimplePool.Spawn(t, Vector3.Zero, Quaternion.Identity);

        Assert.NotSame(a, b);
        Assert.False(one.IsGone);
    }

    /// <summary>
    /// A destroyed template and a null one fail with the same exception type, and the failed spawn
    /// must not leave an empty pool behind.
    /// </summary>
    [Fact]
    public void Spawn_MissingTemplate_FailsWithTheMissingKeyError_AndMakesNoPool()
    {
        var f = new TouchFixture();
        var t = f.Marker();
        f.Engine.DestroyNow(t);

        Assert.Throws<KeyNotFoundException>(() => SimplePool.Spawn(t, Vector3.Zero, Quaternion.Identity));
        Assert.Throws<KeyNotFoundException>(() => SimplePool.Preload(null!, 3));
        Assert.False(SimplePool.HasPool(t));
    }

    /// <summary>
    /// Loading the next scene ends the old template but makes no pool. Spawning from the new
    /// template does, and that is when the dead template's pool is removed.
    /// </summary>
    [Fact]
    public void Pools_TemplateEndedWithItsScene_PoolIsDroppedWhenTheNextPoolIsMade()
    {
        var f = new TouchFixture();
        var old = f.Marker("OldSpark");
        SimplePool.Preload(old, 3);
        f.Engine.Scenes.RegisterBuiltIn("Next", _ => { });
        var next = f.Engine.Scenes.LoadNow("Next")!;
        Assert.True(old.IsGone);

        var fresh = next.CreateTemplate("NewSpark");
        SimplePool.Spawn(fresh, Vector3.Zero, Quaternion.Identity);

        Assert.False(SimplePool.HasPool(old));
        Assert.True(SimplePool.HasPool(fresh));
    }
}

[Collection(PoolCollection.Name)]
public class PooledParticleSystemTests
{
    /// <summary>
    /// The copy becomes inactive when its particles have died, well within the 60 frames allowed.
    /// Reuse must start afresh: three particles again, and a time of about one frame (1/60 s)
    /// instead of one continuing past 0.2 s.
    /// </summary>
    [Fact]
    public void Effect_Finished_ReturnsItselfOnce_AndIsReusedRestartedFromTimeZero()
    {
        var f = new TouchFixture();
        var t = f.Effect(lifetime: 0.2f);
        var instance = SimplePool.Spawn(t, new Vector3(0, 1, 0), Quaternion.Identity);
        var system = instance.GetComponent<ParticleSystem>()!;

        f.Runner.Step();
        Assert.Equal(3, system.ParticleCount);
        Assert.True(f.Runner.RunUntil(() => !instance.ActiveSelf, 60));
        Assert.Equal(1, SimplePool.InactiveCount(t));

        var again = SimplePool.Spawn(t, Vector3.Zero, Quaternion.Identity);
        f.Runner.Step();
        Assert.Same(instance, again);
        Assert.Equal(3, system.ParticleCount);
        Assert.True(system.Time < 0.05f);
    }

    /// <summary>
    /// The particles are long dead after 60 frames, yet the copy stays active, so its return
    /// depends on the renderer being enabled and not just on the system having finished.
    /// </summary>
    [Fact]
    public void Effect_RendererDisabled_IsNeverReturned()
    {
        var f = new TouchFixture();
        var t = f.Effect();
        t.GetComponent<ParticleRenderer>()!.Enabled = false;
        var instance = SimplePool.Spawn(t, Vector3.Zero, Quaternion.Identity);

        f.Runner.Step(60);

        Assert.True(instance.ActiveSelf);
        Assert.False(instance.GetComponent<ParticleSystem>()!.IsAlive());
    }

    [Fact]
    public void Effect_ChildSystemStillAlive_WaitsForIt()
    {
        var f = new TouchFixture();
        var t = f.Effect(lifetime: 0.1f);
        // The child belongs to the template, so the spawned copy carries it too. Its single
        // particle lives 0.6 s against the parent's 0.1 s: at 0.3 s only the child is alive and
        // the copy must stay, and at 0.8 s both are finished.
        var child = f.Scene.CreateTemplate("Trail", t.Transform);
        var cs = child.AddComponent<ParticleSystem>();
        cs.Looping = false;
        cs.Duration = 0.1f;
        cs.RateOverTime = 0f;
        cs.StartLifetime = new ValueRange(0.6f);
        cs.Bursts = new[] { new ParticleBurst { Count = 1 } };
        var instance = SimplePool.Spawn(t, Vector3.Zero, Quaternion.Identity);

        f.Runner.StepSeconds(0.3);
        Assert.True(instance.ActiveSelf);
        f.Runner.StepSeconds(0.5);
        Assert.False(instance.ActiveSelf);
    }
}
