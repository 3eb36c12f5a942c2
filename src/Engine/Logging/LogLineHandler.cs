using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace LiveWallpaper.Engine.Logging;

/// <summary>
/// Formats an interpolated log line (<c>log.Info($"currentDt: {dt}")</c>) into a pooled buffer,
/// numbers in invariant text unless the call names a culture
/// (<c>log.InfoInCulture(CultureInfo.CurrentCulture, $"{x},{y}")</c>), so a line written every frame allocates nothing: when nobody listens
/// the line is not even formatted, and sinks that take text spans (<see cref="ILogSpanSink"/>) get
/// the buffer itself. Only a listener that keeps entries makes the line a string.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLineHandler
{
    private char[]? buffer;
    private int length;
    private readonly IFormatProvider provider;

    public LogLineHandler(int literalLength, int formattedCount, EngineLog log, out bool enabled)
        : this(literalLength, formattedCount, log, null, out enabled)
    {
    }

    /// <summary>A line whose numbers are written as <paramref name="provider"/> writes them (invariant text when null).</summary>
    public LogLineHandler(int literalLength, int formattedCount, EngineLog log, IFormatProvider? provider, out bool enabled)
    {
        enabled = log.IsListened;
        buffer = enabled ? ArrayPool<char>.Shared.Rent(Math.Max(64, literalLength + formattedCount * 12)) : null;
        length = 0;
        this.provider = provider ?? CultureInfo.InvariantCulture;
    }

    /// <summary>The line formatted so far.</summary>
    public readonly ReadOnlySpan<char> Text => buffer.AsSpan(0, length);

    public void AppendLiteral(string value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(string? value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(ReadOnlySpan<char> value)
    {
        if (buffer == null) return;
        Ensure(value.Length);
        value.CopyTo(buffer.AsSpan(length));
        length += value.Length;
    }

    public void AppendFormatted<T>(T value) => AppendFormatted(value, null);

    public void AppendFormatted<T>(T value, string? format)
    {
        if (buffer == null) return;
        if (value is ISpanFormattable)
        {
            while (true)
            {
                // The JIT specialises this per value type, so the call boxes nothing.
                if (((ISpanFormattable)value).TryFormat(buffer.AsSpan(length), out int written, format, provider))
                {
                    length += written;
                    return;
                }
                Ensure(buffer.Length);
            }
        }
        string? text = value is IFormattable f ? f.ToString(format, provider) : value?.ToString();
        AppendFormatted(text.AsSpan());
    }

    /// <summary>The line as a string; the buffer goes back to the pool.</summary>
    public string ToStringAndClear()
    {
        string s = new(Text);
        Clear();
        return s;
    }

    /// <summary>Returns the buffer to the pool.</summary>
    public void Clear()
    {
        if (buffer != null) ArrayPool<char>.Shared.Return(buffer);
        buffer = null;
        length = 0;
    }

    private void Ensure(int more)
    {
        if (length + more <= buffer!.Length) return;
        var bigger = ArrayPool<char>.Shared.Rent(Math.Max(buffer.Length * 2, length + more));
        buffer.AsSpan(0, length).CopyTo(bigger);
        ArrayPool<char>.Shared.Return(buffer);
        buffer = bigger;
    }
}
