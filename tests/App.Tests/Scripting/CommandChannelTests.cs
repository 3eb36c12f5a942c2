/*
 * Feeds text to a CommandChannel and checks which lines reach a ScriptRunner and which are refused
 * on the error writer. ReadAll reads the input on the calling thread, whereas Start reads on a
 * thread of its own, and in both cases Drain hands the queued lines to the runner and returns
 * their number.
 */
using LiveWallpaper.App.Host;
using LiveWallpaper.App.Scripting;

namespace LiveWallpaper.App.Tests.Scripting;

public class CommandChannelTests
{
    [Fact]
    public void ReadAll_MalformedAndUnknownLines_ReportedAndDropped_GoodLinesQueuedInOrder()
    {
        var errors = new StringWriter();
        var input = new StringReader("SetWallpaperPath /tmp/x\nNotACommand 1\n\nSet Wallpaper\nwait 2\nEnableTouchVfx\nSetWallpaperPath \u0007bell\n");
        using var channel = new CommandChannel(input, new ScriptParser(ScriptDirectiveTable.CreateDefault()), errors);
        channel.ReadAll();

        // The callback rethrows, so a step that fails in the runner fails the test.
        var runner = new ScriptRunner((_, e) => throw e);
        Assert.Equal(3, channel.Drain(runner));
        Assert.True(channel.IsClosed);
        Assert.Equal(3, channel.RefusedLines);
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("livewallpaper: stdin:2: unknown command 'NotACommand'", lines[0]);
        Assert.StartsWith("livewallpaper: stdin:4: unknown command 'Set'", lines[1]);
        Assert.StartsWith("livewallpaper: stdin:7: the line holds a control character", lines[2]);
        Assert.All(lines, l => Assert.EndsWith("the line was ignored", l.TrimEnd()));
    }

    [Fact]
    public void Start_ReadsOnItsOwnThread_LinesArriveForDrain()
    {
        var errors = new StringWriter();
        // The writer is synchronized because the channel's thread may report a line while the test
        // thread is at work.
        using var channel = new CommandChannel(new StringReader("EnableTouchVfx\nDisableTouchVfx\n"), new ScriptParser(ScriptDirectiveTable.CreateDefault()), TextWriter.Synchronized(errors));
        channel.Start();
        var runner = new ScriptRunner((_, e) => throw e);
        int drained = 0;
        var until = DateTime.UtcNow.AddSeconds(10);
        // Waits for both lines and for the end of the input, since the lines may arrive over
        // several drains. The deadline turns a stuck reader into a failed assertion.
        while ((drained < 2 || !channel.IsClosed) && DateTime.UtcNow < until)
        {
            drained += channel.Drain(runner);
            Thread.Sleep(1);
        }
        Assert.Equal(2, drained);
        Assert.Equal(string.Empty, errors.ToString());
    }
}
