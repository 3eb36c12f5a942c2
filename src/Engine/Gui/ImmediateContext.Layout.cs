/*
 * Places controls automatically by keeping a stack of layout groups, each with an area, a
 * direction and a cursor that moves on as space is taken. A Layout control settles its style, has
 * LayoutRect work out a size, which Reserve turns into a rectangle in the top group, and passes
 * that rectangle to the control that takes an explicit one. BeginLayoutGroup and EndLayoutGroup
 * must pair up: the end call measures what was placed, draws the panel behind it and advances the
 * parent's cursor. Each scope owns one base group at its GroupBase, which EndLayoutGroup refuses
 * to pop. Scroll views also carry their content height from one pass to the next.
 */
using System.Numerics;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.UI;

namespace LiveWallpaper.Engine.Gui;

public sealed partial class ImmediateContext
{
    private struct LayoutGroup
    {
        public RectF Area;
        public bool Horizontal;
        public float PadLeft, PadRight, PadTop, PadBottom;
        /// <summary>
        /// Outer margins in the order left, right, top, bottom, kept so that EndLayoutGroup can
        /// charge them to the parent.
        /// </summary>
        public float Margin0, Margin1, Margin2, Margin3;
        /// <summary>
        /// Length used so far along the group's direction, measured from inside the padding, with
        /// the controls' margins included.
        /// </summary>
        public float Cursor;
        /// <summary>
        /// Largest extent across the direction: the widest control of a column or the tallest of a
        /// row.
        /// </summary>
        public float Cross;
        public bool FixedWidth;
        public bool FixedHeight;
        public ImmediateStyle? Style;
        /// <summary>
        /// Length of the draw list when the group began, which is where its panel goes so that it
        /// draws before the group's controls.
        /// </summary>
        public int BackgroundIndex;
        /// <summary>
        /// Key into scrollContentHeights; 0 means the group is not a scroll view's content, since
        /// ids start at 1.
        /// </summary>
        public int ScrollId;
        public RectF ScrollRect;

        public readonly float InnerWidth => MathF.Max(0f, Area.Width - PadLeft - PadRight);

        public readonly float InnerHeight => MathF.Max(0f, Area.Height - PadTop - PadBottom);
    }

    /// <summary>
    /// Content height of each scroll view by control id. It outlives the pass because the height is
    /// only known once the content has been laid out.
    /// </summary>
    private readonly Dictionary<int, float> scrollContentHeights = new();

    /// <summary>
    /// Returned by reference so that cursor changes land in the stack itself. A reference taken
    /// before a push keeps pointing at the outer group.
    /// </summary>
    private ref LayoutGroup Group => ref groups[groupCount - 1];

    private void PushGroup(LayoutGroup g)
    {
        if (groupCount >= MaxNesting) throw new InvalidOperationException("Immediate-mode layout groups are nested too deeply (more than 64).");
        groups[groupCount++] = g;
    }

    /// <summary>Takes the next place of the current layout group: local coordinates of the current group scope.</summary>
    private RectF Reserve(float width, float height, bool expand, ImmediateOffsets margin)
    {
        ref var g = ref Group;
        if (!g.Horizontal)
        {
            // A width of zero or less means fill the column: with an inner width of 200 and
            // margins of 4 on both sides the control gets 192.
            float w = expand || width <= 0f ? MathF.Max(0f, g.InnerWidth - margin.Horizontal) : width;
            var r = new RectF(g.Area.X + g.PadLeft + margin.Left, g.Area.Y + g.PadTop + g.Cursor + margin.Top, w, height);
            g.Cursor += margin.Top + height + margin.Bottom;
            g.Cross = MathF.Max(g.Cross, w + margin.Horizontal);
            return r;
        }
        else
        {
            // In a row, filling takes all that is left, so a control placed after a filling one
            // finds no width. With 300 inside, the cursor at 100 and margins totalling 10, it gets
            // 190.
            float remaining = MathF.Max(0f, g.InnerWidth - g.Cursor - margin.Horizontal);
            float w = expand || width <= 0f ? remaining : width;
            var r = new RectF(g.Area.X + g.PadLeft + g.Cursor + margin.Left, g.Area.Y + g.PadTop + margin.Top, w, height);
            g.Cursor += margin.Left + w + margin.Right;
            g.Cross = MathF.Max(g.Cross, height + margin.Vertical);
            return r;
        }
    }

