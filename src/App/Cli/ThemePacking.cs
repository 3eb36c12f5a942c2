namespace LiveWallpaper.App.Cli;

/// <summary>Packing and checking theme packages for the command line.</summary>
public static class ThemePacking
{
    public static int Pack(string sourceDir, string outFile, TextWriter output, TextWriter errors)
    {
        errors.WriteLine("livewallpaper: pack is not available in this build");
        return 1;
    }

    public static int Check(string package, TextWriter output, TextWriter errors)
    {
        errors.WriteLine("livewallpaper: check is not available in this build");
        return 1;
    }
}
