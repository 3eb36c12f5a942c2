using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Compute;

namespace Engine.Tests.Compute;

public class ComputeWorkersTests
{
    /// <summary>Counts how often each row ran; throws on <see cref="FailRow"/>.</summary>
    private sealed class Counting : IRowWork
    {
        public int[] Runs = Array.Empty<int>();
        public int FailRow = -1;

        public void Rows(int from, int to)
        {
            for (int y = from; y < to; y++)
            {
                if (y == FailRow) throw new ArithmeticException("row " + y);
                Interlocked.Increment(ref Runs[y]);
            }
        }
    }

    [Fact]
    public void For_ManyDispatchesOfMixedSizes_RunsEveryRowExactlyOnce()
    {
        var body = new Counting();
        var random = new Random(4);
        // Back-to-back dispatches of every size, so that late workers meet newer dispatches.
        for (int d = 0; d < 2000; d++)
        {
            int rows = random.Next(1, 300);
            body.Runs = new int[rows];
            ComputeWorkers.Shared.For(rows, random.Next(1, 4000), body);
            for (int y = 0; y < rows; y++) Assert.True(body.Runs[y] == 1, $"dispatch {d}: row {y} of {rows} ran {body.Runs[y]} times");
        }
    }

    [Fact]
    public void For_ARowThrows_ReportsItAndTheNextDispatchRunsWhole()
    {
        var body = new Counting { Runs = new int[1024], FailRow = 700 };
        var e = Assert.Throws<InvalidOperationException>(() => ComputeWorkers.Shared.For(1024, 1024, body));
        Assert.IsType<ArithmeticException>(e.InnerException);
        body.FailRow = -1;
        body.Runs = new int[1024];
        ComputeWorkers.Shared.For(1024, 1024, body);
        Assert.All(body.Runs, r => Assert.Equal(1, r));
    }
}
