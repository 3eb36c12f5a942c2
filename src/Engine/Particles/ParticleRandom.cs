using System.Numerics;

namespace LiveWallpaper.Engine.Particles;

/// <summary>
/// A small seeded generator (xorshift32) for particle emission: the same seed gives the same sequence
/// on every machine, and drawing allocates nothing.
/// </summary>
public struct ParticleRandom
{
    private uint state;

    public ParticleRandom(uint seed)
    {
        // Scramble the seed so neighbouring seeds give unrelated sequences; xorshift must not start at 0.
        uint s = seed * 0x9E3779B9u + 0x7F4A7C15u;
        s ^= s >> 16;
        s *= 0x85EBCA6Bu;
        s ^= s >> 13;
        state = s == 0 ? 0x6D2B79F5u : s;
    }

    public uint NextUInt()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x;
    }

    /// <summary>0 (included) to 1 (excluded).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>-1 to 1.</summary>
    public float NextSigned() => NextFloat() * 2f - 1f;

    /// <summary>A point inside the unit ball, uniformly.</summary>
    public Vector3 InsideUnitSphere()
    {
        // Rejection from the cube: 52 % of draws land inside, so the loop ends quickly.
        for (int i = 0; i < 64; i++)
        {
            var p = new Vector3(NextSigned(), NextSigned(), NextSigned());
            if (p.LengthSquared() <= 1f) return p;
        }
        return Vector3.Zero;
    }

    /// <summary>A unit vector in a uniformly random direction.</summary>
    public Vector3 OnUnitSphere()
    {
        for (int i = 0; i < 64; i++)
        {
            var p = InsideUnitSphere();
            float l = p.LengthSquared();
            if (l > 1e-4f) return p / MathF.Sqrt(l);
        }
        return Vector3.UnitZ;
    }

    /// <summary>A point inside the unit disc, uniformly.</summary>
    public Vector2 InsideUnitCircle()
    {
        for (int i = 0; i < 64; i++)
        {
            var p = new Vector2(NextSigned(), NextSigned());
            if (p.LengthSquared() <= 1f) return p;
        }
        return Vector2.Zero;
    }
}
