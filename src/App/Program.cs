namespace LiveWallpaper.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("livewallpaper: not built yet");
        return 1;
    }
}
