namespace LiveWallpaper.Engine.Gui;

/// <summary>
/// Size wishes for a layout control: a fixed width and/or height in pixels (0 = not given) and
/// whether it stretches across its group. A plain value, so passing options allocates nothing.
/// </summary>
public readonly record struct ImmediateLayoutOptions(float Width = 0f, float Height = 0f, bool? ExpandWidth = null)
{
    public static ImmediateLayoutOptions None => default;

    public static ImmediateLayoutOptions OfWidth(float width) => new(Width: width);

    public static ImmediateLayoutOptions OfHeight(float height) => new(Height: height);

    public static ImmediateLayoutOptions Size(float width, float height) => new(width, height);

    public ImmediateLayoutOptions WithHeight(float height) => this with { Height = height };

    public ImmediateLayoutOptions WithWidth(float width) => this with { Width = width };
}
