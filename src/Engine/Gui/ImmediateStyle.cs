using LiveWallpaper.Engine.Assets;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.UI;

namespace LiveWallpaper.Engine.Gui;

/// <summary>Four distances in pixels, for a style's padding (inside) or margin (outside).</summary>
public sealed class ImmediateOffsets
{
    public float Left;
    public float Right;
    public float Top;
    public float Bottom;

    public ImmediateOffsets() { }

    public ImmediateOffsets(float left, float right, float top, float bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;

    public ImmediateOffsets Copy() => new(Left, Right, Top, Bottom);
}

/// <summary>How a control looks in one state: a background (texture, else colour) and the text colour.</summary>
public sealed class ImmediateStyleState
{
    public Texture? Background;
    public Color BackgroundColor = Color.Clear;
    public Color TextColor = Color.White;

    public ImmediateStyleState Copy() => new() { Background = Background, BackgroundColor = BackgroundColor, TextColor = TextColor };
}

/// <summary>
/// The look and sizing of an immediate-mode control. Copy one from the skin and change it
/// (<c>new ImmediateStyle(Immediate.Skin.Button) { FontSize = 45 }</c>); a copy is independent of the original.
/// Sizes are pixels; a font size of 0 takes the skin's.
/// </summary>
public sealed class ImmediateStyle
{
    public ImmediateStyle(string name = "")
    {
        Name = name;
    }

    /// <summary>A deep copy of <paramref name="other"/>.</summary>
    public ImmediateStyle(ImmediateStyle other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Name = other.Name;
        Font = other.Font;
        FontSize = other.FontSize;
        FontStyle = other.FontStyle;
        Alignment = other.Alignment;
        WordWrap = other.WordWrap;
        Padding = other.Padding.Copy();
        Margin = other.Margin.Copy();
        FixedWidth = other.FixedWidth;
        FixedHeight = other.FixedHeight;
        Normal = other.Normal.Copy();
        Hover = other.Hover.Copy();
        Active = other.Active.Copy();
        Focused = other.Focused.Copy();
        OnNormal = other.OnNormal.Copy();
    }

    public string Name { get; set; }

    /// <summary>A font asset, or null for the skin's font.</summary>
    public FontAsset? Font { get; set; }

    /// <summary>Pixels; 0 takes the skin's font size.</summary>
    public float FontSize { get; set; }

    public FontStyle FontStyle { get; set; }

    /// <summary>Shorthand for the bold face.</summary>
    public bool Bold
    {
        get => (FontStyle & FontStyle.Bold) != 0;
        set => FontStyle = value ? FontStyle | FontStyle.Bold : FontStyle & ~FontStyle.Bold;
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleLeft;

    public bool WordWrap { get; set; }

    /// <summary>Space between the control's edge and its content.</summary>
    public ImmediateOffsets Padding { get; set; } = new();

    /// <summary>Space a layout group leaves around the control.</summary>
    public ImmediateOffsets Margin { get; set; } = new();

    /// <summary>Width the layout gives the control; 0 for the content's or the group's.</summary>
    public float FixedWidth { get; set; }

    /// <summary>Height the layout gives the control; 0 for the content's.</summary>
    public float FixedHeight { get; set; }

    public ImmediateStyleState Normal { get; set; } = new();

    /// <summary>Under the pointer.</summary>
    public ImmediateStyleState Hover { get; set; } = new();

    /// <summary>Pressed.</summary>
    public ImmediateStyleState Active { get; set; } = new();

    /// <summary>Taking typed text.</summary>
    public ImmediateStyleState Focused { get; set; } = new();

    /// <summary>A toggle that is on.</summary>
    public ImmediateStyleState OnNormal { get; set; } = new();

    /// <summary>A style that draws nothing of its own.</summary>
    public static ImmediateStyle None => new("none") { Normal = new ImmediateStyleState { TextColor = Color.White } };

    public override string ToString() => Name;
}
