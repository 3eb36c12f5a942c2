namespace LiveWallpaper.Engine.Logging;

/// <summary>Receives every entry of the engine log, on the thread that logged it.</summary>
public interface ILogSink
{
    void Write(LogEntry entry);
}

/// <summary>
/// A sink that can take an entry as a text span, borrowed for the call only: the engine log hands
/// information lines to such sinks without making a string or an entry, so lines written every
/// frame allocate nothing. When any sink of the log is not one, every sink gets the entry instead.
/// </summary>
public interface ILogSpanSink : ILogSink
{
    void Write(LogKind kind, ReadOnlySpan<char> message, long frame);
}
