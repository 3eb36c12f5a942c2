namespace LiveWallpaper.Engine.Routines;

/// <summary>
/// What a step-wise routine yields to wait. Yielding null waits one frame; a <see cref="WaitSeconds"/>
/// waits scaled game time; a <see cref="Routine"/> waits until that routine has ended.
/// </summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds)
    {
        Seconds = seconds;
    }

    /// <summary>Seconds of scaled game time; at time scale 0 the wait never ends.</summary>
    public float Seconds { get; }
}

/// <summary>Waits until the test answers true, checked once per frame in the routine phase.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition)
    {
        Condition = condition ?? throw new ArgumentNullException(nameof(condition));
    }

    public Func<bool> Condition { get; }
}

/// <summary>Waits real (unscaled) seconds.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}
