using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using Raylib_cs;

namespace LiveWallpaper.Engine.Desktop;

/// <summary>
/// The window drawn again only where its picture changed. Where the window keeps the frame it showed
/// (<see cref="DesktopWindow.KeepsPicture"/>) and holds this renderer's last frame at the same size,
/// the pass to the window, the screen layers and the immediate-mode interface run under the GL's
/// scissor, inside the box around what changed: the part of the scene image drawn again (widened by
/// what the pass to the window reads around a pixel), and what the layers and the interface say
/// changed in their own drawing. A still scene under a still interface then draws nothing into the
/// window at all. The scene drawn straight into the window, post effects over a changed scene, a
/// layer that cannot tell its changes, a new size, or anything else having drawn into the window
/// since this renderer's last frame draw all of it.
/// </summary>
public sealed unsafe partial class DesktopRenderer
{
    // This frame's part of the window drawn again (render pixels, GL rows from the bottom); null: all of it.
    private PixelRect? windowPart;
    private long windowPartFrame = -1;
    private int heldWidth, heldHeight;

    // How this frame's scene image goes to the window, for drawing a part of it again later in the frame.
    private bool windowComposite, windowCompositeFull, windowCompositeSmooth, windowCompositeSmoothHere;
    private RenderPipelineAsset? windowCompositePipeline;
    private Texture2D windowCompositeImage;
    private int windowOutW, windowOutH;

    /// <summary>
    /// When set, every frame draws the whole window, as before the window was drawn again only where
    /// it changed (for comparison in tests and benches).
    /// </summary>
    public bool WholeWindowFrames { get; set; }

    /// <summary>Share of the window drawn this frame: 1 for all of it, less where only a part changed, 0 when nothing did.</summary>
    public float WindowRedrawn { get; private set; } = 1f;

    /// <summary>Whether the window holds this renderer's last frame, of this size, which it may draw again in part.</summary>
    private bool HoldsWindow(int w, int h)
    {
        var window = DesktopWindow.Current;
        return !WholeWindowFrames && Recording == null && window is { KeepsPicture: true } && ReferenceEquals(window.PictureOwner, this)
            && heldWidth == w && heldHeight == h;
    }

    /// <summary>
    /// Before the pass to the window: the part of it to draw again, from the scene's part
    /// (<paramref name="scene"/>, in scene image pixels; null: the whole scene image changed, or it
    /// draws straight into the window) and the layers' changes, and the scissor set to it.
    /// <paramref name="grow"/> is how far the pass to the window reads around an image pixel.
    /// </summary>
    private void BeginWindowPart(bool held, bool sceneChanged, PixelRect? scene, int grow, int sceneW, int sceneH, int outW, int outH)
    {
        windowPartFrame = engine.Clock.FrameCount;
        int screenW = Raylib.GetScreenWidth(), screenH = Raylib.GetScreenHeight();
        // Every frame, so that each layer compares this frame with the one before.
        var changes = new ScreenChanges();
        bool known = layers.FindChanges(new DesktopLayerContext(engine, this, screenW, screenH), ref changes);
        windowPart = null;
        if (!held || !known || (sceneChanged && scene == null))
        {
            WindowRedrawn = 1f;
            return;
        }
        var box = PixelBox.Empty;
        if (sceneChanged && scene is { } s)
        {
            float sx = (float)outW / sceneW, sy = (float)outH / sceneH;
            box.Add(new PixelBox { X0 = (s.X - grow) * sx, Y0 = (s.Y - grow) * sy, X1 = (s.X + s.Width + grow) * sx, Y1 = (s.Y + s.Height + grow) * sy });
        }
        box.Add(ToWindowPixels(changes, screenW, screenH, outW, outH));
        windowPart = box.ToPart(outW, outH, 1f, out var part) ? part : new PixelRect(0, 0, 0, 0);
        WindowRedrawn = (float)windowPart.Value.Width * windowPart.Value.Height / ((float)outW * outH);
        if (windowPart.Value.Width > 0) BeginPart(windowPart);
    }

    /// <summary>Screen pixels from the top left to render pixels from the bottom (the two differ on a high-density display).</summary>
    private static PixelBox ToWindowPixels(in ScreenChanges changes, int screenW, int screenH, int outW, int outH)
    {
        if (changes.IsEmpty || screenW <= 0 || screenH <= 0) return PixelBox.Empty;
        float sx = (float)outW / screenW, sy = (float)outH / screenH;
        return new PixelBox { X0 = changes.Left * sx, X1 = changes.Right * sx, Y0 = outH - changes.Bottom * sy, Y1 = outH - changes.Top * sy };
    }

    /// <summary>Whether this frame draws nothing into the window but its part (then no composite, no layers outside it).</summary>
    private bool WindowPartEmpty => windowPart is { Width: 0 };

    /// <summary>Draws the scene image into the window (or the output) as this frame set it up.</summary>
    private void DrawWindowComposite()
    {
        if (!windowComposite) return;
        if (windowCompositeFull) Composite(windowCompositePipeline, windowCompositeSmooth, windowCompositeImage, windowOutW, windowOutH);
        else CompositeCoveredParts(windowCompositeSmooth, windowCompositeSmoothHere, windowCompositeImage, windowOutW, windowOutH);
    }

    /// <summary>After the layers: the scissor off again, and the window marked as holding this renderer's frame.</summary>
    private void EndWindowPart(int w, int h)
    {
        if (windowPart is { Width: > 0 }) EndPart(windowPart);
        heldWidth = w;
        heldHeight = h;
        if (DesktopWindow.Current is { } window) window.PictureOwner = this;
    }

    /// <summary>
    /// The part of the window this frame draws, in screen pixels from the top left, for the
    /// immediate-mode interface; false when it draws all of the window.
    /// </summary>
    internal bool WindowPartNow(out RectF clip)
    {
        clip = default;
        if (windowPart is not { } p || windowPartFrame != engine.Clock.FrameCount) return false;
        int screenW = Raylib.GetScreenWidth(), screenH = Raylib.GetScreenHeight();
        int outW = Math.Max(1, Raylib.GetRenderWidth()), outH = Math.Max(1, Raylib.GetRenderHeight());
        float sx = (float)screenW / outW, sy = (float)screenH / outH;
        clip = new RectF(p.X * sx, (outH - p.Y - p.Height) * sy, p.Width * sx, p.Height * sy);
        return true;
    }

    /// <summary>
    /// Widens this frame's part of the window to hold <paramref name="changes"/> (what the
    /// immediate-mode interface changed, known only after the renderer's pass): the scene image and
    /// the layers are drawn again over the wider part first. Nothing to do when the frame draws all
    /// of the window or the part already holds them.
    /// </summary>
    internal void WidenWindowPart(in ScreenChanges changes)
    {
        if (windowPart is not { } p || windowPartFrame != engine.Clock.FrameCount || changes.IsEmpty) return;
        int outW = Raylib.GetRenderWidth(), outH = Raylib.GetRenderHeight();
        int screenW = Raylib.GetScreenWidth(), screenH = Raylib.GetScreenHeight();
        var box = ToWindowPixels(changes, screenW, screenH, outW, outH);
        if (p.Width > 0) box.Add(new PixelBox { X0 = p.X, Y0 = p.Y, X1 = p.X + p.Width, Y1 = p.Y + p.Height });
        if (!box.ToPart(outW, outH, 1f, out var wider) || wider == p) return;
        windowPart = wider;
        WindowRedrawn = (float)wider.Width * wider.Height / ((float)outW * outH);
        BeginPart(wider);
        DrawWindowComposite();
        DrawLayers(screenW, screenH);
        EndPart(wider);
    }
}
