using System.Numerics;
using LiveWallpaper.Engine.Assets;

namespace LiveWallpaper.Engine.Tweening;

/// <summary>How a tween with more than one loop starts its next loop.</summary>
public enum LoopKind
{
    /// <summary>Each loop runs from the start value to the end value again.</summary>
    Restart,

    /// <summary>Loops alternate direction: start to end, then end to start.</summary>
    Yoyo,
}

/// <summary>Which way an Euler-angle tween turns each angle.</summary>
public enum RotationPath
{
    /// <summary>Each angle turns the shorter way round to its target (at most 180 degrees).</summary>
    Shortest,

    /// <summary>Each angle runs through the plain numbers from start to target, so 0 to 720 turns twice.</summary>
    Full,
}

/// <summary>
/// One running value animation, made by a <see cref="TweenRunner"/> (see <see cref="Tweens"/> and
/// <see cref="TweenExtensions"/>) and advanced once per frame in the after-updates stage with scaled
/// frame time. The settings below are chained after creation: <c>t.SetEase(Ease.OutQuint).SetId("hand")</c>.
/// <para>Start values are read when the tween begins (after its delay); a tween of zero duration
/// without delay writes its end value inside the creating call, and its callbacks run in the next update.</para>
/// <para>Lifetime: a tween ends when it completes (unless kept with <see cref="SetAutoKill"/>(false)), when
/// killed, or when its target or link (a scene object, transform, component or asset) is gone. A tween
/// marked <see cref="SetRecyclable"/> goes back to a pool once it ends and is handed out again for a later
/// tween: do not keep a reference to it after its end.</para>
/// </summary>
public sealed class Tween
{
    internal TweenRunner runner = null!;
    internal TweenProperty property;
    internal Vector4 from, to, change;
    internal Quaternion fromQ, toQ;
    internal Vector3 eulerMask;
    internal RotationPath path;
    internal bool hasExplicitFrom;
    internal object? getter;
    internal object? setter;
    internal string? propertyName;
    internal float duration;
    internal float delay;
    internal float delayLeft;
    // Double: a tween that loops for ever runs for weeks, and a float stops advancing after days.
    internal double position;
    internal int loops = 1;
    internal LoopKind loopKind;
    internal Ease ease;
    internal bool playing;
    internal bool backwards;
    internal bool begun;
    internal bool completed;
    internal bool killed;
    internal bool autoKill;
    internal bool recyclable;
    internal bool unscaledTime;
    internal bool callbacksPending;
    internal object? id;
    internal object? target;
    internal object? link;
    internal Action? onUpdate;
    internal Action? onComplete;
    internal Action? onRewind;

    internal Tween() { }

    /// <summary>The tween's id, for <see cref="TweenRunner.KillById"/> and its siblings; none unless set.</summary>
    public object? Id => id;

    /// <summary>What the tween animates (a transform, a material, a light or what its creator gave).</summary>
    public object? Target => target;

    /// <summary>Seconds from start to end of one loop.</summary>
    public float Duration => duration;

    /// <summary>Seconds played so far, over all loops and excluding the delay, going down while playing backwards.</summary>
    public float Elapsed => (float)position;

    public Ease EaseCurve => ease;

    public int Loops => loops;

    /// <summary>True until the tween is killed or ends.</summary>
    public bool IsActive => !killed;

    /// <summary>True while the tween advances each frame (not paused, not at its end).</summary>
    public bool IsPlaying => playing && !killed;

    public bool IsBackwards => backwards;

    /// <summary>True once the tween reached its forward end (it stays true while kept after completion).</summary>
    public bool IsComplete => completed;

    /// <summary>The value last written by a float tween (the X component of vector tweens).</summary>
    public float Value => current.X;

    internal Vector4 current;

    public Tween SetEase(Ease curve) { ease = curve; return this; }

