/*
 * Checks when routines and timed calls resume and what ends them. Setup gives a runner and a Host
 * component; tests start one of the Host's enumerators or schedule its Tick, step the runner frame
 * by frame, then compare the Host's Trace or call count. Trace entries mostly carry the frame
 * number, so the expected lists state the exact frame of each resumption. A start between frames
 * and a start inside a frame give different numbers.
 */
using System.Collections;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Routines;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Engine.Testing;

namespace Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Component
    {
        /// <summary>
        /// Shared by the enumerators on this Host, so the order of entries also shows how routines
        /// interleave.
        /// </summary>
        public readonly List<string> Trace = new();
        public int Calls;

        public IEnumerator WaitsSeconds(float seconds)
        {
            Trace.Add("before@" + Clock.FrameCount);
            yield return new WaitSeconds(seconds);
            Trace.Add("after@" + Clock.FrameCount);
        }

        /// <summary>
        /// Records n steps and then an end, so WaitsFrames(2) leaves three entries.
        /// </summary>
        public IEnumerator WaitsFrames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Trace.Add("step@" + Clock.FrameCount);
                yield return null;
            }
            Trace.Add("end@" + Clock.FrameCount);
        }

        public IEnumerator FailsAfterOneFrame()
        {
            // The finally block runs when the step throws, which lets a test see that cleanup
            // happens on failure too.
            try
            {
                Trace.Add("begin");
                yield return null;
                throw new InvalidOperationException("step failed");
            }
            finally
            {
                Trace.Add("cleanup");
            }
        }

        /// <summary>
        /// Cannot finish by itself, so "cleanup" appears just when the enumerator is disposed from
        /// outside.
        /// </summary>
        public IEnumerator Endless()
        {
            try
            {
                while (true) yield return null;
            }
            finally
            {
                Trace.Add("cleanup");
            }
        }

        /// <summary>
        /// Reached by its name through CallLater and CallRepeating, so renaming it breaks the
        /// string "Tick" in the tests.
        /// </summary>
        private void Tick() => Calls++;
    }

    private static (FrameRunner, Host) Setup()
    {
        var runner = TestScenes.WithEmptyScene();
        var host = runner.Engine.CreateObject("host").AddComponent<Host>();
        return (runner, host);
    }

    [Fact]
    public void Start_RunsInsideCaller_UpToFirstWait()
    {
        var (_, host) = Setup();
        host.StartRoutine(host.WaitsFrames(1));
        // No step has been run, so the entry can come just from StartRoutine itself, at frame 0.
        Assert.Equal(new[] { "step@0" }, host.Trace);
    }

    [Fact]
    public void OneFrameWait_StartedInAFrame_ResumesInTheNextFrame()
    {
        var (runner, host) = Setup();
        runner.Step();
        void StartOnce()
        {
            // The handler removes itself first; otherwise each later frame would start another
            // routine.
            runner.Engine.Services.Remove(FrameStage.AfterUpdates, StartOnce);
            host.StartRoutine(host.WaitsFrames(2));
        }
        runner.Engine.Services.On(FrameStage.AfterUpdates, StartOnce, 0);
        runner.Step(3);
        // The first Step made frame 1, so the handler runs in frame 2, and each null wait then
        // costs exactly one frame.
        Assert.Equal(new[] { "step@2", "step@3", "end@4" }, host.Trace);
    }

    [Fact]
    public void OneFrameWait_StartedBetweenFrames_ResumesAfterTheComingFrame()
    {
        // Work done between frames belongs to the coming frame, as a scene load asked for then does:
        // the wait ends after that frame, by when the load has taken effect.
        var (runner, host) = Setup();
        runner.Step();
        host.StartRoutine(host.WaitsFrames(2));
        runner.Engine.Scenes.RegisterBuiltIn("Extra", _ => { });
        runner.Engine.Scenes.Load("Extra", SceneLoadMode.Additive);
        bool loadedBeforeResume = false;
        // One trace entry means that the routine has not moved past its first wait when the scene
        // is reported as loaded.
        runner.Engine.Scenes.SceneLoaded += (_, _) => loadedBeforeResume = host.Trace.Count == 1;
        runner.Step(4);
        // The first wait skips frame 2, the coming one, and ends in 3. The second begins inside a
        // frame and so ends in the next, 4.
        Assert.Equal(new[] { "step@1", "step@3", "end@4" }, host.Trace);
        Assert.True(loadedBeforeResume);
    }

    [Theory]
    [InlineData(0.2f, 1f, 2)]   // 0.1 s frames: 0.2 s of game time have passed two frames later
    [InlineData(0.2f, 0.5f, 4)] // half speed: twice the frames
    [InlineData(0.05f, 1f, 2)]  // shorter than a frame: started between frames, so the frame after the coming one
    public void SecondsWait_CountsScaledTime(float seconds, float timeScale, int framesLater)
    {
        var (runner, host) = Setup();
        runner.Engine.Clock.TimeScale = timeScale;
        runner.Step();
        host.StartRoutine(host.WaitsSeconds(seconds));
        // Stops one frame short, where the trace may hold nothing but the "before" entry.
        runner.Step(framesLater - 1);
        Assert.Single(host.Trace);
        runner.Step();
        // The wait starts at frame 1. At half speed each 0.1 s frame adds 0.05 s, so 0.2 s takes
        // four frames and the entry reads "after@5".
        Assert.Equal("after@" + (1 + framesLater), host.Trace[1]);
    }

    [Fact]
    public void SecondsWait_AtTimeScaleZero_NeverResumes()
    {
        var (runner, host) = Setup();
        // Frames still advance, but they add no scaled time, so the wait cannot run out however
        // many are stepped.
        runner.Engine.Clock.TimeScale = 0f;
        host.StartRoutine(host.WaitsSeconds(0.1f));
        runner.Step(20);
        Assert.Single(host.Trace);
    }

    [Fact]
    public void StepThrows_EndsOnlyThatRoutine_RunsCleanup_Logs()
    {
        var (runner, host) = Setup();
        var failing = host.StartRoutine(host.FailsAfterOneFrame());
        var other = host.StartRoutine(host.WaitsFrames(3));
        // The healthy routine records steps at 0, 2 and 3 and ends at 4, so four frames are needed
        // to see it outlive the failing one.
        runner.Step(4);
        Assert.True(failing.IsDone);
        Assert.Contains("cleanup", host.Trace);
        Assert.Contains(host.Trace, t => t.StartsWith("end@", StringComparison.Ordinal));
        Assert.Single(runner.Log.OfKind(LogKind.Exception));
    }

    [Theory]
    [InlineData("hide")]
    [InlineData("destroy")]
    [InlineData("remove")]
    public void OwnerGoes_RoutineEnds_CleanupRuns(string how)
    {
        var (runner, host) = Setup();
        var r = host.StartRoutine(host.Endless());
        runner.Step();
        switch (how)
        {
            case "hide": host.SceneObject.SetActive(false); break;
            case "destroy": runner.Engine.Destroy(host.SceneObject); break;
            case "remove": runner.Engine.Destroy(host); break;
        }
        // The assertions follow one further frame, so the test does not require the routine to end
        // inside the call itself.
        runner.Step();
        Assert.True(r.IsDone);
        // The exact list also rules out a cleanup that runs twice.
        Assert.Equal(new[] { "cleanup" }, host.Trace);
    }

    [Fact]
    public void ComponentDisabled_RoutineKeepsRunning()
    {
        var (runner, host) = Setup();
        var r = host.StartRoutine(host.WaitsFrames(2));
        // Disabling the component differs from hiding its object: the routine goes on and ends in
        // frame 3.
        host.Enabled = false;
        runner.Step(3);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void WaitForRoutine_ResumesAfterItEnds()
    {
        var (runner, host) = Setup();
        IEnumerator Outer()
        {
            // The inner routine runs to its first wait inside this expression, so "step@0" is
            // recorded before the outer one begins to wait.
            yield return host.StartRoutine(host.WaitsFrames(2));
            host.Trace.Add("outer@" + runner.Engine.Clock.FrameCount);
        }
        host.StartRoutine(Outer());
        runner.Step(5);
        // Started between frames: the inner steps at 0, 2 and ends at 3; the outer resumes the frame after.
        Assert.Equal(new[] { "step@0", "step@2", "end@3", "outer@4" }, host.Trace);
    }

    [Fact]
    public void CallLaterAndRepeating_ByName_IncludingPrivate_CancelStops()
    {
        var (runner, host) = Setup();
        // First call after 0.2 s, then one each 0.3 s: at 0.2, 0.5, 0.8 and so on.
        host.CallRepeating("Tick", 0.2f, 0.3f);
        Assert.True(host.IsCallPending("Tick"));
        runner.Step(2);   // t = 0.2
        Assert.Equal(1, host.Calls);
        runner.Step(3);   // t = 0.5
        Assert.Equal(2, host.Calls);
        host.CancelCalls("Tick");
        // Ten frames are one more second, enough for the calls due at 0.8, 1.1 and 1.4 had they
        // not been cancelled.
        runner.Step(10);
        Assert.Equal(2, host.Calls);
        Assert.False(host.IsCallPending());

        host.CallLater("Tick", 0.1f);
        // Three frames cover the 0.1 s delay several times, so a count of 3 also shows that
        // CallLater fires once.
        runner.Step(3);
        Assert.Equal(3, host.Calls);
    }

    [Fact]
    public void CallLater_UnknownOperation_LoggedAsError()
    {
        var (runner, host) = Setup();
        host.CallLater("Nope", 1f);
        // No frame has been stepped, so the unknown name is reported by the call itself and not
        // when the delay runs out.
        Assert.Single(runner.Log.OfKind(LogKind.Error));
        Assert.False(host.IsCallPending());
    }

    [Fact]
    public void StartOnInactiveObject_RefusedWithWarning()
    {
        var (runner, host) = Setup();
        host.SceneObject.SetActive(false);
        var r = host.StartRoutine(host.WaitsFrames(1));
        // A refused start still returns a routine, already done, so callers can ask for IsDone
        // without a null check.
        Assert.True(r.IsDone);
        // Not even the part before the first wait has run.
        Assert.Empty(host.Trace);
        Assert.Single(runner.Log.OfKind(LogKind.Warning));
    }
}
