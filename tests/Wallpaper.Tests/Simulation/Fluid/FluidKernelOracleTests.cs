using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Compute;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Simulation;

namespace Wallpaper.Tests.Simulation.Fluid;

/// <summary>
/// Every fast kernel against its plain form (<see cref="ReferenceFluidKernels"/>) on random fields:
/// the same textures and parameters go to both, and the written texture must agree bitwise where
/// the order of operations is the same, and otherwise within <see cref="Tolerance"/> of the largest
/// value of the reference output (a few float rounding steps: the fast kernels blend bilinear taps
/// in another order, read texels where the plain form samples at texel centres, and split the
/// splat's Gaussian into a row and a column factor).
/// </summary>
public class FluidKernelOracleTests
{
    private const float Tolerance = 2e-5f;

    static FluidKernelOracleTests()
    {
        FluidKernels.Register();
        ReferenceFluidKernels.Register();
    }

    /// <summary>A texture of the case: name, size, and the range of its random values (0 for zeros).</summary>
    public sealed record Field(string Name, int Width, int Height, float Range);

    public sealed record Case(string Kernel, Field[] Inputs, Field Output, (int W, int H) Resolution, Action<ComputeShader> Parameters, bool Bitwise, string? SameAs = null)
    {
        public override string ToString() => Kernel + " " + string.Join(", ", Inputs.Select(i => $"{i.Name} {i.Width}x{i.Height}")) + $" -> {Output.Width}x{Output.Height}";
    }

    private static Vector4 TexelOf(int w, int h) => new(1f / w, 1f / h, 0f, 0f);

    public static TheoryData<Case> Cases() => new(CaseList());

