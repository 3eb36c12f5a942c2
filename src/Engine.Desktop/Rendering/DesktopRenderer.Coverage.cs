using System.Numerics;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using Raylib_cs;

namespace LiveWallpaper.Engine.Desktop;

/// <summary>
/// The passes after the scene only where the scene drew. While the screen cameras draw into the
/// offscreen scene image, every mesh, sprite, line and particle marks the tiles under its screen
/// bounds (<see cref="SceneCoverage"/>); the edge filter and the scaling then run over those tiles
/// only, and the output is cleared to the background colour everywhere else, which is what the
/// passes would have made of it. A theme's light scene, a toy on a plain background, then costs a
/// fraction of a whole-image pass. Whatever the renderer cannot bound (a theme's own vertex stage,
/// a first camera that keeps what the image held or covers part of it) marks the whole image.
/// </summary>
public sealed unsafe partial class DesktopRenderer
{
    private readonly SceneCoverage coverage = new();
    private bool covering, coverFirst;
    private Matrix4x4 coverViewProjection;
    private float coverX, coverY, coverWidth, coverHeight;
    private Color32 coverBackground;

    /// <summary>
    /// When set, the passes after the scene cover the whole scene image even where nothing was
    /// drawn, as they did before they followed the drawing (for comparison in tests and benches).
    /// </summary>
    public bool WholeImagePasses { get; set; }

    /// <summary>Whether the camera pass now drawing marks what it draws (not once the whole image is marked).</summary>
    private bool Covers => covering && !coverage.All;

    private void BeginCoverage(bool wanted, int sceneW, int sceneH)
    {
        coverage.Begin(sceneW, sceneH);
        if (!wanted) coverage.MarkAll();
        coverFirst = true;
        // Without a screen camera the frame clears the image black.
        coverBackground = new Color32(0, 0, 0, 255);
    }

    /// <summary>Starts a screen camera's pass into the scene image: its viewport in image pixels (GL rows from the bottom).</summary>
    private void CoverCamera(Camera cam, int x, int y, int w, int h, int fbW, int fbH, in Matrix4x4 viewProjection)
    {
        coverViewProjection = viewProjection;
        coverX = x;
        coverY = y;
        coverWidth = w;
        coverHeight = h;
        bool clearsColour = cam.ClearMode is CameraClearMode.Color or CameraClearMode.Skybox;
        if (coverFirst)
        {
            coverFirst = false;
            // The background is the first camera's clear, and only where it covers the whole image.
            if (!clearsColour || x != 0 || y != 0 || w != fbW || h != fbH)
            {
                coverage.MarkAll();
                return;
            }
            coverBackground = (cam.ClearMode == CameraClearMode.Skybox ? settings.SkyboxColor : cam.BackgroundColor).ToColor32();
        }
        else if (clearsColour)
        {
            coverage.Mark(x, y, x + w, y + h);
        }
    }

    /// <summary>After the screen cameras: an image none of them cleared holds what it held before.</summary>
    private void EndCoverage(bool anyScreenCamera)
    {
        covering = false;
        if (anyScreenCamera && coverFirst) coverage.MarkAll();
    }

    /// <summary>Marks what a world box covers, drawn with <paramref name="shader"/>.</summary>
    private void Cover(in Bounds world, GpuShader shader)
    {
        if (shader.PlacesVerticesItself)
        {
            coverage.MarkAll();
            return;
        }
        var box = new Rect2();
        if (!box.AddBox(coverViewProjection, world))
        {
            MarkViewport();
            return;
        }
        MarkBox(box);
    }

