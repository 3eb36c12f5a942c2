/*
 * Draws canvases and immediate GUI through UiRenderer into an offscreen target and checks single
 * pixels or counts of bright ones. A test builds its objects in a FrameRunner engine, calls Step
 * once, then calls Render, which returns the picture with its top row first. The tests that draw
 * text also register DesktopFonts as the engine's text measurer before stepping. Element creates
 * the canvas children; positions are offsets from the canvas centre with y upwards, whereas the
 * pixel checks count rows downwards.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Desktop;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Engine.UI;
using Raylib_cs;
using EngineColor = LiveWallpaper.Engine.Mathematics.Color;

namespace Desktop.Tests.Ui;

/// <summary>
/// Supplies the immediate GUI call for the box test: the panel covers x 10..130 and rows 10..90.
/// </summary>
internal sealed class GuiBoxProbe : Component
{
    protected override void OnImmediateGui() => LiveWallpaper.Engine.Gui.Immediate.Box(new RectF(10, 10, 120, 80), "Settings");
}

[Collection(GlCollection.Name)]
public class UiDrawingTests
{
    private const int W = 320, H = 240;
    private readonly GlFixture gl;

    public UiDrawingTests(GlFixture gl) => this.gl = gl;

    /// <summary>
    /// The caller owns the returned image and must unload it, hence the finally blocks in the
    /// tests. Step has to come first, as this draws only what the engine already holds.
    /// </summary>
    private static Image Render(FrameRunner runner, UiRenderer renderer)
    {
        var target = Raylib.LoadRenderTexture(W, H);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        renderer.Draw(runner.Engine, H);
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        // Render targets come back bottom row first.
        Raylib.ImageFlipVertical(ref image);
        // The pixels are in the image by now, so the target can go.
        Raylib.UnloadRenderTexture(target);
        return image;
    }

    // The test window is 256 × 256; these draw into a 320 × 240 target, as the engine's screen is.
    private void WithWindow(Action body) => gl.Run(body);

    /// <summary>
    /// Counts near-white pixels in x0..x1 and y0..y1, the end values excluded. All three channels
    /// must exceed 128, so the pure red and green boxes never count as text.
    /// </summary>
    private static int CountBright(Image image, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c.R > 128 && c.G > 128 && c.B > 128) n++;
            }
        }
        return n;
    }

    [DisplayFact]
    public void Canvas_ImageAndLabel_DrawnWhereTheirRectanglesAre()
    {
        WithWindow(() =>
        {
            using var fonts = new DesktopFonts();
            var renderer = new UiRenderer(fonts);
            var runner = new FrameRunner(new EngineOptions { ScreenWidth = W, ScreenHeight = H });
            runner.Engine.Services.Set<ITextMeasurer>(fonts);
            var canvas = runner.Engine.CreateObject("Canvas").AddComponent<UiCanvas>();
            canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
            // The canvas centre is (160, 120), so the offset (-100, 50) puts the centre at (60,
            // 170); with 80 × 60 the box covers x 20..100 and rows 40..100.
            var box = Element(canvas, "Box", new Vector2(-100, 50), new Vector2(80, 60)).SceneObject.AddComponent<UiImage>();
            box.Color = new EngineColor(1, 0, 0);
            var faded = Element(canvas, "Faded", new Vector2(100, 50), new Vector2(40, 40));
            // The alpha sits on the group, not the image: half of 255 over black is about 128,
            // which the range 120 to 135 below allows for.
            faded.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
            faded.SceneObject.AddComponent<UiImage>().Color = new EngineColor(0, 1, 0);
            var label = Element(canvas, "Label", new Vector2(60, -60), new Vector2(200, 60)).SceneObject.AddComponent<TextLabel>();
            label.FontSize = 32;
            label.Alignment = TextAnchor.MiddleCenter;
            label.Text = "<b>Hello</b>";
            runner.Step();

            var image = Render(runner, renderer);
            try
            {
                // Box centre: screen (60, 170) from the bottom left, so row 70 from the top.
                var red = Raylib.GetImageColor(image, 60, 70);
                Assert.Equal((255, 0, 0), (red.R, red.G, red.B));
                // Row 110 lies ten rows below the box's lower edge.
                Assert.Equal(0, Raylib.GetImageColor(image, 60, 110).R);
                var green = Raylib.GetImageColor(image, 260, 70);
                Assert.InRange(green.G, 120, 135);
                // Label box: x 120..320, rows 150..210; the text is centred in it.
                int lit = CountBright(image, 120, 150, 320, 210);
                Assert.True(lit > 60, $"only {lit} bright pixels in the label's rectangle");
                // Left of the label's rectangle nothing may be lit, so the text has not spilled
                // out of it.
                Assert.Equal(0, CountBright(image, 0, 150, 110, 240));
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        });
    }

    /// <summary>
    /// The rows cover both ends, two points between, and a range that does not start at zero: 40 in
    /// 10..90 is 0.375 of the track.
    /// </summary>
    [DisplayTheory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(2.5f, 0f, 10f)]
    [InlineData(7.5f, 0f, 10f)]
    [InlineData(10f, 0f, 10f)]
    [InlineData(40f, 10f, 90f)]
    public void Slider_OverItsImage_DrawsFillAndKnobAtItsValue(float value, float min, float max)
    {
        WithWindow(() =>
        {
            using var fonts = new DesktopFonts();
            var renderer = new UiRenderer(fonts);
            var runner = new FrameRunner(new EngineOptions { ScreenWidth = W, ScreenHeight = H });
            var canvas = runner.Engine.CreateObject("Canvas").AddComponent<UiCanvas>();
            canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
            // A 200 × 20 track from x 60 to 260, rows 110..130 from the top; its image is dark grey.
            var rect = Element(canvas, "Slider", Vector2.Zero, new Vector2(200, 20));
            rect.SceneObject.AddComponent<UiImage>().Color = new EngineColor(0.2f, 0.2f, 0.2f);
            var slider = rect.SceneObject.AddComponent<UiSlider>();
            slider.MinValue = min;
            slider.MaxValue = max;
            slider.Value = value;
            runner.Step();

            var image = Render(runner, renderer);
            try
            {
                float t = (value - min) / (max - min);
                // Expected knob position in pixels: 0.375 of the 200-pixel track gives 60 + 75 =
                // 135.
                int edge = 60 + (int)(200 * t);
                // The brightest column of the track is the knob; the fill is lighter than the bare track.
                int knobX = 60, best = -1;
                for (int x = 60; x < 260; x++)
                {
                    var c = Raylib.GetImageColor(image, x, 120);
                    // The strict comparison keeps the leftmost of equally bright columns, so knobX
                    // may lie left of the knob's middle; the 14 pixels allowed below take that up.
                    if (c.R + c.G + c.B > best) { best = c.R + c.G + c.B; knobX = x; }
                }
                Assert.InRange(knobX, edge - 14, edge + 14);
                Assert.True(best > 600, "the knob is bright");
                // Near an end the knob itself may cover the sampled column, so that end is
                // skipped: value 0 checks only the right, value 10 only the left, and the others
                // both.
                if (t > 0.2f) Assert.True(Raylib.GetImageColor(image, 62, 120).B > 150, "filled at the left end");
                // The bare track is 0.2 of full brightness, about 51, well under the limit of 80.
                if (t < 0.8f) Assert.True(Raylib.GetImageColor(image, 257, 120).B < 80, "bare at the right end");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        });
    }

    [DisplayFact]
    public void GuiBox_TitleAndPanel_Drawn()
    {
        WithWindow(() =>
        {
            using var fonts = new DesktopFonts();
            var renderer = new UiRenderer(fonts);
            var runner = new FrameRunner(new EngineOptions { ScreenWidth = W, ScreenHeight = H });
            runner.Engine.Services.Set<ITextMeasurer>(fonts);
            runner.Engine.CreateObject("Panel").AddComponent<GuiBoxProbe>();
            runner.Step();

            // One more letter must widen the text, which shows that the fonts really measure.
            Assert.True(fonts.MeasureWidth(null, 16, FontStyle.Normal, "Settings") > fonts.MeasureWidth(null, 16, FontStyle.Normal, "Setting"));
            var image = Render(runner, renderer);
            try
            {
                var panel = Raylib.GetImageColor(image, 20, 80);
                // A point inside the panel and below its title: dark, yet distinct from the black
                // background.
                Assert.InRange(panel.R, 15, 40);
                Assert.Equal(0, Raylib.GetImageColor(image, 200, 200).R);
                Assert.True(CountBright(image, 10, 10, 130, 40) > 20);
                // The lower half of the panel has no bright pixels, so the title stays in the top
                // rows.
                Assert.Equal(0, CountBright(image, 10, 50, 130, 90));
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        });
    }

    /// <summary>
    /// Makes a named child of the canvas with the given size and offset. The tests add their image,
    /// slider or label to the same object through the returned rectangle.
    /// </summary>
    private static UiRect Element(UiCanvas canvas, string name, Vector2 anchored, Vector2 size)
    {
        var obj = canvas.Engine.CreateObject(name);
        // Without keeping the world placement, the child takes its position from the canvas and
        // the offset set below.
        obj.Transform.SetParent(canvas.Transform, keepWorldPlacement: false);
        var rect = obj.AddComponent<UiRect>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = anchored;
        return rect;
    }
}