    private static List<Case> CaseList()
    {
        var data = new List<Case>();
        void Add(Case c) => data.Add(c);
        // Advection: velocity by itself (one texture bound twice), dye on a finer grid, with velocities that trace past the edges.
        Add(new Case("Advect", new[] { new Field("_SourceTextureRead", 24, 40, 300f) }, new Field("_OutputTextureWrite", 24, 40, 0f), (24, 40),
            s => { s.SetFloat("_TimeStep", 0.016f); s.SetFloat("_Dissipation", 0.2f); s.SetVector("_VelocityTexelSize", TexelOf(24, 40)); }, false, SameAs: "_VelocityTextureForAdvectionRead"));
        Add(new Case("Advect", new[] { new Field("_SourceTextureRead", 90, 160, 1.5f), new Field("_VelocityTextureForAdvectionRead", 16, 32, 400f) }, new Field("_OutputTextureWrite", 90, 160, 0f), (90, 160),
            s => { s.SetFloat("_TimeStep", 0.016f); s.SetFloat("_Dissipation", 0.999f); s.SetVector("_VelocityTexelSize", TexelOf(16, 32)); }, false));
        // Splats: the whole grid (memory handed over), a source of another size (resampled), part of the grid, and a splat at a corner.
        Action<ComputeShader> splat(float x, float y, float radius) => s =>
        {
            s.SetVector("_SplatPoint", new Vector4(x, y, 0, 0));
            s.SetFloat("_SplatRadius", radius);
            s.SetFloat("_AspectRatio", 0.5625f);
            s.SetFloat("_SplatIntensity", 0.2f);
            s.SetVector("_SplatColor", new Vector4(0.9f, 0.3f, 0.1f, 1f));
        };
        Add(new Case("Splat", new[] { new Field("_SourceTextureRead", 90, 160, 1f) }, new Field("_OutputTextureWrite", 90, 160, 1f), (90, 160), splat(0.4f, 0.6f, 0.0025f), false));
        Add(new Case("Splat", new[] { new Field("_SourceTextureRead", 90, 160, 1f) }, new Field("_OutputTextureWrite", 90, 160, 1f), (90, 160), splat(0.02f, 0.98f, 0.01f), false));
        Add(new Case("Splat", new[] { new Field("_SourceTextureRead", 45, 80, 1f) }, new Field("_OutputTextureWrite", 90, 160, 1f), (90, 160), splat(0.5f, 0.5f, 0.0025f), false));
        Add(new Case("Splat", new[] { new Field("_SourceTextureRead", 90, 160, 1f) }, new Field("_OutputTextureWrite", 90, 160, 1f), (60, 100), splat(0.5f, 0.5f, 0.0025f), false));
        Add(new Case("Splat", new[] { new Field("_SourceTextureRead", 90, 160, 1f) }, new Field("_OutputTextureWrite", 90, 160, 1f), (90, 160), splat(0.5f, 0.5f, 0f), false));
        // The small-grid passes keep the plain form's arithmetic: bitwise, on odd sizes with clamped and mirrored edges.
        Add(new Case("Curl", new[] { new Field("_VelocityTextureRead", 19, 23, 50f) }, new Field("_CurlTextureWrite", 19, 23, 0f), (19, 23), _ => { }, true));
        Add(new Case("Vorticity", new[] { new Field("_VelocityTextureRead", 19, 23, 50f), new Field("_CurlTextureRead", 19, 23, 20f) }, new Field("_VelocityTextureWrite", 19, 23, 0f), (19, 23),
            s => { s.SetFloat("_CurlStrength", 30f); s.SetFloat("_TimeStep", 0.016f); }, true));
        Add(new Case("Vorticity", new[] { new Field("_VelocityTextureRead", 19, 23, 990f), new Field("_CurlTextureRead", 19, 23, 3000f) }, new Field("_VelocityTextureWrite", 19, 23, 0f), (19, 23),
            s => { s.SetFloat("_CurlStrength", 30f); s.SetFloat("_TimeStep", 0.016f); }, true));
        Add(new Case("Divergence", new[] { new Field("_VelocityTextureRead", 19, 23, 50f) }, new Field("_DivergenceTextureWrite", 19, 23, 0f), (19, 23), _ => { }, true));
        Add(new Case("Pressure", new[] { new Field("_PressureTextureRead", 19, 23, 5f), new Field("_DivergenceTextureRead", 19, 23, 5f) }, new Field("_PressureTextureWrite", 19, 23, 0f), (19, 23), _ => { }, true));
        Add(new Case("Pressure", new[] { new Field("_PressureTextureRead", 2, 23, 5f), new Field("_DivergenceTextureRead", 2, 23, 5f) }, new Field("_PressureTextureWrite", 2, 23, 0f), (2, 23), _ => { }, true));
        Add(new Case("Pressure", new[] { new Field("_PressureTextureRead", 19, 23, 5f), new Field("_DivergenceTextureRead", 11, 13, 5f) }, new Field("_PressureTextureWrite", 19, 23, 0f), (19, 23), _ => { }, true));
        Add(new Case("GradientSubtract", new[] { new Field("_VelocityTextureRead", 19, 23, 50f), new Field("_PressureTextureRead", 19, 23, 5f) }, new Field("_VelocityTextureWrite", 19, 23, 0f), (19, 23),
            s => s.SetFloat("_PressureWeight", 0.8f), true));
        Add(new Case("Clear", Array.Empty<Field>(), new Field("_OutputTextureWrite", 19, 23, 1f), (19, 23),
            s => { s.SetBool("_UseClearColor", true); s.SetVector("_ClearColorValue", new Vector4(0.01f, 0.02f, 0.03f, 1f)); }, true, SameAs: "_SourceTextureRead"));
        Add(new Case("Clear", Array.Empty<Field>(), new Field("_OutputTextureWrite", 19, 23, 1f), (11, 23),
            s => { s.SetBool("_UseClearColor", false); s.SetFloat("_ClearValue", 0f); }, true, SameAs: "_SourceTextureRead"));
        // Bloom: the prefilter from a dye grid four times larger (taps on texel centres) and from one that is not a multiple, with a wider step.
        Action<ComputeShader> prefilter(int dw, int dh, float step) => s =>
        {
            s.SetVector("_TexelSize", TexelOf(dw, dh));
            s.SetFloat("_BloomThreshold", 0.6f);
            float knee = 0.6f * 0.7f + 0.0001f;
            s.SetVector("_BloomCurve", new Vector4(0.6f - knee, 2f * knee, 0.25f / knee, 0f));
            s.SetFloat("_BloomBlurStep", step);
        };
        Add(new Case("BloomPrefilter", new[] { new Field("_InputTextureRead", 96, 160, 2f) }, new Field("_BloomOutputWrite", 24, 40, 0f), (24, 40), prefilter(96, 160, 1f), false));
        Add(new Case("BloomPrefilter", new[] { new Field("_InputTextureRead", 101, 150, 2f) }, new Field("_BloomOutputWrite", 25, 37, 0f), (25, 37), prefilter(101, 150, 2.5f), false));
        foreach (var name in new[] { "BloomBlurHorizontal", "BloomBlurVertical" })
        {
            Add(new Case(name, new[] { new Field("_InputTextureRead", 37, 45, 2f) }, new Field("_BloomOutputWrite", 37, 45, 0f), (37, 45), s => s.SetVector("_BloomTexelSize", TexelOf(37, 45)), false));
            Add(new Case(name, new[] { new Field("_InputTextureRead", 3, 2, 2f) }, new Field("_BloomOutputWrite", 3, 2, 0f), (3, 2), s => s.SetVector("_BloomTexelSize", TexelOf(3, 2)), false));
            Add(new Case(name, new[] { new Field("_InputTextureRead", 50, 30, 2f) }, new Field("_BloomOutputWrite", 37, 45, 0f), (37, 45), s => s.SetVector("_BloomTexelSize", TexelOf(50, 30)), false));
        }
        Add(new Case("SunraysMask", new[] { new Field("_DyeTextureForSunraysRead", 96, 160, 1.2f) }, new Field("_SunraysMaskWrite", 19, 32, 0f), (19, 32), s => s.SetVector("_TexelSize", TexelOf(19, 32)), false));
        Add(new Case("Sunrays", new[] { new Field("_SunraysMaskTextureRead", 19, 32, 1f), new Field("_DyeTextureForSunraysRead", 96, 160, 1f) }, new Field("_SunraysOutputWrite", 96, 160, 0f), (96, 160),
            s => { s.SetFloat("_SunraysWeight", 1f); s.SetVector("_TexelSize", TexelOf(96, 160)); s.SetVector("_SunraysSourceTexelSize", TexelOf(19, 32)); }, false));
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void FastKernel_AgreesWithThePlainForm(Case c)
    {
        var (fast, _) = Run(FluidKernels.SetName, c, seed: 11);
        var (plain, _) = Run(ReferenceFluidKernels.SetName, c, seed: 11);
        int w = c.Output.Width, h = c.Output.Height;
        float scale = 1f;
        foreach (var v in plain) scale = MathF.Max(scale, MathF.Abs(v));
        float worst = 0f;
        int worstIndex = -1;
        for (int i = 0; i < plain.Length; i++)
        {
            float d = MathF.Abs(fast[i] - plain[i]);
            if (float.IsNaN(d) || d > worst) { worst = float.IsNaN(d) ? float.PositiveInfinity : d; worstIndex = i; }
        }
        string where = worstIndex < 0 ? "" : $" at texel ({worstIndex / 4 % w}, {worstIndex / 4 / w}) channel {worstIndex % 4}: {fast[worstIndex]} vs {plain[worstIndex]}";
        if (c.Bitwise) Assert.True(worst == 0f, $"{c}: differs by {worst}{where}");
        else Assert.True(worst <= Tolerance * scale, $"{c}: differs by {worst} (allowed {Tolerance * scale}){where}");
        _ = h;
    }

    [Fact]
    public void FastKernels_GiveTheSameTexelsOnOneThreadAsOnAll()
    {
        var workers = ComputeWorkers.Shared;
        foreach (var c in CaseList())
        {
            var (all, _) = Run(FluidKernels.SetName, c, seed: 5);
            float[] one;
            lock (ThreadLimitGate)
            {
                workers.ThreadLimit = 1;
                try { (one, _) = Run(FluidKernels.SetName, c, seed: 5); }
                finally { workers.ThreadLimit = int.MaxValue; }
            }
            Assert.True(all.AsSpan().SequenceEqual(one), c.ToString());
        }
    }

    [Fact]
    public void Simulation_StirredWithFastKernels_FollowsThePlainKernelsAndRepeatsExactly()
    {
        static float[] Dye(string set, int threads)
        {
            lock (ThreadLimitGate)
            {
                ComputeWorkers.Shared.ThreadLimit = threads;
                try
                {
                    // Vorticity confinement turns the direction of near-zero curl gradients into force, so it
                    // amplifies any rounding difference; it is off here (the kernel itself is compared bitwise above).
                    var f = new FluidFixture(width: 216, height: 384, configure: s => { s.simResolution = 64; s.dyeResolution = 256; s.curlStrength = 0f; }, kernelSet: set);
                    f.Drag(40, 300, 180, 80, steps: 8);
                    f.Drag(190, 350, 30, 40, steps: 5);
                    f.Runner.Step(10);
                    return (float[])RandomWriteTextures.GetData(f.Simulator.DyeRead)!.Data.Clone();
                }
                finally
                {
                    ComputeWorkers.Shared.ThreadLimit = int.MaxValue;
                }
            }
        }
        var fast = Dye(FluidKernels.SetName, int.MaxValue);
        var plain = Dye(ReferenceFluidKernels.SetName, int.MaxValue);
        Assert.True(fast.Max() > 0.1f, "the drags put dye in");
        float worst = 0;
        for (int i = 0; i < fast.Length; i++) worst = MathF.Max(worst, MathF.Abs(fast[i] - plain[i]));
        // Rounding differences travel with the fluid for 30 frames; they stay far below one 8-bit step of the display.
        Assert.True(worst < 1e-3f, $"dye differs by {worst}");
        Assert.True(fast.AsSpan().SequenceEqual(Dye(FluidKernels.SetName, int.MaxValue)), "a second run differs");
        Assert.True(fast.AsSpan().SequenceEqual(Dye(FluidKernels.SetName, 1)), "one thread differs from all");
    }

    internal static readonly object ThreadLimitGate = new();

    /// <summary>Runs the case's kernel of <paramref name="set"/> on fresh random textures; answers the written texels.</summary>
    private static (float[] Output, ComputeShader Shader) Run(string set, Case c, int seed)
    {
        var shader = new ComputeShader(set);
        int k = shader.FindKernel(c.Kernel);
        Assert.True(k >= 0, c.Kernel);
        var random = new Random(seed);
        RenderTexture? first = null;
        foreach (var f in c.Inputs)
        {
            var t = Texture(f, random);
            first ??= t;
            shader.SetTexture(k, f.Name, t);
        }
        var output = Texture(c.Output, random);
        shader.SetTexture(k, c.Output.Name, output);
        if (c.SameAs != null) shader.SetTexture(k, c.SameAs, c.Inputs.Length > 0 ? first! : output);
        shader.SetInts("_Resolution", c.Resolution.W, c.Resolution.H);
        shader.SetVector("_TexelSize", TexelOf(c.Resolution.W, c.Resolution.H));
        c.Parameters(shader);
        shader.GetKernelThreadGroupSizes(k, out uint gx, out uint gy, out _);
        shader.Dispatch(k, (int)MathF.Ceiling(c.Resolution.W / (float)gx), (int)MathF.Ceiling(c.Resolution.H / (float)gy), 1);
        var result = (float[])RandomWriteTextures.GetData(output)!.Data.Clone();
        return (result, shader);
    }

    private static RenderTexture Texture(Field f, Random random)
    {
        var rt = new RenderTexture(f.Width, f.Height, RenderTextureFormat.ArgbFloat, depthBuffer: false);
        RandomWriteTextures.EnableRandomWrite(rt);
        Assert.True(RandomWriteTextures.Create(rt));
        var data = RandomWriteTextures.GetData(rt)!.Data;
        // Smooth-ish fields with noise on top: neighbours differ, as in a stirred fluid.
        for (int i = 0; i < data.Length; i++)
        {
            int texel = i / 4, x = texel % f.Width, y = texel / f.Width;
            float wave = MathF.Sin(x * 0.3f + (i % 4)) * MathF.Cos(y * 0.2f);
            data[i] = f.Range * (0.5f * wave + 0.5f * (float)(random.NextDouble() * 2 - 1));
            if (f.Range > 0f && f.Range <= 2f) data[i] = MathF.Abs(data[i]);
        }
        return rt;
    }
}
