using System.Collections;
using System.Reflection;
using LiveWallpaper.Engine.Time;

namespace LiveWallpaper.Engine.Routines;

/// <summary>
/// Runs step-wise routines and timed calls. A routine runs inside the start call up to its first
/// wait, and is resumed at the earliest in the routine phase of the frame after the one that step
/// belongs to (a step run between frames belongs to the coming frame).
/// </summary>
public sealed class RoutineScheduler
{
    private readonly SceneEngine engine;
    private readonly List<Routine?> routines = new();
    private readonly Dictionary<(Type, string), MethodInfo?> callMethods = new();
    private bool compactNeeded;

    internal RoutineScheduler(SceneEngine engine)
    {
        this.engine = engine;
    }

    /// <summary>Routines still running.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var r in routines)
            {
                if (r is { IsDone: false }) n++;
            }
            return n;
        }
    }

    internal Routine Start(Component owner, IEnumerator body, bool survivesHide)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body, survivesHide, this);
        if (owner.IsGone || (!survivesHide && !owner.SceneObject.ActiveInHierarchy))
        {
            engine.Log.Warning($"Routine couldn't be started because the object '{owner.Name}' is inactive or destroyed.", owner.SceneObject);
            routine.IsDone = true;
            return routine;
        }
        routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void StartCall(Component owner, string operation, float delay, float interval)
    {
        var method = FindCallMethod(owner.GetType(), operation);
        if (method == null)
        {
            engine.Log.Error($"Trying to call the operation '{operation}' of {owner.GetType().Name}, which has no such operation without parameters.", owner.SceneObject);
            return;
        }
        var routine = Start(owner, CallBody(owner, method, delay, interval), survivesHide: true);
        routine.CallName = operation;
    }

    internal void CancelCalls(Component owner, string? operation)
    {
        foreach (var r in routines)
        {
            if (r is { IsDone: false } && r.Owner == owner && r.CallName != null && (operation == null || r.CallName == operation)) Stop(r);
        }
    }

    internal bool IsCallPending(Component owner, string? operation)
    {
        foreach (var r in routines)
        {
            if (r is { IsDone: false } && r.Owner == owner && r.CallName != null && (operation == null || r.CallName == operation)) return true;
        }
        return false;
    }

    internal void StopAll(Component owner) => StopOwned(owner, StopKind.RoutinesOnly);

    /// <summary>Ends the routines of every component on this object (not its timed calls), when it is hidden.</summary>
    internal void StopForHiddenComponent(Component owner) => StopOwned(owner, StopKind.EndedByHiding);

    /// <summary>Ends every routine and call of a destroyed component.</summary>
    internal void StopForDestroyed(Component owner) => StopOwned(owner, StopKind.All);

    internal void Stop(Routine routine)
    {
        if (routine.IsDone) return;
        routine.IsDone = true;
        compactNeeded = true;
        if (routine.body is IDisposable d)
        {
            try
            {
                d.Dispose();
            }
            catch (Exception e)
            {
                engine.LogFault(e, routine.Owner.SceneObject);
            }
        }
    }

    /// <summary>The routine phase of a frame: resumes every routine whose wait is over.</summary>
    internal void ResumeDue()
    {
        long frame = engine.Clock.FrameCount;
        // Routines started during this pass are appended and skipped (their last step is this frame).
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r == null || r.IsDone || r.lastStepFrame >= frame) continue;
            if (IsDue(r)) Advance(r);
        }
        if (compactNeeded)
        {
            routines.RemoveAll(r => r == null || r.IsDone);
            compactNeeded = false;
        }
    }

    private bool IsDue(Routine r)
    {
        switch (r.waiting)
        {
            case null:
                if (r.waitsForTime) return engine.Clock.GameTime >= r.resumeAt - TimeWindow.Tolerance;
                if (r.waitsForRealTime) return engine.Clock.UnscaledGameTime >= r.resumeAt - TimeWindow.Tolerance;
                return true;
            case Routine other:
                return other.IsDone;
            case WaitUntil until:
                try
                {
                    return until.Condition();
                }
                catch (Exception e)
                {
                    engine.LogFault(e, r.Owner.SceneObject);
                    Stop(r);
                    return false;
                }
        }
        return true;
    }

    private void Advance(Routine r)
    {
        // A step run between frames belongs to the coming frame: its one-frame wait ends in the frame
        // after, once the scene loads asked for beside it have taken effect.
        r.lastStepFrame = engine.CurrentWorkFrame;
        r.waiting = null;
        r.waitsForTime = false;
        r.waitsForRealTime = false;
        bool more;
        try
        {
            more = r.body.MoveNext();
        }
        catch (Exception e)
        {
            // The iterator has already run its finally blocks while the exception left it.
            r.IsDone = true;
            compactNeeded = true;
            engine.LogFault(e, r.Owner.IsGone ? null : r.Owner.SceneObject);
            return;
        }
        if (r.IsDone) return;
        if (!more)
        {
            r.IsDone = true;
            compactNeeded = true;
            return;
        }
        switch (r.body.Current)
        {
            case null:
                break;
            case WaitSeconds w:
                r.waitsForTime = true;
                r.resumeAt = engine.Clock.GameTime + w.Seconds;
                break;
            case WaitRealSeconds w:
                r.waitsForRealTime = true;
                r.resumeAt = engine.Clock.UnscaledGameTime + w.Seconds;
                break;
            case Routine other:
                r.waiting = other;
                break;
            case WaitUntil u:
                r.waiting = u;
                break;
            case IEnumerator nested:
                r.waiting = Start(r.Owner, nested, r.SurvivesHide);
                break;
            default:
                // Any other value waits one frame.
                break;
        }
    }

    private enum StopKind
    {
        /// <summary>Step-wise routines, not timed calls.</summary>
        RoutinesOnly,

        /// <summary>What ends when the owner's object is hidden (everything but timed calls).</summary>
        EndedByHiding,

        All,
    }

    // No closure: hiding pooled effects stops their routines many times a second.
    private void StopOwned(Component owner, StopKind kind)
    {
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r == null || r.IsDone || r.Owner != owner) continue;
            bool stop = kind switch
            {
                StopKind.RoutinesOnly => r.CallName == null,
                StopKind.EndedByHiding => !r.SurvivesHide,
                _ => true,
            };
            if (stop) Stop(r);
        }
    }

    private IEnumerator CallBody(Component owner, MethodInfo method, float delay, float interval)
    {
        if (delay > 0f) yield return new WaitSeconds(delay);
        else yield return null;
        while (true)
        {
            try
            {
                method.Invoke(owner, null);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                engine.LogFault(e.InnerException, owner.SceneObject);
            }
            if (interval <= 0f) yield break;
            yield return new WaitSeconds(interval);
        }
    }

    private MethodInfo? FindCallMethod(Type type, string operation)
    {
        if (callMethods.TryGetValue((type, operation), out var m)) return m;
        for (var t = type; t != null && m == null; t = t.BaseType)
        {
            m = t.GetMethod(operation, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        }
        callMethods[(type, operation)] = m;
        return m;
    }
}