    /// <summary>The size a layout control of <paramref name="style"/> asks for, from the options, the style's fixed size or the text.</summary>
    private RectF LayoutRect(string? text, ImmediateStyle style, in ImmediateLayoutOptions o, float defaultWidth = 0f, float defaultHeight = 0f)
    {
        ref var g = ref Group;
        // Without an explicit choice, only a control in a column with no width of its own
        // stretches; in a row it takes its content's width.
        bool expand = o.ExpandWidth ?? (!g.Horizontal && o.Width <= 0f && style.FixedWidth <= 0f);
        float width = o.Width > 0f ? o.Width : style.FixedWidth > 0f ? style.FixedWidth : 0f;
        float available = g.Horizontal ? g.InnerWidth - g.Cursor - style.Margin.Horizontal : g.InnerWidth - style.Margin.Horizontal;
        // Content width is capped at the room left, so long text in a narrow group is cut down to
        // it rather than overflowing.
        if (width <= 0f && !expand)
        {
            width = defaultWidth > 0f ? defaultWidth : MeasureText(text, style).X;
            width = MathF.Min(width, MathF.Max(0f, available));
        }
        // Height depends on where text wraps, so the width has to be settled first; a stretching
        // control wraps at the available width.
        float wrapAt = width > 0f ? width : available;
        float height = o.Height > 0f ? o.Height : style.FixedHeight > 0f ? style.FixedHeight : defaultHeight > 0f ? defaultHeight : MeasureText(text, style, wrapAt).Y;
        // A width from the options or the style wins over a request to expand.
        return Reserve(width, height, expand && width <= 0f, style.Margin);
    }

    /// <summary>Starts a layout group whose controls stack downwards (or left to right when <paramref name="horizontal"/>).</summary>
    public void BeginLayoutGroup(bool horizontal, ImmediateStyle? style, in ImmediateLayoutOptions o)
    {
        ref var parent = ref Group;
        var margin = style?.Margin;
        float ml = margin?.Left ?? 0f, mr = margin?.Right ?? 0f, mt = margin?.Top ?? 0f, mb = margin?.Bottom ?? 0f;
        float x, y, width;
        if (!parent.Horizontal)
        {
            x = parent.Area.X + parent.PadLeft + ml;
            y = parent.Area.Y + parent.PadTop + parent.Cursor + mt;
            width = o.Width > 0f ? o.Width : MathF.Max(0f, parent.InnerWidth - ml - mr);
        }
        else
        {
            x = parent.Area.X + parent.PadLeft + parent.Cursor + ml;
            y = parent.Area.Y + parent.PadTop + mt;
            width = o.Width > 0f ? o.Width : MathF.Max(0f, parent.InnerWidth - parent.Cursor - ml - mr);
        }
        // Without a set height this is only the room down to the parent's inner bottom, which
        // nested scroll views can fill; EndLayoutGroup replaces it with the content's height.
        float height = o.Height > 0f ? o.Height : MathF.Max(0f, parent.Area.Y + parent.Area.Height - parent.PadBottom - y);
        int bg = recording.Count;
        // In a column the group keeps its full width unless ExpandWidth is false; in a row it
        // shrinks to its content unless a width was given. The parent's cursor stays put until
        // EndLayoutGroup.
        PushGroup(new LayoutGroup
        {
            Area = new RectF(x, y, width, height),
            Horizontal = horizontal,
            PadLeft = style?.Padding.Left ?? 0f,
            PadRight = style?.Padding.Right ?? 0f,
            PadTop = style?.Padding.Top ?? 0f,
            PadBottom = style?.Padding.Bottom ?? 0f,
            Margin0 = ml,
            Margin1 = mr,
            Margin2 = mt,
            Margin3 = mb,
            FixedWidth = o.Width > 0f || (!parent.Horizontal && o.ExpandWidth != false),
            FixedHeight = o.Height > 0f,
            Style = style,
            BackgroundIndex = bg,
            ScrollId = 0,
        });
    }

