using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.UI;
using Raylib_cs;

namespace LiveWallpaper.Engine.Desktop;

/// <summary>
/// Puts an engine's interface on the desktop window: its canvases as a screen-space layer over the
/// scene (order <see cref="LayerOrder"/>), and the immediate-mode draw list right after each pass
/// (at <see cref="FrameStage.AfterGui"/>, still inside the player's frame), so both show in the
/// frame that made them. It also gives the engine the font measurer, so layout matches the drawn text.
/// </summary>
public sealed class DesktopUi : IDesktopLayer, IDisposable
{
    /// <summary>Canvases draw above layers of lower order.</summary>
    public const int LayerOrder = 100;

    private readonly SceneEngine engine;
    private readonly DesktopRenderer renderer;
    private readonly Action drawGui;
    private bool disposed;

    private DesktopUi(SceneEngine engine, DesktopRenderer renderer)
    {
        this.engine = engine;
        this.renderer = renderer;
        Fonts = new DesktopFonts(engine.Log);
        Renderer = new UiRenderer(Fonts) { TextureSource = t => renderer.GetTexture(t) };
        engine.Services.Set<ITextMeasurer>(Fonts);
        drawGui = DrawGui;
        engine.Services.On(FrameStage.AfterGui, drawGui, StageOrder.InterfaceDrawing);
        DesktopLayers.For(engine).Add(this);
    }

    public DesktopFonts Fonts { get; }

    public UiRenderer Renderer { get; }

    public int Order => LayerOrder;

    /// <summary>The interface drawing of <paramref name="engine"/>, made on first use; needs the open window.</summary>
    public static DesktopUi Attach(SceneEngine engine, DesktopRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(renderer);
        var existing = engine.Services.Get<DesktopUi>();
        if (existing is { disposed: false }) return existing;
        var made = new DesktopUi(engine, renderer);
        engine.Services.Set(made);
        return made;
    }

    public void Draw(in DesktopLayerContext context) => Renderer.DrawCanvases(context.Engine, context.ScreenHeight);

    public bool FindChanges(in DesktopLayerContext context, ref ScreenChanges changes)
    {
        Renderer.FindCanvasChanges(context.Engine, context.ScreenHeight, ref changes);
        return true;
    }

    private void DrawGui()
    {
        if (disposed || !Raylib.IsWindowReady()) return;
        // Every frame, so that each compares with the one before; the renderer draws the window
        // again under what changed where it draws only a part of it.
        var changes = new ScreenChanges();
        Renderer.FindGuiChanges(engine, ref changes);
        RectF? clip = null;
        if (renderer.WindowPartNow(out _))
        {
            renderer.WidenWindowPart(changes);
            if (renderer.WindowPartNow(out var part)) clip = part;
        }
        Renderer.DrawGui(engine, clip);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        engine.Services.Remove(FrameStage.AfterGui, drawGui);
        DesktopLayers.For(engine).Remove(this);
        if (ReferenceEquals(engine.Services.Get<ITextMeasurer>(), Fonts)) engine.Services.Set<ITextMeasurer>(ApproximateTextMeasurer.Instance);
        Fonts.Dispose();
    }
}
