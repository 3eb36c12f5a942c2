using System.Numerics;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.UI;

namespace LiveWallpaper.Engine.Gui;

public sealed partial class ImmediateContext
{
    private const float ScrollStep = 40f;

    /// <summary>A button at <paramref name="rect"/>; true in the pass where a press that began on it is released on it.</summary>
    public bool Button(RectF rect, string? text, ImmediateStyle? style = null)
    {
        style ??= Skin.Button;
        int id = nextId++;
        var r = ToScreen(rect);
        bool hover = IsHover(r);
        bool clicked = false;
        if (TakePress(r)) activeId = id;
        if (activeId == id && releaseThisPass)
        {
            activeId = 0;
            clicked = hover;
        }
        var state = StateOf(style, id, hover);
        DrawBackground(r, state);
        DrawText(r, text, style, state);
        if (clicked) Changed = true;
        return clicked;
    }

    /// <summary>A text at <paramref name="rect"/>.</summary>
    public void Label(RectF rect, string? text, ImmediateStyle? style = null) => Passive(rect, text, style ?? Skin.Label);

    /// <summary>A panel at <paramref name="rect"/> with <paramref name="title"/> in it (at its top with the built-in skin).</summary>
    public void Box(RectF rect, string? title, ImmediateStyle? style = null) => Passive(rect, title, style ?? Skin.Box);

    // A control that takes no input: its background and text in the style's normal state.
    private void Passive(RectF rect, string? text, ImmediateStyle style)
    {
        nextId++;
        var r = ToScreen(rect);
        DrawBackground(r, style.Normal);
        DrawText(r, text, style, style.Normal);
    }

    /// <summary>A panel showing <paramref name="texture"/> stretched over <paramref name="rect"/>.</summary>
    public void Box(RectF rect, Texture? texture, ImmediateStyle? style = null)
    {
        style ??= Skin.Box;
        nextId++;
        var r = ToScreen(rect);
        DrawBackground(r, style.Normal);
        if (texture is { IsGone: false }) Record(ImmediateDrawKind.Texture, Inset(r, style.Padding), Color.White, texture);
    }

    /// <summary>Draws <paramref name="texture"/> over <paramref name="rect"/>, tinted by <paramref name="tint"/> (white when omitted).</summary>
    public void DrawTexture(RectF rect, Texture? texture, Color? tint = null)
    {
        if (texture is not { IsGone: false }) return;
        Record(ImmediateDrawKind.Texture, ToScreen(rect), tint ?? Color.White, texture);
    }

    /// <summary>
    /// A one-line text field at <paramref name="rect"/>, answering the edited text. A press on it gives
    /// it the typed text (a press elsewhere or Enter takes it away); Backspace deletes the last character.
    /// <paramref name="maxLength"/> below 0 means no limit.
    /// </summary>
    public string TextField(RectF rect, string? text, ImmediateStyle? style = null, int maxLength = -1)
    {
        style ??= Skin.TextField;
        text ??= string.Empty;
        int id = nextId++;
        var r = ToScreen(rect);
        bool hover = IsHover(r);
        bool pressOutside = pressPending && !hover;
        if (TakePress(r)) focusId = id;
        if (focusId == id)
        {
            focusSeen = true;
            var input = engine.Input;
            string next = text;
            if (input.IsKeyPressed(Key.Backspace) && next.Length > 0) next = next[..^1];
            string typed = input.TypedText;
            if (typed.Length > 0) next = Append(next, typed, maxLength);
            if (!ReferenceEquals(next, text) && next != text)
            {
                text = next;
                Changed = true;
            }
            if (input.IsKeyPressed(Key.Enter) || input.IsKeyPressed(Key.Escape) || pressOutside) focusId = 0;
        }
        bool focused = focusId == id;
        var state = focused ? style.Focused : StateOf(style, id, hover);
        DrawBackground(r, state);
        DrawText(r, text, style, state);
        if (focused)
        {
            // A steady caret after the text, one pixel wide, as tall as a line.
            var inner = Inset(r, style.Padding);
            var m = ApproximateTextMeasurer.For(engine);
            float w = m.MeasureWidth(FontOf(style), FontSizeOf(style), style.FontStyle, text);
            float lh = m.LineHeight(FontOf(style), FontSizeOf(style));
            float y = inner.Y + (inner.Height - lh) * style.Alignment.Vertical();
            Record(ImmediateDrawKind.Fill, new RectF(MathF.Min(inner.X + w, inner.XMax - 1f), y, 1f, lh), state.TextColor);
        }
        return text;
    }

