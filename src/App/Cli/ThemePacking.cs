/*
 * Does the work of the pack and check commands and reports it. Both methods register the component
 * types first, because scene files refer to them by name, and then treat an empty problem list as
 * success. Progress and success go to the output writer, refusals to the error writer, and the 0
 * or 1 returned serves as the exit code.
 */
using LiveWallpaper.App.Player;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Scenes;

namespace LiveWallpaper.App.Cli;

/// <summary>Packing and checking theme packages for the command line: every problem on its own line, then a count.</summary>
public static class ThemePacking
{
    public static int Pack(string sourceDir, string outFile, TextWriter output, TextWriter errors)
    {
        // Tested first, so that a mistyped folder gets one plain line and the package builder is
        // not called.
        if (!Directory.Exists(sourceDir))
        {
            errors.WriteLine($"livewallpaper: '{sourceDir}' is not a folder (a theme source folder holds scenes/*.scene and assets/)");
            return 1;
        }
        EngineSetup.RegisterComponentTypes();
        // The callback only prints. With 45 files it shows 10, 20, 30, 40 and, as the last one,
        // 45.
        var problems = PackageBuilder.Pack(sourceDir, outFile, p =>
        {
            // Every file of a small theme; every tenth of a large one, so that long packs show progress.
            if (p.Stage == PackStage.Written && (p.Total <= 20 || p.Done % 10 == 0 || p.Done == p.Total))
            {
                output.WriteLine($"  {p.Done}/{p.Total} {p.Entry}");
            }
        });
        if (problems.Count > 0)
        {
            Report(errors, $"'{sourceDir}' was not packed", problems);
            return 1;
        }
        output.WriteLine($"packed '{sourceDir}' into '{outFile}'");
        return 0;
    }

    public static int Check(string package, TextWriter output, TextWriter errors)
    {
        EngineSetup.RegisterComponentTypes();
        var problems = PackageChecker.Check(package);
        if (problems.Count > 0)
        {
            Report(errors, $"'{package}' is not a valid theme package", problems);
            return 1;
        }
        output.WriteLine($"'{package}' is a valid theme package");
        return 0;
    }

    private static void Report(TextWriter errors, string what, IReadOnlyList<PackageProblem> problems)
    {
        // The count picks the wording: '1 problem:' but '3 problems:'.
        errors.WriteLine($"livewallpaper: {what}: {problems.Count} problem{(problems.Count == 1 ? "" : "s")}:");
        foreach (var p in problems) errors.WriteLine("  " + p);
    }
}
