using System.Numerics;
using LiveWallpaper.Engine.Gui;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.UI;
using Raylib_cs;
using EngineColor = LiveWallpaper.Engine.Mathematics.Color;
using EngineTexture = LiveWallpaper.Engine.Rendering.Texture;
using RlColor = Raylib_cs.Color;

namespace LiveWallpaper.Engine.Desktop;

/// <summary>
/// Draws an engine's interface in screen space over the 3D picture: first its canvases (bottom canvas
/// first, each graphic as a quad through its rectangle's four projected corners, so rotated and mirrored
/// rectangles draw right), then the draw list of the last immediate-mode pass (with scissor clipping for
/// groups and scroll views). Pixels from the top left of the target; call between a begin and end of drawing.
/// Textures come through <see cref="TextureSource"/> (the renderer's uploads); without one, pictures
/// draw as plain colour.
/// </summary>
public sealed class UiRenderer
{
    private readonly DesktopFonts fonts;
    private readonly List<UiGraphic> graphics = new();
    private readonly TextLayout guiLayout = new();
    private DrawnGraphic[] canvasBefore = new DrawnGraphic[16], canvasNow = new DrawnGraphic[16];
    private int canvasBeforeCount = -1;
    private readonly List<(ImmediateDrawCommand Command, int TextureVersion)> guiBefore = new();

    public UiRenderer(DesktopFonts fonts)
    {
        this.fonts = fonts ?? throw new ArgumentNullException(nameof(fonts));
    }

    /// <summary>The raylib texture for an engine texture; null draws pictures with the plain white texture.</summary>
    public Func<EngineTexture, Texture2D>? TextureSource { get; set; }

    public DesktopFonts Fonts => fonts;

    /// <summary>Draws the canvases and then the immediate-mode draw list of <paramref name="engine"/>.</summary>
    public void Draw(SceneEngine engine, int targetHeight)
    {
        DrawCanvases(engine, targetHeight);
        DrawGui(engine);
    }

    /// <summary>Draws every enabled canvas of <paramref name="engine"/>, bottom first.</summary>
    public void DrawCanvases(SceneEngine engine, int targetHeight) => WalkCanvases(engine, targetHeight, describe: false);

