using LiveWallpaper.App.Cli;

namespace LiveWallpaper.App;

public static class Program
{
    public static int Main(string[] args)
    {
        // The channel's thread reports refused lines while the frame loop writes the log: share safely.
        var output = TextWriter.Synchronized(Console.Out);
        var errors = TextWriter.Synchronized(Console.Error);
        return CommandLineApp.Run(args, output, errors, Console.In);
    }
}
