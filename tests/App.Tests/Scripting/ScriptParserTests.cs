/*
 * Checks how script text becomes steps, without an engine or a runner. A line goes through the
 * parser, which yields a host command step, a directive step, no step at all, or a refusal with a
 * reason. Whole scripts are parsed line by line, with problems and good steps gathered side by
 * side. The last tests extend the directive table itself and parse with the result.
 */
using LiveWallpaper.App;
using LiveWallpaper.App.Scripting;

namespace LiveWallpaper.App.Tests.Scripting;

public class ScriptParserTests
{
    /// <summary>
    /// Shared by the tests, so nothing may be registered on its table; the registration tests
    /// create a table of their own.
    /// </summary>
    private static readonly ScriptParser Parser = new(ScriptDirectiveTable.CreateDefault());
    private static readonly ScriptLocation At = new("test", 1);

    /// <summary>
    /// The name ends at the first space or tab, and the rest is trimmed at both ends with its inner
    /// spacing kept: "  Hello  world " gives "Hello  world". A # counts as a comment only where the
    /// line starts with it, so "#notacomment" survives as an argument.
    /// </summary>
    [Theory]
    [InlineData("SetWallpaperPath /home/a b/themes", "SetWallpaperPath", "/home/a b/themes")]
    [InlineData("EnableTouchVfx", "EnableTouchVfx", "")]
    [InlineData("  \tLoadWallpaperFromAssetBundle   ", "LoadWallpaperFromAssetBundle", "")]
    [InlineData("OpenLoadingScreenWithMessage   Hello  world ", "OpenLoadingScreenWithMessage", "Hello  world")]
    [InlineData("SetPreviewMode\ttrue", "SetPreviewMode", "true")]
    [InlineData("runExoPlayerTest x", "runExoPlayerTest", "x")]
    [InlineData("SetWallpaperShortname #notacomment", "SetWallpaperShortname", "#notacomment")]
    public void TryParseLine_HostCommand_KeepsNameAndRestOfLineAsArgument(string line, string name, string argument)
    {
        Assert.True(Parser.TryParseLine(line, At, out var step, out var problem), problem);
        var command = Assert.IsType<HostCommandStep>(step);
        Assert.Equal(name, command.Name);
        Assert.Equal(argument, command.Argument);
    }

    /// <summary>
    /// Success does not imply a step: blank and comment lines return true with a null step, so a
    /// caller has to check both.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   \t ")]
    [InlineData("# a comment")]
    [InlineData("   # indented comment with EnableTouchVfx")]
    public void TryParseLine_BlankOrComment_AcceptedWithoutStep(string line)
    {
        Assert.True(Parser.TryParseLine(line, At, out var step, out _));
        Assert.Null(step);
    }

