using System.Diagnostics;

namespace LiveWallpaper.Engine;

public sealed partial class SceneEngine
{
    private double physicsAccumulator;
    private long memoryReleaseFrame = -1;

    /// <summary>
    /// A single-mode scene load has just unloaded scenes: collect what they held before the new scene
    /// is built, and return the freed native memory two frames later, once the renderer has freed
    /// their uploads (see <see cref="MemoryRelease"/>).
    /// </summary>
    internal void ReleaseUnloadedScenes()
    {
        if (!MemoryRelease.AfterSceneSwitch) return;
        SceneReleases++;
        MemoryRelease.Collect();
        memoryReleaseFrame = Clock.FrameCount + 2;
    }

    /// <summary>
    /// How many scene switches so far released what the scenes they unloaded held. A renderer that keeps
    /// compiled programs or render targets for whatever draws drops the ones the next frames do not use
    /// when this changes, before the native heap is trimmed two frames after the switch.
    /// </summary>
    public int SceneReleases { get; private set; }

    private void ReleaseMemoryWhenDue()
    {
        if (memoryReleaseFrame < 0 || Clock.FrameCount < memoryReleaseFrame) return;
        memoryReleaseFrame = -1;
        MemoryRelease.TrimNativeHeap();
    }

    /// <summary>
    /// Runs one frame of <paramref name="unscaledFrameTime"/> real seconds, in this order: input →
    /// pending start steps → 0..n physics steps (physics-step callbacks, then the physics world and its
    /// contact events) → pointer events on colliders → per-frame updates → value animation → resumed
    /// routines → after-all-updates → render → immediate-mode pass → end of frame (deferred destroys
    /// and removals, then pending scene loads with their scene-loaded notifications).
    /// <para>Work done between two frames (a host command, a test's call) belongs to the coming frame:
    /// a scene load it asks for takes effect at that frame's end, and a routine step it runs counts as
    /// that frame's, so a routine that waits one frame resumes only after that scene switch.</para>
    /// </summary>
    public void Step(float unscaledFrameTime)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        current = this;
        InFrame = true;
        try
        {
            StepFrame(unscaledFrameTime);
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>True while <see cref="Step"/> runs a frame; false between frames.</summary>
    public bool InFrame { get; private set; }

    /// <summary>The frame that work done now belongs to: the running one, or between frames the coming one.</summary>
    internal long CurrentWorkFrame => InFrame ? Clock.FrameCount : Clock.FrameCount + 1;

    private void StepFrame(float unscaledFrameTime)
    {
        Clock.BeginFrame(unscaledFrameTime);
        ReadInput();
        Services.Run(FrameStage.BeginFrame, this);
        RunPendingStarts();
        RunPhysicsSteps();
        Services.Run(FrameStage.PointerEvents, this);
        RunList(frameList, static c => c.OnFrame());
        Services.Run(FrameStage.AfterUpdates, this);
        Routines.ResumeDue();
        RunList(afterFrameList, static c => c.OnAfterFrame());
        Services.Run(FrameStage.BeforeRender, this);
        Services.Run(FrameStage.Render, this);
        Services.Run(FrameStage.BeforeGui, this);
        RunList(guiList, static c => c.OnImmediateGui());
        Services.Run(FrameStage.AfterGui, this);
        EndOfFrame();
        Services.Run(FrameStage.EndFrame, this);
        ReleaseMemoryWhenDue();
    }

    private void ReadInput()
    {
        Input.BeginFrame();
        if (InputDevice != null)
        {
            try
            {
                InputDevice.Poll(Input);
            }
            catch (Exception e)
            {
                LogFault(e);
            }
        }
        Input.EndPoll(Clock.UnscaledFrameTime);
    }

    private void RunPendingStarts()
    {
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            var c = pendingStarts[i];
            c.startQueued = false;
            if (c.IsGone || !c.running || c.started) continue;
            c.started = true;
            Invoke(c, static x => x.OnStart());
            if (c.running && !c.IsGone) JoinLists(c);
        }
        pendingStarts.Clear();
    }

    private void RunPhysicsSteps()
    {
        float interval = Clock.PhysicsStepInterval;
        physicsAccumulator += Clock.FrameTime;
        int maxSteps = Math.Max(1, (int)MathF.Ceiling(Clock.MaximumFrameTime / interval));
        int steps = 0;
        while (physicsAccumulator + 1e-7 >= interval)
        {
            if (steps++ >= maxSteps)
            {
                // The frame fell too far behind: drop the backlog rather than spiral.
                physicsAccumulator = 0;
                break;
            }
            physicsAccumulator -= interval;
            Clock.PhysicsTime += interval;
            Clock.InPhysicsStep = true;
            try
            {
                RunList(physicsList, static c => c.OnPhysicsStep());
                Services.Run(FrameStage.PhysicsStep, this);
            }
            finally
            {
                Clock.InPhysicsStep = false;
            }
        }
    }

    private void RunList(List<Component?> list, Action<Component> callback)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c == null || !c.running) continue;
            try
            {
                callback(c);
            }
            catch (Exception e)
            {
                LogFault(e, c.IsGone ? null : c.SceneObject);
            }
        }
    }

    private void EndOfFrame()
    {
        FlushDestroys();
        Scenes.ProcessPending();
        Compact(frameList, ComponentHooks.Frame);
        Compact(afterFrameList, ComponentHooks.AfterFrame);
        Compact(physicsList, ComponentHooks.PhysicsStep);
        Compact(guiList, ComponentHooks.Immediate);
    }

    /// <summary>Carries out the deferred destroys and removals, including those their end steps ask for.</summary>
    private void FlushDestroys()
    {
        int guard = 0;
        while ((pendingRemovals.Count > 0 || pendingDestroys.Count > 0) && guard++ < 16)
        {
            var removals = pendingRemovals.ToArray();
            pendingRemovals.Clear();
            foreach (var c in removals) DestroyNow(c);
            var destroys = pendingDestroys.ToArray();
            pendingDestroys.Clear();
            foreach (var o in destroys) DestroyNow(o);
        }
    }

    private static void Compact(List<Component?> list, ComponentHooks hook)
    {
        int write = 0;
        for (int read = 0; read < list.Count; read++)
        {
            var c = list[read];
            if (c == null) continue;
            if (c.IsGone || !c.running)
            {
                c.listMembership &= ~(int)hook;
                continue;
            }
            list[write++] = c;
        }
        if (write < list.Count) list.RemoveRange(write, list.Count - write);
        Debug.Assert(list.TrueForAll(c => c != null && (c.listMembership & (int)hook) != 0 && c.running), "A callback list keeps only running members that know they are listed.");
    }
}
