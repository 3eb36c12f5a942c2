/*
 * Checks how quality levels and pipeline settings change the renderer's work: the size it draws
 * at, shadows, post effects, edge smoothing and the path through an offscreen image. Most tests
 * start from GroundAndCube, choose a level or pipeline, call Draw and then look at both the
 * returned picture and Renderer.LastFrame. Several draw the same scene twice with one switch
 * changed and compare the pictures, so everything else in the scene has to stay still between the
 * two draws. LastFrame describes the latest draw and is therefore read before the next one.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;

namespace Desktop.Tests;

[Collection(GlCollection.Name)]
public class QualityTests
{
    private readonly GlFixture gl;

    public QualityTests(GlFixture gl) => this.gl = gl;

    /// <summary>
    /// The sun points straight down. The cube spans y from 0 to 1 and the ground lies at -0.5, so
    /// there is a gap in which the shadowed ground can be seen. The caller owns the scene and has
    /// to dispose it.
    /// </summary>
    private static (SceneBuilder Scene, Camera Camera) GroundAndCube()
    {
        var scene = new SceneBuilder(plainPipeline: false);
        var cam = scene.AddCamera(new Vector3(0, 3, -6), new Vector3(25, 0, 0), background: new Color(0.8f, 0.8f, 0.8f));
        scene.AddSun(new Vector3(90, 0, 0));
        scene.AddMesh(PrimitiveShape.Plane, new Vector3(0, -0.5f, 0), new Material("Lit") { Color = Color.White });
        scene.AddMesh(PrimitiveShape.Cube, new Vector3(0, 0.5f, 0), new Material("Lit") { Color = new Color(1, 0.3f, 0.3f) });
        return (scene, cam);
    }

    /// <summary>
    /// Finds a level by name so that the tests do not depend on the order of the levels. An unknown
    /// name throws, rather than letting a test run at the wrong level.
    /// </summary>
    private static int Index(SceneEngine engine, string name)
    {
        for (int i = 0; i < engine.Quality.Count; i++) if (engine.Quality.Names[i] == name) return i;
        throw new InvalidOperationException(name);
    }

    [DisplayFact]
    public void QualityLevel_LowHighUltra_ChangeScaleShadowsAndPicture()
    {
        gl.Run(() =>
        {
            var (scene, cam) = GroundAndCube();
            // A deconstructed tuple cannot be declared with using, so a second variable takes over
            // the disposal.
            using var _ = scene;
            var engine = scene.Engine;
            engine.Quality.SetLevel(Index(engine, "Low"));
            var low = scene.Draw();
            var lowStats = scene.Renderer.LastFrame;
            engine.Quality.SetLevel(Index(engine, "High"));
            scene.Draw();
            var middleStats = scene.Renderer.LastFrame;
            engine.Quality.SetLevel(Index(engine, "Ultra"));
            var high = scene.Draw();
            var highStats = scene.Renderer.LastFrame;

            // The output is 256 wide, so Low draws at half of it, and High, at 192, draws at three
            // quarters.
            Assert.Equal(128, lowStats.SceneWidth);
            Assert.False(lowStats.Shadows);
            Assert.Equal((192, false), (middleStats.SceneWidth, middleStats.Shadows));
            Assert.True(highStats.Shadows);
            // Ultra draws at the output's size: no supersampling.
            Assert.Equal(256, highStats.SceneWidth);

            // The sun straight above throws the cube's shadow on the ground beside its foot.
            Vector3 shadowed = cam.WorldToScreenPoint(new Vector3(0.45f, -0.5f, -0.45f));
            int lowGround = low.At(shadowed).G, highGround = high.At(shadowed).G;
            Vector3 open = cam.WorldToScreenPoint(new Vector3(2f, -0.5f, -1.2f));
            // The ground is white, so one channel is enough. The open point is clear of the cube
            // and shows what the same surface looks like in the sun.
            Assert.True(highGround < high.At(open).G - 40, $"shadowed ground {highGround} vs open ground {high.At(open).G}");
            // Comparing the same ground point at both levels shows that the darkness comes from
            // the shadow and not from the ground or the angle.
            Assert.True(lowGround > highGround + 40, $"no shadow at Low: {lowGround} vs {highGround}");
        });
    }

    [DisplayFact]
    public void PostEffects_OnVersusOff_VignetteDarkensCorners()
    {
        gl.Run(() =>
        {
            var (scene, _) = GroundAndCube();
            using var s = scene;
            var pipeline = new RenderPipelineAsset { RenderScale = 1f, AntiAliasing = 1, Shadows = false, PostEffects = false };
            // With the default cleared, the asset created here is the pipeline in force.
            scene.Engine.Quality.DefaultRenderPipeline = null;
            scene.Engine.Quality.CurrentPipeline = pipeline;
            var off = scene.Draw();
            Assert.False(scene.Renderer.LastFrame.Offscreen);
            // Changes the asset already in use; the next Draw has to pick that up without the
            // pipeline being assigned again.
            pipeline.PostEffects = true;
            var on = scene.Draw();
            Assert.True(scene.Renderer.LastFrame.Offscreen);
            // Pixel (2, 253) lies in a corner and has to lose more than 30 levels, while (128,
            // 200), on the middle column, may lose 12 at most. Darkening the whole picture evenly
            // would fail one of the two.
            Assert.True(on[2, 253].R < off[2, 253].R - 30, $"corner {on[2, 253]} vs {off[2, 253]}");
            Assert.InRange(on[128, 200].R - off[128, 200].R, -12, 40);
        });
    }

    [DisplayFact]
    public void ShadowMap_StillScene_DrawnOnceThenAgainWhenACasterMoves()
    {
        gl.Run(() =>
        {
            var (scene, _) = GroundAndCube();
            using var s = scene;
            var engine = scene.Engine;
            var mover = scene.AddMesh(PrimitiveShape.Cube, new Vector3(-1.5f, 0.5f, 0), new Material("Lit") { Color = Color.White }, "Mover");
            engine.Quality.SetLevel(Index(engine, "Ultra"));
            scene.Draw();
            // The second draw after the level change, so the count taken next no longer includes
            // the work of setting up the map.
            var first = scene.Draw();
            int draws = scene.Renderer.ShadowMapDraws;
            var again = scene.Draw();
            // An unchanged count shows that the map was kept. The checks after it make sure that
            // the frame is still shaded and the pixel is the same.
            Assert.Equal(draws, scene.Renderer.ShadowMapDraws);
            Assert.True(scene.Renderer.LastFrame.Shadows, "a kept map still shades the frame");
            Assert.Equal(first[128, 100], again[128, 100]);

            // Moving a caster makes the kept map out of date, and exactly one redraw has to
            // follow.
            mover.Transform.Position += new Vector3(0.5f, 0, 0);
            scene.Draw();
            Assert.Equal(draws + 1, scene.Renderer.ShadowMapDraws);
        });
    }

    [DisplayFact]
    public void ShadowMap_ClosedCastersWithoutTheirBackFaces_SamePicture()
    {
        gl.Run(() =>
        {
            var (scene, _) = GroundAndCube();
            using var s = scene;
            var engine = scene.Engine;
            // Every closed shape, turned, one of them mirrored.
            var shapes = new[] { PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Capsule, PrimitiveShape.Cube };
            for (int i = 0; i < shapes.Length; i++)
            {
                // The four shapes stand at x = -2.4, -0.8, 0.8 and 2.4, so their shadows fall on
                // different parts of the ground.
                var m = scene.AddMesh(shapes[i], new Vector3(-2.4f + i * 1.6f, 1.2f, 1f), new Material("Lit") { Color = new Color(0.9f, 0.8f, 0.3f) });
                m.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f * i, 0.7f, 0.3f);
                // The cube's negative x scale reverses the winding of its triangles. Culling that
                // ignored this would drop the front faces instead of the back ones.
                m.Transform.LocalScale = i == 3 ? new Vector3(-0.6f, 0.6f, 0.6f) : new Vector3(0.6f);
            }
            // Open casters: one sheet facing the light, one turned away from it.
            for (int i = 0; i < 2; i++)
            {
                var sheet = scene.AddMesh(PrimitiveShape.Plane, new Vector3(-1f + 2f * i, 2f, -1.5f), new Material("Lit") { Color = Color.White });
                sheet.Transform.LocalScale = new Vector3(0.06f);
                // The second sheet is pitched by half a turn. A sheet has no far side to cast in
                // its place, so both must keep their shadow whichever way they face.
                sheet.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0, MathF.PI * i, 0);
            }
            engine.Quality.SetLevel(Index(engine, "Ultra"));
            // Nothing moves between the two draws, so without this the second could reuse kept
            // work and hide the effect of the switch.
            scene.Renderer.RedrawStillScenes = true;
            var culled = scene.Draw();
            Assert.True(scene.Renderer.LastFrame.Shadows);
            scene.Renderer.CullClosedCasters = false;
            var whole = scene.Draw();
            // One level of 255 leaves room for rounding but not for a shadow that is missing or
            // has moved.
            Assert.True(culled.LargestDifference(whole) <= 1, $"largest channel difference {culled.LargestDifference(whole)}");
        });
    }

    [DisplayFact]
    public void Shadows_BatchWhereOneObjectDoesNotReceive_SamePictureInstancedAsOneByOne()
    {
        gl.Run(() =>
        {
            var (scene, cam) = GroundAndCube();
            using var s = scene;
            var engine = scene.Engine;
            // A row of small cubes sharing mesh and material under a slab's shadow; the middle one keeps out of it.
            var material = new Material("Lit") { Color = new Color(0.3f, 0.9f, 0.4f) };
            var row = new List<MeshRenderer>();
            for (int i = 0; i < 6; i++)
            {
                var cube = scene.AddMesh(PrimitiveShape.Cube, new Vector3(-2.5f + i, -0.3f, -1.5f), material);
                cube.Transform.LocalScale = new Vector3(0.4f);
                row.Add(cube);
            }
            // The row runs from x = -2.5 in steps of 1, so this cube is at x = 0.5. It shares mesh
            // and material with the others, which makes it a candidate for their batch despite its
            // different setting.
            row[3].ReceiveShadows = false;
            var slab = scene.AddMesh(PrimitiveShape.Cube, new Vector3(0, 1.6f, -1.5f), new Material("Lit") { Color = Color.White });
            // Seven wide and 1.2 deep, the slab covers the whole row from above.
            slab.Transform.LocalScale = new Vector3(7f, 0.1f, 1.2f);
            engine.Quality.SetLevel(Index(engine, "Ultra"));
            scene.Renderer.RedrawStillScenes = true;
            var batched = scene.Draw();
            Assert.True(scene.Renderer.LastFrame.Shadows);
            // Far more than the objects in the scene, so nothing reaches the threshold and each
            // object is drawn by itself; the count of batches below confirms it.
            scene.Renderer.InstancingThreshold = 1000;
            var oneByOne = scene.Draw();
            Assert.Equal(0, scene.Renderer.LastFrame.InstancedBatches);
            // The cube that does not receive is lit where its neighbours lie in the slab's shadow.
            var top = cam.WorldToScreenPoint(new Vector3(0.5f, -0.1f, -1.5f));
            var shaded = cam.WorldToScreenPoint(new Vector3(-0.5f, -0.1f, -1.5f));
            Assert.True(oneByOne.At(top).G > oneByOne.At(shaded).G + 20, $"unshadowed {oneByOne.At(top)} vs shadowed {oneByOne.At(shaded)}");
            // The check before this one proves the single draws right, so matching them means the
            // batch keeps the setting of each cube.
            Assert.True(batched.LargestDifference(oneByOne) <= 1, $"largest channel difference {batched.LargestDifference(oneByOne)}");
        });
    }

    // Full size with post effects and without (smoothed in a pass of its own or in the pass to the
    // output), and the scene drawn smaller and scaled up (smoothed at its own size first).
    [DisplayTheory]
    [InlineData(1f, true, 256)]
    [InlineData(1f, false, 256)]
    [InlineData(0.5f, false, 128)]
    public void AntiAliasing_OffscreenImage_SmoothsEdgesWithoutDrawingLarger(float scale, bool post, int sceneWidth)
    {
        gl.Run(() =>
        {
            var (scene, _) = GroundAndCube();
            using var s = scene;
            // A cube turned about the view axis: its slanted edges step from pixel to pixel when hard.
            var slanted = scene.AddMesh(PrimitiveShape.Cube, new Vector3(1.2f, 1.2f, 0), new Material("Unlit") { Color = new Color(0.1f, 0.1f, 0.6f) }, "Slanted");
            // The pitch and roll leave the cube's outline neither level nor upright on the screen,
            // which gives the filter staircases to smooth.
            slanted.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0, 0.4f, 0.5f);
            var pipeline = new RenderPipelineAsset { RenderScale = scale, AntiAliasing = 1, Shadows = false, PostEffects = post };
            scene.Engine.Quality.DefaultRenderPipeline = null;
            scene.Engine.Quality.CurrentPipeline = pipeline;
            var hard = scene.Draw();
            // Before smoothing is turned on, only post effects or a scale other than 1 call for an
            // offscreen image; the plain full-size case draws straight to the output.
            Assert.Equal(post || scale != 1f, scene.Renderer.LastFrame.Offscreen);
            pipeline.AntiAliasing = 4;
            var smooth = scene.Draw();
            Assert.True(scene.Renderer.LastFrame.Offscreen);
            // The width stays at 256 times the scale, so the smoothing is not achieved by drawing
            // a larger image.
            Assert.Equal(sceneWidth, scene.Renderer.LastFrame.SceneWidth);
            Assert.True(Ramps(smooth) > Ramps(hard) + 20, $"in-between edge pixels: {Ramps(smooth)} smoothed vs {Ramps(hard)} hard");
        });

        // Pixels of a row that sit between their two neighbours by a clear margin: a hard staircase has none.
        static int Ramps(Picture p)
        {
            int n = 0;
            for (int y = 0; y < p.Height; y++)
            {
                // Starts at 1 and stops before the last column so that both neighbours exist.
                for (int x = 1; x < p.Width - 1; x++)
                {
                    int a = p[x - 1, y].G, b = p[x, y].G, c = p[x + 1, y].G;
                    // Green values 200, 120, 40 count because both steps go the same way by more
                    // than 25. A hard edge such as 200, 200, 40 has one step of zero and does not
                    // count.
                    if ((a > b + 25 && b > c + 25) || (a < b - 25 && b < c - 25)) n++;
                }
            }
            return n;
        }
    }

    [DisplayFact]
    public void NoPipeline_BuiltInRendering_FullSizeSmoothedWithShadows()
    {
        gl.Run(() =>
        {
            var (scene, _) = GroundAndCube();
            using var s = scene;
            // With neither a default nor a current pipeline, the renderer falls back on its
            // built-in settings.
            scene.Engine.Quality.DefaultRenderPipeline = null;
            scene.Engine.Quality.CurrentPipeline = null;
            scene.Draw();
            // The output is not multisampled: the scene goes through an image of its own size for the edge filter.
            Assert.True(scene.Renderer.LastFrame.Offscreen);
            Assert.Equal(256, scene.Renderer.LastFrame.SceneWidth);
            Assert.True(scene.Renderer.LastFrame.Shadows);
        });
    }

    [DisplayTheory]
    [InlineData(1f, false)]
    [InlineData(0.75f, false)]
    [InlineData(1f, true)]
    public void SeeThroughBackground_ReplacesTheLastFrame_StraightOrThroughTheSceneImage(float renderScale, bool postEffects)
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder(plainPipeline: false);
            var cam = scene.AddCamera(new Vector3(0, 0, -4), background: new Color(1, 0, 0));
            scene.Engine.Quality.DefaultRenderPipeline = null;
            scene.Engine.Quality.CurrentPipeline = new RenderPipelineAsset { RenderScale = renderScale, AntiAliasing = 1, Shadows = false, PostEffects = postEffects };
            // Leaves red in the output, which is what would show through if the next frame failed
            // to replace it.
            Assert.True(scene.Draw()[128, 128].R > 200);
            Assert.Equal(renderScale != 1f || postEffects, scene.Renderer.LastFrame.Offscreen);
            // A background with no cover: the new frame shows it, not what the output held before.
            cam.BackgroundColor = new Color(0, 0, 1, 0);
            var pic = scene.Draw();
            Assert.True(pic[128, 128].R < 30 && pic[128, 128].B > 150, $"{pic[128, 128]}");
        });
    }
}
