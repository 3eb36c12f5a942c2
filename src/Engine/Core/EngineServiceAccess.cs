using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Time;

namespace LiveWallpaper.Engine;

/// <summary>
/// Each engine's own random numbers and local clock, kept in its <see cref="SceneEngine.Services"/> and
/// reached as <c>RandomNumbers.Of(engine)</c> and <c>LocalClock.Of(engine)</c>, so that the generator
/// and the clock themselves know nothing of the engine.
/// </summary>
public static class RandomNumbersOfEngine
{
    extension(RandomNumbers)
    {
        /// <summary>The generator of <paramref name="engine"/>, made unseeded on first use.</summary>
        public static RandomNumbers Of(SceneEngine engine)
        {
            ArgumentNullException.ThrowIfNull(engine);
            return engine.Services.GetOrAdd(static () => RandomNumbers.Unseeded());
        }
    }
}

/// <summary>The local clock of each engine (see <see cref="RandomNumbersOfEngine"/>).</summary>
public static class LocalClockOfEngine
{
    extension(LocalClock)
    {
        /// <summary>The clock of <paramref name="engine"/>, made on first use (system local time, current culture).</summary>
        public static LocalClock Of(SceneEngine engine)
        {
            ArgumentNullException.ThrowIfNull(engine);
            return engine.Services.GetOrAdd(static () => new LocalClock());
        }
    }
}