    /// <summary>Sets the curve by name (see <see cref="Easing.TryParse"/>); an unknown name throws.</summary>
    public Tween SetEase(string curveName) { ease = Easing.Parse(curveName); return this; }

    /// <summary>Waits <paramref name="seconds"/> of (scaled) time before the tween begins.</summary>
    public Tween SetDelay(float seconds)
    {
        if (float.IsNaN(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds), "A delay must be 0 or more seconds.");
        delay = seconds;
        if (!begun) delayLeft = seconds;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> loops (-1: for ever) of the kind given.</summary>
    public Tween SetLoops(int count, LoopKind kind = LoopKind.Restart)
    {
        if (count == 0 || count < -1) throw new ArgumentOutOfRangeException(nameof(count), "Loops must be -1 (for ever) or 1 or more.");
        loops = count;
        loopKind = kind;
        return this;
    }

    public Tween SetId(object? tweenId) { id = tweenId; return this; }

    public Tween SetTarget(object? tweenTarget) { target = tweenTarget; return this; }

    /// <summary>Ends the tween with <paramref name="owner"/>: once it (a component, object, transform or asset) is gone, the tween is killed.</summary>
    public Tween SetLink(object? owner) { link = owner; return this; }

    /// <summary>With false the tween stays after completion, so that it can be played backwards or restarted.</summary>
    public Tween SetAutoKill(bool kill) { autoKill = kill; return this; }

    /// <summary>Lets the runner reuse this tween object for a later tween once this one ends.</summary>
    public Tween SetRecyclable(bool recycle) { recyclable = recycle; return this; }

    /// <summary>Advances with real (unscaled) frame time instead of scaled time.</summary>
    public Tween SetUnscaledTime(bool unscaled) { unscaledTime = unscaled; return this; }

    /// <summary>Called after every step that wrote a value.</summary>
    public Tween OnUpdate(Action? callback) { onUpdate = callback; return this; }

    /// <summary>Called when the forward end is reached (after the last loop).</summary>
    public Tween OnComplete(Action? callback) { onComplete = callback; return this; }

    /// <summary>Called when the start is reached while playing backwards, and by <see cref="Rewind"/>.</summary>
    public Tween OnRewind(Action? callback) { onRewind = callback; return this; }

    /// <summary>Stops advancing; <see cref="Play"/> goes on from here.</summary>
    public Tween Pause() { playing = false; return this; }

    /// <summary>Goes on in the current direction.</summary>
    public Tween Play()
    {
        if (killed) return this;
        if (backwards ? position > 0f || !begun : !completed) playing = true;
        return this;
    }

    /// <summary>Plays forwards from where the tween is; nothing when it already stands at its end.</summary>
    public Tween PlayForward()
    {
        if (killed) return this;
        backwards = false;
        if (!completed) playing = true;
        return this;
    }

    /// <summary>Plays backwards from where the tween is towards its start; nothing when it stands at its start.</summary>
    public Tween PlayBackward()
    {
        if (killed) return this;
        backwards = true;
        if (begun && position > 0f)
        {
            completed = false;
            playing = true;
        }
        return this;
    }

    /// <summary>Starts again from the start (start values are kept), playing forwards.</summary>
    public Tween Restart()
    {
        if (killed) return this;
        backwards = false;
        completed = false;
        delayLeft = delay;
        position = 0f;
        if (begun) Write();
        playing = true;
        return this;
    }

    /// <summary>Jumps back to the start and pauses, calling the rewind callback.</summary>
    public Tween Rewind()
    {
        if (killed) return this;
        playing = false;
        completed = false;
        backwards = false;
        delayLeft = delay;
        bool moved = position > 0f;
        position = 0f;
        if (begun)
        {
            Write();
            if (moved) runner.Call(onRewind, this);
        }
        return this;
    }

    /// <summary>Jumps to the forward end, writes the end value and completes (infinite loops: the end of the current loop).</summary>
    public void Complete()
    {
        if (killed || completed) return;
        if (!begun) Begin();
        double total = TotalDuration;
        if (double.IsPositiveInfinity(total)) total = (Math.Floor(position / Math.Max(duration, 1e-6)) + 1) * duration;
        position = total;
        backwards = false;
        Write(atEnd: true);
        runner.Call(onUpdate, this);
        Finish();
    }

    /// <summary>Ends the tween where it stands, or, with <paramref name="complete"/>, after jumping to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete) Complete();
        killed = true;
        playing = false;
    }

