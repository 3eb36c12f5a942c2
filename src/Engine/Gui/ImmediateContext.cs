using System.Numerics;
using LiveWallpaper.Engine.Assets;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.UI;

namespace LiveWallpaper.Engine.Gui;

/// <summary>
/// The immediate-mode interface of one engine. Each frame's pass runs between
/// <see cref="FrameStage.BeforeGui"/> and <see cref="FrameStage.AfterGui"/>: the pass starts with the
/// frame's pointer and typed text and an empty draw list; the components' <c>OnImmediateGui</c> calls the controls,
/// which answer input at once and record what they draw; at the end the list is ordered by depth
/// (greater depth first, so lower depths draw on top) and becomes <see cref="DrawList"/>, which the
/// desktop draws. Rectangles are pixels from the top left of the screen.
/// <para>Controls are told apart by the order in which a pass calls them, as usual for an
/// immediate-mode interface: a press, a slider drag and the typed-text focus stay with the control at
/// the same place in the calling order.</para>
/// </summary>
public sealed partial class ImmediateContext
{
    private const int MaxNesting = 64;
    private readonly SceneEngine engine;
    private readonly ImmediateSkin defaultSkin = new();
    private readonly Scope[] scopes = new Scope[MaxNesting];
    private readonly LayoutGroup[] groups = new LayoutGroup[MaxNesting];
    private readonly TextLayout measureLayout = new();
    private List<ImmediateDrawCommand> recording = new();
    private List<ImmediateDrawCommand> finished = new();
    private ImmediateSkin? skin;
    private int scopeCount;
    private int groupCount;
    private int nextId;
    private int activeId;
    private int focusId;
    private bool focusSeen;
    private bool pressPending;
    private bool releaseThisPass;
    private bool heldThisPass;
    private Vector2 mouse;
    private Vector2 mouseDelta;
    private float scrollNotches;
    private bool warnedUnbalanced;

    private struct Scope
    {
        public Vector2 Offset;
        public RectF Clip;
        public int GroupBase;
    }

    private ImmediateContext(SceneEngine engine)
    {
        this.engine = engine;
        engine.Services.On(FrameStage.BeforeGui, BeginPass, StageOrder.ImmediatePass);
        engine.Services.On(FrameStage.AfterGui, EndPass, StageOrder.ImmediatePass);
        BeginPass();
    }

    /// <summary>The interface of <paramref name="engine"/>, made on first use (then it joins the frame).</summary>
    public static ImmediateContext For(SceneEngine engine) => engine.Services.Get<ImmediateContext>() ?? Create(engine);

    // Apart from For so that the lambda's closure is only made on first use, not on every call.
    private static ImmediateContext Create(SceneEngine engine) => engine.Services.GetOrAdd(() => new ImmediateContext(engine));

    /// <summary>The skin controls use when no style is given; setting null brings back the built-in skin. Reset at the start of each pass.</summary>
    public ImmediateSkin Skin
    {
        get => skin ?? defaultSkin;
        set => skin = value;
    }

    /// <summary>The built-in skin.</summary>
    public ImmediateSkin DefaultSkin => defaultSkin;

    /// <summary>Drawing depth of the commands recorded from now on: greater depths draw behind lower ones. Kept across passes.</summary>
    public int Depth { get; set; }

    /// <summary>True once a control changed its value during this pass (a click, an edit, a toggle, a slider move); code may also set or clear it.</summary>
    public bool Changed { get; set; }

    /// <summary>What the last finished pass drew, in drawing order. Keep for this frame only.</summary>
    public IReadOnlyList<ImmediateDrawCommand> DrawList => finished;

    /// <summary>The pointer in interface coordinates (pixels from the top left).</summary>
    public Vector2 PointerPosition => mouse;

    /// <summary>Whether a text field takes the typed text.</summary>
    public bool HasTextFocus => focusId != 0;

    private void BeginPass()
    {
        var input = engine.Input;
        float h = engine.Screen.Height;
        mouse = new Vector2(input.PointerPosition.X, h - input.PointerPosition.Y);
        mouseDelta = new Vector2(input.PointerDelta.X, -input.PointerDelta.Y);
        pressPending = input.IsButtonPressed(0);
        releaseThisPass = input.IsButtonReleased(0);
        heldThisPass = input.IsButtonHeld(0);
        scrollNotches = input.ScrollDelta;
        recording.Clear();
        nextId = 1;
        focusSeen = false;
        Changed = false;
        skin = null;
        scopeCount = 0;
        groupCount = 0;
        var screen = new RectF(0, 0, engine.Screen.Width, engine.Screen.Height);
        PushScope(Vector2.Zero, screen, screen.Size);
    }