    /// <summary>
    /// Names are case-sensitive, and a wrong case is refused with a suggestion rather than
    /// accepted. Number cases probe the limits: 99999999999 exceeds the int maximum of 2147483647,
    /// 1e40 is beyond the float range of about 3.4e38 and so not finite, and "1,5" shows that a
    /// decimal comma is not read. "key 12" is refused although the single digit in "key 7" is a
    /// key.
    /// </summary>
    [Theory]
    [InlineData("Foo bar", "unknown command 'Foo'")]
    [InlineData("enabletouchvfx", "did you mean 'EnableTouchVfx'?")]
    [InlineData("RunExoPlayerTest", "did you mean 'runExoPlayerTest'?")]
    [InlineData("WAIT 3", "did you mean 'wait'?")]
    [InlineData("AndroidWallpaperManager.SetWallpaperPath x", "is not a command name")]
    [InlineData("Set-WallpaperPath x", "is not a command name")]
    [InlineData("9Lives", "is not a command name")]
    [InlineData("SetWallpaperPath a\u0000b", "control character (U+0000)")]
    [InlineData("SetWallpaperPath a\u001b[2Jb", "control character (U+001B)")]
    [InlineData("wait", "'wait' takes one whole number")]
    [InlineData("wait 1 2", "'wait' takes one whole number")]
    [InlineData("wait -1", "whole number of frames from 0")]
    [InlineData("wait 1.5", "whole number of frames from 0")]
    [InlineData("wait 99999999999", "whole number of frames from 0")]
    [InlineData("press 10", "'press' takes two numbers")]
    [InlineData("move a b", "'move' needs two finite numbers")]
    [InlineData("release NaN 3", "'release' needs two finite numbers")]
    [InlineData("press 1e40 3", "'press' needs two finite numbers")]
    [InlineData("wheel", "'wheel' takes one number of notches")]
    [InlineData("wheel 1 2", "'wheel' takes one number of notches")]
    [InlineData("wheel 0", "other than 0")]
    [InlineData("wheel down", "other than 0")]
    [InlineData("wheel 1,5", "other than 0")]
    [InlineData("wheel NaN", "other than 0")]
    [InlineData("wheel -5000", "other than 0")]
    [InlineData("key", "'key' takes one key name")]
    [InlineData("key 12", "'12' is not a key name")]
    [InlineData("key None", "'None' is not a key name")]
    [InlineData("key Banana", "'Banana' is not a key name")]
    public void TryParseLine_BadLine_RefusedWithReason(string line, string reason)
    {
        Assert.False(Parser.TryParseLine(line, At, out var step, out var problem));
        Assert.Null(step);
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void TryParseLine_OverlongLine_Refused()
    {
        // The command name and its space add 17 characters to an argument that already has the
        // maximum length, so the line is over the limit by 17.
        string line = "SetWallpaperPath " + new string('a', ScriptParser.MaxLineLength);
        Assert.False(Parser.TryParseLine(line, At, out _, out var problem));
        Assert.Contains("longer than", problem);
    }

    [Theory]
    [InlineData("key Escape", LiveWallpaper.Engine.Input.Key.Escape)]
    [InlineData("key tab", LiveWallpaper.Engine.Input.Key.Tab)]
    [InlineData("key f2", LiveWallpaper.Engine.Input.Key.F2)]
    [InlineData("key 7", LiveWallpaper.Engine.Input.Key.Digit7)]
    [InlineData("key s", LiveWallpaper.Engine.Input.Key.S)]
    public void TryKey_NamesAndSingleCharacters_Resolve(string line, LiveWallpaper.Engine.Input.Key expected)
    {
        Assert.True(Parser.TryParseLine(line, At, out var step, out var problem), problem);
        Assert.IsType<DirectiveStep>(step);
        // The step is checked only for its type, so the key is resolved again from the text after
        // the four characters of "key ". Unlike command names, key names ignore case: "tab" gives
        // Tab and "s" gives S.
        Assert.True(BuiltInDirectives.TryKey(line[4..], out var key));
        Assert.Equal(expected, key);
    }

    [Fact]
    public void Parse_ScriptWithSeveralBadLines_ListsEveryProblemWithItsLine()
    {
        // Comment and blank lines still count towards line numbers: the bad lines are 3, 5 and 7,
        // and the good steps on 2 and 6 are kept although the script as a whole is invalid.
        const string script = "# start\nSetWallpaperPath /t\nwait x\n\nBogus\nwait 3\npress 1\n";
        var result = Parser.Parse(script, "demo.txt");
        Assert.False(result.IsValid);
        Assert.Equal(3, result.Problems.Count);
        Assert.StartsWith("demo.txt:3: ", result.Problems[0]);
        Assert.StartsWith("demo.txt:5: ", result.Problems[1]);
        Assert.StartsWith("demo.txt:7: ", result.Problems[2]);
        Assert.Equal(new[] { 2, 6 }, result.Steps.Select(s => s.Location.Line));
    }

    [Fact]
    public void Register_HostCommandOrTakenName_Refused()
    {
        var table = ScriptDirectiveTable.CreateDefault();
        // Accepts whatever arguments it gets, so each exception below can come only from the name
        // being registered.
        static ScriptAction? Parse(IReadOnlyList<string> a, out string? p) { p = null; return _ => { }; }
        Assert.Throws<ArgumentException>(() => table.Register(HostCommandNames.EnableTouchVfx, "x", "x", Parse));
        Assert.Throws<ArgumentException>(() => table.Register("wait", "x", "x", Parse));
        // A name with a space could never match, because a line's name ends at its first
        // whitespace.
        Assert.Throws<ArgumentException>(() => table.Register("two words", "x", "x", Parse));
    }

    [Fact]
    public void Register_NewDirective_ParserAcceptsItWithItsArguments()
    {
        var table = ScriptDirectiveTable.CreateDefault();
        IReadOnlyList<string>? seen = null;
        table.Register("wobble", "wobble X Y", "wobble the phone", (IReadOnlyList<string> args, out string? problem) =>
        {
            problem = null;
            // Captured while the line is parsed, not when the step runs, which is why the test can
            // read it without a runner.
            seen = args;
            return _ => { };
        });
        var parser = new ScriptParser(table);
        Assert.True(parser.TryParseLine("wobble  10   -5", At, out var step, out _));
        Assert.Equal("wobble", Assert.IsType<DirectiveStep>(step).Name);
        // The arguments exclude the directive's name, and runs of spaces between them produce no
        // empty entries.
        Assert.Equal(new[] { "10", "-5" }, seen);
    }
}
