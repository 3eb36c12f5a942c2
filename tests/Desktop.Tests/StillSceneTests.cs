/*
 * Checks when the renderer may keep the last image, when it must draw again, and how much of the
 * view it then draws. Each test builds a Still scene inside gl.Run, draws until the image is
 * settled, changes something, and reads Renderer.LastFrame after the next Draw: Reused for a kept
 * image, Redrawn for the share drawn again. Setting RedrawStillScenes forces whole frames, which
 * serve as the reference picture for partly drawn ones. The order of draws matters, because each
 * Draw is compared with the state of the one before it and replaces LastFrame.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Particles;
using LiveWallpaper.Engine.Rendering;

namespace Desktop.Tests;

/// <summary>A still scene keeps its image; anything that changes the picture draws it again.</summary>
[Collection(GlCollection.Name)]
public class StillSceneTests
{
    private readonly GlFixture gl;

    public StillSceneTests(GlFixture gl) => this.gl = gl;

    /// <summary>
    /// The common starting scene: one textured, lit cube before a plain background, with a sun and
    /// one camera. Its parts are exposed so that a test can change a single one between frames.
    /// Disposing it disposes the scene, so it has to be created and released within gl.Run.
    /// </summary>
    private sealed class Still : IDisposable
    {
        public Still()
        {
            Scene = new SceneBuilder(plainPipeline: false);
            Camera = Scene.AddCamera(new Vector3(0, 0, -6), background: new Color(0.2f, 0.3f, 0.4f));
            Sun = Scene.AddSun(new Vector3(50, 30, 0));
            Texture = new LiveWallpaper.Engine.Rendering.Texture(4, 4);
            // 16 is the 4 by 4 texture's pixel count. White leaves the material colour unchanged
            // when the two are multiplied.
            Texture.SetPixels(Enumerable.Repeat(new Color32(255, 255, 255), 16).ToArray());
            Texture.Apply();
            Material = new Material("Lit") { Color = new Color(1f, 0.4f, 0.2f), MainTexture = Texture };
            Cube = Scene.AddMesh(PrimitiveShape.Cube, Vector3.Zero, Material);
            Cube.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.3f, 0.4f);
            Scene.Engine.Quality.DefaultRenderPipeline = null;
            // Tests change this asset's values in place between frames, so the renderer has to
            // notice new values inside the same object, not only a new asset.
            Scene.Engine.Quality.CurrentPipeline = new RenderPipelineAsset { RenderScale = 0.75f, AntiAliasing = 4, Shadows = false, PostEffects = false };
        }

        public SceneBuilder Scene { get; }

        public Camera Camera { get; }

        public Light Sun { get; }

        public LiveWallpaper.Engine.Rendering.Texture Texture { get; }

        public Material Material { get; }

        public MeshRenderer Cube { get; }

        /// <summary>A lit wall behind the cube, over the whole view.</summary>
        public void AddBackdrop(Color color)
        {
            // At z = 2 the wall is behind the cube at the origin and 8 units from the camera; 20
            // by 20 units fills the view at that distance. Pixels uncovered by a moving object
            // then show a lit surface instead of the clear colour.
            var wall = Scene.AddMesh(PrimitiveShape.Quad, new Vector3(0, 0, 2), new Material("Lit") { Color = color });
            wall.Transform.LocalScale = new Vector3(20, 20, 1);
        }

        public void Dispose() => Scene.Dispose();
    }

    [DisplayFact]
    public void NothingChanged_ImageKept_SamePictureAndCounts()
    {
        gl.Run(() =>
        {
            using var still = new Still();
            var first = still.Scene.Draw();
            // LastFrame tells about the latest Draw, so it is read before the second one. The
            // first frame has no earlier image and cannot be a reused one.
            var drawn = still.Scene.Renderer.LastFrame;
            Assert.False(drawn.Reused);
            var second = still.Scene.Draw();
            var kept = still.Scene.Renderer.LastFrame;
            Assert.True(kept.Reused);
            // A kept frame reports the draw calls of the frame that made its image, not zero.
            Assert.Equal(drawn.DrawCalls, kept.DrawCalls);
            Assert.Equal(first.Pixels, second.Pixels);

            // Switched off: drawn every frame.
            still.Scene.Renderer.RedrawStillScenes = true;
            Assert.Equal(first.Pixels, still.Scene.Draw().Pixels);
            Assert.False(still.Scene.Renderer.LastFrame.Reused);
        });
    }

    /// <summary>
    /// Each name selects a case in the switch below and is also the failure message. A name without
    /// a case changes nothing, so the image would be reused and the test would fail.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "object moved", "material colour", "texture pixels", "light intensity", "camera moved",
        "camera background", "ambient light", "object hidden", "global shader value", "pipeline scale",
    };

    [DisplayTheory]
    [MemberData(nameof(Changes))]
    public void ChangeToThePicture_DrawsItAgain(string change)
    {
        gl.Run(() =>
        {
            using var still = new Still();
            still.Scene.Draw();
            // The second draw settles the scene, so the redraw after the switch can only come from
            // the one change made there.
            var before = still.Scene.Draw();
            Assert.True(still.Scene.Renderer.LastFrame.Reused);
            var settings = RenderSettings.For(still.Scene.Engine);
            switch (change)
            {
                case "object moved": still.Cube.Transform.Position = new Vector3(0.5f, 0, 0); break;
                case "material colour": still.Material.Color = new Color(0.1f, 0.9f, 0.2f); break;
                case "texture pixels":
                    still.Texture.SetPixels(Enumerable.Repeat(new Color32(0, 0, 255), 16).ToArray());
                    // SetPixels fills in the new colours and Apply publishes them; the test makes
                    // both calls before it expects a new picture.
                    still.Texture.Apply();
                    break;
                case "light intensity": still.Sun.Intensity = 0.2f; break;
                case "camera moved": still.Camera.Transform.Position = new Vector3(0, 1, -6); break;
                case "camera background": still.Camera.BackgroundColor = new Color(0.8f, 0.8f, 0.1f); break;
                case "ambient light": settings.AmbientColor = new Color(1f, 1f, 1f); break;
                case "object hidden": still.Cube.SceneObject.SetActive(false); break;
                case "global shader value": settings.SetGlobalFloat("_Glossiness", 1f); break;
                case "pipeline scale": still.Scene.Engine.Quality.CurrentPipeline!.RenderScale = 0.5f; break;
            }
            var after = still.Scene.Draw();
            Assert.False(still.Scene.Renderer.LastFrame.Reused, change);
            // A global value shows only in a shader that reads it and a material that lacks its own.
            if (change != "global shader value") Assert.NotEqual(before.Pixels, after.Pixels);
            // And still again from there.
            still.Scene.Draw();
            // A change counts for one frame only. If it were still seen as new on the next Draw, a
            // scene would never come to rest after its first change.
            Assert.True(still.Scene.Renderer.LastFrame.Reused, change);
        });
    }

    [DisplayFact]
    public void PicturesThatMoveWithoutAVersion_DrawEveryFrame()
    {
        gl.Run(() =>
        {
            using var still = new Still();
            var o = still.Scene.Engine.CreateObject("Sparks");
            var sparks = o.AddComponent<ParticleSystem>();
            // With no emission rate, no speed, a fixed size and a lifetime of 100, the single
            // particle emitted below stays put and outlives the test. The frames are drawn again
            // because a particle is alive, not because it visibly moves.
            sparks.RateOverTime = 0f;
            sparks.StartSpeed = new ValueRange(0f);
            sparks.StartSize = new ValueRange(0.4f);
            sparks.StartLifetime = new ValueRange(100f);
            sparks.Shape = new EmitterShape { Kind = EmitterShapeKind.Point };
            sparks.Emit(1);
            still.Scene.Draw();
            // Two draws are needed here and in the steps below: the first takes in the change just
            // made, and only the second shows whether the scene now counts as still.
            still.Scene.Draw();
            Assert.False(still.Scene.Renderer.LastFrame.Reused, "live particles");
            o.SetActive(false);
            still.Scene.Draw();
            still.Scene.Draw();
            // Once the only live particles are hidden, the image is kept again, so the object's
            // mere presence does not force drawing.
            Assert.True(still.Scene.Renderer.LastFrame.Reused);

            // A shader that reads the time.
            ShaderCatalog.For(still.Scene.Engine).Add(ShaderDefinition.FragmentOnly("Test/Pulse", ShaderDefinition.StandardFragmentPrelude + """
                uniform float time;
                out vec4 finalColor;
                void main() { finalColor = vec4(fract(time), 0.0, 0.0, 1.0); }
                """));
            still.Cube.SharedMaterial = new Material("Test/Pulse");
            still.Scene.Draw();
            still.Scene.Draw();
            Assert.False(still.Scene.Renderer.LastFrame.Reused, "a shader reading the time");
            still.Cube.SharedMaterial = still.Material;

            // A pass written into a render texture a material shows.
            var target = new RenderTexture(8, 8);
            // A render texture can get new contents while the material itself stays the same, so a
            // material showing one keeps the scene from counting as still.
            still.Material.MainTexture = target;
            still.Scene.Draw();
            still.Scene.Draw();
            Assert.False(still.Scene.Renderer.LastFrame.Reused, "a render texture on a material");
            still.Material.MainTexture = still.Texture;
            still.Scene.Draw();
            // The target is no longer on the material at this point. The write alone makes the
            // next frame draw, whether or not anything shows the target.
            Assert.True(still.Scene.Renderer.DrawPass(null, target, null));
            still.Scene.Draw();
            Assert.False(still.Scene.Renderer.LastFrame.Reused, "a pass written this frame");
            // Destroyed after the material has gone back to its own texture, and still inside
            // gl.Run.
            target.Destroy();
        });
    }

    // Smoothed in a pass of its own and scaled; smoothed in the pass to the output; only scaled.
    [DisplayTheory]
    [InlineData(0.75f, 4)]
    [InlineData(1f, 4)]
    [InlineData(0.5f, 1)]
    public void SomeObjectsChanged_DrawnAgainWhereTheyWereAndAre_SamePictureAsAllOfIt(float renderScale, int antiAliasing)
    {
        gl.Run(() =>
        {
            using var still = new Still();
            // Replaces the values set by Still before the first draw, so each row runs entirely
            // with its own scale and sample count.
            still.Scene.Engine.Quality.CurrentPipeline!.RenderScale = renderScale;
            still.Scene.Engine.Quality.CurrentPipeline!.AntiAliasing = antiAliasing;
            // A backdrop over the whole view, and a second cube that stays where it is.
            still.AddBackdrop(new Color(0.5f, 0.6f, 0.7f));
            still.Scene.AddMesh(PrimitiveShape.Cube, new Vector3(-1.2f, 1.4f, 0), new Material("Unlit") { Color = Color.Yellow });
            still.Scene.Draw();
            still.Scene.Draw();
            Assert.True(still.Scene.Renderer.LastFrame.Reused);

            // Expects exactly one change since the last Draw. It draws that change in part, draws
            // the same state again as a whole, and compares the two pictures. It ends on a kept
            // image with the switch off, so the next call can start from there.
            void Check(string what)
            {
                var part = still.Scene.Draw();
                float redrawn = still.Scene.Renderer.LastFrame.Redrawn;
                // The lower bound rules out a kept image and the upper one a full redraw, so the
                // change really was drawn in part.
                Assert.InRange(redrawn, 0.001f, 0.5f);
                still.Scene.Renderer.RedrawStillScenes = true;
                var all = still.Scene.Draw();
                still.Scene.Renderer.RedrawStillScenes = false;
                // Turning the switch off does not touch LastFrame, which still describes the whole
                // frame drawn just before.
                Assert.Equal(1f, still.Scene.Renderer.LastFrame.Redrawn);
                // One step out of 255 in a channel is allowed for rounding; anything larger would
                // mean stale or misplaced pixels.
                Assert.True(part.LargestDifference(all) <= 1, $"{what}: largest channel difference {part.LargestDifference(all)} with {redrawn:P0} drawn again");
                // After a frame that took no checksum, one whole frame, then the image is kept.
                still.Scene.Draw();
                still.Scene.Draw();
                Assert.True(still.Scene.Renderer.LastFrame.Reused, what);
            }

            still.Cube.Transform.LocalScale = new Vector3(0.5f);
            // Takes in the new size on its own, so the check that follows sees only the move. The
            // smaller cube also keeps the redrawn share low.
            still.Scene.Draw();
            still.Cube.Transform.Position = new Vector3(0.4f, -0.3f, 0);
            Check("moved");
            still.Material.Color = new Color(0.2f, 0.9f, 0.3f);
            Check("recoloured");
            // A hidden object has no new place, so only the area where it was has to be drawn
            // again, showing the wall. Shown again, it is the other way round.
            still.Cube.SceneObject.SetActive(false);
            Check("gone");
            still.Cube.SceneObject.SetActive(true);
            Check("back");
            // The camera's move draws everything; the next object's move is drawn in part, in the new view.
            still.Camera.Transform.Position = new Vector3(0.8f, 0.5f, -6);
            // This frame is drawn whole and becomes the base for the next one. Without it, the
            // object's move would fall together with the camera's and could not be drawn in part.
            still.Scene.Draw();
            still.Cube.Transform.Position = new Vector3(-0.4f, 0.3f, 0);
            Check("moved after the camera moved");
        });
    }

    [DisplayFact]
    public void ShadowCasterMoved_DrawnAgainWhereItAndItsShadowWereAndAre_SamePictureAsAllOfIt()
    {
        gl.Run(() =>
        {
            using var still = new Still();
            var pipeline = still.Scene.Engine.Quality.CurrentPipeline!;
            // Still turns shadows off, so they are switched on before the first draw, and the
            // settled image already holds the cube's shadow on the wall.
            pipeline.Shadows = true;
            pipeline.RenderScale = 1f;
            still.AddBackdrop(new Color(0.8f, 0.8f, 0.8f));
            still.Cube.Transform.LocalScale = new Vector3(0.6f);
            still.Cube.Transform.Position = new Vector3(-1f, 1f, 0);
            still.Scene.Draw();
            var before = still.Scene.Draw();
            Assert.True(still.Scene.Renderer.LastFrame.Reused);

            still.Cube.Transform.Position = new Vector3(-0.2f, 0.6f, 0);
            var part = still.Scene.Draw();
            Assert.True(still.Scene.Renderer.LastFrame.Shadows);
            // The shadow map is also drawn in part: above 0 because the caster moved, and at most
            // half because the rest of the map is unchanged.
            Assert.InRange(still.Scene.Renderer.LastFrame.ShadowMapRedrawn, 0.0001f, 0.5f);
            float redrawn = still.Scene.Renderer.LastFrame.Redrawn;
            // The redrawn share has to take in four places, the cube's and its shadow's, each
            // before and after the move, and still stay at or below half the view.
            Assert.InRange(redrawn, 0.001f, 0.5f);
            still.Scene.Renderer.RedrawStillScenes = true;
            var all = still.Scene.Draw();
            // The shadow is on the wall, away from the cube: the move changed the wall's pixels.
            Assert.True(before.LargestDifference(all) > 40, "the shadow moved");
            Assert.True(part.LargestDifference(all) <= 1, $"largest channel difference {part.LargestDifference(all)} with {redrawn:P0} drawn again");
        });
    }

    [DisplayFact]
    public void ObjectWithATimeShader_OverAStillBackdrop_DrawnAgainInItsBoxOnly()
    {
        gl.Run(() =>
        {
            using var still = new Still();
            still.AddBackdrop(new Color(0.5f, 0.6f, 0.7f));
            // Reads the time, but shows the same colour at any time after the start, so frames compare.
            ShaderCatalog.For(still.Scene.Engine).Add(ShaderDefinition.FragmentOnly("Test/Steady", ShaderDefinition.StandardFragmentPrelude + """
                uniform float time;
                out vec4 finalColor;
                void main() { finalColor = vec4(step(-1.0, time), 0.3, 0.1, 1.0); }
                """));
            still.Cube.SharedMaterial = new Material("Test/Steady");
            still.Cube.Transform.LocalScale = new Vector3(0.5f);
            still.Scene.Draw();
            // Nothing was changed since the first draw; the time uniform alone asks for this one.
            // The wall's shader does not read it, so the redrawn share stays within the cube's
            // surroundings.
            var part = still.Scene.Draw();
            Assert.False(still.Scene.Renderer.LastFrame.Reused);
            Assert.InRange(still.Scene.Renderer.LastFrame.Redrawn, 0.001f, 0.2f);
            still.Scene.Renderer.RedrawStillScenes = true;
            var all = still.Scene.Draw();
            Assert.Equal(1f, still.Scene.Renderer.LastFrame.Redrawn);
            Assert.True(part.LargestDifference(all) <= 1, $"largest channel difference {part.LargestDifference(all)}");
        });
    }

    [DisplayFact]
    public void LiveParticles_OverAStillBackdrop_DrawnAgainInTheirBoxOnly()
    {
        gl.Run(() =>
        {
            using var still = new Still();
            still.AddBackdrop(new Color(0.5f, 0.6f, 0.7f));
            var o = still.Scene.Engine.CreateObject("Sparks");
            // Low on the right and a little nearer the camera, away from the cube, so the
            // particle's box covers only a small part of the view.
            o.Transform.Position = new Vector3(1.5f, -1.5f, -0.5f);
            var sparks = o.AddComponent<ParticleSystem>();
            sparks.RateOverTime = 0f;
            sparks.StartSpeed = new ValueRange(0f);
            sparks.StartSize = new ValueRange(0.5f);
            sparks.StartLifetime = new ValueRange(100f);
            sparks.Shape = new EmitterShape { Kind = EmitterShapeKind.Point };
            // Adding the ParticleSystem also provides the renderer fetched here. An additive
            // particle brightens what lies under it, so the backdrop must be drawn anew in its box
            // each frame; adding onto the old image would make it brighter every time.
            o.GetComponent<ParticleRenderer>()!.Material = new Material("Additive");
            sparks.Emit(1);
            still.Scene.Draw();
            var part = still.Scene.Draw();
            Assert.False(still.Scene.Renderer.LastFrame.Reused);
            Assert.InRange(still.Scene.Renderer.LastFrame.Redrawn, 0.001f, 0.2f);
            still.Scene.Renderer.RedrawStillScenes = true;
            var all = still.Scene.Draw();
            Assert.True(part.LargestDifference(all) <= 1, $"largest channel difference {part.LargestDifference(all)}");

            // Gone: their last box is drawn again, and then the scene is still.
            still.Scene.Renderer.RedrawStillScenes = false;
            // The forced frames before leave nothing to compare with, so one ordinary frame has to
            // come first. Only then can hiding the particles be drawn in part.
            still.Scene.Draw();
            o.SetActive(false);
            var after = still.Scene.Draw();
            // Above 0 although nothing is left to draw there: the box of the last frame has to be
            // cleaned of the particle.
            Assert.InRange(still.Scene.Renderer.LastFrame.Redrawn, 0.001f, 0.2f);
            still.Scene.Renderer.RedrawStillScenes = true;
            Assert.True(after.LargestDifference(still.Scene.Draw()) <= 1, "after the particles went");
            still.Scene.Renderer.RedrawStillScenes = false;
            still.Scene.Draw();
            // The first draw after the forced frame is a whole one and the second can keep its
            // image, which shows that the hidden particles no longer hold the scene awake.
            still.Scene.Draw();
            Assert.True(still.Scene.Renderer.LastFrame.Reused);
        });
    }
}
