/*
 * Checks how log entries get their kind, message and stack trace, and how a text sink writes them
 * out. Traces are switched on per kind through SetFullStackTraces before logging; the tests then
 * read either the captured entries or the written text. Where text is examined, the number of
 * lines shows whether a trace was written.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;

namespace Engine.Tests.Core;

public class LogTests
{
    [Fact]
    public void FullStackTraces_PerKind_OnlyThoseKindsCarryTrace()
    {
        var log = new EngineLog();
        var sink = new CapturingLogSink();
        log.AddSink(sink);
        // Set for warnings alone, so the information and error entries around it must stay without
        // a trace.
        log.SetFullStackTraces(LogKind.Warning, true);
        log.Info("i");
        log.Warning("w");
        log.Error("e");
        Assert.Null(sink.Entries[0].StackTrace);
        Assert.False(string.IsNullOrEmpty(sink.Entries[1].StackTrace));
        Assert.Null(sink.Entries[2].StackTrace);
    }

    [Fact]
    public void Exception_EntryNamesTypeAndMessage_TraceIsTheExceptions()
    {
        var log = new EngineLog();
        var sink = new CapturingLogSink();
        log.AddSink(sink);
        log.SetFullStackTraces(LogKind.Exception, true);
        Exception caught;
        try
        {
            // The exception has to be thrown, not just constructed, because its StackTrace is null
            // until then.
            throw new IOException("disk gone");
        }
        catch (Exception e)
        {
            caught = e;
        }
        log.Exception(caught, context: "ctx");
        var entry = sink.Entries.Single();
        Assert.Equal(LogKind.Exception, entry.Kind);
        Assert.Equal("System.IO.IOException: disk gone", entry.Message);
        // The entry must carry the trace of the throw, not that of the place where Exception was
        // called.
        Assert.Equal(caught.StackTrace, entry.StackTrace);
        Assert.Equal("ctx", entry.Context);
    }

    [Fact]
    public void TextSink_WritesKindPrefixesAndTraces()
    {
        var writer = new StringWriter();
        var log = new EngineLog();
        log.AddSink(new TextLogSink(writer));
        log.SetFullStackTraces(LogKind.Error, true);
        log.Info("hello");
        log.Error("bad");
        // Splitting at '\n' leaves a '\r' on each line under Windows, hence the TrimEnd calls
        // below.
        var lines = writer.ToString().Split('\n');
        Assert.Equal("hello", lines[0].TrimEnd());
        Assert.Equal("Error: bad", lines[1].TrimEnd());
        // "hello", "Error: bad" and the empty piece after the last line break make three, so a
        // fourth piece means that trace lines were written.
        Assert.True(lines.Length > 3);
    }

    [Fact]
    public void InfoLine_ToTextSinksOnly_SameTextAsWithAnEntryListener()
    {
        var plain = new StringWriter();
        var direct = new EngineLog();
        // This log has a text sink and no EntryWritten handler; the second log has both, and their
        // output must match.
        direct.AddSink(new TextLogSink(plain));
        direct.Info("AddSplat");
        var listened = new StringWriter();
        var withListener = new EngineLog();
        withListener.AddSink(new TextLogSink(listened));
        var seen = new List<string>();
        withListener.EntryWritten += e => seen.Add(e.Message);
        withListener.Info("AddSplat");
        Assert.Equal(listened.ToString(), plain.ToString());
        Assert.Equal(new[] { "AddSplat" }, seen);
        // With traces on for information lines the entry path keeps the trace.
        var traced = new StringWriter();
        var tracing = new EngineLog();
        tracing.AddSink(new TextLogSink(traced));
        tracing.SetFullStackTraces(LogKind.Information, true);
        tracing.Info("AddSplat");
        Assert.True(traced.ToString().Split('\n').Length > 2);
    }
}
