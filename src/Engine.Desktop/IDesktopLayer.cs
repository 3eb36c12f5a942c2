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
