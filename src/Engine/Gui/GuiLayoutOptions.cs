namespace LiveWallpaper.Engine;

/// <summary>
/// Size wishes for a layout control: a fixed width and/or height in pixels (0 = not given) and
/// whether it stretches across its group. A plain value, so passing options allocates nothing.
/// </summary>
public readonly record struct GuiLayoutOptions(float Width = 0f, float Height = 0f, bool? ExpandWidth = null)
{
    public static GuiLayoutOptions None => default;

    public static GuiLayoutOptions OfWidth(float width) => new(Width: width);

    public static GuiLayoutOptions OfHeight(float height) => new(Height: height);

    public static GuiLayoutOptions Size(float width, float height) => new(width, height);

    public GuiLayoutOptions WithHeight(float height) => this with { Height = height };

    public GuiLayoutOptions WithWidth(float width) => this with { Width = width };
}
