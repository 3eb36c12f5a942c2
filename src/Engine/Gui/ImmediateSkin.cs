/*
 * Keeps the look of immediate-mode controls in a table from style name to style object. The
 * constructor fills it with the built-in styles, each built by one helper from three backgrounds,
 * an alignment, a padding and a margin. Named properties and GetStyle look the style up on every
 * call and throw when it is missing, while FindStyle answers null. Lookups hand out the stored
 * object itself, so a change to it shows in later lookups; copy it first for a private variant.
 */
using LiveWallpaper.Engine.Assets;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.UI;

namespace LiveWallpaper.Engine.Gui;

/// <summary>
/// A set of named immediate-mode styles ("box", "button", "toggle", "label", "textfield", "window",
/// "horizontalslider", "horizontalsliderthumb", "scrollview", "verticalscrollbar",
/// "verticalscrollbarthumb") with a font and a default font size. A new skin holds the built-in look;
/// a scene can carry its own skin asset.
/// </summary>
public sealed class ImmediateSkin : Asset
{
    /// <summary>
    /// Keyed by the name a style had when it was stored; renaming that style later doesn't move its
    /// entry.
    /// </summary>
    private readonly Dictionary<string, ImmediateStyle> styles = new(StringComparer.OrdinalIgnoreCase);

    public ImmediateSkin()
    {
        Name = "Default skin";
        var panel = new Color(0.12f, 0.12f, 0.14f, 0.85f);
        var control = new Color(0.28f, 0.29f, 0.32f, 0.95f);
        var hover = new Color(0.36f, 0.37f, 0.41f, 0.95f);
        var active = new Color(0.20f, 0.45f, 0.75f, 1f);
        var field = new Color(0.05f, 0.05f, 0.06f, 0.95f);
        Add(Styled("box", panel, panel, panel, TextAnchor.UpperCenter, new ImmediateOffsets(4, 4, 4, 4), new ImmediateOffsets(4, 4, 4, 4)));
        Add(Styled("button", control, hover, active, TextAnchor.MiddleCenter, new ImmediateOffsets(6, 6, 3, 3), new ImmediateOffsets(4, 4, 4, 4)));
        var toggle = Styled("toggle", control, hover, active, TextAnchor.MiddleLeft, new ImmediateOffsets(22, 4, 3, 3), new ImmediateOffsets(4, 4, 4, 4));
        // Styled gives OnNormal the normal background, so without this a toggle would have the
        // same colours on and off.
        toggle.OnNormal.BackgroundColor = active;
        Add(toggle);
        Add(Styled("label", Color.Clear, Color.Clear, Color.Clear, TextAnchor.UpperLeft, new ImmediateOffsets(2, 2, 3, 3), new ImmediateOffsets(4, 4, 4, 4)));
        // Goes through the lookup, so it must follow the Add above; before it, GetStyle would
        // throw.
        Label.WordWrap = true;
        var text = Styled("textfield", field, field, field, TextAnchor.MiddleLeft, new ImmediateOffsets(4, 4, 3, 3), new ImmediateOffsets(4, 4, 4, 4));
        // Focused also starts as a copy of the normal look; this tint sets a field that takes
        // typing apart.
        text.Focused.BackgroundColor = new Color(0.08f, 0.10f, 0.16f, 1f);
        Add(text);
        // Offsets run left, right, top, bottom: 20 pixels above the content and 8 on the other
        // sides, 28 vertically in all.
        Add(Styled("window", panel, panel, panel, TextAnchor.UpperCenter, new ImmediateOffsets(8, 8, 20, 8), new ImmediateOffsets(0, 0, 0, 0)));
        // Styled takes no fixed sizes, so its result is deep-copied to set one in the initializer;
        // the copy keeps the name and therefore the key.
        Add(new ImmediateStyle(Styled("horizontalslider", field, field, field, TextAnchor.MiddleLeft, new ImmediateOffsets(), new ImmediateOffsets(4, 4, 4, 4))) { FixedHeight = 12 });
        Add(new ImmediateStyle(Styled("horizontalsliderthumb", control, hover, active, TextAnchor.MiddleCenter, new ImmediateOffsets(), new ImmediateOffsets())) { FixedWidth = 12, FixedHeight = 12 });
        Add(Styled("scrollview", Color.Clear, Color.Clear, Color.Clear, TextAnchor.UpperLeft, new ImmediateOffsets(), new ImmediateOffsets()));
        // With the left margin of 2, the bar takes 12 + 2 = 14 pixels of a group's width.
        Add(new ImmediateStyle(Styled("verticalscrollbar", field, field, field, TextAnchor.UpperLeft, new ImmediateOffsets(), new ImmediateOffsets(2, 0, 0, 0))) { FixedWidth = 12 });
        Add(new ImmediateStyle(Styled("verticalscrollbarthumb", control, hover, active, TextAnchor.UpperLeft, new ImmediateOffsets(), new ImmediateOffsets())) { FixedWidth = 12 });
    }

