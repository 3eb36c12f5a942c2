/*
 * Feeds the command channel, the line reader and whole command-line runs with input that is too
 * long, endless or not a regular file, and checks the refusal, the exit code and the memory used.
 * EndlessReader makes such text without storing it and counts what it delivered.
 * ReadThroughChannel measures the channel alone on the test thread, while RunScript goes through
 * CommandLineApp.Run with a script path. Files and pipes made by the tests lie in one temporary
 * folder per test, which Dispose removes. Several cases need Unix devices and the mkfifo command.
 */
using System.Diagnostics;
using LiveWallpaper.App.Cli;
using LiveWallpaper.App.Host;
using LiveWallpaper.App.Scripting;
using LiveWallpaper.App.Tests.Player;
using Xunit.Abstractions;

namespace LiveWallpaper.App.Tests.Scripting;

/// <summary>
/// Hostile command input: standard input and script files that never end a line, never end at all,
/// or are not files. Each case prints what it cost in memory, so a regression shows as a figure.
/// </summary>
[Collection(PlayerCollection.Name)]
public sealed class HostileInputTests : IDisposable
{
    /// <summary>
    /// xUnit's per-test output, used for the memory and time figures that the assertions only
    /// bound.
    /// </summary>
    private readonly ITestOutputHelper output;
    private readonly string dir = Directory.CreateTempSubdirectory("lw-hostile-input").FullName;

    public HostileInputTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Characters of one kind, <paramref name="length"/> of them or without end; counts what it handed out.</summary>
    private sealed class EndlessReader(char fill, long length = long.MaxValue) : TextReader
    {
        /// <summary>
        /// Lets a test see how far the other side has read, even when it gave up before the end.
        /// </summary>
        public long Delivered;

        public override int Read(char[] buffer, int index, int count)
        {
            // Hands out what is asked for until length is used up, then returns 0, the end of a
            // stream. With length 10 and reads of 4, the results are 4, 4, 2 and 0.
            int n = (int)Math.Min(count, length - Delivered);
            if (n <= 0) return 0;
            buffer.AsSpan(index, n).Fill(fill);
            Delivered += n;
            return n;
        }

        /// <summary>
        /// Goes through the buffer overload so that single characters are counted in Delivered too.
        /// </summary>
        public override int Read() => Read(new char[1], 0, 1) == 1 ? fill : -1;
    }

    /// <summary>Reads <paramref name="reader"/> through a channel on this thread; answers the errors and the bytes allocated.</summary>
    private static (string Errors, long Allocated, int Queued) ReadThroughChannel(TextReader reader)
    {
        var errors = new StringWriter();
        using var channel = new CommandChannel(reader, new ScriptParser(ScriptDirectiveTable.CreateDefault()), errors);
        // The counter covers only the current thread, so the measurement needs ReadAll, which
        // reads here, and not Start. Draining comes after the second reading and is left out of
        // the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        channel.ReadAll();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return (errors.ToString(), allocated, channel.Drain(new ScriptRunner((_, e) => throw e)));
    }

    /// <summary>
    /// Zero characters are control characters as well, but the expected refusal is the same for
    /// both rows: the length is what gets reported.
    /// </summary>
    [Theory]
    [InlineData('a', "letters")]
    [InlineData('\0', "zero bytes, as /dev/zero reads")]
    public void Channel_64MillionCharactersWithoutNewline_OneRefusal_BoundedMemory(char fill, string what)
    {
        const long length = 64L * 1024 * 1024;
        var (errors, allocated, queued) = ReadThroughChannel(new EndlessReader(fill, length));
        output.WriteLine($"stdin bomb, {length / (1024 * 1024)} M {what} without a newline: {allocated / 1024.0:0} KiB allocated while reading");
        Assert.Equal(0, queued);
        // An exact comparison, so a second report for the rest of the same line would fail the
        // test.
        Assert.Equal($"livewallpaper: stdin:1: the line is longer than {ScriptParser.MaxLineLength} characters; the line was ignored", errors.Trim());
        // A line's worth of text and the reader's buffers, not the input.
        Assert.True(allocated < 1024 * 1024, $"{allocated} bytes allocated");
    }