    /// <summary>
    /// Every graphic the canvases draw, bottom canvas first, with its colour (the groups' alpha
    /// applied) and its corners in target pixels; those wholly see-through or behind their camera are
    /// left out. Each is drawn, or with <paramref name="describe"/> written down for
    /// <see cref="FindCanvasChanges"/> instead; answers how many were met.
    /// </summary>
    private int WalkCanvases(SceneEngine engine, int targetHeight, bool describe)
    {
        var ui = engine.Services.Get<UiSystem>();
        if (ui == null) return 0;
        int count = 0;
        var canvases = ui.Canvases;
        Span<Vector2> corners = stackalloc Vector2[4];
        Span<Vector3> world = stackalloc Vector3[4];
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled) continue;
            var camera = canvas.EventCamera;
            UiSystem.CollectGraphics(canvas, graphics);
            for (int i = 0; i < graphics.Count; i++)
            {
                var g = graphics[i];
                float groupAlpha = g.GroupAlpha;
                var color = g.Color with { A = g.Color.A * groupAlpha };
                if (color.A <= 0f) continue;
                g.Rect.GetWorldCorners(world);
                if (!Project(world, camera, targetHeight, corners)) continue;
                if (describe)
                {
                    if (count == canvasNow.Length) Array.Resize(ref canvasNow, count * 2);
                    canvasNow[count] = Describe(g, color, corners);
                }
                else if (g is TextLabel label)
                {
                    DrawLabel(label, corners, groupAlpha);
                }
                else if (g is UiImage image)
                {
                    DrawQuad(TextureOf(image.Texture), corners, image.UvRect, color);
                    if (image.GetComponent<UiSlider>() is { } slider) DrawSliderPosition(slider.NormalizedValue, corners, groupAlpha);
                }
                count++;
            }
            graphics.Clear();
        }
        return count;
    }

    /// <summary>
    /// Draws the commands of the last finished immediate-mode pass; with <paramref name="windowClip"/>
    /// (screen pixels), only inside it, where the window is drawn again this frame.
    /// </summary>
    public void DrawGui(SceneEngine engine, RectF? windowClip = null)
    {
        var gui = engine.Services.Get<ImmediateContext>();
        if (gui == null) return;
        if (windowClip is { } outer && (outer.Width <= 0f || outer.Height <= 0f)) return;
        var list = gui.DrawList;
        bool scissor = false;
        RectF clip = default;
        for (int i = 0; i < list.Count; i++)
        {
            var cmd = list[i];
            if (!scissor || cmd.Clip != clip)
            {
                if (scissor) Raylib.EndScissorMode();
                clip = cmd.Clip;
                int x0 = (int)MathF.Floor(clip.X), y0 = (int)MathF.Floor(clip.Y);
                int x1 = x0 + (int)MathF.Ceiling(clip.Width), y1 = y0 + (int)MathF.Ceiling(clip.Height);
                if (windowClip is { } w)
                {
                    x0 = Math.Max(x0, (int)MathF.Floor(w.XMin));
                    y0 = Math.Max(y0, (int)MathF.Floor(w.YMin));
                    x1 = Math.Min(x1, (int)MathF.Ceiling(w.XMax));
                    y1 = Math.Min(y1, (int)MathF.Ceiling(w.YMax));
                }
                Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
                scissor = true;
            }
            switch (cmd.Kind)
            {
                case ImmediateDrawKind.Fill:
                    Raylib.DrawRectangleRec(ToRl(cmd.Rect), ToRl(cmd.Color));
                    break;
                case ImmediateDrawKind.Texture:
                    DrawTextureRect(TextureOf(cmd.Texture), cmd.Rect, cmd.Color);
                    break;
                case ImmediateDrawKind.Text:
                    DrawGuiText(cmd);
                    break;
            }
        }
        if (scissor) Raylib.EndScissorMode();
    }

    /// <summary>
    /// Adds where the canvases will draw differently from the last time this was asked (each graphic
    /// compared with the one drawn in its place then: its corners, colour, texture and version, text
    /// and style), in screen pixels; everything, the first time.
    /// </summary>
    public void FindCanvasChanges(SceneEngine engine, int targetHeight, ref ScreenChanges changes)
    {
        int count = WalkCanvases(engine, targetHeight, describe: true);
        int before = canvasBeforeCount;
        for (int i = 0; i < Math.Max(count, before); i++)
        {
            bool had = i < before, has = i < count;
            if (had && has && DrawnGraphic.Same(canvasBefore[i], canvasNow[i])) continue;
            if (had) canvasBefore[i].AddBox(ref changes);
            if (has) canvasNow[i].AddBox(ref changes);
        }
        // This frame's graphics are the next frame's "before"; the last frame's let their objects go.
        (canvasBefore, canvasNow) = (canvasNow, canvasBefore);
        if (before > 0) Array.Clear(canvasNow, 0, before);
        canvasBeforeCount = count;
    }

    /// <summary>
    /// Adds where the last finished immediate-mode pass draws differently from the one drawn the
    /// last time this was asked (each command compared with the one in its place then, and its
    /// texture's version), in screen pixels; everything, the first time.
    /// </summary>
    public void FindGuiChanges(SceneEngine engine, ref ScreenChanges changes)
    {
        var list = engine.Services.Get<ImmediateContext>()?.DrawList;
        int count = list?.Count ?? 0;
        int before = guiBefore.Count;
        for (int i = 0; i < Math.Max(count, before); i++)
        {
            bool had = i < before, has = i < count;
            if (had && has && list![i] == guiBefore[i].Command && Unchanged(list[i].Texture, guiBefore[i].TextureVersion)) continue;
            if (had) AddBox(guiBefore[i].Command, ref changes);
            if (has) AddBox(list![i], ref changes);
        }
        guiBefore.Clear();
        for (int i = 0; i < count; i++) guiBefore.Add((list![i], list[i].Texture?.Version ?? 0));
    }

    // A texture shows what it showed when drawn at this version; a render texture's pixels change without one.
    private static bool Unchanged(EngineTexture? texture, int version)
        => texture == null || (texture is not RenderTexture && !texture.IsGone && texture.Version == version);

    private DrawnGraphic Describe(UiGraphic g, EngineColor color, ReadOnlySpan<Vector2> c)
    {
        var d = new DrawnGraphic
        {
            C0 = c[0],
            C1 = c[1],
            C2 = c[2],
            C3 = c[3],
            Color = color,
            X0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)),
            Y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)),
            X1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)),
            Y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)),
        };
        if (g is TextLabel label)
        {
            var layout = label.Layout;
            d.Kind = 1;
            d.Text = layout.Text;
            d.Font = layout.Font;
            d.FontSize = label.FontSize;
            d.Style = (int)label.FontStyle;
            d.Alignment = (int)label.Alignment;
            d.Value = label.RichText ? 1f : 0f;
            // The lines may reach beyond the rectangle (no wrapping): take their boxes as DrawLabel places them.
            var r = label.Rect.Rect;
            float sx = r.Width > 0f ? Vector2.Distance(c[1], c[2]) / r.Width : 1f;
            float sy = r.Height > 0f ? Vector2.Distance(c[1], c[0]) / r.Height : sx;
            float ax = label.Alignment.Horizontal(), ay = label.Alignment.Vertical();
            float blockTop = (r.Height - layout.Height) * ay;
            float pad = label.FontSize * sy;
            for (int l = 0; l < layout.Lines.Count; l++)
            {
                var line = layout.Lines[l];
                float x = c[1].X + (r.Width - line.Width) * ax * sx, y = c[1].Y + (blockTop + line.Top) * sy;
                d.Grow(x - pad, y - pad, x + line.Width * sx + pad, y + line.Height * sy + pad);
            }
        }
        else if (g is UiImage image)
        {
            d.Kind = 2;
            d.Texture = image.Texture;
            d.Version = image.Texture?.Version ?? 0;
            d.Live = image.Texture is { } t && !Unchanged(t, t.Version);
            d.Uv = image.UvRect;
            d.Value = image.GetComponent<UiSlider>() is { } slider ? slider.NormalizedValue : -1f;
        }
        return d;
    }

    /// <summary>What an immediate-mode command covers, clipped as it is drawn.</summary>
    private void AddBox(in ImmediateDrawCommand cmd, ref ScreenChanges changes)
    {
        var r = cmd.Rect;
        float x0 = r.XMin, y0 = r.YMin, x1 = r.XMax, y1 = r.YMax;
        if (cmd.Kind == ImmediateDrawKind.Text)
        {
            if (string.IsNullOrEmpty(cmd.Text)) return;
            guiLayout.Build(cmd.Text, false, cmd.FontSize, cmd.Color, cmd.FontStyle, cmd.Wrap ? r.Width : 0f, cmd.Font, fonts);
            float ax = cmd.Alignment.Horizontal(), ay = cmd.Alignment.Vertical();
            float top = r.Y + (r.Height - guiLayout.Height) * ay, pad = cmd.FontSize;
            for (int l = 0; l < guiLayout.Lines.Count; l++)
            {
                var line = guiLayout.Lines[l];
                float x = r.X + (r.Width - line.Width) * ax;
                x0 = MathF.Min(x0, x - pad);
                x1 = MathF.Max(x1, x + line.Width + pad);
                y0 = MathF.Min(y0, top + line.Top - pad);
                y1 = MathF.Max(y1, top + line.Top + line.Height + pad);
            }
        }
        var clip = cmd.Clip;
        changes.Add(MathF.Max(x0 - 1f, MathF.Floor(clip.XMin)), MathF.Max(y0 - 1f, MathF.Floor(clip.YMin)),
            MathF.Min(x1 + 1f, MathF.Ceiling(clip.XMax)), MathF.Min(y1 + 1f, MathF.Ceiling(clip.YMax)));
    }

    private Texture2D TextureOf(EngineTexture? texture)
    {
        if (texture == null || texture.IsGone || TextureSource == null) return default;
        return TextureSource(texture);
    }

    /// <summary>World corners to target pixels (top-left origin); false when a corner lies behind the camera.</summary>
    private static bool Project(ReadOnlySpan<Vector3> world, IScreenCamera? camera, int targetHeight, Span<Vector2> corners)
    {
        for (int k = 0; k < 4; k++)
        {
            Vector3 p = world[k];
            if (camera != null)
            {
                p = camera.WorldToScreenPoint(p);
                if (p.Z <= 0f) return false;
            }
            corners[k] = new Vector2(p.X, targetHeight - p.Y);
        }
        return true;
    }

    /// <summary>
    /// A slider's position over its background image: a fill from the left end to the value and a knob
    /// at the value, as tall as the slider and a little taller than it is wide, so two values read apart.
    /// </summary>
    private static void DrawSliderPosition(float t, ReadOnlySpan<Vector2> c, float alpha)
    {
        t = float.IsFinite(t) ? Math.Clamp(t, 0f, 1f) : 0f;
        Span<Vector2> q = stackalloc Vector2[4];
        // Along the bottom (c0 → c3) and top (c1 → c2) edges.
        q[0] = c[0];
        q[1] = c[1];
        q[2] = Vector2.Lerp(c[1], c[2], t);
        q[3] = Vector2.Lerp(c[0], c[3], t);
        uint white = Rlgl.GetTextureIdDefault();
        var whiteTexture = new Texture2D { Id = white, Width = 1, Height = 1, Mipmaps = 1 };
        DrawQuad(whiteTexture, q, new RectF(0, 0, 1, 1), new EngineColor(0.45f, 0.75f, 1f, 0.85f * alpha));
        float width = Vector2.Distance(c[0], c[3]);
        float knob = width > 0f ? Math.Min(0.5f, 0.6f * Vector2.Distance(c[0], c[1]) / width) : 0f;
        float a = Math.Clamp(t - knob * 0.5f, 0f, 1f - knob), b = a + knob;
        q[0] = Vector2.Lerp(c[0], c[3], a);
        q[1] = Vector2.Lerp(c[1], c[2], a);
        q[2] = Vector2.Lerp(c[1], c[2], b);
        q[3] = Vector2.Lerp(c[0], c[3], b);
        DrawQuad(whiteTexture, q, new RectF(0, 0, 1, 1), new EngineColor(0.96f, 0.97f, 1f, alpha));
    }

    /// <summary>A textured quad through four corners (lower left, upper left, upper right, lower right of the rectangle).</summary>
    private static void DrawQuad(Texture2D texture, ReadOnlySpan<Vector2> c, RectF uv, EngineColor color)
    {
        uint id = texture.Id != 0 ? texture.Id : Rlgl.GetTextureIdDefault();
        var col = ToRl(color);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        // Texture v runs up (row 0 is the picture's bottom), as the rectangle's local y does.
        Rlgl.TexCoord2f(uv.XMin, uv.YMax);
        Rlgl.Vertex2f(c[1].X, c[1].Y);
        Rlgl.TexCoord2f(uv.XMin, uv.YMin);
        Rlgl.Vertex2f(c[0].X, c[0].Y);
        Rlgl.TexCoord2f(uv.XMax, uv.YMin);
        Rlgl.Vertex2f(c[3].X, c[3].Y);
        Rlgl.TexCoord2f(uv.XMax, uv.YMax);
        Rlgl.Vertex2f(c[2].X, c[2].Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void DrawTextureRect(Texture2D texture, RectF r, EngineColor tint)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = new Vector2(r.XMin, r.YMax);
        c[1] = new Vector2(r.XMin, r.YMin);
        c[2] = new Vector2(r.XMax, r.YMin);
        c[3] = new Vector2(r.XMax, r.YMax);
        DrawQuad(texture, c, new RectF(0, 0, 1, 1), tint);
    }

    /// <summary>A label's laid-out lines through its rectangle's corners (text stays upright; the corners give place and scale).</summary>
    private void DrawLabel(TextLabel label, ReadOnlySpan<Vector2> c, float alpha)
    {
        var layout = label.Layout;
        if (layout.Runs.Count == 0) return;
        var r = label.Rect.Rect;
        if (r.Width <= 0f && r.Height <= 0f) return;
        // Pixels per local unit along the rectangle's edges; corner 1 is the upper left.
        float sx = r.Width > 0f ? Vector2.Distance(c[1], c[2]) / r.Width : 1f;
        float sy = r.Height > 0f ? Vector2.Distance(c[1], c[0]) / r.Height : sx;
        float ax = label.Alignment.Horizontal(), ay = label.Alignment.Vertical();
        float blockTop = (r.Height - layout.Height) * ay;
        Vector2 origin = c[1];
        string text = layout.Text;
        for (int l = 0; l < layout.Lines.Count; l++)
        {
            var line = layout.Lines[l];
            float lineX = (r.Width - line.Width) * ax;
            for (int k = 0; k < line.RunCount; k++)
            {
                var run = layout.Runs[line.FirstRun + k];
                var color = run.Color with { A = run.Color.A * alpha };
                var pos = origin + new Vector2((lineX + run.X) * sx, (blockTop + line.Top + (line.Height - run.FontSize * DesktopFonts.LineSpacing)) * sy);
                fonts.DrawRun(layout.Font, run.Style, run.FontSize * sy, text.AsSpan(run.Start, run.Length), pos, ToRl(color));
            }
        }
    }

    private void DrawGuiText(in ImmediateDrawCommand cmd)
    {
        if (string.IsNullOrEmpty(cmd.Text)) return;
        var r = cmd.Rect;
        guiLayout.Build(cmd.Text, false, cmd.FontSize, cmd.Color, cmd.FontStyle, cmd.Wrap ? r.Width : 0f, cmd.Font, fonts);
        float ax = cmd.Alignment.Horizontal(), ay = cmd.Alignment.Vertical();
        float top = r.Y + (r.Height - guiLayout.Height) * ay;
        var col = ToRl(cmd.Color);
        string text = guiLayout.Text;
        for (int l = 0; l < guiLayout.Lines.Count; l++)
        {
            var line = guiLayout.Lines[l];
            float x = r.X + (r.Width - line.Width) * ax;
            for (int k = 0; k < line.RunCount; k++)
            {
                var run = guiLayout.Runs[line.FirstRun + k];
                fonts.DrawRun(cmd.Font, run.Style, run.FontSize, text.AsSpan(run.Start, run.Length), new Vector2(x + run.X, top + line.Top), col);
            }
        }
    }

    private static Rectangle ToRl(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    private static RlColor ToRl(EngineColor c) => new(To8(c.R), To8(c.G), To8(c.B), To8(c.A));

    private static byte To8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>A graphic as the canvases drew it: all that decides its pixels, and the box around them.</summary>
    private struct DrawnGraphic
    {
        public int Kind;
        public Vector2 C0, C1, C2, C3;
        public EngineColor Color;
        public object? Texture, Font;
        public int Version, Style, Alignment;

        // Shows pixels that change without a version (a render texture): never the same as before.
        public bool Live;
        public RectF Uv;
        public float Value, FontSize;
        public string? Text;
        public float X0, Y0, X1, Y1;

        public void Grow(float x0, float y0, float x1, float y1)
        {
            X0 = MathF.Min(X0, x0);
            Y0 = MathF.Min(Y0, y0);
            X1 = MathF.Max(X1, x1);
            Y1 = MathF.Max(Y1, y1);
        }

        /// <summary>Its pixels, a pixel wider for the edges' filtering.</summary>
        public readonly void AddBox(ref ScreenChanges changes) => changes.Add(X0 - 1f, Y0 - 1f, X1 + 1f, Y1 + 1f);

        public static bool Same(in DrawnGraphic a, in DrawnGraphic b)
            => !a.Live && !b.Live && a.Kind == b.Kind && a.C0 == b.C0 && a.C1 == b.C1 && a.C2 == b.C2 && a.C3 == b.C3 && a.Color == b.Color
                && ReferenceEquals(a.Texture, b.Texture) && ReferenceEquals(a.Font, b.Font) && a.Version == b.Version
                && a.Style == b.Style && a.Alignment == b.Alignment && a.Uv == b.Uv && a.FontSize == b.FontSize
                && a.Value == b.Value
                && string.Equals(a.Text, b.Text, StringComparison.Ordinal);
    }
}
