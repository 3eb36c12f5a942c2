using LiveWallpaper.Engine;
using LiveWallpaper.Engine.UI;

namespace LiveWallpaper.Host;

/// <summary>
/// A frame-rate display beside an <see cref="FPSCounter"/> (always present on its object). It takes the
/// counter at creation and carries a class-wide table of the two-digit texts "00" to "99"; it has no
/// other work: the counter writes the label itself.
/// </summary>
[RequiresComponent(typeof(FPSCounter))]
public class FPSDisplay : Component
{
    // "00", "01", … "99", made when the class is first used.
    private static readonly List<string> stringsFrom00To99 = MakeTwoDigitTexts();

    /// <summary>A label for the rate (scene data; nothing writes it).</summary>
    public TextLabel? fpsLabel;

    private FPSCounter? fpsCounter;

    /// <summary>The counter of this object, taken at creation.</summary>
    public FPSCounter? Counter => fpsCounter;

    /// <summary>The two-digit texts "00" to "99".</summary>
    public static IReadOnlyList<string> TwoDigitTexts => stringsFrom00To99;

    protected override void OnCreated() => fpsCounter = GetComponent<FPSCounter>();

    private static List<string> MakeTwoDigitTexts()
    {
        var list = new List<string>(100);
        for (int i = 0; i < 100; i++) list.Add(i.ToString("00", System.Globalization.CultureInfo.InvariantCulture));
        return list;
    }
}
