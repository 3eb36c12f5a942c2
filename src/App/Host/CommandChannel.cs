using System.Collections.Concurrent;
using LiveWallpaper.App.Scripting;

namespace LiveWallpaper.App.Host;

/// <summary>
/// The host command channel: lines from a reader (standard input) in the script grammar, read on a
/// background thread so that the frame loop never blocks on them. Each line is checked as soon as it
/// arrives: a bad one gets an error line on <c>errors</c> and is dropped; a good one waits in a queue
/// until the engine's thread takes it just before the next frame (<see cref="Drain"/>).
/// </summary>
public sealed class CommandChannel : IDisposable
{
    private readonly TextReader reader;
    private readonly ScriptParser parser;
    private readonly TextWriter errors;
    private readonly string source;
    private readonly ConcurrentQueue<ScriptStep> queue = new();
    private Thread? thread;
    private volatile bool closed;
    private volatile bool disposed;
    private int refusedLines;

    /// <param name="errors">Where refused lines are reported; written from the reading thread, so it must be safe to share.</param>
    public CommandChannel(TextReader reader, ScriptParser parser, TextWriter errors, string source = "stdin")
    {
        this.reader = reader ?? throw new ArgumentNullException(nameof(reader));
        this.parser = parser ?? throw new ArgumentNullException(nameof(parser));
        this.errors = errors ?? throw new ArgumentNullException(nameof(errors));
        this.source = source;
    }

    /// <summary>True once the reader reached its end (or failed).</summary>
    public bool IsClosed => closed;

    /// <summary>Lines refused so far.</summary>
    public int RefusedLines => Volatile.Read(ref refusedLines);

    /// <summary>Starts the reading thread.</summary>
    public void Start()
    {
        if (thread != null) return;
        // A background thread: a terminal that never sends end-of-file must not keep the process alive.
        thread = new Thread(ReadAll) { IsBackground = true, Name = "host command channel" };
        thread.Start();
    }

    /// <summary>Reads every line on the calling thread (used by tests and when the reader is already complete).</summary>
    public void ReadAll()
    {
        int number = 0;
        try
        {
            // Bounded: input without newlines is refused at the line limit, not held until it ends.
            var lines = new BoundedLineReader(reader, ScriptParser.MaxLineLength, () => disposed);
            while (!disposed && lines.TryReadLine(out string? line, out bool overlong))
            {
                number++;
                var location = new ScriptLocation(source, number);
                if (overlong) Refuse(location, ScriptParser.OverlongLineProblem);
                else Accept(line!, location);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            errors.WriteLine($"livewallpaper: {source}: reading stopped: {e.Message}");
        }
        finally
        {
            closed = true;
        }
    }

    /// <summary>Checks one line and queues it, or reports why it was refused.</summary>
    public void Accept(string line, ScriptLocation location)
    {
        if (parser.TryParseLine(line, location, out var step, out var problem))
        {
            if (step != null) queue.Enqueue(step);
            return;
        }
        Refuse(location, problem);
    }

    private void Refuse(ScriptLocation location, string? problem)
    {
        Interlocked.Increment(ref refusedLines);
        errors.WriteLine($"livewallpaper: {location}: {problem}; the line was ignored");
    }

    /// <summary>Moves every accepted line into <paramref name="runner"/>, in arrival order; answers how many.</summary>
    public int Drain(ScriptRunner runner)
    {
        int n = 0;
        while (queue.TryDequeue(out var step))
        {
            runner.Append(step);
            n++;
        }
        return n;
    }

    /// <summary>
    /// Stops taking lines. Lines the reader has already delivered are still checked (and refused ones
    /// reported) for up to <paramref name="grace"/>, so that a piped input's mistakes are not lost
    /// when the run ends first; a terminal that sends nothing more does not hold the exit up longer.
    /// </summary>
    public void Close(TimeSpan grace)
    {
        thread?.Join(grace);
        disposed = true;
    }

    public void Dispose() => Close(TimeSpan.FromMilliseconds(200));
}
