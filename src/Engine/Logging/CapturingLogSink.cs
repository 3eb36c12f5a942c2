/*
 * Appends entries to one list that its queries read live; taking no spans, it makes the log build
 * entries for all sinks.
 */
namespace LiveWallpaper.Engine.Logging;

/// <summary>Keeps every entry in memory, for tests and the headless runner.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<LogEntry> entries = new();

    public IReadOnlyList<LogEntry> Entries => entries;

    /// <summary>
    /// Lazy: a write during enumeration makes the next step throw.
    /// </summary>
    public IEnumerable<string> Messages => entries.Select(e => e.Message);

    public void Write(LogEntry entry) => entries.Add(entry);

    public void Clear() => entries.Clear();

    /// <summary>
    /// Matches the whole message, case-sensitively, not a substring.
    /// </summary>
    public bool Contains(string message) => entries.Any(e => e.Message == message);

    public IEnumerable<LogEntry> OfKind(LogKind kind) => entries.Where(e => e.Kind == kind);
}
