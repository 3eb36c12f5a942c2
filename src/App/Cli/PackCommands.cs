/*
 * Declares the two package commands for System.CommandLine; each builder ties its arguments to an
 * action that calls ThemePacking, and the 0 or 1 that comes back is the command's exit code. The
 * writers are captured when the command is built, so messages go to those writers and not to the
 * console.
 */
using System.CommandLine;

namespace LiveWallpaper.App.Cli;

/// <summary><c>livewallpaper pack</c> and <c>livewallpaper check</c>: build and validate theme packages.</summary>
public static class PackCommands
{
    public static Command BuildPack(TextWriter output, TextWriter errors)
    {
        var source = new Argument<string>("SRC_DIR") { Description = "The theme source folder: scenes/*.scene and assets/." };
        var target = new Argument<string>("OUT_FILE") { Description = "The package file to write (replaced only when the theme is valid)." };
        var command = new Command("pack", "Build a theme package from a theme source folder. Every scene file is checked first; with any problem, each is listed and nothing is written.");
        command.Arguments.Add(source);
        command.Arguments.Add(target);
        // Both arguments must be given, or parsing fails and this action is not reached; hence the
        // ! on each value.
        command.SetAction(result => ThemePacking.Pack(result.GetValue(source)!, result.GetValue(target)!, output, errors));
        return command;
    }

    public static Command BuildCheck(TextWriter output, TextWriter errors)
    {
        var package = new Argument<string>("PACKAGE") { Description = "The theme package file to validate." };
        var command = new Command("check", "Validate a theme package the way 'pack' checks a source folder, listing every problem.");
        command.Arguments.Add(package);
        // No path check happens here: a package that can't be used has to come back as a problem
        // from ThemePacking.
        command.SetAction(result => ThemePacking.Check(result.GetValue(package)!, output, errors));
        return command;
    }
}
