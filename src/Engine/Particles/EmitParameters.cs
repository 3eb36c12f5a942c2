using System.Numerics;
using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.Engine.Particles;

/// <summary>
/// Overrides for <see cref="ParticleSystem.Emit(in EmitParameters, int)"/>: every value that is set
/// replaces what the system's own settings would give; everything left unset comes from the settings.
/// A fresh (default) value overrides nothing. A plain value type, so emitting allocates nothing.
/// </summary>
public struct EmitParameters
{
    private Vector3 position;
    private Vector3 velocity;
    private Color32 startColor;
    private float startSize;
    private float startLifetime;
    private float rotation;
    private Overrides set;

    [Flags]
    private enum Overrides
    {
        None = 0,
        Position = 1,
        Velocity = 2,
        StartColor = 4,
        StartSize = 8,
        StartLifetime = 16,
        Rotation = 32,
    }

    /// <summary>Where the particle starts, in the system's simulation space; the emitter shape's own position is then not used.</summary>
    public Vector3 Position
    {
        readonly get => position;
        set { position = value; set |= Overrides.Position; }
    }

    /// <summary>Starting velocity in simulation space, units per second (instead of shape direction × start speed).</summary>
    public Vector3 Velocity
    {
        readonly get => velocity;
        set { velocity = value; set |= Overrides.Velocity; }
    }

    public Color32 StartColor
    {
        readonly get => startColor;
        set { startColor = value; set |= Overrides.StartColor; }
    }

    /// <summary>World units.</summary>
    public float StartSize
    {
        readonly get => startSize;
        set { startSize = value; set |= Overrides.StartSize; }
    }

    /// <summary>Seconds.</summary>
    public float StartLifetime
    {
        readonly get => startLifetime;
        set { startLifetime = value; set |= Overrides.StartLifetime; }
    }

    /// <summary>Degrees.</summary>
    public float Rotation
    {
        readonly get => rotation;
        set { rotation = value; set |= Overrides.Rotation; }
    }

    public readonly bool HasPosition => (set & Overrides.Position) != 0;

    public readonly bool HasVelocity => (set & Overrides.Velocity) != 0;

    public readonly bool HasStartColor => (set & Overrides.StartColor) != 0;

    public readonly bool HasStartSize => (set & Overrides.StartSize) != 0;

    public readonly bool HasStartLifetime => (set & Overrides.StartLifetime) != 0;

    public readonly bool HasRotation => (set & Overrides.Rotation) != 0;

    /// <summary>Back to no overrides.</summary>
    public void Reset() => this = default;
}
