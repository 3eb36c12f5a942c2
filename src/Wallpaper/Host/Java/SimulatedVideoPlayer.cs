using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Host;

/// <summary>
/// The host app's video texture player as the desktop plays it: once it is given a texture number it
/// draws a looping test clip into that texture every frame, as the phone's player writes its video
/// frames. The clip is colour bars with a box sweeping across a dark band, a progress bar of its
/// six-second loop and a frame counter in binary, so the texture visibly moves. A number that names no
/// texture made in code (headless runs upload nothing, so the number is 0) draws nothing.
/// </summary>
public sealed class SimulatedVideoPlayer
{
    /// <summary>Seconds of one loop of the test clip.</summary>
    public const float LoopSeconds = 6f;

    private static readonly Color32[] Bars =
    {
        new(235, 235, 235), new(235, 235, 16), new(16, 235, 235), new(16, 235, 16),
        new(235, 16, 235), new(235, 16, 16), new(16, 16, 235),
    };

    private readonly SceneEngine engine;
    private Texture? target;
    private double startTime;

    public SimulatedVideoPlayer(SceneEngine engine)
    {
        this.engine = engine;
        engine.Services.On(FrameStage.BeforeRender, DrawFrame, StageOrder.TexturePainters);
    }

    /// <summary>The texture number last handed over (0 before any).</summary>
    public int TextureId { get; private set; }

    /// <summary>Frames of the clip drawn so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>From now on the clip plays into the texture whose native handle is <paramref name="textureId"/>.</summary>
    public void SetTexture(int textureId)
    {
        TextureId = textureId;
        target = null;
        startTime = engine.Clock.UnscaledGameTime;
    }

    private void DrawFrame()
    {
        if (TextureId == 0) return;
        if (target == null || target.IsGone || target.NativeHandle != TextureId)
        {
            target = Texture.FindByNativeHandle(TextureId);
            if (target?.Pixels == null) { target = null; return; }
            DrawBars(target);
        }
        float t = (float)((engine.Clock.UnscaledGameTime - startTime) % LoopSeconds) / LoopSeconds;
        DrawBand(target, t, FramesDrawn);
        target.Apply();
        FramesDrawn++;
    }

    private static void DrawBars(Texture texture)
    {
        var px = texture.Pixels!;
        int w = texture.Width;
        for (int y = 0; y < texture.Height; y++)
        {
            for (int x = 0; x < w; x++) px[y * w + x] = Bars[x * Bars.Length / w];
        }
    }

    // The lower fifth of the picture (rows from the bottom): the sweeping box, the progress bar and the
    // frame counter, all redrawn every frame.
    private static void DrawBand(Texture texture, float t, int frame)
    {
        var px = texture.Pixels!;
        int w = texture.Width;
        int band = Math.Max(8, texture.Height / 5);
        var dark = new Color32(24, 26, 34);
        var white = new Color32(245, 245, 245);
        int box = Math.Max(4, w / 9);
        int boxX = (int)((w - box) * (0.5f - 0.5f * MathF.Cos(t * MathF.Tau)));
        int progress = (int)(w * t);
        int bit = Math.Max(2, w / 24);
        for (int y = 0; y < band; y++)
        {
            int row = y * w;
            bool boxRow = y >= band / 3 && y < band / 3 + box;
            bool progressRow = y < band / 12;
            bool counterRow = y >= band - 2 * bit && y < band - bit;
            for (int x = 0; x < w; x++)
            {
                Color32 c = dark;
                if (progressRow && x < progress) c = new Color32(255, 170, 40);
                else if (boxRow && x >= boxX && x < boxX + box) c = white;
                else if (counterRow && x % (2 * bit) < bit && x / (2 * bit) < 12 && ((frame >> (x / (2 * bit))) & 1) != 0) c = new Color32(90, 200, 255);
                px[row + x] = c;
            }
        }
    }
}