    internal double TotalDuration => loops < 0 ? double.PositiveInfinity : (double)duration * loops;

    internal void Reset()
    {
        property = default;
        from = to = change = current = default;
        fromQ = toQ = Quaternion.Identity;
        eulerMask = Vector3.One;
        path = RotationPath.Shortest;
        hasExplicitFrom = false;
        getter = setter = null;
        propertyName = null;
        duration = delay = delayLeft = 0f;
        position = 0;
        loops = 1;
        loopKind = LoopKind.Restart;
        playing = backwards = begun = completed = killed = recyclable = unscaledTime = callbacksPending = false;
        id = target = link = null;
        onUpdate = onComplete = onRewind = null;
    }

    /// <summary>One frame: <paramref name="dt"/> seconds, scaled or real as the tween asks.</summary>
    internal void Advance(float dt)
    {
        if (callbacksPending)
        {
            // A zero-length tween already wrote its end value when it was made; now report it.
            callbacksPending = false;
            if (delayLeft <= 0f && !backwards)
            {
                runner.Call(onUpdate, this);
                Finish();
                return;
            }
        }
        if (!backwards && delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        if (!begun) Begin();
        double total = TotalDuration;
        if (backwards)
        {
            position -= dt;
            if (position <= 0)
            {
                position = 0;
                Write();
                runner.Call(onUpdate, this);
                playing = false;
                runner.Call(onRewind, this);
                return;
            }
        }
        else
        {
            position += dt;
            if (position >= total)
            {
                position = total;
                Write(atEnd: true);
                runner.Call(onUpdate, this);
                Finish();
                return;
            }
        }
        Write();
        runner.Call(onUpdate, this);
    }

    /// <summary>Called by the runner when a zero-length tween is made: it takes effect at once.</summary>
    internal void ApplyAtOnce()
    {
        Begin();
        position = 0f;
        Write(atEnd: true);
        callbacksPending = true;
    }

    private void Finish()
    {
        completed = true;
        playing = false;
        runner.Call(onComplete, this);
        // The completion callback may have played the tween again (for instance backwards).
        if (autoKill && !playing) killed = true;
    }

    internal void Begin()
    {
        begun = true;
        TweenApply.CaptureStart(this);
    }

    /// <summary>Writes the value for the current position; <paramref name="atEnd"/> marks the forward end of the last loop.</summary>
    internal void Write(bool atEnd = false) => TweenApply.Write(this, EaseAt(position, atEnd));

    private float EaseAt(double pos, bool atEnd)
    {
        if (duration <= 0f) return atEnd ? 1f : 0f;
        long loop;
        float local;
        if (atEnd)
        {
            loop = loops < 0 ? (long)Math.Round(pos / duration) - 1 : loops - 1;
            local = duration;
        }
        else
        {
            loop = (long)Math.Floor(pos / duration);
            local = (float)Math.Clamp(pos - loop * (double)duration, 0, duration);
        }
        if (loopKind == LoopKind.Yoyo && (loop & 1) == 1) local = duration - local;
        return Easing.Evaluate(ease, local / duration);
    }

    internal bool LinkGone()
    {
        return IsGone(target) || IsGone(link);
    }

    private static bool IsGone(object? o) => o switch
    {
        null => false,
        SceneObject so => so.IsGone,
        Transform tr => tr.SceneObject.IsGone,
        Component c => c.IsGone,
        Asset a => a.IsGone,
        _ => false,
    };
}
