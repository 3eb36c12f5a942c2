using LiveWallpaper.Engine.Assets;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.UI;

namespace LiveWallpaper.Engine.Gui;

/// <summary>What a recorded immediate-mode command draws.</summary>
public enum ImmediateDrawKind
{
    /// <summary>A rectangle filled with <see cref="ImmediateDrawCommand.Color"/>.</summary>
    Fill,

    /// <summary><see cref="ImmediateDrawCommand.Texture"/> stretched over the rectangle, tinted by the colour.</summary>
    Texture,

    /// <summary><see cref="ImmediateDrawCommand.Text"/> laid out inside the rectangle.</summary>
    Text,
}

/// <summary>
/// One thing the immediate-mode pass drew, in screen pixels from the top left. Everything is clipped to
/// <see cref="Clip"/>. The desktop draws the commands of the last pass in list order.
/// </summary>
public readonly record struct ImmediateDrawCommand(
    ImmediateDrawKind Kind,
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
