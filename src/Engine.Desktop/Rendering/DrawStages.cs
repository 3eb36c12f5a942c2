using System.Diagnostics;
using Raylib_cs;

namespace LiveWallpaper.Engine.Desktop;

/// <summary>A stage of drawing a window frame on the main thread, in the order the frame runs them.</summary>
internal enum DrawStage
{
    /// <summary>The frame's bookkeeping and the cameras that draw into textures.</summary>
    Setup,

    /// <summary>The main light's shadow map, whole or in part.</summary>
    ShadowMap,

    /// <summary>The screen cameras' pass, into the scene image or the window.</summary>
    Scene,

    /// <summary>The scene image into the window: smoothing, scaling, post effects.</summary>
    Window,

    /// <summary>The screen-space layers.</summary>
    Layers,

    /// <summary>The last batch handed to the GL at the end of the renderer's pass.</summary>
    Flush,

    /// <summary>The rest of the frame: the immediate-mode pass and the end of the frame.</summary>
    Gui,

    /// <summary>The swap, with what the GL still had to rasterise.</summary>
    Swap,
}

/// <summary>
/// The window bench's stage timing: the main thread's time in each <see cref="DrawStage"/>, summed
/// over the frames since <see cref="Reset"/>. Off (one test a mark) unless the bench switches it on.
/// As the frame runs, a stage's time is its own work on the main thread plus what it waits for: a
/// software GL rasterises on its own threads, and a draw that samples a texture waits until the
/// pass that writes it is done. With <see cref="FinishEach"/> the GL finishes its work at every
/// mark, so that each stage holds its own rasterising instead.
/// </summary>
internal static class DrawStages
{
    private static readonly double[] sums = new double[Enum.GetValues<DrawStage>().Length];
    private static long last;

    public static bool On { get; set; }

    public static bool FinishEach { get; set; }

    /// <summary>Frames begun since <see cref="Reset"/>.</summary>
    public static int Frames { get; private set; }

    public static void Reset()
    {
        Array.Clear(sums);
        Frames = 0;
    }

    /// <summary>The frame's start: the time from here on counts towards its first stage.</summary>
    public static void BeginFrame()
    {
        if (!On) return;
        Settle();
        Frames++;
        last = Stopwatch.GetTimestamp();
    }

    /// <summary>The end of <paramref name="stage"/>: the time since the last mark is its own.</summary>
    public static void End(DrawStage stage)
    {
        if (!On || Frames == 0) return;
        Settle();
        long now = Stopwatch.GetTimestamp();
        sums[(int)stage] += Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
        last = now;
    }

    /// <summary>Milliseconds a frame spent in <paramref name="stage"/>, on average since <see cref="Reset"/>.</summary>
    public static double Mean(DrawStage stage) => Frames == 0 ? 0 : sums[(int)stage] / Frames;

    private static void Settle()
    {
        if (!FinishEach) return;
        Rlgl.DrawRenderBatchActive();
        GlCalls.Finish();
    }
}