    /// <summary>Ends the innermost layout group and gives its size to the group around it.</summary>
    public void EndLayoutGroup()
    {
        // The scope's base group must stay. In the root scope GroupBase is 0, so a count of 1
        // means no layout group is open.
        if (groupCount <= Top.GroupBase + 1)
        {
            engine.Log.Warning("ImmediateContext - A layout group was ended that was never begun.");
            return;
        }
        var g = groups[--groupCount];
        // Cursor and Cross swap roles with the direction: a row's width is its cursor and its
        // height the tallest control.
        float contentW = g.Horizontal ? g.Cursor : g.Cross;
        float contentH = g.Horizontal ? g.Cross : g.Cursor;
        float w = g.FixedWidth ? g.Area.Width : contentW + g.PadLeft + g.PadRight;
        float h = g.FixedHeight ? g.Area.Height : contentH + g.PadTop + g.PadBottom;
        if (g.Style != null)
        {
            // The panel can only be drawn now, because its size follows from the content.
            var r = ToScreen(new RectF(g.Area.X, g.Area.Y, w, h));
            var state = g.Style.Normal;
            if (state.Background is { IsGone: false } || state.BackgroundColor.A > 0f)
            {
                int before = recording.Count;
                DrawBackground(r, state);
                // Record drops a command that falls outside the clip; without this check a
                // control's own command would be moved instead.
                if (recording.Count > before)
                {
                    // The panel was recorded last; it belongs behind the group's controls.
                    var cmd = recording[^1];
                    recording.RemoveAt(recording.Count - 1);
                    // Groups still open began at or before this index, so their stored indexes
                    // stay right after the insertion.
                    recording.Insert(g.BackgroundIndex, cmd);
                }
            }
        }
        ref var parent = ref Group;
        if (!parent.Horizontal)
        {
            parent.Cursor += g.Margin2 + h + g.Margin3;
            parent.Cross = MathF.Max(parent.Cross, w + g.Margin0 + g.Margin1);
        }
        else
        {
            parent.Cursor += g.Margin0 + w + g.Margin1;
            parent.Cross = MathF.Max(parent.Cross, h + g.Margin2 + g.Margin3);
        }
    }

    /// <summary>Leaves <paramref name="pixels"/> of space along the current group's direction.</summary>
    public void Space(float pixels)
    {
        ref var g = ref Group;
        g.Cursor += pixels;
    }

    /// <summary>
    /// The style is settled before measuring, as in the other Layout controls, so that size and
    /// drawing use the same one.
    /// </summary>
    public bool LayoutButton(string? text, ImmediateStyle? style, in ImmediateLayoutOptions o)
    {
        style ??= Skin.Button;
        return Button(LayoutRect(text, style, o), text, style);
    }

    public void LayoutLabel(string? text, ImmediateStyle? style, in ImmediateLayoutOptions o)
    {
        style ??= Skin.Label;
        Label(LayoutRect(text, style, o), text, style);
    }

    public void LayoutBox(string? text, ImmediateStyle? style, in ImmediateLayoutOptions o)
    {
        style ??= Skin.Box;
        Box(LayoutRect(text, style, o), text, style);
    }

    public void LayoutBox(Texture? texture, ImmediateStyle? style, in ImmediateLayoutOptions o)
    {
        style ??= Skin.Box;
        float w = texture?.Width ?? 0, h = texture?.Height ?? 0;
        // The texture's size plus padding counts only where options and style leave the size open;
        // in a column the width still stretches by default.
        Box(LayoutRect(null, style, o, w + style.Padding.Horizontal, h + style.Padding.Vertical), texture, style);
    }

    public string LayoutTextField(string? text, ImmediateStyle? style, in ImmediateLayoutOptions o, int maxLength = -1)
    {
        style ??= Skin.TextField;
        // The space is used for measuring only; the field itself receives the real text.
        return TextField(LayoutRect(string.IsNullOrEmpty(text) ? " " : text, style, o), text, style, maxLength);
    }

    public bool LayoutToggle(bool value, string? text, ImmediateStyle? style, in ImmediateLayoutOptions o)
    {
        style ??= Skin.Toggle;
        return Toggle(LayoutRect(text, style, o), value, text, style);
    }