    [Fact]
    public void Channel_LineWithoutEnd_CostsNothingLikeAWholeLineRead()
    {
        // The anchor: a plain ReadLine, which holds the whole line before anyone can look at it.
        const long length = 4L * 1024 * 1024;
        long before = GC.GetAllocatedBytesForCurrentThread();
        string? whole = new EndlessReader('a', length).ReadLine();
        long plain = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(length, whole!.Length);
        // Drops the reference so that the 4 M character string can be collected before the channel
        // is measured. The allocation count itself is not lowered by a collection.
        whole = null;
        var (_, bounded, _) = ReadThroughChannel(new EndlessReader('a', length));
        output.WriteLine($"4 M characters without a newline: a plain ReadLine allocates {plain / (1024 * 1024.0):0} MiB, the channel {bounded / 1024.0:0} KiB ({(double)plain / bounded:0}x less)");
        // Relative to the plain read, so the test needs no fixed byte limit: the channel must
        // allocate less than a hundredth of it.
        Assert.True(bounded * 100 < plain);
    }

    [Fact]
    public void Channel_EndlessLine_RefusedWhileItIsStillArriving()
    {
        // Without a length the reader goes on practically for ever, so the refusal can't be
        // waiting for the end of the line.
        var reader = new EndlessReader('x');
        var errors = new StringWriter();
        // Reading happens on the channel's thread, so the error writer is synchronized. The
        // channel is closed by hand below, because closing it in mid-line is part of the test.
        var channel = new CommandChannel(reader, new ScriptParser(ScriptDirectiveTable.CreateDefault()), TextWriter.Synchronized(errors));
        channel.Start();
        var until = DateTime.UtcNow.AddSeconds(10);
        while (errors.ToString().Length == 0 && DateTime.UtcNow < until) Thread.Sleep(1);
        Assert.Contains("stdin:1: the line is longer than 4096 characters", errors.ToString());
        // Closing the channel ends the skipping of a line that never ends.
        channel.Close(TimeSpan.Zero);
        // A read may still be under way when Close returns, so up to 8192 further characters are
        // accepted; more would mean that the loop is still running.
        long at = reader.Delivered;
        Thread.Sleep(100);
        Assert.True(reader.Delivered - at <= 8192, "the channel kept reading after it was closed");
        output.WriteLine($"endless line: refused, {reader.Delivered:N0} characters read in all before the channel closed");
    }

    [Fact]
    public void Channel_OverlongLineAmongGoodOnes_OnlyItIsRefused_LineNumbersKept()
    {
        string input = "EnableTouchVfx\r\n" + new string('S', 5000) + "\nDisableTouchVfx\r" + new string('w', 4096) + "\n";
        var (errors, _, queued) = ReadThroughChannel(new StringReader(input));
        // Line 4 is exactly at the limit: refused by its content (not a command name), not its length.
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("livewallpaper: stdin:2: the line is longer than 4096 characters", lines[0]);
        Assert.StartsWith("livewallpaper: stdin:4: unknown command 'www", lines[1]);
        Assert.Equal(2, queued);
    }

    [Fact]
    public void Run_StandardInputWithoutEnd_TheRunEndsNormally()
    {
        using var themes = new TestThemes();
        themes.Add("alpha", "Alpha", TestThemes.FeaturesScene);
        var stdin = new EndlessReader('A');
        var log = new StringWriter();
        var errors = new StringWriter();
        // There is no --no-stdin here, so the run reads the endless input alongside its frames and
        // has to finish although that input never ends.
        int code = CommandLineApp.Run(["run", "--headless", "--frames", "30", "--themes-dir", themes.Directory], log, TextWriter.Synchronized(errors), stdin);
        Assert.Equal(0, code);
        Assert.Contains("livewallpaper: stdin:1: the line is longer than 4096 characters; the line was ignored", errors.ToString());
        Assert.Contains("ran 30 frames", errors.ToString());
        output.WriteLine($"run with endless standard input: {stdin.Delivered / (1024 * 1024.0):0.#} M characters read and dropped");
    }

