/*
 * Checks that drawing a frame puts nothing on the managed heap once the renderer is warm. The test
 * fills one scene with lit, transparent, sprite and line drawing, draws it a few times, then
 * compares the thread's allocation counter before and after a run of further frames. It all
 * happens inside one GlFixture.Run body, because the counter belongs to the thread that reads it.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;

namespace Desktop.Tests;

[Collection(GlCollection.Name)]
public class AllocationTests
{
    private readonly GlFixture gl;

    public AllocationTests(GlFixture gl) => this.gl = gl;

    [DisplayFact]
    public void RenderFrame_AfterWarmUp_AllocatesNothing()
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder(plainPipeline: false);
            scene.AddCamera(new Vector3(0, 2, -8), new Vector3(10, 0, 0));
            scene.AddSun(new Vector3(50, 30, 0));
            var point = scene.Engine.CreateObject("Point").AddComponent<Light>();
            point.Kind = LightKind.Point;
            var shared = new Material("Lit") { Color = Color.White };
            shared.SetFloat("_Glossiness", 0.4f);
            for (int i = 0; i < 20; i++) scene.AddMesh(PrimitiveShape.Cube, new Vector3(i % 5 - 2, i / 5 - 2, 0), shared);
            scene.AddMesh(PrimitiveShape.Sphere, new Vector3(0, 0, -2), new Material("Transparent") { Color = new Color(1, 1, 1, 0.5f) });
            var tex = new Texture(8, 8);
            tex.Apply();
            var so = scene.Engine.CreateObject("Sprite").AddComponent<SpriteRenderer>();
            so.Sprite = new Sprite(tex);
            var line = scene.Engine.CreateObject("Line").AddComponent<LineRenderer>();
            line.SetPositions(new[] { Vector3.Zero, Vector3.One, new Vector3(2, 0, 1) });
            scene.Engine.Quality.SetLevel(2);
            // Whatever the first frames allocate falls before the first counter reading, so it is
            // not held against the later ones.
            for (int i = 0; i < 5; i++) scene.Draw();

            long before = GC.GetAllocatedBytesForCurrentThread();
            // Calls the renderer directly, since Draw also hands back a picture. Over thirty
            // frames even one small allocation in a single frame makes the total non-zero.
            for (int i = 0; i < 30; i++) scene.Renderer.RenderTo(scene.Target);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, allocated);
        });
    }
}
