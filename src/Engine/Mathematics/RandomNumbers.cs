namespace LiveWallpaper.Engine;

/// <summary>
/// The engine's uniform random numbers, one source per engine (<see cref="Of"/>), so that a test can
/// seed it and replay a scene's random choices. Whole-number ranges leave out their upper end; real
/// ranges include both ends. Main thread only, like the rest of the engine.
/// </summary>
public sealed class RandomNumbers
{
    // 2^24 steps: every value is exact in single precision, and the top step reaches 1 itself.
    private const int Steps = 1 << 24;
    private Random random;

    private RandomNumbers(Random random) => this.random = random;

    /// <summary>The random numbers of <paramref name="engine"/>, made (unseeded) on first use.</summary>
    public static RandomNumbers Of(SceneEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.GetOrAdd(static () => new RandomNumbers(new Random()));
    }

    /// <summary>Restarts the sequence from <paramref name="seed"/>: the same seed gives the same choices.</summary>
    public void Seed(int seed) => random = new Random(seed);

    /// <summary>A whole number from <paramref name="minInclusive"/> to <paramref name="maxExclusive"/> - 1, each equally likely; <paramref name="minInclusive"/> when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>A real number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A real number from 0 to 1, both included.</summary>
    public float Value => random.Next(0, Steps + 1) / (float)Steps;
}
