using System.Globalization;
using LiveWallpaper.App.Cli;

namespace LiveWallpaper.App;

public static class Program
{
    public static int Main(string[] args)
    {
        // The channel's thread reports refused lines while the frame loop writes the log: share safely.
        var output = TextWriter.Synchronized(Console.Out);
        var errors = TextWriter.Synchronized(Console.Error);
        // Numbers in the log, the messages and the options are invariant on every thread; the user's
        // culture stays for the themes' day and month names.
        var userCulture = CultureInfo.CurrentCulture;
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        return CommandLineApp.Run(args, output, errors, Console.In, userCulture);
    }
}