    private void EndPass()
    {
        if ((scopeCount != 1 || groupCount != 1) && !warnedUnbalanced)
        {
            warnedUnbalanced = true;
            engine.Log.Warning($"ImmediateContext - An immediate-mode pass ended with {scopeCount - 1} groups and {groupCount - 1} layout groups still open; they were closed.");
        }
        if (releaseThisPass || !heldThisPass) activeId = 0;
        if (!focusSeen) focusId = 0;
        SortByDepth(recording);
        (recording, finished) = (finished, recording);
    }

    private static void SortByDepth(List<ImmediateDrawCommand> list)
    {
        // Stable insertion sort, greatest depth first: nearly always already in order.
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            if (list[j].Depth >= c.Depth) continue;
            while (j >= 0 && list[j].Depth < c.Depth)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }

    private ref Scope Top => ref scopes[scopeCount - 1];

    private void PushScope(Vector2 offset, RectF clip, Vector2 size)
    {
        if (scopeCount >= MaxNesting) throw new InvalidOperationException("Immediate-mode groups are nested too deeply (more than 64).");
        scopes[scopeCount++] = new Scope { Offset = offset, Clip = clip, GroupBase = groupCount };
        PushGroup(new LayoutGroup { Area = new RectF(0, 0, size.X, size.Y) });
    }

    private void PopScope()
    {
        if (scopeCount <= 1)
        {
            engine.Log.Warning("ImmediateContext - A group was ended that was never begun.");
            return;
        }
        groupCount = Top.GroupBase;
        scopeCount--;
    }

    /// <summary>A local rectangle of the current group in screen pixels.</summary>
    private RectF ToScreen(RectF local) => new(local.X + Top.Offset.X, local.Y + Top.Offset.Y, local.Width, local.Height);

    private bool IsHover(RectF screenRect) => screenRect.Contains(mouse) && Top.Clip.Contains(mouse);

    private bool TakePress(RectF screenRect)
    {
        if (!pressPending || !IsHover(screenRect)) return false;
        pressPending = false;
        return true;
    }

    private float FontSizeOf(ImmediateStyle style) => style.FontSize > 0f ? style.FontSize : Skin.FontSize;

    private FontAsset? FontOf(ImmediateStyle style) => style.Font ?? Skin.Font;

    private void Record(ImmediateDrawKind kind, RectF screenRect, Color color, Texture? texture = null, string? text = null, ImmediateStyle? style = null)
    {
        var clip = Top.Clip;
        if (screenRect.Intersect(clip).Width <= 0f && screenRect.Width > 0f) return;
        recording.Add(new ImmediateDrawCommand(kind, screenRect, clip, color, texture, text,
            style != null ? FontOf(style) : Skin.Font, style != null ? FontSizeOf(style) : Skin.FontSize,
            style?.FontStyle ?? FontStyle.Normal, style?.Alignment ?? TextAnchor.UpperLeft, style?.WordWrap ?? false, Depth));
    }

    private void DrawBackground(RectF screenRect, ImmediateStyleState state)
    {
        if (state.Background is { IsGone: false } tex) Record(ImmediateDrawKind.Texture, screenRect, Color.White, tex);
        else if (state.BackgroundColor.A > 0f) Record(ImmediateDrawKind.Fill, screenRect, state.BackgroundColor);
    }

    private void DrawText(RectF screenRect, string? text, ImmediateStyle style, ImmediateStyleState state)
    {
        if (string.IsNullOrEmpty(text)) return;
        var p = style.Padding;
        var inner = new RectF(screenRect.X + p.Left, screenRect.Y + p.Top, MathF.Max(0f, screenRect.Width - p.Horizontal), MathF.Max(0f, screenRect.Height - p.Vertical));
        Record(ImmediateDrawKind.Text, inner, state.TextColor, text: text, style: style);
    }

    private ImmediateStyleState StateOf(ImmediateStyle style, int id, bool hover, bool on = false)
    {
        if (activeId == id && id != 0) return style.Active;
        if (hover && activeId == 0) return style.Hover;
        return on ? style.OnNormal : style.Normal;
    }

    /// <summary>Width and height of <paramref name="text"/> in <paramref name="style"/>, padding included; wrapped at <paramref name="wrapWidth"/> when the style wraps.</summary>
    public Vector2 MeasureText(string? text, ImmediateStyle style, float wrapWidth = 0f)
    {
        var m = ApproximateTextMeasurer.For(engine);
        float size = FontSizeOf(style);
        float inner = style.WordWrap && wrapWidth > 0f ? MathF.Max(1f, wrapWidth - style.Padding.Horizontal) : 0f;
        measureLayout.Build(text, false, size, Color.White, style.FontStyle, inner, FontOf(style), m);
        float height = string.IsNullOrEmpty(text) ? m.LineHeight(FontOf(style), size) : measureLayout.Height;
        return new Vector2(measureLayout.Width + style.Padding.Horizontal, height + style.Padding.Vertical);
    }
}
