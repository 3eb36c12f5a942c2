namespace LiveWallpaper.Engine;

/// <summary>What a recorded immediate-mode command draws.</summary>
public enum GuiDrawKind
{
    /// <summary>A rectangle filled with <see cref="GuiDrawCommand.Color"/>.</summary>
    Fill,

    /// <summary><see cref="GuiDrawCommand.Texture"/> stretched over the rectangle, tinted by the colour.</summary>
    Texture,

    /// <summary><see cref="GuiDrawCommand.Text"/> laid out inside the rectangle.</summary>
    Text,
}

/// <summary>
/// One thing the immediate-mode pass drew, in screen pixels from the top left. Everything is clipped to
/// <see cref="Clip"/>. The desktop draws the commands of the last pass in list order.
/// </summary>
public readonly record struct GuiDrawCommand(
    GuiDrawKind Kind,
    RectF Rect,
    RectF Clip,
    Color Color,
    Texture? Texture,
    string? Text,
    FontAsset? Font,
    float FontSize,
    FontStyle FontStyle,
    TextAnchor Alignment,
    bool Wrap,
    int Depth);
