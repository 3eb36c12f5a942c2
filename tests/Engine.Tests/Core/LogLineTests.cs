/*
 * Checks what interpolated log lines turn into, depending on who is listening. Each test builds
 * its own EngineLog, attaches text sinks, capturing sinks or an EntryWritten handler, logs a line
 * and compares the results. The order of attaching matters, because a line reaches just the
 * listeners present when it is logged.
 */
using System.Globalization;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Mathematics;

namespace Engine.Tests.Core;

public class LogLineTests
{
    private sealed class Counted
    {
        /// <summary>
        /// Raised by each ToString call, so a test can tell whether, and how often, the log
        /// formatted the value.
        /// </summary>
        public int Formatted;

        public override string ToString()
        {
            Formatted++;
            return "counted";
        }
    }

    [Fact]
    public void InterpolatedLine_TextSink_WritesTheSameTextAsAStringLine()
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so a number formatted by the current culture would show
        // up in the comparisons below.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var text = new StringWriter();
            var log = new EngineLog();
            log.AddSink(new TextLogSink(text));
            float dt = 0.016666668f;
            var v = new System.Numerics.Vector2(1.5f, -0.25f);
            log.Info($"currentDt: {dt} - {0.5f}");
            // The plain string, built by hand in invariant form, is the reference for the
            // interpolated line before it.
            log.Info("currentDt: " + dt.ToString(CultureInfo.InvariantCulture) + " - 0.5");
            log.Info($"point: ({v.X:F2}, {v.Y:F2})");
            log.Info("point: " + TextForms.Of(v));
            var lines = text.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(4, lines.Length);
            Assert.Equal("currentDt: 0.016666668 - 0.5", lines[0]);
            Assert.Equal(lines[1], lines[0]);
            Assert.Equal(lines[3], lines[2]);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData("de-DE", "0,25,-1,5")]
    [InlineData("en-US", "0.25,-1.5")]
    public void InterpolatedLine_WithACulture_WritesNumbersAsThatCulture(string cultureName, string expected)
    {
        var culture = CultureInfo.GetCultureInfo(cultureName);
        var text = new StringWriter();
        var log = new EngineLog();
        log.AddSink(new TextLogSink(text));
        var capture = new CapturingLogSink();
        float x = 0.25f, y = -1.5f;
        log.InfoInCulture(culture, $"{x},{y}");
        // Added between the two calls, so the first line meets a text sink alone and the second
        // also a sink that keeps entries. The text must come out equal both times, and the capture
        // must hold one entry.
        log.AddSink(capture);
        log.InfoInCulture(culture, $"{x},{y}");
        var lines = text.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(new[] { expected, expected }, lines);
        Assert.Equal(x.ToString(culture) + "," + y.ToString(culture), Assert.Single(capture.Entries).Message);
    }

    [Fact]
    public void InterpolatedLine_SinkThatKeepsEntries_GetsAWholeEntry()
    {
        // The delegate supplies the frame number, which is why the entry is expected to carry 7.
        var log = new EngineLog(() => 7);
        var capture = new CapturingLogSink();
        log.AddSink(new TextLogSink(TextWriter.Null));
        log.AddSink(capture);
        // With 500 more characters, a message cut short on its way to the entry would fail the
        // comparison.
        string longText = new('x', 500);
        log.Info($"distance {12.25f} {longText}", this);
        var entry = Assert.Single(capture.Entries);
        Assert.Equal("distance 12.25 " + longText, entry.Message);
        Assert.Equal(LogKind.Information, entry.Kind);
        Assert.Same(this, entry.Context);
        Assert.Equal(7, entry.Frame);
    }

    [Fact]
    public void InterpolatedLine_NobodyListens_FormatsNothing()
    {
        var log = new EngineLog();
        var value = new Counted();
        log.Info($"value {value}");
        Assert.Equal(0, value.Formatted);
        int seen = 0;
        log.EntryWritten += _ => seen++;
        log.Info($"value {value}");
        // The line logged without a listener added nothing, so one formatting and one notification
        // both stem from the second call.
        Assert.Equal((1, 1), (value.Formatted, seen));
    }
}
