namespace LiveWallpaper.Engine;

/// <summary>A body of work split by rows: <see cref="Rows"/> computes the rows [from, to).</summary>
public interface IRowWork
{
    void Rows(int from, int to);
}

/// <summary>
/// A fixed set of worker threads that share out the rows of a kernel's dispatch, with the calling
/// thread working too. Every output texel is computed only from inputs, so the split changes no
/// result: a dispatch gives the same texels on one core or on many. Small dispatches run on the
/// calling thread alone. Running work allocates nothing; one dispatch runs at a time per process
/// (callers on other threads wait their turn).
/// </summary>
public sealed class ComputeWorkers
{
    private const int RowsPerChunk = 8;

    private readonly object gate = new();
    private readonly SemaphoreSlim start = new(0);
    private readonly ManualResetEventSlim done = new(false);
    private readonly int workerCount;
    private IRowWork? work;
    private int rowCount;
    private int nextChunk;
    private int chunkCount;
    private int activeWorkers;
    private Exception? failure;

    private ComputeWorkers(int workers)
    {
        workerCount = workers;
        for (int i = 0; i < workers; i++)
        {
            var thread = new Thread(WorkerLoop) { IsBackground = true, Name = "Compute worker " + i };
            thread.Start();
        }
    }

    /// <summary>The process's workers: one fewer than the processor count, at most 15.</summary>
    public static ComputeWorkers Shared { get; } = new(Math.Clamp(Environment.ProcessorCount - 1, 0, 15));

    /// <summary>Work below this many texels runs on the calling thread.</summary>
    public const int MinimumParallelTexels = 16384;

    /// <summary>Runs <paramref name="body"/> over <paramref name="rows"/> rows of <paramref name="texelsPerRow"/> texels.</summary>
    public void For(int rows, int texelsPerRow, IRowWork body)
    {
        if (rows <= 0) return;
        if (workerCount == 0 || (long)rows * texelsPerRow < MinimumParallelTexels || rows < 2 * RowsPerChunk)
        {
            body.Rows(0, rows);
            return;
        }
        lock (gate)
        {
            work = body;
            rowCount = rows;
            chunkCount = (rows + RowsPerChunk - 1) / RowsPerChunk;
            nextChunk = -1;
            activeWorkers = workerCount;
            done.Reset();
            failure = null;
            start.Release(workerCount);
            try
            {
                RunChunks();
            }
            catch (Exception e)
            {
                failure = e;
                // Let the other threads finish quickly: no chunk is left to take.
                Interlocked.Exchange(ref nextChunk, int.MaxValue / 2);
            }
            finally
            {
                done.Wait();
                work = null;
            }
            if (failure != null)
            {
                var e = failure;
                failure = null;
                throw new InvalidOperationException("A compute worker failed: " + e.Message, e);
            }
        }
    }

    private void RunChunks()
    {
        var body = work!;
        while (true)
        {
            int chunk = Interlocked.Increment(ref nextChunk);
            if (chunk >= chunkCount) return;
            int from = chunk * RowsPerChunk;
            body.Rows(from, Math.Min(rowCount, from + RowsPerChunk));
        }
    }

    private void WorkerLoop()
    {
        while (true)
        {
            start.Wait();
            try
            {
                RunChunks();
            }
            catch (Exception e)
            {
                failure = e;
                // Let the other threads finish quickly: no chunk is left to take.
                Interlocked.Exchange(ref nextChunk, int.MaxValue / 2);
            }
            finally
            {
                if (Interlocked.Decrement(ref activeWorkers) == 0) done.Set();
            }
        }
    }
}
