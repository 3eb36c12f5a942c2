/*
 * Draws one quad twice with a single material property at two values and counts the pixels that
 * differ. Switches supplies shader, property and both values; the test sets shared material values
 * first, then the property under test, so a row can override them. The work runs through gl.Run,
 * and Stripes makes the texture that only the displacement rows use.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Themes;

namespace Desktop.Tests;

/// <summary>
/// The theme shaders draw the material properties that theme components animate: changing the
/// property alone changes the picture, so a switch in a theme shows.
/// </summary>
[Collection(GlCollection.Name)]
public class ThemeShaderTests
{
    private readonly GlFixture gl;

    public ThemeShaderTests(GlFixture gl) => this.gl = gl;

    public static TheoryData<string, string, float, float> Switches => new()
    {
        { ThemeShaders.Blend, "_blend", 0f, 0.5f },
        { ThemeShaders.Blend, "_blend", 0.75f, 1f },               // the fourth quarter still turns
        { ThemeShaders.Sparkle, "_sparkleIntensity", 0f, 6f },
        { ThemeShaders.Sparkle, "_gyrocontrol", 0f, 40f },
        { ThemeShaders.Fade, "Opacity", 0f, 1f },
        { ThemeShaders.Displacement, "_DisplacementPowerX", 0f, 6f },
        { ThemeShaders.Displacement, "_DisplacementPowerY", -4f, 2.2f },
    };

    [DisplayTheory]
    [MemberData(nameof(Switches))]
    public void ThemeShader_PropertyChanged_PictureChanges(string shader, string property, float from, float to)
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder();
            ThemeShaders.Register(scene.Engine);
            scene.AddCamera(new Vector3(0, 0, -3), background: Color.Black);
            var material = new Material(shader) { Color = new Color(0.9f, 0.75f, 0.2f, 1f) };
            material.SetColor("_sparkleColor", new Color(1024f, 1024f, 1024f, 1f));
            material.SetFloat("_noiseScale", 12f);
            // The _gyrocontrol row keeps this 3, while the _sparkleIntensity row replaces it with
            // its own 0 and 6 below.
            material.SetFloat("_sparkleIntensity", 3f);
            if (shader == ThemeShaders.Displacement) material.MainTexture = Stripes();
            scene.AddMesh(PrimitiveShape.Quad, Vector3.Zero, material);

            material.SetFloat(property, from);
            // This frame is discarded; the comparison starts from a second one drawn with the same
            // value.
            scene.Draw();
            var before = scene.Draw();
            material.SetFloat(property, to);
            var after = scene.Draw();

            // Without a visible quad the comparison would say nothing about the shader.
            Assert.True(before.CountNot(new Color32(0, 0, 0)) > 1000, "the quad is drawn");
            int changed = 0;
            for (int i = 0; i < before.Pixels.Length; i++)
            {
                var a = before.Pixels[i];
                var b = after.Pixels[i];
                // The channel differences are summed, so 8 on all three (24) is ignored and 9 on
                // all three (27) counts.
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 24) changed++;
            }
            Assert.True(changed > 200, $"{shader}: {property} {from} -> {to} changed only {changed} pixels");
        });
    }

    // Red and green checks and blue bars in different periods: the displacement shader's three layers.
    private static Texture Stripes()
    {
        var t = new Texture(64, 64);
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                // Red flips every 8 pixels, green every 12, blue every 16 rows: (0, 0) is pure
                // blue, and at (8, 0) red joins it while green stays 0.
                t.SetPixel(x, y, new Color32((byte)((x % 16 < 8) != (y % 16 < 8) ? 255 : 0), (byte)((x % 24 < 12) != (y % 24 < 12) ? 255 : 0), (byte)(y % 32 < 16 ? 255 : 0)));
            }
        }
        t.Apply();
        return t;
    }
}
