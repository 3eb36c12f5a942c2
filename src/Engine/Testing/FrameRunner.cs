using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.Engine.Testing;

/// <summary>
/// Runs an engine without a window: steps frames at a fixed frame time, feeds input from a
/// <see cref="ScriptedInputDevice"/> and keeps the whole log; the engine's random numbers are seeded. Tests and the headless player use it.
/// </summary>
public sealed class FrameRunner : IDisposable
{
    public FrameRunner(EngineOptions? options = null, float frameTime = 1f / 60f)
    {
        if (!(frameTime > 0f)) throw new ArgumentOutOfRangeException(nameof(frameTime), "The frame time must be positive.");
        Engine = new SceneEngine(options);
        FrameTime = frameTime;
        Input = new ScriptedInputDevice();
        Engine.InputDevice = Input;
        Log = new CapturingLogSink();
        Engine.Log.AddSink(Log);
        // Headless runs repeat exactly: the engine's random numbers start from a fixed seed.
        RandomNumbers.Of(Engine).Seed(RandomSeed);
    }

    /// <summary>The seed a runner gives the engine's random numbers.</summary>
    public const int RandomSeed = 20261231;

    public SceneEngine Engine { get; }

    public ScriptedInputDevice Input { get; }

    public CapturingLogSink Log { get; }

    /// <summary>Real seconds per frame.</summary>
    public float FrameTime { get; set; }

    /// <summary>Ends the engine (see <see cref="SceneEngine.Dispose"/>).</summary>
    public void Dispose() => Engine.Dispose();

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(FrameTime);
    }

    /// <summary>Runs as many frames as make up <paramref name="seconds"/> (rounded up).</summary>
    public void StepSeconds(double seconds) => Step((int)Math.Ceiling(seconds / FrameTime - 1e-6));

    /// <summary>Runs frames until <paramref name="done"/> answers true; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Engine.Step(FrameTime);
        }
        return done();
    }
}
