using System.Diagnostics;

namespace LiveWallpaper.Engine.Compute;

/// <summary>A body of work split by rows: <see cref="Rows"/> computes the rows [from, to).</summary>
public interface IRowWork
{
    void Rows(int from, int to);
}

/// <summary>
/// A fixed set of worker threads that share out the rows of a kernel's dispatch, with the calling
/// thread working too. Every output texel is computed only from inputs, so the split changes no
/// result: a dispatch gives the same texels on one core or on many. Running work allocates nothing;
/// one dispatch runs at a time per process (callers on other threads wait their turn).
/// </summary>
/// <remarks>
/// A frame of the fluid issues some twenty dispatches back to back, most of them small. Waking every
/// worker through the scheduler for each of them costs more than the work, so a dispatch takes only
/// as many threads as it has rows and texels for (about <see cref="TexelsPerThread"/> each), and a
/// worker that has just finished spins for a short while (<see cref="SpinMicroseconds"/>) watching for
/// the next dispatch before it sleeps. The thread that dispatched does its share and then spins until
/// the workers are done.
/// </remarks>
public sealed class ComputeWorkers
{
    private const int RowsPerChunk = 4;

    private const int ChunksPerThread = 8;

    /// <summary>Texels a thread should have at least before one more thread joins a dispatch.</summary>
    public const int TexelsPerThread = 8192;

    /// <summary>How long an idle worker watches for the next dispatch before it sleeps.</summary>
    public const int SpinMicroseconds = 200;

    /// <summary>Work below this many texels runs on the calling thread.</summary>
    public const int MinimumParallelTexels = 2 * TexelsPerThread;

    private readonly object gate = new();
    private readonly SemaphoreSlim[] wake;
    private readonly int[] sleeping;
    private readonly int workerCount;
    private readonly long spinTicks = Stopwatch.Frequency * SpinMicroseconds / 1_000_000;
    private IRowWork? work;
    private int rowCount;
    private int rowsPerChunk;
    private int chunkCount;
    private int chunksDone;
    private int dispatchId;
    // The rows are split into one part per thread, in order: thread k starts on part k, so that a
    // thread works on the same rows in dispatch after dispatch (a frame's kernels read what the one
    // before wrote there, and it is still in that core's cache), then helps with the others' parts.
    // Per part (PartStride longs apart, so that no two share a cache line): the running dispatch's
    // id in the high half and the part's next chunk in the low half. A thread takes a chunk by
    // advancing both together, so one that comes late never takes a chunk of a newer dispatch.
    private const int PartStride = 16;
    private readonly long[] partState;
    private readonly int[] partEnd;
    private int parts;
    // The dispatch sequence number shifted left by 5, with the number of workers it takes in the
    // low bits: a worker reads both in one read.
    private int generation;
    private int threadLimit;
    private Exception? failure;

    private ComputeWorkers(int workers)
    {
        workerCount = workers;
        threadLimit = workers + 1;
        wake = new SemaphoreSlim[workers];
        sleeping = new int[workers];
        partState = new long[(workers + 1) * PartStride];
        partEnd = new int[workers + 1];
        for (int i = 0; i < workers; i++)
        {
            wake[i] = new SemaphoreSlim(0);
            int index = i;
            var thread = new Thread(() => WorkerLoop(index)) { IsBackground = true, Name = "Compute worker " + i };
            thread.Start();
        }
    }

    /// <summary>The process's workers: one fewer than the processor count, at most 15.</summary>
    public static ComputeWorkers Shared { get; } = new(Math.Clamp(Environment.ProcessorCount - 1, 0, 15));

    /// <summary>Worker threads (the calling thread comes on top).</summary>
    public int WorkerCount => workerCount;

    /// <summary>
    /// The most threads a dispatch uses, the calling thread included: 1 to <see cref="WorkerCount"/> + 1
    /// (the default). Results do not depend on it; measurements and tests set it.
    /// </summary>
    public int ThreadLimit
    {
        get => Volatile.Read(ref threadLimit);
        set => Volatile.Write(ref threadLimit, Math.Clamp(value, 1, workerCount + 1));
    }

