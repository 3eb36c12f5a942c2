namespace LiveWallpaper.Engine.Logging;

/// <summary>
/// One line of the engine log. <see cref="StackTrace"/> is filled only when full stack traces are
/// switched on for the entry's kind (for exception entries it is the exception's own trace).
/// </summary>
public sealed record LogEntry(
    LogKind Kind,
    string Message,
    object? Context,
    Exception? Exception,
    string? StackTrace,
    long Frame)
{
    /// <summary>The entry as one line: kind tag, then the message.</summary>
    public override string ToString() => Kind switch
    {
        LogKind.Information => Message,
        LogKind.Warning => "Warning: " + Message,
        LogKind.Error => "Error: " + Message,
        _ => "Exception: " + Message,
    };
}