    [Fact]
    public void Run_LogOnAFullDisk_ReportedOnce_TheRunEndsNormally()
    {
        using var themes = new TestThemes();
        themes.Add("alpha", "Alpha", TestThemes.FeaturesScene);
        var errors = new StringWriter();
        // /dev/full fails every write with "no space left on device".
        int code = CommandLineApp.Run(["run", "--headless", "--frames", "30", "--no-stdin", "--themes-dir", themes.Directory, "--log", "/dev/full"], new StringWriter(), errors, new StringReader(""));
        Assert.Equal(0, code);
        // The log takes more than one write in a run, yet Single allows only one report: after the
        // first failure the log file is given up and the run continues.
        var failures = errors.ToString().Split('\n').Where(l => l.Contains("writing the log file", StringComparison.Ordinal)).ToList();
        Assert.Equal("livewallpaper: writing the log file '/dev/full' failed: No space left on device : '/dev/full'; the run goes on without it", Assert.Single(failures));
        Assert.Contains("ran 30 frames", errors.ToString());
    }

    [Fact]
    public void Run_LogFile_IsAppendedTo()
    {
        using var themes = new TestThemes();
        themes.Add("alpha", "Alpha", TestThemes.FeaturesScene);
        string log = Path.Combine(dir, "run.log");
        // Existing content that has to survive both runs, which shows that the file is opened for
        // appending and not truncated.
        File.WriteAllText(log, "yesterday's run\n");
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(0, CommandLineApp.Run(["run", "--headless", "--frames", "3", "--no-stdin", "--themes-dir", themes.Directory, "--log", log], new StringWriter(), new StringWriter(), new StringReader("")));
        }
        string text = File.ReadAllText(log);
        Assert.StartsWith("yesterday's run\n", text);
        // One load message per run, so two runs leave two.
        Assert.Equal(2, text.Split('\n').Count(l => l == "AndroidWallpaperManager - LoadScene Alpha"));
    }

    /// <summary>
    /// A trailing line end adds no empty last line, and empty input gives no lines. In the third
    /// row the lone CR ends "b", and the CR LF after it ends an empty line.
    /// </summary>
    [Theory]
    [InlineData("a\nb\n", new[] { "a", "b" })]
    [InlineData("a\r\nb", new[] { "a", "b" })]
    [InlineData("a\rb\r\r\n", new[] { "a", "b", "" })]
    [InlineData("\n\n", new[] { "", "" })]
    [InlineData("", new string[0])]
    public void LineReader_EndsLinesAsReadLineDoes(string input, string[] expected)
    {
        // The limit of 16 is above the longest row, so overlong must stay false and only the
        // splitting is tested.
        var reader = new BoundedLineReader(new StringReader(input), 16);
        var lines = new List<string>();
        while (reader.TryReadLine(out string? line, out bool overlong))
        {
            Assert.False(overlong);
            lines.Add(line!);
        }
        Assert.Equal(expected, lines);
    }

    /// <summary>
    /// Runs a script through the command line for 2 frames. No themes folder is passed, as the
    /// callers expect the script to be refused. The bytes are those allocated on this thread,
    /// including the set-up of the run.
    /// </summary>
    private (int Code, string Errors, long Allocated) RunScript(string script)
    {
        var log = new StringWriter();
        var errors = new StringWriter();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int code = CommandLineApp.Run(["run", "--headless", "--frames", "2", "--no-stdin", "--commands", script], log, errors, new StringReader(string.Empty));
        return (code, errors.ToString(), GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Creates the file and lets the caller fill it. SetLength alone gives a file its size without
    /// its contents being written, which is how the 4 GiB case stays quick.
    /// </summary>
    private string Write(string name, Action<FileStream> fill)
    {
        string path = Path.Combine(dir, name);
        using var f = File.Create(path);
        fill(f);
        return path;
    }

    /// <summary>
    /// Opening a named pipe for reading blocks until someone opens it for writing, so a run that
    /// opened this one before checking its kind would hang.
    /// </summary>
    private string Fifo(string name)
    {
        string path = Path.Combine(dir, name);
        using var p = Process.Start("mkfifo", [path])!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return path;
    }

    /// <summary>Every script that is not a small regular file is refused before it is read, saying what it is.</summary>
    [Fact]
    public void Script_HostileFiles_RefusedWithTheReason_NoneRead()
    {
        // The last two cases differ in kind: one is far above the size limit, the other exceeds it
        // by a single byte and so pins the boundary.
        var cases = new (string What, string Path, string Reason)[]
        {
            ("a folder", dir, "it is a folder, not a file"),
            ("a named pipe nobody writes to", Fifo("commands.fifo"), "it is a named pipe, not a file"),
            ("/dev/zero", "/dev/zero", "it is a device, not a file"),
            ("/dev/null", "/dev/null", "it is a device, not a file"),
            ("a missing file", Path.Combine(dir, "nothing.script"), "there is no such file"),
            ("a 4 GiB sparse file", Write("huge.script", f => f.SetLength(4L << 30)), "it is 4,294,967,296 bytes; a script holds at most 1,048,576"),
            ("1 MiB and one byte", Write("big.script", f => f.Write(new byte[ScriptParser.MaxScriptBytes + 1])), "it is 1,048,577 bytes"),
        };
        foreach (var (what, path, reason) in cases)
        {
            var watch = Stopwatch.StartNew();
            var (code, errors, allocated) = RunScript(path);
            output.WriteLine($"script {what}: exit {code}, {allocated / 1024.0:0} KiB allocated, {watch.ElapsedMilliseconds} ms: {errors.Trim()}");
            Assert.Equal(1, code);
            Assert.True(errors.Contains($"livewallpaper: can't read the script '{path}': {reason}"), errors);
            // The bound leaves room for starting the command line but not for reading a huge file
            // or an endless device into memory.
            Assert.True(allocated < 16 * 1024 * 1024, $"{what}: {allocated} bytes allocated");
        }
    }

    [Fact]
    public void Script_StdinLink_RefusedAsWhatStandardInputIs()
    {
        // Under the test runner standard input is a pipe, a terminal or /dev/null: never a regular file worth reading.
        if (LiveWallpaper.Engine.Platform.FileKinds.Of("/dev/stdin") == LiveWallpaper.Engine.Platform.FileKind.RegularFile) return;
        // What standard input is depends on how the tests are started, so the assertion stops at
        // "it is a" and leaves the kind open.
        var (code, errors, _) = RunScript("/dev/stdin");
        Assert.Equal(1, code);
        Assert.Contains("can't read the script '/dev/stdin': it is a", errors);
    }

    [Fact]
    public void Script_OneMebibyteWithoutNewline_OneProblem_NotAMillion()
    {
        // Exactly at the size limit, so the file is read and refused for its line. Cutting the
        // line into pieces of 4096 would give 256 problems, and the test wants one.
        string path = Write("oneline.script", f => f.Write(Enumerable.Repeat((byte)'S', (int)ScriptParser.MaxScriptBytes).ToArray()));
        var (code, errors, allocated) = RunScript(path);
        output.WriteLine($"script of 1 MiB in one line: {allocated / 1024.0:0} KiB allocated");
        Assert.Equal(1, code);
        Assert.Contains("(1 problem):", errors);
        Assert.Contains($"{path}:1: the line is longer than 4096 characters", errors);
    }

    [Fact]
    public void Script_ManyBadLines_ListedUpToAHundred()
    {
        string path = Path.Combine(dir, "bad.script");
        File.WriteAllText(path, string.Concat(Enumerable.Repeat("Nope\n", 5000)));
        var (code, errors, _) = RunScript(path);
        Assert.Equal(1, code);
        Assert.Contains("was refused (5000 problems):", errors);
        Assert.Contains("... and 4900 more", errors);
        // One heading, the first 100 problems and the line that counts the other 4900 make 102.
        Assert.Equal(102, errors.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }
}
