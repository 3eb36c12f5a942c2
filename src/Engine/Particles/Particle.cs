using System.Numerics;
using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.Engine.Particles;

/// <summary>
/// One live particle of a <see cref="ParticleSystem"/>, as <see cref="ParticleSystem.ReadParticles(Particle[])"/>
/// hands it out and <see cref="ParticleSystem.WriteParticles(Particle[], int)"/> takes it back. Positions
/// and velocities are in the system's simulation space: world space for <see cref="ParticleSpace.World"/>,
/// the system object's local space for <see cref="ParticleSpace.Local"/>.
/// </summary>
public struct Particle
{
    /// <summary>Where the particle is, in simulation space.</summary>
    public Vector3 Position;

    /// <summary>Units per second, in simulation space.</summary>
    public Vector3 Velocity;

    /// <summary>Turn of the camera-facing quad about the view axis, degrees.</summary>
    public float Rotation;

    /// <summary>Degrees per second added to <see cref="Rotation"/>.</summary>
    public float AngularVelocity;

    /// <summary>Edge length of the quad at emission, world units; the size over lifetime scales it.</summary>
    public float StartSize;

    /// <summary>Colour at emission, 8 bits per channel; the colour over lifetime multiplies it.</summary>
    public Color32 StartColor;

    /// <summary>Seconds the particle lives in all.</summary>
    public float StartLifetime;

    /// <summary>Seconds left; a particle at 0 or below is dead and is dropped.</summary>
    public float RemainingLifetime;

    /// <summary>A number fixed at emission, for per-particle variation.</summary>
    public uint RandomSeed;

    /// <summary>Age as a fraction of the lifetime, 0 at emission to 1 at death.</summary>
    public readonly float NormalizedAge => StartLifetime > 0f ? MathX.Clamp01(1f - RemainingLifetime / StartLifetime) : 1f;
}
