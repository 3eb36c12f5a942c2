using System.Globalization;
using System.CommandLine;

namespace LiveWallpaper.App.Cli;

/// <summary>The <c>livewallpaper</c> command line: <c>run</c>, <c>pack</c>, <c>check</c> and <c>themes</c>, each with <c>--help</c>.</summary>
public static class CommandLineApp
{
    public static RootCommand Build(TextWriter output, TextWriter errors, TextReader input)
    {
        var root = new RootCommand(
            "livewallpaper: the scene side of a phone live wallpaper, on the desktop. It starts the scene \"Main\" with the host object, " +
            "plays the host service (its commands come from the options, a script and standard input) and runs theme packages in a window or headless.");
        root.Subcommands.Add(RunCommand.Build(output, errors, input));
        root.Subcommands.Add(PackCommands.BuildPack(output, errors));
        root.Subcommands.Add(PackCommands.BuildCheck(output, errors));
        root.Subcommands.Add(ThemesCommand.Build(output, errors));
        return root;
    }

    /// <summary>Parses and runs <paramref name="args"/>; answers the exit code (0 success, 1 failure, 2 bad usage).</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors, TextReader input)
    {
        // The program speaks English: help and usage errors too, whatever the user's language (the
        // command-line library would translate only its own headings). Dates and numbers that
        // themes show follow the user's culture, which this leaves alone.
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        var root = Build(output, errors, input);
        var parsed = root.Parse(args);
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = errors });
    }
}
