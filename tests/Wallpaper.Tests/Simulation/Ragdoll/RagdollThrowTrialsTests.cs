using Xunit.Abstractions;

namespace Wallpaper.Tests.Simulation.Ragdoll;

/// <summary>
/// The ragdoll always gets up: seeded random throws (a grabbed part flicked or dragged anywhere, at
/// any pointer speed up to a whole screen in one frame) and swipes across it, lying or standing, each
/// run headless on its own engine. Every one must end with the figure standing on the floor, its
/// joints holding and every body inside the box.
/// </summary>
public class RagdollThrowTrialsTests
{
    /// <summary>The controller's idle wait plus the get-up clip, and a frame of slack.</summary>
    private const double IdlePlusGetUp = 2.0 + 1.6 + 0.05;

    /// <summary>Longest flight and settling after a release, game seconds: a figure that lodges or jitters runs past it.</summary>
    private const double LongestSettle = 10.0;

    private readonly ITestOutputHelper output;

    public RagdollThrowTrialsTests(ITestOutputHelper output) => this.output = output;

    private List<RagdollTrial.Result> RunTrials(int first, int count)
    {
        var results = new RagdollTrial.Result[count];
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) },
            i => results[i] = RagdollTrial.Run(first + i));
        foreach (var r in results) output.WriteLine(r.ToString());
        return results.ToList();
    }

    [Fact]
    public void Ragdoll_HundredRandomThrowsAndSwipes_AlwaysEndStandingInOnePiece()
    {
        var results = RunTrials(1, 100);
        var knocked = results.Where(r => r.KnockedOver).ToList();
        output.WriteLine($"knocked over {knocked.Count}, never stood {results.Count(r => !r.StoodUp)}, gap over a tenth {results.Count(r => r.MaxGapRatio > 0.1f)}, "
            + $"left the box {results.Count(r => r.LeftTheBox)}, widest gap {results.Max(r => r.MaxGapRatio):P0}, slowest rest {knocked.Max(r => r.SecondsToRest):F2} s, "
            + $"slowest stand {results.Max(r => r.SecondsToStand):F2} s, on back or belly {knocked.Count(r => r.BackOrBellyLanding)}, "
            + $"sharpest get-up turn {knocked.Max(r => r.SharpestGetUpTurnDegrees):F0}° a frame");

        // Most throws and swipes must really knock it over, or the test proves nothing.
        Assert.True(knocked.Count >= 80, $"only {knocked.Count} of 100 knocked the figure over");
        Assert.All(results, r =>
        {
            Assert.True(r.StoodUp, "never stood up: " + r);
            Assert.True(r.MaxGapRatio <= 0.1f, "a joint came apart: " + r);
            Assert.False(r.LeftTheBox, "a limb went through a wall or a pane: " + r);
            Assert.InRange(r.StandingHipsAboveFloor, 0.85f, 1.3f);
        });
        Assert.All(knocked, r =>
        {
            Assert.True(r.SecondsToRest <= LongestSettle, "kept moving: " + r);
            Assert.True(r.SecondsToStand - r.SecondsToRest <= IdlePlusGetUp, "lay still but did not get up in time: " + r);
            // The get-up starts from the way the figure lies: no snap to the clip's first pose.
            Assert.True(r.SharpestGetUpTurnDegrees <= 30f, "the get-up snapped round: " + r);
        });
    }
}
