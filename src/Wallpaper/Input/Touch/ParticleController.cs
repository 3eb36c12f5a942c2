using System.Globalization;
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Particles;
using LiveWallpaper.Engine.Physics;

namespace LiveWallpaper.Input;

/// <summary>
/// After all per-frame updates, colours the particles of <see cref="particleSys"/> that lie within
/// squared distance 150 of <see cref="touchZone"/> (something else moves it, for instance a follower
/// of the finger) and every other particle white, writing one information line per particle.
/// </summary>
public class ParticleController : Component
{
    private const float TouchDistanceSquared = 150f;

    public ParticleSystem? particleSys;

    /// <summary>The object whose world position counts as the touch.</summary>
    public Transform? touchZone;

    /// <summary>Not read.</summary>
    public Collider? touchZoneC;

    private Color32 colorOnTouch = new(100, 20, 70, 255);
    private Color32 colorDefault = new(255, 255, 255, 255);
    private Particle[] particles = Array.Empty<Particle>();

    protected override void OnStart()
    {
        var system = particleSys ?? throw new InvalidOperationException("ParticleController needs a particle system.");
        particles = new Particle[Math.Max(0, system.MaxParticles)];
    }

    protected override void OnAfterFrame()
    {
        var system = particleSys ?? throw new InvalidOperationException("ParticleController needs a particle system.");
        var zone = touchZone ?? throw new InvalidOperationException("ParticleController needs a touch zone.");
        Vector3 touch = zone.Position;
        // Particles of a local-space system are compared where they are in the world.
        bool local = system.SimulationSpace == ParticleSpace.Local;
        Matrix4x4 toWorld = local ? system.Transform.LocalToWorld : Matrix4x4.Identity;
        int n = system.ReadParticles(particles);
        for (int i = 0; i < n; i++)
        {
            Vector3 p = local ? Vector3.Transform(particles[i].Position, toWorld) : particles[i].Position;
            float d2 = Vector3.DistanceSquared(touch, p);
            Log.Info($"distance {d2}", this);
            particles[i].StartColor = d2 < TouchDistanceSquared ? colorOnTouch : colorDefault;
        }
        // Only the n entries just read go back: the rest of the buffer holds stale particles from
        // earlier frames, which would otherwise come alive again.
        system.WriteParticles(particles, n);
    }
}
