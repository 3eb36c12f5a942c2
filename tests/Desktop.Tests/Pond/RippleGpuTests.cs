/*
 * Runs the pond's clear, add and propagate passes on 16 × 16 float fields, once through
 * RenderPasses on the graphics processor and once through RippleCpuPasses, and requires nearly
 * equal texels. Both runs go through the same local function Steps, which takes the draw and copy
 * operations as arguments, so the sequence of passes cannot differ between them. The RenderTexture
 * objects serve both sides: they hold the GPU's data and also name the twin's own arrays. A last
 * test checks that reading floats from a texture of another format is refused.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Simulation.Pond;

namespace Desktop.Tests.Pond;

/// <summary>The pond's ripple passes on the graphics processor against their CPU twin.</summary>
[Collection(GlCollection.Name)]
public class RippleGpuTests
{
    private const int N = 16;

    private readonly GlFixture gl;

    public RippleGpuTests(GlFixture gl) => this.gl = gl;

    /// <summary>
    /// Makes a one-channel float field without depth and fails at once, by name, if the graphics
    /// driver cannot provide it.
    /// </summary>
    private static RenderTexture Field(string name)
    {
        var t = new RenderTexture(N, N, RenderTextureFormat.RFloat, depthBuffer: false) { Name = name };
        Assert.True(t.Create(), $"{name} was not made");
        return t;
    }

    [DisplayTheory]
    [InlineData(0f, 0f)]      // the shaders' defaults: strength 1, damping 0.985
    [InlineData(0.5f, 0.9f)]
    public void RipplePasses_SeveralSteps_MatchTheCpuTwinInFullPrecision(float strength, float damping)
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder(64, 64);
            PondShaders.Register(scene.Engine);

            // Makers: a few texels of different brightness, one in a corner and one on an edge, so the
            // edge rule and the neighbour offsets both show.
            var makers = new Texture(N, N) { Filter = TextureFilter.Point, Repeat = false, Name = "makers" };
            makers.SetPixel(0, 0, new Color32(255, 255, 255, 255));
            makers.SetPixel(5, 9, new Color32(128, 128, 128, 255));
            makers.SetPixel(15, 7, new Color32(200, 200, 200, 255));
            makers.SetPixel(10, 3, new Color32(64, 64, 64, 255));
            makers.Apply();
            var objects = Field("objects");
            // Carries the bytes over into a float field, where 255 becomes 1 and 64 becomes about
            // 0.25.
            Assert.True(RenderPasses.Copy(makers, objects));

            // The CPU twin reads the very picture the GPU holds.
            var cpu = new RippleCpuPasses();
            float[] picture = scene.Renderer.ReadFloats(objects);
            // The array from Texels is the one the twin computes with, so writing into it is how
            // the twin gets its input.
            picture.CopyTo(cpu.Texels(objects), 0);
            // The weakest maker, 64 / 255, is about 0.25, so a limit of 0.2 counts the four makers
            // and no empty texel.
            Assert.Equal(4, picture.Count(v => v > 0.2f));

            var a = Field("A");
            var b = Field("B");
            var c = Field("C");
            var clear = new Material(PondShaders.ClearName);
            var add = new Material(PondShaders.AddName);
            var ripple = new Material(PondShaders.PropagateName);
            // Zero leaves the property unset, so the first data row checks that both sides fall
            // back on the same defaults.
            if (strength > 0f) add.SetFloat("_Strength", strength);
            if (damping > 0f) ripple.SetFloat("_Damping", damping);

            // The component's step: inject into the scratch field, swap; propagate into the scratch, copy to previous, swap.
            RenderTexture Steps(Action<RenderTexture, Material> draw, Action<RenderTexture, RenderTexture> copy, int steps)
            {
                RenderTexture curr = a, prev = b, temp = c;
                // Clears all three fields because the order of roles below reads fields left by
                // earlier steps; both runs must start from the same state.
                draw(curr, clear);
                draw(prev, clear);
                draw(temp, clear);
                for (int i = 0; i < steps; i++)
                {
                    // The textures are bound anew in each step because the roles move. With (curr,
                    // prev, temp) = (A, B, C), one step ends with (B, C, A), and three steps bring
                    // back (A, B, C).
                    add.SetTexture("_ObjectsRT", objects);
                    add.SetTexture("_CurrentRT", curr);
                    draw(temp, add);
                    (temp, curr) = (curr, temp);
                    ripple.SetTexture("_PrevRT", prev);
                    ripple.SetTexture("_CurrentRT", curr);
                    draw(temp, ripple);
                    // Must follow the propagate draw and precede the swap: prev receives the new
                    // wave and then becomes curr, while the injected field becomes prev.
                    copy(temp, prev);
                    (curr, prev) = (prev, curr);
                }
                return curr;
            }

            const int steps = 6;
            var gpuCurrent = Steps((t, m) => Assert.True(RenderPasses.Draw(null, t, m)), (s, t) => Assert.True(RenderPasses.Copy(s, t)), steps);
            var cpuCurrent = Steps(cpu.Draw, cpu.Copy, steps);
            // Six steps are two full rounds of the roles, so both runs end on field A. A different
            // object would mean that the fields compared below play different parts.
            Assert.Same(gpuCurrent, cpuCurrent);

            foreach (var field in new[] { a, b, c })
            {
                float[] gpu = scene.Renderer.ReadFloats(field);
                float[] want = cpu.Texels(field);
                float worst = 0f;
                int at = -1;
                for (int i = 0; i < gpu.Length; i++)
                {
                    float d = MathF.Abs(gpu[i] - want[i]);
                    if (!(d <= worst)) { worst = d; at = i; }
                }
                // The allowance grows with the value: 0.0001 near zero, 0.0002 at 1. When no texel
                // differs, at stays -1, and Math.Max keeps the index valid for the message. Index
                // 37 is reported as texel (5, 2).
                Assert.True(worst <= 1e-4f * (1f + MathF.Abs(want[Math.Max(at, 0)])), $"{field.Name}: texel ({at % N}, {at / N}) GPU {gpu[Math.Max(at, 0)]} CPU {want[Math.Max(at, 0)]}");
            }

            // The waves did spread: far more texels than the four makers moved.
            float[] now = cpu.Texels(gpuCurrent);
            // Forty of 256 texels is ten times the number of makers, so agreement between two
            // fields that never moved cannot pass.
            Assert.True(now.Count(v => MathF.Abs(v) > 1e-3f) > 40, "the field stayed calm");

            foreach (var m in new[] { clear, add, ripple }) m.Destroy();
            foreach (var t in new[] { objects, a, b, c }) t.Destroy();
            makers.Destroy();
        });
    }

    [DisplayFact]
    public void ReadFloats_NotAOneFloatTexture_SaysSo()
    {
        gl.Run(() =>
        {
            using var scene = new SceneBuilder(32, 32);
            // Made without naming a format, so it is not RFloat; the error has to name the format
            // that ReadFloats needs.
            var rgba = new RenderTexture(4, 4);
            var e = Assert.Throws<ArgumentException>(() => scene.Renderer.ReadFloats(rgba));
            Assert.Contains("RFloat", e.Message);
            rgba.Destroy();
        });
    }
}
