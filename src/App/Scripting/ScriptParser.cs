namespace LiveWallpaper.App.Scripting;

/// <summary>
/// Reads the player's command lines, from a script file or standard input. A line is one of:
/// <list type="bullet">
/// <item>blank, or a comment starting with <c>#</c>: ignored;</item>
/// <item><c>CommandName argument</c>: a host command; the argument is the rest of the line after the
/// name and the blanks that follow it (it may hold spaces; it may be absent, which sends empty text);</item>
/// <item><c>directive arg1 arg2 ...</c>: a directive of the <see cref="ScriptDirectiveTable"/>, its
/// arguments separated by blanks.</item>
/// </list>
/// Lines come from outside the program, so anything else is refused with a reason and changes nothing:
/// an unknown name, a name that is not a word, control characters, an overlong line, bad arguments.
/// </summary>
public sealed class ScriptParser
{
    /// <summary>Longer lines are refused (a path or a loading-screen message fits well within this).</summary>
    public const int MaxLineLength = 4096;

    /// <summary>Script files larger than this are refused before they are read.</summary>
    public const long MaxScriptBytes = 1024 * 1024;

    /// <summary>Why an overlong line is refused.</summary>
    public static readonly string OverlongLineProblem = $"the line is longer than {MaxLineLength} characters";

    public ScriptParser(ScriptDirectiveTable directives)
    {
        Directives = directives ?? throw new ArgumentNullException(nameof(directives));
    }

    public ScriptDirectiveTable Directives { get; }

    /// <summary>
    /// Parses one line. Answers true with <paramref name="step"/> set, or set to null for a blank or
    /// comment line; false with <paramref name="problem"/> saying what is wrong (without the location).
    /// </summary>
    public bool TryParseLine(string? line, ScriptLocation location, out ScriptStep? step, out string? problem)
    {
        step = null;
        problem = null;
        if (line == null) return true;
        if (line.Length > MaxLineLength)
        {
            problem = OverlongLineProblem;
            return false;
        }
        string text = line.Trim();
        if (text.Length == 0 || text[0] == '#') return true;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsControl(c) && c != '\t')
            {
                problem = $"the line holds a control character (U+{(int)c:X4}) at column {i + 1}";
                return false;
            }
        }

        int end = 0;
        while (end < text.Length && !IsBlank(text[end])) end++;
        string name = text[..end];
        string rest = text[end..].TrimStart(' ', '\t');

        if (!IsWord(name))
        {
            problem = $"'{Shorten(name)}' is not a command name (a name is letters and digits, then a blank before any argument)";
            return false;
        }

        var directive = Directives.Find(name);
        if (directive != null)
        {
            var args = rest.Length == 0 ? Array.Empty<string>() : rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            var action = directive.Parse(args, out string? why);
            if (action == null)
            {
                problem = (why ?? $"bad arguments for '{name}'") + $" (usage: {directive.Usage})";
                return false;
            }
            step = new DirectiveStep(location, name, text, action);
            return true;
        }

        if (HostCommandNames.IsKnown(name))
        {
            step = new HostCommandStep(location, name, rest);
            return true;
        }

        problem = UnknownName(name);
        return false;
    }

    /// <summary>Parses a whole script: every step in order, and every problem with its location.</summary>
    public ScriptParseResult Parse(TextReader reader, string source)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var steps = new List<ScriptStep>();
        var problems = new List<string>();
        int number = 0;
        var lines = new BoundedLineReader(reader, MaxLineLength);
        while (lines.TryReadLine(out string? line, out bool overlong))
        {
            number++;
            var location = new ScriptLocation(source, number);
            if (overlong)
            {
                problems.Add($"{location}: {OverlongLineProblem}");
            }
            else if (TryParseLine(line, location, out var step, out var problem))
            {
                if (step != null) steps.Add(step);
            }
            else
            {
                problems.Add($"{location}: {problem}");
            }
        }
        return new ScriptParseResult(steps, problems);
    }

    public ScriptParseResult Parse(string text, string source) => Parse(new StringReader(text), source);

    /// <summary>Letters and digits only, starting with a letter.</summary>
    public static bool IsWord(string s)
    {
        if (s.Length == 0 || !char.IsAsciiLetter(s[0])) return false;
        foreach (char c in s)
        {
            if (!char.IsAsciiLetterOrDigit(c)) return false;
        }
        return true;
    }

    private string UnknownName(string name)
    {
        string? hint = HostCommandNames.CaseInsensitiveMatch(name);
        if (hint == null)
        {
            foreach (var d in Directives.All)
            {
                if (string.Equals(d.Name, name, StringComparison.OrdinalIgnoreCase)) hint = d.Name;
            }
        }
        string text = $"unknown command '{name}': it is neither a host command nor a directive";
        return hint != null ? text + $" (did you mean '{hint}'? names are case-sensitive)" : text + " (see 'livewallpaper run --help')";
    }

    private static bool IsBlank(char c) => c is ' ' or '\t';

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";
}

/// <summary>The steps of a parsed script and its problems ("file:line: problem"); a script with problems is refused whole.</summary>
public sealed record ScriptParseResult(IReadOnlyList<ScriptStep> Steps, IReadOnlyList<string> Problems)
{
    public bool IsValid => Problems.Count == 0;
}
