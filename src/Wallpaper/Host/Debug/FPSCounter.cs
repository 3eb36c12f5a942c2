using System.Collections;
using System.Globalization;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Gui;
using LiveWallpaper.Engine.Routines;
using LiveWallpaper.Engine.UI;

namespace LiveWallpaper.Host;

/// <summary>
/// Measures the frame rate and shows it in <see cref="fpsText"/> as "FPS :" and the rate rounded to a
/// whole number (halves to the even neighbour), or "Pause" while the time scale is not 1. The rate is
/// taken from one frame every 0.2 s of game time (0.1 s wait, measure, 0.1 s wait); while paused the
/// label is renewed every 0.1 s of game time (so never at time scale 0).
/// </summary>
public class FPSCounter : Component
{
    private const int GuiDepth = 2;

    // Both waits are 0.1 s of scaled time; one shared instance each keeps the loop free of allocations.
    private static readonly WaitSeconds TenthOfASecond = new(0.1f);

    // "FPS :" texts of whole rates made so far, so that a steady rate builds no new text.
    private static readonly string?[] rateTexts = new string?[1024];

    /// <summary>The label the rate is shown in.</summary>
    public TextLabel? fpsText;

    private string label = string.Empty;

    // The last measured rate, frames per second.
    private float count;

    /// <summary>The text shown: "FPS :60", "Pause", or empty before the first measurement.</summary>
    public string Label => label;

    /// <summary>The last measured rate in frames per second.</summary>
    public float Count => count;

    protected override void OnStart()
    {
        ImmediateContext.For(Engine).Depth = GuiDepth;
        StartRoutine(Measure());
    }

    protected override void OnFrame() => fpsText!.Text = label;

    private IEnumerator Measure()
    {
        while (true)
        {
            if (Clock.TimeScale == 1f)
            {
                yield return TenthOfASecond;
                count = 1f / Clock.FrameTime;
                label = LabelFor(count);
                yield return TenthOfASecond;
            }
            else
            {
                label = "Pause";
                yield return TenthOfASecond;
            }
        }
    }

    /// <summary>The label for a rate: "FPS :" and the rate to the nearest whole number, halves to the even neighbour (58.5 gives 58, 59.5 gives 60).</summary>
    internal static string LabelFor(float rate)
    {
        float rounded = MathF.Round(rate, MidpointRounding.ToEven);
        if (rounded >= 0f && rounded < rateTexts.Length)
        {
            int i = (int)rounded;
            return rateTexts[i] ??= "FPS :" + rounded.ToString(CultureInfo.CurrentCulture);
        }
        return "FPS :" + rounded.ToString(CultureInfo.CurrentCulture);
    }
}
