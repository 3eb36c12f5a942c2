/*
 * Keeps the running animators in a list whose slots the animators remember in runnerIndex, so
 * joining and leaving need no search. Update walks the slots once per frame; Remove only empties a
 * slot, and Compact closes the gaps after the walk. Animators can therefore start or stop from
 * inside an Advance call without shifting the ones still to come.
 */
namespace LiveWallpaper.Engine.Animation;

/// <summary>
/// Advances the running animators of one engine once per frame, in the after-updates stage, in the
/// order they started running. Allocation-free per frame.
/// </summary>
public sealed class AnimatorRunner
{
    private readonly SceneEngine engine;
    private readonly List<Animator?> animators = new();
    private bool compactNeeded;

    private AnimatorRunner(SceneEngine engine)
    {
        this.engine = engine;
        engine.Services.On(FrameStage.AfterUpdates, Update, StageOrder.Animators);
    }

    /// <summary>The runner of <paramref name="engine"/>, made and joined to its frame on first use.</summary>
    public static AnimatorRunner Of(SceneEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.GetOrAdd(() => new AnimatorRunner(engine));
    }

    /// <summary>Animators that currently run.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < animators.Count; i++)
            {
                if (animators[i] != null) n++;
            }
            return n;
        }
    }

    internal void Add(Animator animator)
    {
        // An index of zero or more means the animator already holds a slot, so a second Add
        // changes nothing.
        if (animator.runnerIndex >= 0) return;
        animator.runnerIndex = animators.Count;
        animators.Add(animator);
    }

    internal void Remove(Animator animator)
    {
        int i = animator.runnerIndex;
        if (i < 0) return;
        if (i < animators.Count && animators[i] == animator) animators[i] = null;
        animator.runnerIndex = -1;
        compactNeeded = true;
    }

    private void Update()
    {
        float dt = engine.Clock.FrameTime;
        // The count is taken before the loop, so an animator added during the walk first advances
        // next frame.
        int count = animators.Count;
        for (int i = 0; i < count; i++)
        {
            var a = animators[i];
            if (a == null || !a.IsActiveAndEnabled) continue;
            try
            {
                a.Advance(dt);
            }
            catch (Exception e)
            {
                engine.LogFault(e, a.IsGone ? null : a.SceneObject);
            }
        }
        if (compactNeeded) Compact();
    }

    private void Compact()
    {
        compactNeeded = false;
        int write = 0;
        for (int read = 0; read < animators.Count; read++)
        {
            var a = animators[read];
            if (a == null) continue;
            // The index must follow the move, or Remove would miss the slot: with A, empty, B the
            // index of B goes from 2 to 1.
            a.runnerIndex = write;
            animators[write++] = a;
        }
        if (write < animators.Count) animators.RemoveRange(write, animators.Count - write);
    }
}
