/*
 * Checks that a fault which keeps coming back does not flood the log. Components throw from their
 * frame callback or from a routine while a FrameRunner steps at 60 frames a second, and the tests
 * count the entries in runner.Log. The first three entries of a fault are written in full; later
 * ones are muted and summed up in an error entry after each minute of repeats. A fault is told
 * apart by its object and by the place that throws, not by its message.
 */
using System.Collections;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Testing;
using Xunit.Abstractions;

namespace Engine.Tests.Core;

/// <summary>A component that fails every frame fills the log with its first few failures and a count now and then, not a trace a frame.</summary>
public class FaultMutingTests
{
    private readonly ITestOutputHelper output;

    public FaultMutingTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    private sealed class Thrower : Component
    {
        public int Frames;
        /// <summary>
        /// Splits the failures over two places: even frames throw the ArgumentException and odd
        /// ones the other, so each place fails every second frame.
        /// </summary>
        public bool Second;

        protected internal override void OnFrame()
        {
            // Counted before the throw, so the number is also the count of failures.
            Frames++;
            // The message changes every frame: still the same fault.
            if (Second && Frames % 2 == 0) throw new ArgumentException($"other place, frame {Frames}");
            throw new InvalidOperationException($"broken at frame {Frames}");
        }
    }

    private sealed class RoutineThrower : Component
    {
        protected internal override void OnStart() => StartRoutine(Body());

        private IEnumerator Body()
        {
            // Waits for a later frame, so the throw comes from the engine resuming the routine and
            // not from the call that started it.
            yield return null;
            throw new InvalidOperationException("a routine step failed");
        }

        public void Restart() => StartRoutine(Body());
    }

    private static FrameRunner Runner()
    {
        var runner = new FrameRunner(frameTime: 1f / 60f);
        runner.Engine.Scenes.RegisterBuiltIn("T", _ => { });
        runner.Engine.Scenes.LoadNow("T");
        // With full traces on, each exception entry carries a stack trace, which the length test
        // below asks for.
        runner.Engine.Log.SetFullStackTraces(LogKind.Exception, true);
        return runner;
    }

    [Fact]
    public void EveryFrame_TwoMinutes_ThreeEntriesInFull_ThenACountEveryMinute()
    {
        var runner = Runner();
        var thrower = runner.Engine.CreateObject("Bell").AddComponent<Thrower>();
        var text = new StringWriter();
        // Joined before the first step, so that the text holds the first entries, from which the
        // length of one is measured.
        runner.Engine.Log.AddSink(new TextLogSink(text));
        // 125 s at 60 frames a second are 7,500 frames: enough for two counts, one at about 60 s
        // and one at about 120 s, but not for a third.
        runner.Step(60 * 125);

        Assert.Equal(7500, thrower.Frames);
        var exceptions = runner.Log.OfKind(LogKind.Exception).ToList();
        Assert.Equal(3, exceptions.Count);
        Assert.All(exceptions, e => Assert.False(string.IsNullOrEmpty(e.StackTrace)));
        Assert.Equal("System.InvalidOperationException: broken at frame 1", exceptions[0].Message);
        var counts = runner.Log.OfKind(LogKind.Error).Select(e => e.Message).ToList();
        Assert.Equal(2, counts.Count);
        Assert.All(counts, m => Assert.StartsWith("The exception System.InvalidOperationException from 'Bell' was thrown ", m));
        // 60 s of repeats after the third entry (frame 3), at 60 frames a second.
        Assert.Contains("was thrown 3,600 more times in the last 60 s (3,603 in all;", counts[0]);
        // 7,500 failures less the three written in full. Those summed up in the counts stay in
        // this number.
        Assert.Equal(7497, runner.Engine.Faults.MutedCount);
        // Unmuted, every one of the 7,500 failures would have been an entry as long as the first.
        long unmuted = 7500L * (text.ToString().IndexOf("System.InvalidOperationException: broken at frame 2", StringComparison.Ordinal) is int second and > 0 ? second - text.ToString().IndexOf("System.InvalidOperationException: broken at frame 1", StringComparison.Ordinal) : 0);
        // 86,400 s in a day / 125 s = 691.2 runs of this length. These lines only report sizes; no
        // check depends on them.
        output.WriteLine($"unmuted, the same 125 s would have logged about {unmuted:N0} characters ({unmuted * 691.2 / 1e9:0.0} GB a day)");
        output.WriteLine($"a fault every frame for 125 s at 60 fps: {text.ToString().Length:N0} characters of log ({exceptions.Count} entries in full, {counts.Count} counts); a day of it adds about {1440 * (counts[0].Length + 2):N0} characters of counts");
    }

    [Fact]
    public void DifferentPlacesAndObjects_AreDifferentFaults()
    {
        var runner = Runner();
        var a = runner.Engine.CreateObject("A").AddComponent<Thrower>();
        a.Second = true;
        runner.Engine.CreateObject("B").AddComponent<Thrower>();
        // A throws 50 times from each of its two places and B 100 times from one. All this takes
        // under two seconds, so no count falls due yet.
        runner.Step(100);
        var exceptions = runner.Log.OfKind(LogKind.Exception).ToList();
        // A: two places, three each; B: one place, three.
        Assert.Equal(9, exceptions.Count);
        Assert.Equal(3, exceptions.Count(e => e.Message.StartsWith("System.ArgumentException", StringComparison.Ordinal)));
        Assert.Equal(3, exceptions.Count(e => ReferenceEquals(e.Context, runner.Engine.FindObject("B"))));
    }

    [Fact]
    public void RoutineFailures_AreMutedAsWell()
    {
        var runner = Runner();
        var c = runner.Engine.CreateObject("R").AddComponent<RoutineThrower>();
        for (int i = 0; i < 50; i++)
        {
            // One frame brings the routine to its wait and the next can make it throw, so each
            // round adds a failure before the restart.
            runner.Step(2);
            c.Restart();
        }
        Assert.Equal(3, runner.Log.OfKind(LogKind.Exception).Count());
        // Around 50 failures less the three logged; the bound leaves room for a round or two at
        // the ends.
        Assert.True(runner.Engine.Faults.MutedCount >= 45);
    }

    [Fact]
    public void AFaultThatStops_AndOthersAfterIt_AreStillLogged()
    {
        var runner = Runner();
        var obj = runner.Engine.CreateObject("Once");
        var thrower = obj.AddComponent<Thrower>();
        runner.Step(10);
        thrower.Enabled = false;
        // A new object that fails the same way is a new source: its first entries are logged.
        runner.Engine.CreateObject("Next").AddComponent<Thrower>();
        // Three entries came from the first object's ten frames. The new one fails twice and stays
        // under its own limit of three, so both are logged: 3 + 2 = 5.
        runner.Step(2);
        Assert.Equal(5, runner.Log.OfKind(LogKind.Exception).Count());
    }
}
