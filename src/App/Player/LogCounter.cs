/*
 * Tallies log entries in one array slot per kind, whichever Write overload the log calls, and
 * formats the totals on demand.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;

namespace LiveWallpaper.App.Player;

/// <summary>Counts the engine log's entries by kind, for the run's closing summary.</summary>
public sealed class LogCounter : ILogSpanSink
{
    /// <summary>
    /// Indexed by the numeric value of LogKind; a value outside 0 to 3 throws.
    /// </summary>
    private readonly int[] counts = new int[4];

    public int this[LogKind kind] => counts[(int)kind];

    public void Write(LogEntry entry) => counts[(int)entry.Kind]++;

    public void Write(LogKind kind, ReadOnlySpan<char> message, long frame) => counts[(int)kind]++;

    public override string ToString() =>
        $"{this[LogKind.Information]} information, {this[LogKind.Warning]} warning, {this[LogKind.Error]} error and {this[LogKind.Exception]} exception entries";
}
