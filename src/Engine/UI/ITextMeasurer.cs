using LiveWallpaper.Engine.Assets;

namespace LiveWallpaper.Engine.UI;

/// <summary>
/// Measures text for layout (wrapping, alignment, immediate-mode content sizes). The desktop player
/// stores one that reads the loaded font (<c>engine.Services.Set&lt;ITextMeasurer&gt;</c>); without
/// one, <see cref="ApproximateTextMeasurer"/> answers, which keeps headless layout deterministic.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of <paramref name="text"/> on one line; <paramref name="font"/> null is the default font.</summary>
    float MeasureWidth(FontAsset? font, float fontSize, FontStyle style, ReadOnlySpan<char> text);

    /// <summary>Distance in pixels between the tops of two lines at <paramref name="fontSize"/>.</summary>
    float LineHeight(FontAsset? font, float fontSize);
}

/// <summary>
/// A font-free stand-in: every character is 0.55 em wide (spaces 0.3 em, bold 5 % wider) and
/// lines are 1.2 em apart. Used headless, where no font is loaded.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureWidth(FontAsset? font, float fontSize, FontStyle style, ReadOnlySpan<char> text)
    {
        float em = 0f;
        foreach (char c in text) em += c == ' ' ? 0.3f : 0.55f;
        if ((style & FontStyle.Bold) != 0) em *= 1.05f;
        return em * fontSize;
    }

    public float LineHeight(FontAsset? font, float fontSize) => fontSize * 1.2f;

    /// <summary>The measurer stored on <paramref name="engine"/>, or this stand-in.</summary>
    public static ITextMeasurer For(SceneEngine? engine) => engine?.Services.Get<ITextMeasurer>() ?? Instance;
}
