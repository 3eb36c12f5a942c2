using System.Numerics;

namespace LiveWallpaper.Engine.Mathematics;

/// <summary>
/// The engine's random numbers, one generator per engine so that a test can seed it and get the same
/// sequence every run. Ranges include both ends where the names say so: theme components rely on
/// <see cref="Value"/> reaching exactly 1 (a percentage drawn as value × 100 reaches 100).
/// Allocation-free after the first use.
/// </summary>
public sealed class RandomNumbers
{
    // 2^24 steps: every step is exactly representable as a float in [0, 1].
    private const int Steps = 1 << 24;

    private Random random;

    private RandomNumbers(int? seed)
    {
        random = seed.HasValue ? new Random(seed.Value) : new Random();
    }

    /// <summary>A generator seeded from the system (each engine's own comes from <c>RandomNumbers.Of(engine)</c>).</summary>
    internal static RandomNumbers Unseeded() => new(null);

    /// <summary>Restarts the sequence from <paramref name="seed"/>, so what follows is repeatable.</summary>
    public void Seed(int seed) => random = new Random(seed);

    /// <summary>A uniform number in [0, 1], both ends included.</summary>
    public float Value => random.Next(Steps + 1) / (float)Steps;

    /// <summary>A uniform number in [<paramref name="min"/>, <paramref name="max"/>], both ends included (the bounds may come in either order).</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A uniform whole number in [<paramref name="min"/>, <paramref name="max"/>), the upper end excluded; <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A point drawn uniformly from inside the unit sphere (its surface included).</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A rotation drawn uniformly from all rotations (each orientation equally likely).</summary>
    public Quaternion Rotation
    {
        get
        {
            // Three uniform numbers give a uniform unit quaternion (the subgroup method for SO(3)).
            float u1 = (float)random.NextDouble();
            float u2 = (float)random.NextDouble() * 2f * MathF.PI;
            float u3 = (float)random.NextDouble() * 2f * MathF.PI;
            float a = MathF.Sqrt(1f - u1);
            float b = MathF.Sqrt(u1);
            return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
        }
    }
}