    /// <summary>Runs <paramref name="body"/> over <paramref name="rows"/> rows of <paramref name="texelsPerRow"/> texels.</summary>
    public void For(int rows, int texelsPerRow, IRowWork body)
    {
        if (rows <= 0) return;
        int chunks = (rows + RowsPerChunk - 1) / RowsPerChunk;
        long texels = (long)rows * Math.Max(1, texelsPerRow);
        int threads = (int)Math.Min(Math.Min(ThreadLimit, chunks), texels / TexelsPerThread);
        // About ChunksPerThread chunks a thread (at least RowsPerChunk rows each): enough to even out
        // a thread that starts late, few enough that taking them costs nothing next to the rows.
        int chunkRows = Math.Max(RowsPerChunk, (rows + threads * ChunksPerThread - 1) / Math.Max(1, threads * ChunksPerThread));
        chunks = (rows + chunkRows - 1) / chunkRows;
        if (workerCount == 0 || threads < 2)
        {
            body.Rows(0, rows);
            return;
        }
        lock (gate)
        {
            work = body;
            rowCount = rows;
            rowsPerChunk = chunkRows;
            chunkCount = chunks;
            failure = null;
            Volatile.Write(ref chunksDone, 0);
            int id = unchecked(++dispatchId);
            parts = threads;
            for (int p = 0; p < threads; p++)
            {
                partEnd[p] = (int)((long)chunks * (p + 1) / threads);
                Volatile.Write(ref partState[p * PartStride], ((long)id << 32) | (uint)(chunks * (long)p / threads));
            }
            int helpers = threads - 1;
            Volatile.Write(ref generation, unchecked((((generation >> 5) + 1) << 5) | helpers));
            for (int i = 0; i < helpers; i++)
            {
                if (Interlocked.Exchange(ref sleeping[i], 0) == 1) wake[i].Release();
            }
            RunChunks(0, id);
            // Chunks that workers took are still running: wait for them, not for workers that never came.
            // Spin without yielding: on a busy machine a yield can hand the core away for a whole time slice.
            while (Volatile.Read(ref chunksDone) != chunks) Thread.SpinWait(8);
            // Closed before the next dispatch changes any field: a late thread's stale state can no longer be advanced.
            for (int p = 0; p < threads; p++) Volatile.Write(ref partState[p * PartStride], ((long)id << 32) | int.MaxValue);
            work = null;
            if (failure != null)
            {
                var e = failure;
                failure = null;
                throw new InvalidOperationException("A compute worker failed: " + e.Message, e);
            }
        }
    }

    /// <summary>Takes chunks of dispatch <paramref name="id"/>, from part <paramref name="home"/> first, until none is left.</summary>
    private void RunChunks(int home, int id)
    {
        int count = Volatile.Read(ref parts);
        // Chunks this thread has done, counted once when it leaves: a shared count that every chunk
        // advanced would pass its cache line between the cores for each chunk.
        int done = 0;
        try
        {
            Take(home, id, count, ref done);
        }
        finally
        {
            if (done > 0) Interlocked.Add(ref chunksDone, done);
        }
    }

    private void Take(int home, int id, int count, ref int done)
    {
        for (int k = 0; k < count; k++)
        {
            int p = home + k < count ? home + k : home + k - count;
            ref long state = ref partState[p * PartStride];
            while (true)
            {
                long s = Volatile.Read(ref state);
                // Another dispatch's part (an older one not yet set up, or a newer one), or a part whose chunks are all taken.
                if ((int)(s >> 32) != id) return;
                int chunk = (int)(s & 0xFFFFFFFF);
                if (chunk >= Volatile.Read(ref partEnd[p])) break;
                if (Interlocked.CompareExchange(ref state, s + 1, s) != s) continue;
                // The chunk is ours, so its dispatch cannot end before we count it done: its fields hold.
                try
                {
                    if (failure == null)
                    {
                        int from = chunk * rowsPerChunk;
                        work!.Rows(from, Math.Min(rowCount, from + rowsPerChunk));
                    }
                }
                catch (Exception e)
                {
                    failure = e;
                }
                finally
                {
                    done++;
                }
            }
        }
    }

    private void WorkerLoop(int index)
    {
        int seen = Volatile.Read(ref generation);
        while (true)
        {
            seen = WaitForDispatch(index, seen);
            // A dispatch that needs fewer threads leaves this worker out.
            if (index < (seen & 31)) RunChunks(index + 1, Volatile.Read(ref dispatchId));
        }
    }

    /// <summary>Spins for a while, then sleeps, until a dispatch newer than <paramref name="seen"/> starts; answers its generation.</summary>
    private int WaitForDispatch(int index, int seen)
    {
        long deadline = Stopwatch.GetTimestamp() + spinTicks;
        while (Stopwatch.GetTimestamp() < deadline)
        {
            int g = Volatile.Read(ref generation);
            if (g != seen) return g;
            Thread.SpinWait(16);
        }
        while (true)
        {
            Volatile.Write(ref sleeping[index], 1);
            int g = Volatile.Read(ref generation);
            if (g != seen)
            {
                // A dispatcher that already took the flag has released (or is releasing) the semaphore: take that wake-up.
                if (Interlocked.Exchange(ref sleeping[index], 0) == 0) wake[index].Wait();
                return g;
            }
            wake[index].Wait();
            g = Volatile.Read(ref generation);
            if (g != seen) return g;
        }
    }
}