    /// <summary>Marks what a flat quad covers (particles, line segments); for the edge filter too unless it has no edges of its own (<paramref name="smooth"/>).</summary>
    private void CoverQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, bool smooth = true)
    {
        var box = new Rect2();
        if (!box.Add(coverViewProjection, a) || !box.Add(coverViewProjection, b) || !box.Add(coverViewProjection, c) || !box.Add(coverViewProjection, d))
        {
            MarkViewport();
            return;
        }
        MarkBox(box, smooth);
    }

    private void MarkBox(in Rect2 box, bool smooth = true)
    {
        box.ToPixels(coverX, coverY, coverWidth, coverHeight, out float x0, out float y0, out float x1, out float y1);
        coverage.Mark(x0, y0, x1, y1, smooth);
    }

    private void MarkViewport() => coverage.Mark(coverX, coverY, coverX + coverWidth, coverY + coverHeight);

    /// <summary>
    /// The edge filter over the parts of the scene image marked for it, each widened by a pixel (the
    /// scaling reads that far across a part's border), into the second image; answers it.
    /// </summary>
    private Texture2D SmoothCoveredParts()
    {
        var tex = sceneTarget.Texture;
        Raylib.BeginTextureMode(EnsureImage(ref smoothTarget, tex.Width, tex.Height));
        BeginPart(filterPart);
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(SmoothShader);
        DrawCoveredParts(tex, tex.Width, tex.Height, grow: 1, coverage.SmoothRectangles);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        EndPart(filterPart);
        Raylib.EndTextureMode();
        return smoothTarget.Texture;
    }

    /// <summary>
    /// The pass to the output over the marked parts only: the output is cleared to the background
    /// colour, then the parts are drawn. Without smoothing all come from the scene image. With it,
    /// the parts marked for the edge filter come from <paramref name="smoothed"/> (the filtered
    /// image), or are filtered in this pass when <paramref name="smoothHere"/> (the image is the
    /// output's size); the parts only soft particles drew on come from the scene image as they are.
    /// </summary>
    private void CompositeCoveredParts(bool smooth, bool smoothHere, Texture2D smoothed, int outW, int outH)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(coverBackground.R, coverBackground.G, coverBackground.B, coverBackground.A);
        // Only the colour: nothing drawn into the output after the scene image tests depth.
        Rlgl.DisableDepthMask();
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        var scene = sceneTarget.Texture;
        if (!smooth)
        {
            Raylib.BeginShaderMode(ScaleShader);
            DrawCoveredParts(scene, outW, outH, grow: 0, coverage.Rectangles);
            Raylib.EndShaderMode();
        }
        else
        {
            Raylib.BeginShaderMode(smoothHere ? SmoothShader : ScaleShader);
            DrawCoveredParts(smoothHere ? scene : smoothed, outW, outH, grow: 0, coverage.SmoothRectangles);
            Raylib.EndShaderMode();
            if (coverage.PlainRectangles.Length > 0)
            {
                Raylib.BeginShaderMode(ScaleShader);
                DrawCoveredParts(scene, outW, outH, grow: 0, coverage.PlainRectangles);
                Raylib.EndShaderMode();
            }
        }
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Draws the given parts of an image of the scene image's size over an output of
    /// <paramref name="outW"/> × <paramref name="outH"/>, upright as <see cref="DrawImage"/> draws the
    /// whole. Shared borders come from the same sums, so neighbouring parts meet without a seam.
    /// </summary>
    private void DrawCoveredParts(Texture2D tex, int outW, int outH, int grow, ReadOnlySpan<PixelRect> parts)
    {
        if (parts.Length == 0) return;
        int w = tex.Width, h = tex.Height;
        float sx = (float)outW / w, sy = (float)outH / h;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        foreach (var part in parts)
        {
            int x0 = Math.Max(0, part.X - grow), y0 = Math.Max(0, part.Y - grow);
            int x1 = Math.Min(w, part.X + part.Width + grow), y1 = Math.Min(h, part.Y + part.Height + grow);
            Rlgl.CheckRenderBatchLimit(4);
            float u0 = (float)x0 / w, u1 = (float)x1 / w, v0 = (float)y0 / h, v1 = (float)y1 / h;
            // The output's rows run from the top; the image's from the bottom.
            float left = x0 * sx, right = x1 * sx, top = (h - y1) * sy, bottom = (h - y0) * sy;
            Rlgl.TexCoord2f(u0, v1);
            Rlgl.Vertex2f(left, top);
            Rlgl.TexCoord2f(u0, v0);
            Rlgl.Vertex2f(left, bottom);
            Rlgl.TexCoord2f(u1, v0);
            Rlgl.Vertex2f(right, bottom);
            Rlgl.TexCoord2f(u1, v1);
            Rlgl.Vertex2f(right, top);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    /// <summary>A screen box in normalised device coordinates, grown point by point.</summary>
    private struct Rect2
    {
        public float MinX, MinY, MaxX, MaxY;
        private bool any;

        /// <summary>Adds the eight corners of a world box; false when one lies at or behind the eye.</summary>
        public bool AddBox(in Matrix4x4 m, in Bounds world)
        {
            Vector3 min = world.Min, max = world.Max;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                if (!Add(m, corner)) return false;
            }
            return true;
        }

        /// <summary>The box in pixels of a viewport at (x, y), <paramref name="w"/> × <paramref name="h"/> (rows from the bottom, as GL counts them).</summary>
        public readonly void ToPixels(float x, float y, float w, float h, out float x0, out float y0, out float x1, out float y1)
        {
            x0 = x + (MinX * 0.5f + 0.5f) * w;
            y0 = y + (MinY * 0.5f + 0.5f) * h;
            x1 = x + (MaxX * 0.5f + 0.5f) * w;
            y1 = y + (MaxY * 0.5f + 0.5f) * h;
        }

        /// <summary>The box in pixels, as <see cref="ToPixels(float, float, float, float, out float, out float, out float, out float)"/> gives it.</summary>
        public readonly PixelBox ToPixels(float x, float y, float w, float h)
        {
            ToPixels(x, y, w, h, out float x0, out float y0, out float x1, out float y1);
            return new PixelBox { X0 = x0, Y0 = y0, X1 = x1, Y1 = y1 };
        }

        /// <summary>Adds a world point seen through <paramref name="m"/> (column form); false when it lies at or behind the eye.</summary>
        public bool Add(in Matrix4x4 m, Vector3 p)
        {
            float cw = m.M41 * p.X + m.M42 * p.Y + m.M43 * p.Z + m.M44;
            if (!(cw > 1e-6f)) return false;
            float x = (m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14) / cw;
            float y = (m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24) / cw;
            if (!any)
            {
                any = true;
                MinX = MaxX = x;
                MinY = MaxY = y;
                return true;
            }
            MinX = MathF.Min(MinX, x);
            MaxX = MathF.Max(MaxX, x);
            MinY = MathF.Min(MinY, y);
            MaxY = MathF.Max(MaxY, y);
            return true;
        }
    }
}
