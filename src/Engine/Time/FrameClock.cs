namespace LiveWallpaper.Engine.Time;

/// <summary>
/// The engine's clock. Seconds since start are kept as <see cref="double"/> because a wallpaper
/// runs for weeks. Inside physics steps <see cref="FrameTime"/> answers the step interval and
/// <see cref="GameTime"/> the physics time.
/// </summary>
public sealed class FrameClock
{
    private float timeScale = 1f;
    private float physicsStepInterval = 0.02f;
    private float frameTime;
    private double gameTime;

    /// <param name="start">Seconds the clock reads before the first frame.</param>
    public FrameClock(double start = 0)
    {
        if (!double.IsFinite(start) || start < 0) throw new ArgumentOutOfRangeException(nameof(start), "The clock starts at 0 seconds or later.");
        gameTime = start;
        UnscaledGameTime = start;
        PhysicsTime = start;
    }

    /// <summary>Scaled seconds of the current frame (the step interval inside a physics step).</summary>
    public float FrameTime => InPhysicsStep ? physicsStepInterval : frameTime;

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledFrameTime { get; private set; }

    /// <summary>Scaled seconds since the engine started (the physics time inside a physics step).</summary>
    public double GameTime => InPhysicsStep ? PhysicsTime : gameTime;

    /// <summary>Seconds of <see cref="ShaderTime"/> before it starts again from 0.</summary>
    public const double ShaderTimePeriod = 3600;

    /// <summary>
    /// Game time for shaders (their <c>time</c> value), which take single precision: it repeats every
    /// <see cref="ShaderTimePeriod"/> seconds, so that after weeks it still moves in steps of a frame
    /// rather than of a quarter second (a float of the whole game time would).
    /// </summary>
    public float ShaderTime => (float)(GameTime % ShaderTimePeriod);

    /// <summary>Real seconds since the engine started.</summary>
    public double UnscaledGameTime { get; private set; }

    /// <summary>Scaled seconds simulated by physics so far.</summary>
    public double PhysicsTime { get; internal set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Multiplier of scaled time, 0 or more; 0 pauses scaled time.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "The time scale must be 0 or more.");
            timeScale = value;
        }
    }

    /// <summary>Frames per second the player aims for; -1 means the platform default. Process-wide; the last writer wins.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Scaled seconds between two physics steps.</summary>
    public float PhysicsStepInterval
    {
        get => physicsStepInterval;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "The physics step interval must be positive.");
            physicsStepInterval = value;
        }
    }

    /// <summary>The longest scaled frame time counted in one frame; longer frames are cut to it.</summary>
    public float MaximumFrameTime { get; set; } = 1f / 3f;

    /// <summary>True while physics-step callbacks and the physics world run.</summary>
    public bool InPhysicsStep { get; internal set; }

    internal void BeginFrame(float unscaledSeconds)
    {
        if (float.IsNaN(unscaledSeconds) || unscaledSeconds < 0f) unscaledSeconds = 0f;
        FrameCount++;
        UnscaledFrameTime = unscaledSeconds;
        UnscaledGameTime += unscaledSeconds;
        frameTime = MathF.Min(unscaledSeconds, MaximumFrameTime) * timeScale;
        gameTime += frameTime;
    }
}
