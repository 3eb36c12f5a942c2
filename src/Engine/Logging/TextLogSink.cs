namespace LiveWallpaper.Engine;

/// <summary>
/// Writes entries as text lines: the console sink (standard output) and the file sink both use it.
/// A stack trace, when the entry has one, follows on its own lines.
/// </summary>
public sealed class TextLogSink : ILogSpanSink, IDisposable
{
    private readonly TextWriter writer;
    private readonly bool ownsWriter;
    private readonly object gate = new();

    public TextLogSink(TextWriter writer, bool ownsWriter = false)
    {
        this.writer = writer ?? throw new ArgumentNullException(nameof(writer));
        this.ownsWriter = ownsWriter;
    }

    /// <summary>A sink that appends to <paramref name="path"/>, creating its directory.</summary>
    public static TextLogSink ToFile(string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var stream = new StreamWriter(path, append: false) { AutoFlush = true };
        return new TextLogSink(stream, ownsWriter: true);
    }

    public static TextLogSink ToConsole() => new(Console.Out);

    public void Write(LogEntry entry)
    {
        lock (gate)
        {
            writer.WriteLine(entry.ToString());
            if (!string.IsNullOrEmpty(entry.StackTrace)) writer.WriteLine(entry.StackTrace.TrimEnd());
        }
    }

    public void Write(LogKind kind, ReadOnlySpan<char> message, long frame)
    {
        lock (gate)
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
    }

    public void Dispose()
    {
        if (ownsWriter) writer.Dispose();
    }
}