    private static string Append(string text, string typed, int maxLength)
    {
        var sb = new System.Text.StringBuilder(text, text.Length + typed.Length);
        foreach (char c in typed)
        {
            if (char.IsControl(c)) continue;
            if (maxLength >= 0 && sb.Length >= maxLength) break;
            sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>A check box with <paramref name="text"/> at <paramref name="rect"/>; a click flips the answered value.</summary>
    public bool Toggle(RectF rect, bool value, string? text, ImmediateStyle? style = null)
    {
        style ??= Skin.Toggle;
        int id = nextId++;
        var r = ToScreen(rect);
        bool hover = IsHover(r);
        if (TakePress(r)) activeId = id;
        if (activeId == id && releaseThisPass)
        {
            activeId = 0;
            if (hover)
            {
                value = !value;
                Changed = true;
            }
        }
        var state = StateOf(style, id, hover, value);
        // The box sits in the left padding, as high as a line, centred vertically.
        float box = MathF.Min(MathF.Max(8f, style.Padding.Left - 6f), r.Height - 2f);
        var boxRect = new RectF(r.X + 2f, r.Y + (r.Height - box) * 0.5f, box, box);
        Record(ImmediateDrawKind.Fill, boxRect, style.Normal.BackgroundColor.A > 0 ? style.Normal.BackgroundColor : new Color(0.3f, 0.3f, 0.3f));
        if (value) Record(ImmediateDrawKind.Fill, Inset(boxRect, new ImmediateOffsets(3, 3, 3, 3)), style.OnNormal.BackgroundColor.A > 0 ? style.OnNormal.BackgroundColor : Color.White);
        DrawText(r, text, style, state);
        return value;
    }

    /// <summary>
    /// A horizontal slider at <paramref name="rect"/> from <paramref name="min"/> (left) to <paramref name="max"/>.
    /// It answers <paramref name="value"/> untouched (even outside the range) until the pointer presses
    /// or drags it; from then on it answers the pointer's value, inside the range.
    /// </summary>
    public float HorizontalSlider(RectF rect, float value, float min, float max, ImmediateStyle? sliderStyle = null, ImmediateStyle? thumbStyle = null)
    {
        sliderStyle ??= Skin.HorizontalSlider;
        thumbStyle ??= Skin.HorizontalSliderThumb;
        int id = nextId++;
        var r = ToScreen(rect);
        bool hover = IsHover(r);
        float thumbW = thumbStyle.FixedWidth > 0f ? thumbStyle.FixedWidth : MathF.Max(8f, r.Height);
        bool pressedNow = TakePress(r);
        if (pressedNow) activeId = id;
        if (activeId == id && (pressedNow || mouseDelta != Vector2.Zero))
        {
            float span = MathF.Max(1f, r.Width - thumbW);
            float t = Math.Clamp((mouse.X - r.X - thumbW * 0.5f) / span, 0f, 1f);
            float next = min + (max - min) * t;
            if (next != value)
            {
                value = next;
                Changed = true;
            }
        }
        if (activeId == id && releaseThisPass) activeId = 0;
        float trackH = sliderStyle.FixedHeight > 0f ? MathF.Min(sliderStyle.FixedHeight, r.Height) : r.Height;
        var track = new RectF(r.X, r.Y + (r.Height - trackH) * 0.5f, r.Width, trackH);
        DrawBackground(track, StateOf(sliderStyle, id, hover));
        float range = max - min;
        float shown = range != 0f && float.IsFinite(value) ? Math.Clamp((value - min) / range, 0f, 1f) : 0f;
        float thumbH = thumbStyle.FixedHeight > 0f ? thumbStyle.FixedHeight : r.Height;
        var thumb = new RectF(r.X + shown * (r.Width - thumbW), r.Y + (r.Height - thumbH) * 0.5f, thumbW, thumbH);
        DrawBackground(thumb, StateOf(thumbStyle, id, hover));
        return value;
    }

    /// <summary>
    /// Starts a scrolled area: <paramref name="position"/> is the visible rectangle, <paramref name="viewRect"/>
    /// the size of the content (in the area's own coordinates). Answers the scroll offset, moved by the
    /// wheel over the area or by dragging its bar, and kept inside the content. End it with <see cref="EndScrollView"/>.
    /// </summary>
    public Vector2 BeginScrollView(RectF position, Vector2 scrollPosition, RectF viewRect)
    {
        var r = ToScreen(position);
        int id = nextId++;
        var bar = Skin.VerticalScrollbar;
        bool needsBar = viewRect.Height > position.Height;
        float barW = needsBar ? (bar.FixedWidth > 0f ? bar.FixedWidth : 12f) : 0f;
        float maxScroll = MathF.Max(0f, viewRect.Height - position.Height);
        if (IsHover(r) && scrollNotches != 0f) scrollPosition.Y -= scrollNotches * ScrollStep;
        if (needsBar)
        {
            var barRect = new RectF(r.XMax - barW, r.Y, barW, r.Height);
            if (TakePress(barRect)) activeId = id;
            if (activeId == id && heldThisPass)
            {
                float t = Math.Clamp((mouse.Y - r.Y) / MathF.Max(1f, r.Height), 0f, 1f);
                scrollPosition.Y = t * maxScroll;
            }
            if (activeId == id && releaseThisPass) activeId = 0;
            scrollPosition.Y = Math.Clamp(scrollPosition.Y, 0f, maxScroll);
            DrawBackground(barRect, bar.Normal);
            float thumbH = MathF.Max(16f, r.Height * position.Height / viewRect.Height);
            float thumbY = r.Y + (maxScroll > 0f ? scrollPosition.Y / maxScroll : 0f) * (r.Height - thumbH);
            DrawBackground(new RectF(barRect.X, thumbY, barW, thumbH), StateOf(Skin.VerticalScrollbarThumb, id, false));
        }
        else
        {
            scrollPosition.Y = 0f;
        }
        scrollPosition.X = Math.Clamp(scrollPosition.X, 0f, MathF.Max(0f, viewRect.Width - (position.Width - barW)));
        var clip = new RectF(r.X, r.Y, MathF.Max(0f, r.Width - barW), r.Height).Intersect(Top.Clip);
        PushScope(new Vector2(r.X - scrollPosition.X, r.Y - scrollPosition.Y), clip, new Vector2(position.Width - barW, MathF.Max(position.Height, viewRect.Height)));
        return scrollPosition;
    }

    public void EndScrollView() => PopScope();

    /// <summary>Starts a group: controls inside take rectangles relative to <paramref name="rect"/>'s top left and are clipped to it.</summary>
    public void BeginGroup(RectF rect)
    {
        var r = ToScreen(rect);
        PushScope(r.Position, r.Intersect(Top.Clip), r.Size);
    }

    public void EndGroup() => PopScope();

    /// <summary>
    /// A window: a panel at <paramref name="rect"/> with <paramref name="title"/> in its top padding,
    /// whose content <paramref name="draw"/> (given <paramref name="id"/>) draws in the window's
    /// coordinates, laid out inside the style's padding. Answers the rectangle (windows do not move).
    /// </summary>
    public RectF Window(int id, RectF rect, Action<int> draw, string? title, ImmediateStyle? style = null)
    {
        ArgumentNullException.ThrowIfNull(draw);
        style ??= Skin.Window;
        nextId++;
        var r = ToScreen(rect);
        DrawBackground(r, style.Normal);
        if (!string.IsNullOrEmpty(title))
        {
            float titleH = MathF.Max(style.Padding.Top, 1f);
            Record(ImmediateDrawKind.Text, new RectF(r.X, r.Y, r.Width, titleH), style.Normal.TextColor, text: title, style: style);
        }
        // A press on the window's panel stays with the window, not with what is drawn behind it later.
        PushScope(r.Position, r.Intersect(Top.Clip), r.Size);
        ref var root = ref groups[groupCount - 1];
        root.PadLeft = style.Padding.Left;
        root.PadRight = style.Padding.Right;
        root.PadTop = style.Padding.Top;
        root.PadBottom = style.Padding.Bottom;
        int depth = scopeCount;
        try
        {
            draw(id);
        }
        finally
        {
            while (scopeCount > depth) PopScope();
            PopScope();
        }
        return rect;
    }

    private static RectF Inset(RectF r, ImmediateOffsets p) =>
        new(r.X + p.Left, r.Y + p.Top, MathF.Max(0f, r.Width - p.Horizontal), MathF.Max(0f, r.Height - p.Vertical));
}
