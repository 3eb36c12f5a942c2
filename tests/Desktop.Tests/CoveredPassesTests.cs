/*
 * Checks how the passes after the scene are limited to the tiles that were drawn on.
 * SceneCoverageTests drives the tile bookkeeping alone, without a window, always in the order
 * Begin, marks, Finish, then reading the rectangles. CoveredPassesTests renders real scenes on the
 * GL thread and compares a frame made from the covered parts with the same scene drawn under
 * WholeImagePasses. LastFrame describes the latest draw, so a value needed later has to be read
 * before the next one.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Desktop;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Particles;
using LiveWallpaper.Engine.Rendering;

namespace Desktop.Tests;

/// <summary>The tiles the passes after the scene go over: marking, clipping and the rectangles made of them.</summary>
public class SceneCoverageTests
{
    [Fact]
    public void Mark_WidensByTheMarginAndClipsToTheImage()
    {
        var c = new SceneCoverage();
        c.Begin(100, 50);
        Assert.Equal(16, c.TileSize);
        // 30..34 widened by 2 is 28..36: tiles 1 and 2 of the row (16..48), rows 0 only (y 5..8).
        c.Mark(30, 5, 34, 8);
        c.Finish();
        Assert.Equal(new[] { new PixelRect(16, 0, 32, 16) }, c.Rectangles.ToArray());

        // Beyond the image on every side: the whole image, no tile outside it.
        c.Begin(100, 50);
        // Huge and infinite edges must be clipped before they become tile indices. The 100 by 50
        // image is not a multiple of 16, so the expected rectangle also shows that the last column
        // and row are cut at the image's edge.
        c.Mark(-1e30f, -5, 1e30f, float.PositiveInfinity);
        c.Finish();
        Assert.True(c.Full);
        Assert.Equal(new[] { new PixelRect(0, 0, 100, 50) }, c.Rectangles.ToArray());

        // Wholly outside: nothing marked.
        c.Begin(100, 50);
        // One mark lies past the right and bottom edges, the other ends at x = -10. Even widened
        // by 2 it stops at -8, so clipping must drop it and not pull it into column 0.
        c.Mark(200, 200, 300, 300);
        c.Mark(-50, 10, -10, 20);
        c.Finish();
        Assert.Equal(0f, c.MarkedShare);
        Assert.True(c.Rectangles.IsEmpty);
    }

    [Fact]
    public void Rectangles_JoinRowsThatHoldTheSameRun_AndKeepSeparateRunsApart()
    {
        var c = new SceneCoverage();
        c.Begin(128, 128);
        c.Mark(20, 20, 40, 60);   // columns 1..2, rows 1..3 (18..62 widened)
        c.Mark(100, 20, 104, 24); // column 6, row 1
        c.Finish();
        var rects = c.Rectangles.ToArray();
        // Three rows hold the same run of columns 1 and 2, so they become one rectangle 48 high.
        // Row 1 also holds the separate run at column 6, which must neither break that join nor be
        // merged across the gap.
        Assert.Contains(new PixelRect(16, 16, 32, 48), rects);
        Assert.Contains(new PixelRect(96, 16, 16, 16), rects);
        Assert.Equal(2, rects.Length);
        // The image has 8 by 8 tiles of 16 pixels. The first mark takes 2 by 3 of them and the
        // second takes 1, which makes 7 of 64.
        Assert.Equal(7f / 64f, c.MarkedShare);
        Assert.False(c.Full);
    }

    [Fact]
    public void NaNEdge_OrMarkAll_CoversTheWholeImage()
    {
        var c = new SceneCoverage();
        c.Begin(64, 64);
        // A NaN edge compares false with everything and cannot be clipped, so the mark counts as
        // covering everything. All is already set here, before Finish.
        c.Mark(float.NaN, 0, 10, 10);
        Assert.True(c.All);
        // The same object is used again: Begin has to clear what the previous image left, or one
        // unbounded frame would make every later one cover the whole image.
        c.Begin(64, 64);
        Assert.False(c.All);
        c.MarkAll();
        c.Finish();
        Assert.Equal(new[] { new PixelRect(0, 0, 64, 64) }, c.Rectangles.ToArray());
    }

    [Fact]
    public void MarksWithoutSmoothing_ArePlainParts_AndNeverMakeTheImageFull()
    {
        var c = new SceneCoverage();
        c.Begin(64, 32);
        c.Mark(2, 2, 10, 10);                  // tile (0, 0), for the filter
        c.Mark(20, 2, 60, 10, smooth: false);  // tiles 1..3 of row 0, plain
        c.Mark(2, 20, 10, 30, smooth: false);  // tile (0, 1), plain ...
        c.Mark(4, 22, 8, 26);                  // ... and for the filter too
        c.Finish();
        // Tile (0, 1) was marked both ways, and the filter wins whichever mark came first. It
        // joins tile (0, 0) above it into one rectangle 32 high and is left out of the plain ones,
        // so no tile is in both lists.
        Assert.Equal(new[] { new PixelRect(0, 0, 16, 32) }, c.SmoothRectangles.ToArray());
        Assert.Equal(new[] { new PixelRect(16, 0, 48, 16) }, c.PlainRectangles.ToArray());
        // The image has 4 by 2 tiles. Two are for the filter and three are plain, and the share
        // counts both kinds: 5 of 8.
        Assert.Equal(5f / 8f, c.MarkedShare);

        // Every tile covered, but not all for the filter: the parts, not the whole-image passes.
        c.Begin(64, 32);
        c.Mark(0, 0, 64, 32, smooth: false);
        c.Finish();
        Assert.Equal(1f, c.MarkedShare);
        // Full asks for more than a share of 1: the tiles must be for the filter as well.
        // Otherwise the whole-image passes would smooth parts that asked not to be.
        Assert.False(c.Full);
        Assert.True(c.SmoothRectangles.IsEmpty);
        Assert.Equal(new[] { new PixelRect(0, 0, 64, 32) }, c.PlainRectangles.ToArray());
    }

    [Fact]
    public void WideImage_TilesGrowSoARowFitsItsMask()
    {
        var c = new SceneCoverage();
        c.Begin(4096, 32);
        // With 16-pixel tiles a row would need 256 of them; at 64 pixels it needs 4096 / 64 = 64.
        Assert.Equal(64, c.TileSize);
        c.Mark(4000, 0, 4096, 10);
        c.Finish();
        // The mark widens to 3998..4098 and is clipped to 4096. 3998 / 64 is 62.5, so it starts in
        // tile 62 at x = 3968 and takes the last two tiles, 128 pixels. The single row of tiles is
        // 64 high but is cut to the image's 32.
        Assert.Equal(new[] { new PixelRect(3968, 0, 128, 32) }, c.Rectangles.ToArray());
    }
}

/// <summary>
/// The passes after the scene over the drawn parts only give the picture the whole-image passes
/// give, and take the whole image where the drawing cannot be bounded.
/// </summary>
[Collection(GlCollection.Name)]
public class CoveredPassesTests
{
    private readonly GlFixture gl;

    public CoveredPassesTests(GlFixture gl) => this.gl = gl;

    /// <summary>
    /// Builds a scene with one of several kinds of drawing, namely meshes, a sprite, a line and a
    /// particle, spread out so that plain background remains between them. A bound that is too
    /// tight for one kind shows up as a difference from the whole-image picture. The caller
    /// disposes the scene and must be on the GL thread.
    /// </summary>
    private static SceneBuilder SmallThingsOnAPlainBackground(float renderScale, int antiAliasing)
    {
        var scene = new SceneBuilder(plainPipeline: false);
        scene.AddCamera(new Vector3(0, 0, -6), background: new Color(0.2f, 0.3f, 0.4f));
        scene.AddSun(new Vector3(50, 30, 0));
        var cube = scene.AddMesh(PrimitiveShape.Cube, new Vector3(0.3f, 0.2f, 0), new Material("Lit") { Color = new Color(1f, 0.4f, 0.2f) });
        cube.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.3f, 0.4f);
        // Half out of the view at the left edge.
        scene.AddMesh(PrimitiveShape.Sphere, new Vector3(-2.6f, -1.2f, 0), new Material("Unlit") { Color = Color.White });
        var tex = new LiveWallpaper.Engine.Rendering.Texture(8, 8);
        tex.SetPixels(Enumerable.Repeat(new Color32(255, 255, 255), 64).ToArray());
        tex.Apply();
        var so = scene.Engine.CreateObject("Sprite");
        so.Transform.Position = new Vector3(1.5f, 1.6f, 0);
        // Turned in the plane, so the box around the sprite on screen is larger than the sprite's
        // own size and has to come from its turned corners.
        so.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        var sprite = so.AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite(tex, pixelsPerUnit: 16f);
        sprite.Color = new Color(0.1f, 0.9f, 0.3f);
        var line = scene.Engine.CreateObject("Line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(-1.5f, 1.8f, 0), new Vector3(-0.4f, 1.1f, 0) });
        line.StartWidth = line.EndWidth = 0.08f;
        line.StartColor = line.EndColor = Color.Yellow;
        var po = scene.Engine.CreateObject("Sparks");
        po.Transform.Position = new Vector3(1.2f, -1.5f, 0);
        var sparks = po.AddComponent<ParticleSystem>();
        // No emission over time and no speed: the one particle from Emit below stays where it is,
        // so two draws of the scene can be compared.
        sparks.RateOverTime = 0f;
        sparks.StartSpeed = new ValueRange(0f);
        sparks.StartSize = new ValueRange(0.4f);
        sparks.StartColor = new Color(1f, 0f, 1f);
        sparks.Shape = new EmitterShape { Kind = EmitterShapeKind.Point };
        // Textured, so smoothed like the rest (the soft dot is not: see below).
        po.GetComponent<ParticleRenderer>()!.Material = new Material("Additive") { MainTexture = tex };
        sparks.Emit(1);
        scene.Engine.Quality.DefaultRenderPipeline = null;
        // The scale and the smoothing under test come from this asset. Shadows and post effects
        // are off, which leaves scaling and smoothing as the passes that are compared.
        scene.Engine.Quality.CurrentPipeline = new RenderPipelineAsset { RenderScale = renderScale, AntiAliasing = antiAliasing, Shadows = false, PostEffects = false };
        return scene;
    }

    // Smoothed in a pass of its own and scaled; smoothed in the pass to the output; only scaled.
    [DisplayTheory]
    [InlineData(0.75f, 4)]
    [InlineData(1f, 4)]
    [InlineData(0.5f, 1)]
    public void DrawnPartsOnly_SamePictureAsTheWholeImage(float renderScale, int antiAliasing)
    {
        gl.Run(() =>
        {
            using var scene = SmallThingsOnAPlainBackground(renderScale, antiAliasing);
            var parts = scene.Draw();
            // Read now, because the second draw below replaces LastFrame.
            float covered = scene.Renderer.LastFrame.Covered;
            Assert.True(scene.Renderer.LastFrame.Offscreen);
            // The lower bound shows that something was marked, the upper one that a good part of
            // the image was left out. Without it the comparison below could pass with both
            // pictures made the same way.
            Assert.InRange(covered, 0.05f, 0.8f);

            scene.Renderer.WholeImagePasses = true;
            var whole = scene.Draw();
            Assert.Equal(1f, scene.Renderer.LastFrame.Covered);
            // The background 0.2, 0.3, 0.4 in bytes is 51, 76.5 rounded to 77, and 102. Two empty
            // pictures would also be equal, so enough pixels must differ from it.
            Assert.True(whole.CountNot(new Color32(51, 77, 102)) > 1000, "the objects were drawn");
            Assert.True(parts.LargestDifference(whole) <= 1, $"largest channel difference {parts.LargestDifference(whole)} with {covered:P0} covered");
        });
    }

    /// <summary>
    /// Draws the same scene three ways: the filter on marked tiles, the filter everywhere, and no
    /// filter. Each half of the picture is then compared with the two references, once for likeness
    /// and once for difference, so a filter that does nothing cannot pass.
    /// </summary>
    [DisplayFact]
    public void SoftParticles_TheTilesOnlyTheyCover_AreScaledButNotFiltered()
    {
        gl.Run(() =>
        {
            var background = new Color(0.05f, 0.05f, 0.1f);
            using var scene = new SceneBuilder(plainPipeline: false);
            scene.AddCamera(new Vector3(0, 0, -6), background: background);
            scene.AddSun(new Vector3(50, 30, 0));
            // A lit cube on the left half, bright soft dots on the right half.
            var cube = scene.AddMesh(PrimitiveShape.Cube, new Vector3(-1.3f, 0, 0), new Material("Lit") { Color = new Color(1f, 0.6f, 0.2f) });
            cube.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.3f, 0.4f);
            var po = scene.Engine.CreateObject("Dots");
            po.Transform.Position = new Vector3(1.4f, 0, 0);
            var dots = po.AddComponent<ParticleSystem>();
            dots.RateOverTime = 0f;
            dots.StartSpeed = new ValueRange(0f);
            dots.StartSize = new ValueRange(0.6f);
            dots.StartColor = new Color(1f, 1f, 0.8f);
            dots.StartLifetime = new ValueRange(100f);
            // The box shape scatters the dots; the fixed seed keeps their places the same from run
            // to run, so they stay on the right half.
            dots.UseFixedSeed = true;
            dots.Shape = new EmitterShape { Kind = EmitterShapeKind.Box, BoxSize = new Vector3(1.2f, 3f, 0f) };
            po.GetComponent<ParticleRenderer>()!.Material = new Material("Additive");
            dots.Emit(12);
            scene.Engine.Quality.DefaultRenderPipeline = null;
            var pipeline = new RenderPipelineAsset { RenderScale = 0.75f, AntiAliasing = 4, Shadows = false, PostEffects = false };
            scene.Engine.Quality.CurrentPipeline = pipeline;

            var smoothed = scene.Draw();
            Assert.True(scene.Renderer.LastFrame.Particles > 0);
            scene.Renderer.WholeImagePasses = true;
            var allFiltered = scene.Draw();
            scene.Renderer.WholeImagePasses = false;
            // Changes the asset the scene already uses, so the next draw has no smoothing but
            // keeps the 0.75 scale and the same particles.
            pipeline.AntiAliasing = 1;
            var unfiltered = scene.Draw();

            int half = smoothed.Width / 2;
            // The dots: as without the filter, though the filter would have changed them.
            Assert.True(Largest(smoothed, unfiltered, half, smoothed.Width) <= 1, $"dots: {Largest(smoothed, unfiltered, half, smoothed.Width)}");
            Assert.True(Largest(allFiltered, unfiltered, half, smoothed.Width) > 1, "the filter changes the dots over the whole image");
            // The cube: filtered, as over the whole image.
            Assert.True(Largest(smoothed, allFiltered, 0, half) <= 1, $"cube: {Largest(smoothed, allFiltered, 0, half)}");
            Assert.True(Largest(smoothed, unfiltered, 0, half) > 1, "the cube's edges were smoothed");
        });
    }

    /// <summary>
    /// Gives the largest difference in red, green or blue over columns x0 up to but not including
    /// x1, in all rows of a. Alpha is not compared. Both pictures must have the same size, and an
    /// empty range gives 0.
    /// </summary>
    private static int Largest(Picture a, Picture b, int x0, int x1)
    {
        int most = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                Color32 p = a[x, y], q = b[x, y];
                most = Math.Max(most, Math.Max(Math.Max(Math.Abs(p.R - q.R), Math.Abs(p.G - q.G)), Math.Abs(p.B - q.B)));
            }
        }
        return most;
    }

    [DisplayFact]
    public void UnboundedDrawing_TakesTheWholeImage()
    {
        gl.Run(() =>
        {
            using var scene = SmallThingsOnAPlainBackground(0.75f, 4);
            scene.Draw();
            // The starting point: without it, a scene that always took the whole image would pass
            // the checks below.
            Assert.True(scene.Renderer.LastFrame.Covered < 1f);

            // A theme's own vertex stage may put its vertices anywhere.
            ShaderCatalog.For(scene.Engine).Add(new ShaderDefinition("Test/Moved", BuiltInShaders.Vertex.Replace("gl_Position = mvp * vec4(vertexPosition, 1.0);", "gl_Position = mvp * vec4(vertexPosition * 3.0, 1.0);"), BuiltInShaders.UnlitFragment));
            // The shader multiplies positions by 3, so the cube reaches beyond the bounds its mesh
            // and transform give. Tiles marked from those bounds would miss part of it.
            var moved = scene.AddMesh(PrimitiveShape.Cube, new Vector3(0, -1, 0), new Material("Test/Moved") { Color = Color.White });
            scene.Draw();
            Assert.Equal(1f, scene.Renderer.LastFrame.Covered);
            // Hidden again, so that the next draw is back to partial coverage and the viewport
            // alone explains the change after it.
            moved.SceneObject.SetActive(false);

            // A first camera over part of the image leaves the rest as it was.
            var cam = scene.Engine.FindFirst<Camera>()!;
            scene.Draw();
            Assert.True(scene.Renderer.LastFrame.Covered < 1f);
            cam.Viewport = new RectF(0f, 0f, 0.5f, 1f);
            scene.Draw();
            Assert.Equal(1f, scene.Renderer.LastFrame.Covered);
        });
    }

    [DisplayFact]
    public void SecondCameraClearingPartOfTheImage_ItsViewportIsCovered()
    {
        gl.Run(() =>
        {
            using var scene = SmallThingsOnAPlainBackground(0.75f, 4);
            var o = scene.Engine.CreateObject("Corner Camera");
            o.Transform.Position = new Vector3(0, 0, -6);
            var corner = o.AddComponent<Camera>();
            corner.Depth = 1;
            corner.BackgroundColor = new Color(0.9f, 0.9f, 0.1f);
            // The viewport spans 0.6 to 1 of each axis. Its clear changes pixels there even where
            // no object is drawn, so marking the objects alone would leave that background out of
            // the later passes.
            corner.Viewport = new RectF(0.6f, 0.6f, 0.4f, 0.4f);
            var parts = scene.Draw();
            Assert.True(scene.Renderer.LastFrame.Covered < 1f);
            scene.Renderer.WholeImagePasses = true;
            var whole = scene.Draw();
            Assert.True(parts.LargestDifference(whole) <= 1, $"largest channel difference {parts.LargestDifference(whole)}");
            // This pixel lies inside the corner viewport, at about 0.94 of a 256-pixel side. It
            // must match exactly, where the check above allows a difference of 1.
            Assert.Equal(whole[240, 240], parts[240, 240]);
        });
    }
}
