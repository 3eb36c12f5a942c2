using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Engine.Input;

/// <summary>
/// The live picture of a device camera as a texture. The platform fills it while it plays; the
/// desktop stand-in draws a test pattern (colour bars over a grid, with an arrow pointing to the
/// picture's top) once, when playing starts. Stop it when done: the camera stays on while it plays.
/// </summary>
public sealed class LiveCameraTexture : Texture
{
    internal LiveCameraTexture(string deviceName, int width, int height, bool mirrored, int rotationAngle)
        : base(width, height)
    {
        DeviceName = deviceName;
        Name = deviceName;
        VideoVerticallyMirrored = mirrored;
        VideoRotationAngle = rotationAngle;
        Repeat = false;
    }

    private bool drawn;

    public string DeviceName { get; }

    public bool IsPlaying { get; private set; }

    /// <summary>Whether the picture comes upside down (shown right with a y scale of -1).</summary>
    public bool VideoVerticallyMirrored { get; }

    /// <summary>Clockwise degrees by which the picture must be turned to stand upright.</summary>
    public int VideoRotationAngle { get; }

    /// <summary>Starts the camera; the picture is there from now on.</summary>
    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        if (!drawn) DrawTestPattern();
    }

    /// <summary>Stops the camera; the texture keeps its last picture.</summary>
    public void Stop() => IsPlaying = false;

    private void DrawTestPattern()
    {
        var bars = new Color32[]
        {
            new(235, 235, 235), new(235, 235, 16), new(16, 235, 235), new(16, 235, 16),
            new(235, 16, 235), new(235, 16, 16), new(16, 16, 235), new(16, 16, 16),
        };
        var px = Pixels!;
        int cell = Math.Max(8, Width / 12);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                Color32 c = bars[x * bars.Length / Width];
                // The lower third is a grey grid, so scale and mirroring show.
                if (y < Height / 3) c = (x % cell < 2 || y % cell < 2) ? new Color32(250, 250, 250) : new Color32(60, 60, 60);
                px[y * Width + x] = c;
            }
        }
        // An arrow near the top points up: rows are stored from the bottom, so the top is y = Height - 1.
        int cx = Width / 2, tip = Height - Height / 10, size = Math.Max(4, Width / 8);
        for (int row = 0; row < size * 2; row++)
        {
            int y = tip - row;
            int half = row < size ? row : size / 4;
            for (int x = cx - half; x <= cx + half; x++)
            {
                if (x >= 0 && x < Width && y >= 0 && y < Height) px[y * Width + x] = new Color32(0, 0, 0);
            }
        }
        drawn = true;
        Apply();
    }
}
