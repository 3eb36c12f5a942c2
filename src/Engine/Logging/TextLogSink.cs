namespace LiveWallpaper.Engine.Logging;

/// <summary>
/// Writes entries as text lines: the console sink (standard output) and the file sink both use it.
/// A stack trace, when the entry has one, follows on its own lines.
/// </summary>
public sealed class TextLogSink : ILogSpanSink, IDisposable
{
    private readonly TextWriter writer;
    private readonly bool ownsWriter;
    private readonly object gate = new();
    private bool failed;

    public TextLogSink(TextWriter writer, bool ownsWriter = false)
    {
        this.writer = writer ?? throw new ArgumentNullException(nameof(writer));
        this.ownsWriter = ownsWriter;
    }

    /// <summary>
    /// Raised once, with the reason, when writing fails (a full disk, a closed pipe); the sink then
    /// drops every later entry instead of failing on each.
    /// </summary>
    public event Action<Exception>? WriteFailed;

    /// <summary>True once a write has failed.</summary>
    public bool Failed => failed;

    /// <summary>
    /// A sink that appends to <paramref name="path"/>, creating its directory. Each entry goes to the
    /// file as it is logged (no buffer held back), so a write failure shows at once, not at exit.
    /// </summary>
    public static TextLogSink ToFile(string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        var writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true };
        return new TextLogSink(writer, ownsWriter: true);
    }

    public static TextLogSink ToConsole() => new(Console.Out);

    public void Write(LogEntry entry)
    {
        lock (gate)
        {
            if (failed) return;
            try
            {
                writer.WriteLine(entry.ToString());
                if (!string.IsNullOrEmpty(entry.StackTrace)) writer.WriteLine(entry.StackTrace.TrimEnd());
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
            {
                Fail(e);
            }
        }
    }

    public void Write(LogKind kind, ReadOnlySpan<char> message, long frame)
    {
        lock (gate)
        {
            if (failed) return;
            try
            {
                // The same text as LogEntry.ToString.
                writer.Write(kind switch
                {
                    LogKind.Information => string.Empty,
                    LogKind.Warning => "Warning: ",
                    LogKind.Error => "Error: ",
                    _ => "Exception: ",
                });
                writer.Write(message);
                writer.WriteLine();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
            {
                Fail(e);
            }
        }
    }

    private void Fail(Exception e)
    {
        failed = true;
        WriteFailed?.Invoke(e);
    }

    public void Dispose()
    {
        if (!ownsWriter) return;
        lock (gate)
        {
            try
            {
                writer.Dispose();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
            {
                // What a failed write left in the writer's buffer fails again here.
                if (!failed) Fail(e);
            }
        }
    }
}
