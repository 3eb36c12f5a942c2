using System.Collections;

namespace LiveWallpaper.Engine.Routines;

/// <summary>
/// A running step-wise routine. It belongs to the component that started it and ends with it:
/// when the component is removed or destroyed, or its object hidden or destroyed. An exception
/// thrown by a step ends this routine alone; its cleanup (<c>finally</c> blocks) runs.
/// </summary>
public sealed class Routine
{
    internal readonly IEnumerator body;
    internal long lastStepFrame = -1;
    internal double resumeAt;
    internal object? waiting;
    internal bool waitsForTime;
    internal bool waitsForRealTime;

    internal Routine(Component owner, IEnumerator body, bool survivesHide, RoutineScheduler scheduler)
    {
        Owner = owner;
        this.body = body;
        SurvivesHide = survivesHide;
        Scheduler = scheduler;
    }

    public Component Owner { get; }

    /// <summary>True once the routine has run to its end, failed or been stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Timed calls survive hiding their object; routines do not.</summary>
    internal bool SurvivesHide { get; }

    internal string? CallName { get; set; }

    internal RoutineScheduler Scheduler { get; }

    /// <summary>Ends the routine now, running its cleanup.</summary>
    public void Stop() => Scheduler.Stop(this);
}
