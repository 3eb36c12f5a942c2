using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace LiveWallpaper.App.Cli;

/// <summary>The <c>livewallpaper</c> command line: <c>run</c>, <c>pack</c>, <c>check</c> and <c>themes</c>, each with <c>--help</c>.</summary>
public static class CommandLineApp
{
    /// <summary>Exit code of a run that did its job.</summary>
    public const int Done = 0;

    /// <summary>Exit code of a run that failed (a refused script, no themes, a screenshot not written, an invalid package).</summary>
    public const int Failed = 1;

    /// <summary>Exit code of a bad command line: an unknown command or option, a missing or unreadable value, options that don't go together.</summary>
    public const int BadUsage = 2;

    private static readonly string[] CommandNames = { "run", "pack", "check", "themes" };

    /// <param name="dateCulture">The culture whose day and month names the themes show (the user's).</param>
    public static RootCommand Build(TextWriter output, TextWriter errors, TextReader input, CultureInfo? dateCulture = null)
    {
        var root = new RootCommand(
            "livewallpaper: the scene side of a phone live wallpaper, on the desktop. It starts the scene \"Main\" with the host object, " +
            "plays the host service (its commands come from the options, a script and standard input) and runs theme packages in a window or headless.");
        root.Subcommands.Add(RunCommand.Build(output, errors, input, dateCulture));
        root.Subcommands.Add(PackCommands.BuildPack(output, errors));
        root.Subcommands.Add(PackCommands.BuildCheck(output, errors));
        root.Subcommands.Add(ThemesCommand.Build(output, errors));
        return root;
    }

    /// <summary>
    /// Parses and runs <paramref name="args"/>; answers the exit code (<see cref="Done"/>,
    /// <see cref="Failed"/> or <see cref="BadUsage"/>). A bad command line gets its problem on the error
    /// writer, one line each, and a pointer to the help; nothing runs.
    /// <para>Numbers are read and printed the invariant way (a point before the decimals) whatever the
    /// machine's culture, and so are the engine's log lines; only the themes' day and month names follow
    /// <paramref name="dateCulture"/> (by default the caller's current culture).</para>
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors, TextReader input, CultureInfo? dateCulture = null)
    {
        var culture = CultureInfo.CurrentCulture;
        var uiCulture = CultureInfo.CurrentUICulture;
        dateCulture ??= culture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        try
        {
            var root = Build(output, errors, input, dateCulture);
            var parsed = root.Parse(args);
            if (parsed.Errors.Count > 0 || parsed.CommandResult.Command == root) return ReportBadUsage(parsed, root, errors);
            return parsed.Invoke(new InvocationConfiguration { Output = output, Error = errors });
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
            CultureInfo.CurrentUICulture = uiCulture;
        }
    }

    private static int ReportBadUsage(ParseResult parsed, RootCommand root, TextWriter errors)
    {
        var command = parsed.CommandResult.Command;
        if (command == root)
        {
            // Asking the root for its help or version is no mistake.
            if (parsed.Errors.Count == 0 && parsed.Action != null) return parsed.Invoke(new InvocationConfiguration { Error = errors });
            string given = parsed.UnmatchedTokens.Count > 0 ? $" ('{parsed.UnmatchedTokens[0]}' is none of them)" : "";
            errors.WriteLine($"livewallpaper: name a command: {string.Join(", ", CommandNames[..^1])} or {CommandNames[^1]}{given}; see 'livewallpaper --help'");
            return BadUsage;
        }
        // A value that could not be read makes the checks on it say nothing more useful: show only it.
        var shown = parsed.Errors.Where(e => e.SymbolResult is OptionResult or ArgumentResult).ToList();
        if (shown.Count == 0) shown = parsed.Errors.ToList();
        foreach (var message in shown.Select(e => e.Message).Distinct()) errors.WriteLine("livewallpaper: " + message);
        errors.WriteLine($"livewallpaper: see 'livewallpaper {command.Name} --help'");
        return BadUsage;
    }
}
