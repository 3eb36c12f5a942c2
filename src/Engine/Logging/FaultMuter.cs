using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace LiveWallpaper.Engine.Logging;

/// <summary>
/// Logs the exceptions that the engine catches around components (per-frame updates, routines,
/// events, callbacks) without letting one broken component flood the log: the first
/// <see cref="LoggedInFull"/> entries of the same fault from the same object are logged as they are;
/// after that its repeats are only counted, and one line with the count is logged at most every
/// <see cref="SummaryInterval"/> seconds of real time while they go on. The same fault is the same
/// exception type thrown from the same place in the code; its message may differ.
/// </summary>
public sealed class FaultMuter
{
    /// <summary>Entries of one fault logged in full before its repeats are muted.</summary>
    public const int LoggedInFull = 3;

    /// <summary>Real seconds between two count lines of a muted fault.</summary>
    public const double SummaryInterval = 60;

    // Faults of a context are keyed per context object and forgotten with it (pooled effects come
    // and go all day); faults without a context share one record set.
    private readonly ConditionalWeakTable<object, Dictionary<FaultKey, FaultRecord>> byContext = new();
    private readonly Dictionary<FaultKey, FaultRecord> withoutContext = new();
    private readonly EngineLog log;
    private readonly Func<double> realTime;

    public FaultMuter(EngineLog log, Func<double> realTime)
    {
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        this.realTime = realTime ?? throw new ArgumentNullException(nameof(realTime));
    }

    /// <summary>Repeats counted and not logged so far, over every fault.</summary>
    public long MutedCount { get; private set; }

    /// <summary>Logs <paramref name="exception"/>, caught around code of <paramref name="context"/> (a scene object, or null), unless it is a muted repeat.</summary>
    public void Report(Exception exception, object? context)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var records = context == null ? withoutContext : byContext.GetValue(context, static _ => new Dictionary<FaultKey, FaultRecord>());
        var key = FaultKey.Of(exception);
        if (!records.TryGetValue(key, out var record))
        {
            // A context that throws in ever new places is not remembered without bound.
            if (records.Count >= 256) records.Clear();
            record = new FaultRecord();
            records[key] = record;
        }
        record.Total++;
        if (record.Total <= LoggedInFull)
        {
            log.Exception(exception, context);
            if (record.Total == LoggedInFull) record.LastSummary = realTime();
            return;
        }
        record.Muted++;
        MutedCount++;
        double now = realTime();
        if (now - record.LastSummary < SummaryInterval) return;
        string where = context is SceneObject o ? $" from '{o.Name}'" : string.Empty;
        log.Error(string.Create(CultureInfo.InvariantCulture, $"The exception {exception.GetType().FullName}{where} was thrown {record.Muted:N0} more times in the last {now - record.LastSummary:0} s ({record.Total:N0} in all; after the first {LoggedInFull} its repeats are counted, not logged)."), context);
        record.Muted = 0;
        record.LastSummary = now;
    }

    private sealed class FaultRecord
    {
        public long Total;
        public long Muted;
        public double LastSummary;
    }

    private readonly record struct FaultKey(Type Type, IntPtr Method, int Offset)
    {
        public static FaultKey Of(Exception e)
        {
            // The innermost frame the exception passed through: where it was thrown.
            var frame = new StackTrace(e, false).GetFrame(0);
            var method = frame?.GetMethod();
            IntPtr handle = IntPtr.Zero;
            try
            {
                if (method != null) handle = method.MethodHandle.Value;
            }
            catch (Exception x) when (x is InvalidOperationException or NotSupportedException)
            {
                // Dynamic methods have no handle; their type and offset still tell faults apart.
            }
            return new FaultKey(e.GetType(), handle, frame?.GetILOffset() ?? -1);
        }
    }
}
