using System.Numerics;
using System.Runtime.CompilerServices;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;

namespace Desktop.Tests;

/// <summary>
/// Switching themes must not leave the renderer holding what the old theme drew with: one kept
/// material keeps its whole package (textures, compute data, scenes) alive.
/// </summary>
[Collection(GlCollection.Name)]
public class ThemeSwitchMemoryTests
{
    private readonly GlFixture gl;

    public ThemeSwitchMemoryTests(GlFixture gl) => this.gl = gl;

    /// <param name="nextHasCamera">
    /// Whether the frames after the removal draw through a camera; without one (a loading screen)
    /// no opaque pass runs, so nothing may be left over from the last one.
    /// </param>
    /// <param name="offscreenWithShadows">
    /// Whether the scene draws through the offscreen image with shadows, where the renderer keeps
    /// each object's box and each caster's place in the shadow map from frame to frame.
    /// </param>
    [DisplayTheory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void Renderer_ObjectsAndMaterialsRemovedRepeatedly_KeepsNoneAlive(bool nextHasCamera, bool offscreenWithShadows)
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder(plainPipeline: !offscreenWithShadows);
            if (offscreenWithShadows)
            {
                scene.Engine.Quality.DefaultRenderPipeline = null;
                scene.Engine.Quality.CurrentPipeline = new RenderPipelineAsset { RenderScale = 0.75f, AntiAliasing = 4, Shadows = true, PostEffects = false };
            }
            var camera = scene.AddCamera(new Vector3(0, 0, -6));
            scene.AddSun(new Vector3(50, 30, 0));
            var removed = new List<WeakReference>();
            const int rounds = 6;
            for (int round = 0; round < rounds; round++)
            {
                camera.Enabled = true;
                ShowThenRemove(scene, removed);
                camera.Enabled = nextHasCamera;
                // The next theme's first frame: nothing of the removed one is drawn any more.
                scene.Draw();
            }
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            int alive = 0;
            for (int i = 0; i < removed.Count; i++) if (removed[i].IsAlive) alive++;
            Assert.Equal(rounds * 3, removed.Count);
            Assert.Equal(0, alive);
        });
    }

    // A separate method, not inlined, so no local of the caller's frame keeps the objects reachable.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ShowThenRemove(SceneBuilder scene, List<WeakReference> removed)
    {
        var lit = new Material("Lit") { Color = Color.White };
        lit.SetFloat("_Glossiness", 0.3f);
        var unlit = new Material("Unlit") { Color = new Color(0.2f, 0.6f, 1f, 1f) };
        var texture = new Texture(4, 4);
        texture.Apply();
        unlit.MainTexture = texture;
        var objects = new[]
        {
            scene.AddMesh(PrimitiveShape.Cube, new Vector3(-1, 0, 0), lit).SceneObject,
            scene.AddMesh(PrimitiveShape.Sphere, new Vector3(1, 0, 0), unlit).SceneObject,
        };
        scene.Draw();
        scene.Draw();
        // What a package unload does: its objects go, its assets are destroyed.
        for (int i = 0; i < objects.Length; i++) scene.Engine.DestroyNow(objects[i]);
        lit.Destroy();
        unlit.Destroy();
        texture.Destroy();
        removed.Add(new WeakReference(lit));
        removed.Add(new WeakReference(unlit));
        removed.Add(new WeakReference(texture));
    }
}