    /// <summary>The skin's font asset, or null for the bundled default font.</summary>
    public FontAsset? Font { get; set; }

    /// <summary>Font size in pixels for styles whose own size is 0.</summary>
    public float FontSize { get; set; } = 16f;

    /// <summary>
    /// Looked up each time, so a style replaced through SetStyle shows at once. Entries are never
    /// removed, so the built-in names keep resolving.
    /// </summary>
    public ImmediateStyle Box => GetStyle("box");

    public ImmediateStyle Button => GetStyle("button");

    public ImmediateStyle Toggle => GetStyle("toggle");

    public ImmediateStyle Label => GetStyle("label");

    public ImmediateStyle TextField => GetStyle("textfield");

    public ImmediateStyle Window => GetStyle("window");

    public ImmediateStyle HorizontalSlider => GetStyle("horizontalslider");

    public ImmediateStyle HorizontalSliderThumb => GetStyle("horizontalsliderthumb");

    public ImmediateStyle ScrollView => GetStyle("scrollview");

    public ImmediateStyle VerticalScrollbar => GetStyle("verticalscrollbar");

    public ImmediateStyle VerticalScrollbarThumb => GetStyle("verticalscrollbarthumb");

    /// <summary>The style called <paramref name="name"/> (case-insensitive), or null.</summary>
    public ImmediateStyle? FindStyle(string name) => styles.TryGetValue(name, out var s) ? s : null;

    /// <summary>The style called <paramref name="name"/>; an unknown name throws, listing the known ones.</summary>
    public ImmediateStyle GetStyle(string name) =>
        FindStyle(name) ?? throw new ArgumentException($"The skin '{Name}' has no style '{name}'; it has: {string.Join(", ", styles.Keys)}.", nameof(name));

    /// <summary>Adds or replaces the style with <paramref name="style"/>'s name.</summary>
    public void SetStyle(ImmediateStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        if (string.IsNullOrEmpty(style.Name)) throw new ArgumentException("A skin's style needs a name.", nameof(style));
        // Stores the caller's object, not a copy. Replacing "button" with a style named "Button"
        // swaps the value but keeps the old key's spelling in StyleNames.
        styles[style.Name] = style;
    }

    /// <summary>
    /// A live view of the keys: adding a new name while enumerating it makes the enumeration throw.
    /// </summary>
    public IEnumerable<string> StyleNames => styles.Keys;

    private void Add(ImmediateStyle s) => styles[s.Name] = s;

    /// <summary>
    /// Each state gets its own object, so the constructor can recolour one without touching the
    /// others.
    /// </summary>
    private static ImmediateStyle Styled(string name, Color normal, Color hover, Color active, TextAnchor align, ImmediateOffsets padding, ImmediateOffsets margin) => new(name)
    {
        Alignment = align,
        Padding = padding,
        Margin = margin,
        Normal = new ImmediateStyleState { BackgroundColor = normal, TextColor = Color.White },
        Hover = new ImmediateStyleState { BackgroundColor = hover, TextColor = Color.White },
        Active = new ImmediateStyleState { BackgroundColor = active, TextColor = Color.White },
        Focused = new ImmediateStyleState { BackgroundColor = normal, TextColor = Color.White },
        OnNormal = new ImmediateStyleState { BackgroundColor = normal, TextColor = Color.White },
    };
}
