namespace LiveWallpaper.Engine.Platform;

/// <summary>The size of the drawing surface in pixels; the window or the runner keeps it current.</summary>
public sealed class ScreenInfo
{
    internal ScreenInfo(int width, int height)
    {
        Resize(width, height);
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Pixels per inch, as the device reports it.</summary>
    public float Dpi { get; set; } = 160f;

    public float Aspect => Height > 0 ? (float)Width / Height : 1f;

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "The screen must be at least one pixel each way.");
        Width = width;
        Height = height;
    }
}
