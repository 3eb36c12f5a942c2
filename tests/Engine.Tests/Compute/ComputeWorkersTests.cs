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

    /// <summary>
    /// Back-to-back dispatches of every size, so that late workers meet newer dispatches, under
    /// thread limits that split the rows into different numbers of parts (0: no limit).
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(8)]
    public void For_ManyDispatchesOfMixedSizes_RunsEveryRowExactlyOnce(int threadLimit)
    {
        var pool = ComputeWorkers.Shared;
        int before = pool.ThreadLimit;
        pool.ThreadLimit = threadLimit == 0 ? pool.WorkerCount + 1 : threadLimit;
        try
        {
            var body = new Counting();
            var random = new Random(4 + threadLimit);
            for (int d = 0; d < 2000; d++)
            {
                int rows = random.Next(1, 300);
                body.Runs = new int[rows];
                pool.For(rows, random.Next(1, 4000), body);
                for (int y = 0; y < rows; y++) Assert.True(body.Runs[y] == 1, $"dispatch {d}: row {y} of {rows} ran {body.Runs[y]} times");
            }
        }
        finally
        {
            pool.ThreadLimit = before;
        }
    }

    /// <summary>
    /// Two threads, so two parts of 256 rows: the thread on the first part stalls on its first
    /// chunk, and the other, done with its own part, takes the rest of the first. Every row runs once.
    /// </summary>
    [Fact]
    public void For_OnePartStalls_TheOtherThreadTakesItsChunksAndEveryRowRunsOnce()
    {
        var pool = ComputeWorkers.Shared;
        if (pool.WorkerCount == 0) return;
        int before = pool.ThreadLimit;
        pool.ThreadLimit = 2;
        try
        {
            var body = new Stalling { Runs = new int[512], Thread = new int[512] };
            pool.For(512, 4096, body);
            Assert.All(body.Runs, r => Assert.Equal(1, r));
            int stalled = body.Thread[0];
            Assert.Contains(body.Thread.Skip(64).Take(192), t => t != stalled);
        }
        finally
        {
            pool.ThreadLimit = before;
        }
    }

    private sealed class Stalling : IRowWork
    {
        public int[] Runs = Array.Empty<int>();
        public int[] Thread = Array.Empty<int>();

        public void Rows(int from, int to)
        {
            if (from == 0) System.Threading.Thread.Sleep(100);
            for (int y = from; y < to; y++)
            {
                Thread[y] = Environment.CurrentManagedThreadId;
                Interlocked.Increment(ref Runs[y]);
            }
        }
    }
}
