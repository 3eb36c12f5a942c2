using LiveWallpaper.Engine.Assets;
using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.Engine.UI;

/// <summary>
/// A text in its rectangle: plain or rich (see <see cref="TextLayout"/> for the tags), in the default
/// font or a font asset, at a pixel size in canvas units, aligned by <see cref="Alignment"/>, wrapped at
/// the rectangle's width when <see cref="Wrap"/> is on (otherwise lines run past it). Lines break at "\n".
/// </summary>
public sealed class TextLabel : UiGraphic
{
    [SceneField] private string text = string.Empty;
    [SceneField] private FontAsset? font;
    [SceneField] private float fontSize = 14f;
    [SceneField] private FontStyle fontStyle;
    [SceneField] private TextAnchor alignment = TextAnchor.UpperLeft;
    [SceneField] private bool wrap = true;
    [SceneField] private bool richText = true;

    private readonly TextLayout layout = new();
    private bool dirty = true;
    private float laidOutWidth = -1f;
    private ITextMeasurer? laidOutWith;
    private Color laidOutColor;

    public TextLabel()
    {
        RaycastTarget = false;
    }

    /// <summary>The text shown; null is taken as empty.</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (ReferenceEquals(text, value) || text == value) return;
            text = value;
            dirty = true;
        }
    }

    /// <summary>A font asset from a theme package, or null for the bundled default font.</summary>
    public FontAsset? Font
    {
        get => font;
        set { font = value; dirty = true; }
    }

    /// <summary>Size in canvas units (pixels of a screen-space canvas at scale 1); at least 1.</summary>
    public float FontSize
    {
        get => fontSize;
        set { fontSize = float.IsFinite(value) ? MathF.Max(1f, value) : fontSize; dirty = true; }
    }

    public FontStyle FontStyle
    {
        get => fontStyle;
        set { fontStyle = value; dirty = true; }
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    public bool Wrap
    {
        get => wrap;
        set { wrap = value; dirty = true; }
    }

    public bool RichText
    {
        get => richText;
        set { richText = value; dirty = true; }
    }

    /// <summary>
    /// The laid-out lines (run colours are the label's colour or a colour tag's; the groups' alpha is
    /// applied when drawing) for the current text, size and rectangle width, rebuilt only when one of
    /// them changed. Keep it for this frame only: the next change rebuilds it in place.
    /// </summary>
    public TextLayout Layout
    {
        get
        {
            float width = wrap ? Rect.Rect.Width : 0f;
            var measurer = ApproximateTextMeasurer.For(SceneObject?.Scene?.Engine);
            if (dirty || width != laidOutWidth || !ReferenceEquals(measurer, laidOutWith) || Color != laidOutColor)
            {
                layout.Build(text, richText, MathF.Max(1f, fontSize), Color, fontStyle, width, font, measurer);
                laidOutColor = Color;
                laidOutWidth = width;
                laidOutWith = measurer;
                dirty = false;
            }
            return layout;
        }
    }

    /// <summary>Width and height of the laid-out text in canvas units.</summary>
    public System.Numerics.Vector2 PreferredSize
    {
        get
        {
            var l = Layout;
            return new System.Numerics.Vector2(l.Width, l.Height);
        }
    }
}
