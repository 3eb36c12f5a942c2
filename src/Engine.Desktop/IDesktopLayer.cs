namespace LiveWallpaper.Engine.Desktop;

/// <summary>
/// Something drawn in screen space over the 3D scene each frame (an interface canvas, a phone
/// overlay, statistics). Layers draw inside the window's frame, after every camera, in pixels with
/// the origin at the top left (raylib's 2D convention), lowest <see cref="Order"/> first. Register
/// one with <c>DesktopLayers.For(engine).Add(layer)</c>; it may call any raylib 2D drawing function.
/// The immediate-mode pass of the components runs after the layers.
/// </summary>
public interface IDesktopLayer
{
    /// <summary>Drawing order among layers: lower draws first (further back).</summary>
    int Order { get; }

    void Draw(in DesktopLayerContext context);

    /// <summary>
    /// Adds to <paramref name="changes"/> where this frame's drawing will differ from the last
    /// frame's (what the last frame drew there and what this one will), before <see cref="Draw"/>;
    /// called every frame, so a layer compares each frame with the one before. Where the window keeps
    /// its last picture (<see cref="DesktopWindow.KeepsPicture"/>), the renderer then draws the window
    /// again only inside the box of every change, the layers under the GL's scissor. A layer that
    /// answers true must leave that scissor as it is. False, the default, when the layer cannot tell:
    /// the whole window is drawn again.
    /// </summary>
    bool FindChanges(in DesktopLayerContext context, ref ScreenChanges changes) => false;
}

/// <summary>A box in screen pixels (origin at the top left) around what changed on the screen, grown change by change.</summary>
public struct ScreenChanges
{
    private PixelBox box;

    /// <summary>Nothing changed.</summary>
    public readonly bool IsEmpty => box.IsEmpty;

    public readonly float Left => box.X0;

    public readonly float Top => box.Y0;

    public readonly float Right => box.X1;

    public readonly float Bottom => box.Y1;

    /// <summary>Grows the box to hold the rectangle from (<paramref name="left"/>, <paramref name="top"/>) to (<paramref name="right"/>, <paramref name="bottom"/>); an empty or undefined one adds nothing.</summary>
    public void Add(float left, float top, float right, float bottom)
    {
        var b = new PixelBox { X0 = left, Y0 = top, X1 = right, Y1 = bottom };
        if (box.IsEmpty) box = b;
        else box.Add(b);
    }

    public void Add(in ScreenChanges other) => Add(other.Left, other.Top, other.Right, other.Bottom);
}

/// <summary>What a layer gets each frame.</summary>
public readonly struct DesktopLayerContext
{
    public DesktopLayerContext(SceneEngine engine, DesktopRenderer renderer, int screenWidth, int screenHeight)
    {
        Engine = engine;
        Renderer = renderer;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    public SceneEngine Engine { get; }

    /// <summary>The renderer, for turning engine textures into raylib ones (<see cref="DesktopRenderer.GetTexture"/>).</summary>
    public DesktopRenderer Renderer { get; }

    /// <summary>Window size in screen pixels.</summary>
    public int ScreenWidth { get; }

    public int ScreenHeight { get; }
}