    public float LayoutHorizontalSlider(float value, float min, float max, ImmediateStyle? sliderStyle, ImmediateStyle? thumbStyle, in ImmediateLayoutOptions o)
    {
        sliderStyle ??= Skin.HorizontalSlider;
        thumbStyle ??= Skin.HorizontalSliderThumb;
        float h = MathF.Max(sliderStyle.FixedHeight, thumbStyle.FixedHeight);
        // Height comes from the options, else the taller of the two styles' fixed heights, else
        // 12. The width of 100 applies only when the slider does not stretch, as in a row.
        var rect = LayoutRect(null, sliderStyle, o.Height > 0f ? o : o with { Height = h > 0f ? h : 12f }, 100f);
        return HorizontalSlider(rect, value, min, max, sliderStyle, thumbStyle);
    }

    /// <summary>
    /// Starts a scrolled layout area: as wide as the group, as high as <paramref name="o"/> asks or as
    /// the rest of the group; its content stacks downwards, and its height is known from the last pass.
    /// An area that would reach past what is visible of its group (a window taller or wider than the
    /// screen) ends at the visible edge instead, bar included, so scrolling brings all of its content
    /// into view.
    /// </summary>
    public Vector2 LayoutBeginScrollView(Vector2 scrollPosition, ImmediateStyle? style, in ImmediateLayoutOptions o)
    {
        style ??= Skin.ScrollView;
        ref var g = ref Group;
        float remaining = g.Horizontal ? g.InnerHeight : g.InnerHeight - g.Cursor - style.Margin.Vertical;
        float height = o.Height > 0f ? o.Height : MathF.Max(20f, remaining);
        var rect = Reserve(o.Width, height, o.Width <= 0f, style.Margin);
        // Cut after reserving, so the group's cursor still advances by the full height.
        rect = WithinVisible(rect);
        // Read before BeginScrollView so that the key depends only on the calling order; a view
        // called at another place finds another height, or 0 when none is stored.
        int key = nextId;
        scrollContentHeights.TryGetValue(key, out float contentH);
        var scroll = BeginScrollView(rect, scrollPosition, new RectF(0, 0, rect.Width, contentH));
        // Fetched again because the top group is now the content's, while g still refers to the
        // outer one. Padding must be set before any content is placed.
        ref var inner = ref Group;
        inner.ScrollId = key;
        inner.PadLeft = style.Padding.Left;
        inner.PadRight = style.Padding.Right;
        inner.PadTop = style.Padding.Top;
        inner.PadBottom = style.Padding.Bottom;
        return scroll;
    }

    /// <summary>A local rectangle cut back at the right and bottom edges of the current clip (what shows of the group), keeping at least 20 pixels.</summary>
    private RectF WithinVisible(RectF local)
    {
        var screen = ToScreen(local);
        var clip = Top.Clip;
        float width = local.Width, height = local.Height;
        // Only an area that starts before the clip's edge and crosses it is cut. Starting at 100
        // with a width of 500 and the edge at 400 leaves 300; with the edge at 110 the minimum of
        // 20 applies.
        if (screen.XMax > clip.XMax && clip.XMax > screen.X) width = MathF.Max(20f, clip.XMax - screen.X);
        if (screen.YMax > clip.YMax && clip.YMax > screen.Y) height = MathF.Max(20f, clip.YMax - screen.Y);
        return new RectF(local.X, local.Y, width, height);
    }

    public void LayoutEndScrollView()
    {
        // Takes the scope's base group rather than the top one, so a layout group left open inside
        // does not hide the scroll view's own.
        ref var g = ref groups[Top.GroupBase];
        // Used from the next pass on: a cursor at 480 with padding of 5 above and below stores
        // 490.
        if (g.ScrollId != 0) scrollContentHeights[g.ScrollId] = g.Cursor + g.PadTop + g.PadBottom;
        EndScrollView();
    }

    /// <summary>Starts a fixed area for layout controls (pixels from the current group's top left).</summary>
    public void BeginArea(RectF rect) => BeginGroup(rect);

    public void EndArea() => EndGroup();
}
