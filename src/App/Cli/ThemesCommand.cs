/*
 * Builds the command that lists the sample theme packages in a folder, one per line on the output
 * writer, and ends with 0, or with 1 and an error line when there are none.
 */
using System.CommandLine;
using LiveWallpaper.App.Player;

namespace LiveWallpaper.App.Cli;

/// <summary><c>livewallpaper themes</c>: lists the bundled sample themes.</summary>
public static class ThemesCommand
{
    public static Command Build(TextWriter output, TextWriter errors)
    {
        var dir = new Option<string>("--themes-dir")
        {
            Description = "The folder of the sample theme packages (default: 'themes' next to the program).",
            DefaultValueFactory = _ => SampleThemes.DefaultDirectory,
            HelpName = "DIR",
        };
        var command = new Command("themes", "List the bundled sample themes: their shortnames (the names 'run --shortname' takes) and package files.");
        command.Options.Add(dir);
        command.SetAction(result =>
        {
            string folder = result.GetValue(dir)!;
            var names = SampleThemes.List(folder);
            // An empty list counts as a failure, so that a script calling this can tell it from
            // the exit code.
            if (names.Count == 0)
            {
                errors.WriteLine($"livewallpaper: no sample themes in '{folder}'; ./run.sh packs them from samples/");
                return 1;
            }
            // A theme's name is also its file name in the folder; the tab keeps name and path easy
            // to split.
            foreach (var name in names) output.WriteLine($"{name}\t{Path.Combine(folder, name)}");
            return 0;
        });
        return command;
    }
}
