using System.Numerics;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Engine.Gui;

/// <summary>
/// The immediate-mode interface for the engine the calling thread runs (<see cref="SceneEngine.Current"/>):
/// call the controls from a component's <c>OnImmediateGui</c>. Rectangles are pixels from the top left of the
/// screen (or of the enclosing group). See <see cref="ImmediateContext"/> for how a pass works.
/// </summary>
public static class Immediate
{
    private static ImmediateContext Context => ImmediateContext.For(SceneEngine.Current);

    /// <summary>The current skin; null brings back the built-in one. The pass starts with the built-in skin.</summary>
    public static ImmediateSkin Skin
    {
        get => Context.Skin;
        set => Context.Skin = value!;
    }

    /// <summary>Drawing depth for what is drawn from now on; greater depths draw behind lower ones.</summary>
    public static int Depth
    {
        get => Context.Depth;
        set => Context.Depth = value;
    }

    /// <summary>True once a control changed a value during this pass.</summary>
    public static bool Changed
    {
        get => Context.Changed;
        set => Context.Changed = value;
    }

    public static bool Button(RectF rect, string? text, ImmediateStyle? style = null) => Context.Button(rect, text, style);

    public static void Label(RectF rect, string? text, ImmediateStyle? style = null) => Context.Label(rect, text, style);

    public static void Box(RectF rect, string? title, ImmediateStyle? style = null) => Context.Box(rect, title, style);

    public static void Box(RectF rect, Texture? texture, ImmediateStyle? style = null) => Context.Box(rect, texture, style);

    public static void DrawTexture(RectF rect, Texture? texture, Color? tint = null) => Context.DrawTexture(rect, texture, tint);

    public static string TextField(RectF rect, string? text, ImmediateStyle? style = null, int maxLength = -1) => Context.TextField(rect, text, style, maxLength);

    public static bool Toggle(RectF rect, bool value, string? text, ImmediateStyle? style = null) => Context.Toggle(rect, value, text, style);

    public static float HorizontalSlider(RectF rect, float value, float min, float max, ImmediateStyle? sliderStyle = null, ImmediateStyle? thumbStyle = null) =>
        Context.HorizontalSlider(rect, value, min, max, sliderStyle, thumbStyle);

    public static Vector2 BeginScrollView(RectF position, Vector2 scrollPosition, RectF viewRect) => Context.BeginScrollView(position, scrollPosition, viewRect);

    public static void EndScrollView() => Context.EndScrollView();

    public static void BeginGroup(RectF rect) => Context.BeginGroup(rect);

    public static void EndGroup() => Context.EndGroup();

    public static RectF Window(int id, RectF rect, Action<int> draw, string? title, ImmediateStyle? style = null) => Context.Window(id, rect, draw, title, style);
}

/// <summary>
/// Immediate-mode controls placed by layout groups instead of rectangles: inside a vertical group
/// controls stack downwards and stretch across the group unless given a width; inside a horizontal
/// group they line up left to right at their content width. Outside any group, the screen is a vertical group.
/// </summary>
public static class ImmediateLayout
{
    private static ImmediateContext Context => ImmediateContext.For(SceneEngine.Current);

    public static ImmediateLayoutOptions Width(float pixels) => ImmediateLayoutOptions.OfWidth(pixels);

    public static ImmediateLayoutOptions Height(float pixels) => ImmediateLayoutOptions.OfHeight(pixels);

    public static ImmediateLayoutOptions Size(float width, float height) => ImmediateLayoutOptions.Size(width, height);

    public static void BeginVertical(ImmediateStyle? style = null, ImmediateLayoutOptions options = default) => Context.BeginLayoutGroup(false, style, options);

    public static void BeginVertical(ImmediateLayoutOptions options) => Context.BeginLayoutGroup(false, null, options);

    public static void EndVertical() => Context.EndLayoutGroup();

    public static void BeginHorizontal(ImmediateStyle? style = null, ImmediateLayoutOptions options = default) => Context.BeginLayoutGroup(true, style, options);

    public static void BeginHorizontal(ImmediateLayoutOptions options) => Context.BeginLayoutGroup(true, null, options);

    public static void EndHorizontal() => Context.EndLayoutGroup();

    public static void Space(float pixels) => Context.Space(pixels);

    public static bool Button(string? text, ImmediateStyle? style = null, ImmediateLayoutOptions options = default) => Context.LayoutButton(text, style, options);

    public static bool Button(string? text, ImmediateLayoutOptions options) => Context.LayoutButton(text, null, options);

    public static void Label(string? text, ImmediateStyle? style = null, ImmediateLayoutOptions options = default) => Context.LayoutLabel(text, style, options);

    public static void Label(string? text, ImmediateLayoutOptions options) => Context.LayoutLabel(text, null, options);

    public static void Box(string? text, ImmediateStyle? style = null, ImmediateLayoutOptions options = default) => Context.LayoutBox(text, style, options);

    public static void Box(Texture? texture, ImmediateStyle? style = null, ImmediateLayoutOptions options = default) => Context.LayoutBox(texture, style, options);

    public static void Box(Texture? texture, ImmediateLayoutOptions options) => Context.LayoutBox(texture, null, options);

    public static string TextField(string? text, ImmediateStyle? style = null, ImmediateLayoutOptions options = default) => Context.LayoutTextField(text, style, options);

    public static bool Toggle(bool value, string? text, ImmediateStyle? style = null, ImmediateLayoutOptions options = default) => Context.LayoutToggle(value, text, style, options);

    public static float HorizontalSlider(float value, float min, float max, ImmediateStyle? sliderStyle = null, ImmediateStyle? thumbStyle = null, ImmediateLayoutOptions options = default) =>
        Context.LayoutHorizontalSlider(value, min, max, sliderStyle, thumbStyle, options);

    public static Vector2 BeginScrollView(Vector2 scrollPosition, ImmediateStyle? style = null, ImmediateLayoutOptions options = default) => Context.LayoutBeginScrollView(scrollPosition, style, options);

    public static void EndScrollView() => Context.LayoutEndScrollView();

    public static void BeginArea(RectF rect) => Context.BeginArea(rect);

    public static void EndArea() => Context.EndArea();
}
