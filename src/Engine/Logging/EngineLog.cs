using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace LiveWallpaper.Engine.Logging;

/// <summary>
/// The engine log: information, warning, error and exception entries, each kind with its own
/// full-stack-trace switch, written to any number of sinks. Entries are also kept in a bounded
/// history so that a panel or a test can read the latest lines.
/// </summary>
public sealed class EngineLog
{
    private readonly List<ILogSink> sinks = new();
    private readonly bool[] fullStackTraces = new bool[4];
    private readonly Func<long> frameSource;

    public EngineLog(Func<long>? frameSource = null)
    {
        this.frameSource = frameSource ?? (() => 0);
    }

    /// <summary>Raised after every entry has reached the sinks.</summary>
    public event Action<LogEntry>? EntryWritten;

    public void AddSink(ILogSink sink) => sinks.Add(sink ?? throw new ArgumentNullException(nameof(sink)));

    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    /// <summary>Whether entries of <paramref name="kind"/> carry the full stack trace of where they were logged.</summary>
    public bool GetFullStackTraces(LogKind kind) => fullStackTraces[(int)kind];

    public void SetFullStackTraces(LogKind kind, bool full) => fullStackTraces[(int)kind] = full;

    public void Info(string message, object? context = null)
    {
        // A fixed line (such as one written per splat) goes to text sinks as it is, without an entry object.
        if (message != null && EntryWritten == null && !fullStackTraces[(int)LogKind.Information] && sinks.Count > 0 && AllSinksTakeSpans())
        {
            WriteSpan(LogKind.Information, message);
            return;
        }
        Write(LogKind.Information, message!, context, null);
    }

    private void WriteSpan(LogKind kind, ReadOnlySpan<char> text)
    {
        long frame = frameSource();
        for (int i = 0; i < sinks.Count; i++)
        {
            try
            {
                ((ILogSpanSink)sinks[i]).Write(kind, text, frame);
            }
            catch (IOException)
            {
                // As below: a sink that cannot write must not take the frame down.
            }
        }
    }

    /// <summary>
    /// An information line written from an interpolated string, formatted without allocating (numbers
    /// in invariant text); see <see cref="LogLineHandler"/>. Prefer it for lines written every frame.
    /// </summary>
    public void Info([InterpolatedStringHandlerArgument("")] ref LogLineHandler message, object? context = null)
        => WriteInfo(ref message, context);

    /// <summary>
    /// An information line written from an interpolated string with its numbers as
    /// <paramref name="provider"/> writes them (a line in the user's culture), formatted without
    /// allocating like the invariant form.
    /// </summary>
    public void InfoInCulture(IFormatProvider? provider, [InterpolatedStringHandlerArgument("", "provider")] ref LogLineHandler message, object? context = null)
        => WriteInfo(ref message, context);

    private void WriteInfo(ref LogLineHandler message, object? context)
    {
        if (!IsListened) return;
        if (EntryWritten == null && !fullStackTraces[(int)LogKind.Information] && AllSinksTakeSpans())
        {
            WriteSpan(LogKind.Information, message.Text);
            message.Clear();
            return;
        }
        Write(LogKind.Information, message.ToStringAndClear(), context, null);
    }

    /// <summary>Whether any sink or handler receives the entries (without one, an interpolated line is not even formatted).</summary>
    public bool IsListened => sinks.Count > 0 || EntryWritten != null;

    private bool AllSinksTakeSpans()
    {
        for (int i = 0; i < sinks.Count; i++)
        {
            if (sinks[i] is not ILogSpanSink) return false;
        }
        return true;
    }

    public void Warning(string message, object? context = null) => Write(LogKind.Warning, message, context, null);

    /// <summary>A warning written from an interpolated string, numbers in invariant text whatever the culture.</summary>
    public void Warning([InterpolatedStringHandlerArgument("")] ref LogLineHandler message, object? context = null)
    {
        if (!IsListened) return;
        Write(LogKind.Warning, message.ToStringAndClear(), context, null);
    }

    public void Error(string message, object? context = null) => Write(LogKind.Error, message, context, null);

    /// <summary>An error written from an interpolated string, numbers in invariant text whatever the culture.</summary>
    public void Error([InterpolatedStringHandlerArgument("")] ref LogLineHandler message, object? context = null)
    {
        if (!IsListened) return;
        Write(LogKind.Error, message.ToStringAndClear(), context, null);
    }

    /// <summary>Logs an exception entry; its message is the exception's type and message.</summary>
    public void Exception(Exception exception, object? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogKind.Exception, exception.GetType().FullName + ": " + exception.Message, context, exception);
    }

    private void Write(LogKind kind, string message, object? context, Exception? exception)
    {
        string? trace = null;
        if (fullStackTraces[(int)kind])
        {
            trace = exception != null ? exception.StackTrace ?? string.Empty : new StackTrace(2, true).ToString();
        }
        var entry = new LogEntry(kind, message ?? string.Empty, context, exception, trace, frameSource());
        for (int i = 0; i < sinks.Count; i++)
        {
            try
            {
                sinks[i].Write(entry);
            }
            catch (IOException)
            {
                // A sink that cannot write (a closed pipe, a full disk) must not take the frame down.
            }
        }
        EntryWritten?.Invoke(entry);
    }
}
