/*
 * Builds particle systems on a hand-stepped clock for the particle tests. The constructor creates
 * the FrameRunner that holds the engine, and System adds a configured object to it. The test then
 * steps Runner and uses Read to copy out the live particles.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Particles;
using LiveWallpaper.Engine.Testing;

namespace Engine.Tests.Particles;

/// <summary>A frame runner at 60 frames per second and a builder for configured particle systems.</summary>
internal sealed class ParticleFixture
{
    public ParticleFixture(float frameTime = 1f / 60f)
    {
        Runner = new FrameRunner(frameTime: frameTime);
    }

    public FrameRunner Runner { get; }

    public SceneEngine Engine => Runner.Engine;

    /// <summary>A shown object with a particle system set up by <paramref name="configure"/> before it starts running.</summary>
    public ParticleSystem System(Action<ParticleSystem>? configure = null, Vector3? position = null, Transform? parent = null, string name = "Effect")
    {
        var o = Engine.CreateObject(name);
        // Inactive until configure has run, so that activation starts playback with the final
        // settings.
        o.SetActive(false);
        if (parent != null) o.Transform.SetParent(parent, keepWorldPlacement: false);
        o.Transform.Position = position ?? Vector3.Zero;
        var s = o.AddComponent<ParticleSystem>();
        // No emission, no speed and a 10 second life: a test sees just the particles it asks for.
        s.RateOverTime = 0f;
        s.StartSpeed = new ValueRange(0f);
        s.StartLifetime = new ValueRange(10f);
        configure?.Invoke(s);
        o.SetActive(true);
        return s;
    }

    public static ParticleBurst Burst(float time, int count, int cycles = 1, float interval = 0f)
        => new() { Time = time, Count = count, Cycles = cycles, Interval = interval };

    public static Particle[] Read(ParticleSystem s)
    {
        // One slot at least, even for an empty system; the slice below trims the result.
        var buffer = new Particle[Math.Max(1, s.ParticleCount)];
        int n = s.ReadParticles(buffer);
        return buffer.AsSpan(0, n).ToArray();
    }
}
