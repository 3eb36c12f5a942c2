using System.Numerics;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Themes;

namespace Desktop.Tests;

/// <summary>
/// A scene switch frees the compiled shaders the next scene does not draw with (a software GL holds
/// megabytes for each), and a freed shader compiles again, and draws, when a later theme names it.
/// </summary>
[Collection(GlCollection.Name)]
public class ShaderReleaseTests
{
    private readonly GlFixture gl;

    public ShaderReleaseTests(GlFixture gl) => this.gl = gl;

    [DisplayFact]
    public void SceneSwitch_ThemeShaderUnused_FreedAndCompiledAgainWhenNamed()
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder();
            ThemeShaders.Register(scene.Engine);
            scene.Engine.Scenes.RegisterBuiltIn("Next", _ => { });
            scene.Engine.Scenes.RegisterBuiltIn("Again", _ => { });
            ShowBlendQuad(scene);
            var first = scene.Draw();
            scene.Draw();
            int held = scene.Renderer.ShadersHeld;
            Assert.True(first.CountNot(new Color32(0, 0, 0)) > 1000, "the quad is drawn");

            // A theme that draws with Lit only.
            scene.Engine.Scenes.Load("Next");
            scene.Draw();
            scene.AddCamera(new Vector3(0, 0, -3), background: Color.Black);
            scene.AddMesh(PrimitiveShape.Quad, Vector3.Zero, new Material("Lit"));
            for (int i = 0; i < 4; i++) scene.Draw();
            Assert.True(scene.Renderer.ShadersHeld < held, $"held {scene.Renderer.ShadersHeld} shaders after the switch, {held} before");
            var lit = scene.Draw();
            Assert.True(lit.CountNot(new Color32(0, 0, 0)) > 1000, "the Lit quad is drawn");

            // Back to a theme with the blend shader: it compiles anew and draws the same picture.
            scene.Engine.Scenes.Load("Again");
            scene.Draw();
            ShowBlendQuad(scene);
            scene.Draw();
            var again = scene.Draw();
            Assert.Equal(first.Pixels, again.Pixels);
        });
    }

    private static void ShowBlendQuad(SceneBuilder scene)
    {
        scene.AddCamera(new Vector3(0, 0, -3), background: Color.Black);
        var material = new Material(ThemeShaders.Blend) { Color = new Color(0.9f, 0.75f, 0.2f, 1f) };
        material.SetFloat("_blend", 0.5f);
        scene.AddMesh(PrimitiveShape.Quad, Vector3.Zero, material);
    }
}
