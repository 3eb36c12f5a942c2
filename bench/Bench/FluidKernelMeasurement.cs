/*
 * Times the fluid compute kernels one by one on the processor, outside the simulation that
 * normally chains them. Run creates the textures with Field, then for each kernel sets its
 * parameters, binds its textures and passes a dispatch to Time, which repeats it and prints a
 * line. All the kernels share one ComputeShader whose parameters stay until overwritten, so the
 * order of the blocks matters: a value such as _TexelSize must be set again before a kernel that
 * needs another size.
 */
using System.Diagnostics;
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Compute;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Simulation;

namespace Bench;

/// <summary>
/// Each fluid kernel alone on random fields at the sample's grid sizes (velocity 32 × 64, dye 576 ×
/// 1024, bloom 144 × 256, sunrays mask 115 × 204), dispatched 60 times: the fastest and the median
/// dispatch, and the texels per microsecond. The fastest time is the one to compare between builds
/// on a shared machine; a copy of the dye grid, timed the same way, is the anchor.
/// </summary>
public sealed class FluidKernelMeasurement : IMeasurement
{
    public string Name => "fluid-kernels";

    public string Description => "each fluid kernel alone on random fields at the sample's sizes, against a copy of the dye grid";

    public void Run()
    {
        // Registration comes first because the shader is then created from the set's name.
        FluidKernels.Register();
        var shader = new ComputeShader(FluidKernels.SetName);
        // A fixed seed gives the same fields on each run. The fields draw from it in turn, even
        // those with range 0, so adding or moving a Field call changes the noise in those after
        // it.
        var random = new Random(3);
        const int sw = 32, sh = 64, dw = 576, dh = 1024, bw = 144, bh = 256, mw = 115, mh = 204;
        var vel = Field(sw, sh, 200f, random);
        var vel2 = Field(sw, sh, 200f, random);
        var dye = Field(dw, dh, 1.5f, random);
        var dye2 = Field(dw, dh, 0f, random);
        var small = Field(sw, sh, 5f, random);
        var small2 = Field(sw, sh, 5f, random);
        var bloom = Field(bw, bh, 1f, random);
        var bloom2 = Field(bw, bh, 0f, random);
        var mask = Field(mw, mh, 1f, random);
        var rays = Field(dw, dh, 0f, random);
        Console.WriteLine($"cores: {Environment.ProcessorCount}");
        Time("copy of the dye grid (anchor)", dw * dh, () => RandomWriteTextures.Copy(dye, dye2));

        // Textures are bound per kernel, so a name that two kernels use, such as
        // _OutputTextureWrite, has to be bound for both.
        void Bind(string kernel, string name, RenderTexture t) => shader.SetTexture(shader.FindKernel(kernel), name, t);
        // Rounds up to whole groups of eight: the 115 x 204 mask takes 15 x 26 groups, which span
        // 120 x 208 texels. The exact size goes to the kernel separately, in _Resolution.
        void Dispatch(string kernel, int w, int h) => shader.Dispatch(shader.FindKernel(kernel), (w + 7) / 8, (h + 7) / 8, 1);
        Vector4 Texel(int w, int h) => new(1f / w, 1f / h, 0, 0);

        shader.SetFloat("_TimeStep", 0.016f);
        shader.SetFloat("_Dissipation", 0.999f);
        shader.SetVector("_VelocityTexelSize", Texel(sw, sh));
        Bind("Advect", "_SourceTextureRead", dye);
        Bind("Advect", "_VelocityTextureForAdvectionRead", vel);
        Bind("Advect", "_OutputTextureWrite", dye2);
        Time("Advect, dye, swirl", dw * dh, () => { shader.SetInts("_Resolution", dw, dh); Dispatch("Advect", dw, dh); });
        // Same dye and output as the run before, with zero velocity, so the gap between the two
        // times shows what a moving field adds.
        var still = Field(sw, sh, 0f, random);
        Bind("Advect", "_VelocityTextureForAdvectionRead", still);
        Time("Advect, dye, still", dw * dh, () => { shader.SetInts("_Resolution", dw, dh); Dispatch("Advect", dw, dh); });

        // Width over height of the dye grid, 576 / 1024.
        shader.SetFloat("_AspectRatio", 0.5625f);
        shader.SetFloat("_SplatIntensity", 0.2f);
        shader.SetFloat("_SplatRadius", 0.0025f);
        shader.SetVector("_SplatPoint", new Vector4(0.5f, 0.5f, 0, 0));
        shader.SetVector("_SplatColor", Vector4.One);
        Bind("Splat", "_SourceTextureRead", dye);
        Bind("Splat", "_OutputTextureWrite", dye2);
        Time("Splat, dye", dw * dh, () => { shader.SetInts("_Resolution", dw, dh); Dispatch("Splat", dw, dh); });

        Bind("Pressure", "_PressureTextureRead", small);
        Bind("Pressure", "_DivergenceTextureRead", small2);
        // The result goes to a spare grid of the same size and is not fed back as input, so each
        // repeat does the same work on the same data.
        Bind("Pressure", "_PressureTextureWrite", vel2);
        Time("Pressure", sw * sh, () => { shader.SetInts("_Resolution", sw, sh); Dispatch("Pressure", sw, sh); });

        // The prefilter reads the dye grid, so this is the dye's texel size, although the output
        // is four times smaller each way.
        shader.SetVector("_TexelSize", Texel(dw, dh));
        shader.SetFloat("_BloomThreshold", 0.6f);
        shader.SetVector("_BloomCurve", new Vector4(0.18f, 0.84f, 0.595f, 0));
        shader.SetFloat("_BloomBlurStep", 1f);
        Bind("BloomPrefilter", "_InputTextureRead", dye);
        Bind("BloomPrefilter", "_BloomOutputWrite", bloom2);
        Time("BloomPrefilter", bw * bh, () => { shader.SetInts("_Resolution", bw, bh); Dispatch("BloomPrefilter", bw, bh); });

        shader.SetVector("_BloomTexelSize", Texel(bw, bh));
        // Both passes read the same bloom field and write the same output; the vertical one does
        // not continue from the horizontal one's result.
        foreach (var name in new[] { "BloomBlurHorizontal", "BloomBlurVertical" })
        {
            Bind(name, "_InputTextureRead", bloom);
            Bind(name, "_BloomOutputWrite", bloom2);
            Time(name, bw * bh, () => { shader.SetInts("_Resolution", bw, bh); Dispatch(name, bw, bh); });
        }

        // Replaces the dye's texel size for the mask pass; the Sunrays block below sets the dye's
        // again.
        shader.SetVector("_TexelSize", Texel(mw, mh));
        Bind("SunraysMask", "_DyeTextureForSunraysRead", dye);
        Bind("SunraysMask", "_SunraysMaskWrite", mask);
        Time("SunraysMask", mw * mh, () => { shader.SetInts("_Resolution", mw, mh); Dispatch("SunraysMask", mw, mh); });

        shader.SetFloat("_SunraysWeight", 1f);
        shader.SetVector("_TexelSize", Texel(dw, dh));
        shader.SetVector("_SunraysSourceTexelSize", Texel(mw, mh));
        // Holds what the SunraysMask dispatches above wrote, no longer the random field, so that
        // block has to run first.
        Bind("Sunrays", "_SunraysMaskTextureRead", mask);
        Bind("Sunrays", "_DyeTextureForSunraysRead", dye);
        Bind("Sunrays", "_SunraysOutputWrite", rays);
        Time("Sunrays", dw * dh, () => { shader.SetInts("_Resolution", dw, dh); Dispatch("Sunrays", dw, dh); });
    }

    /// <summary>
    /// Five untimed runs come first, to keep start-up costs out of the figures. The texel count is
    /// that of the grid written: 589,824 dye texels in 2 ms make about 295 texels per µs.
    /// </summary>
    private static void Time(string what, int texels, Action run)
    {
        const int runs = 60;
        var ms = new double[runs];
        for (int i = 0; i < 5; i++) run();
        for (int i = 0; i < runs; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            run();
            ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        // Sorting puts the fastest run at index 0; index 30 of 60 is the upper of the two middle
        // values.
        Array.Sort(ms);
        Console.WriteLine($"  {what,-30} fastest {ms[0],7:F3} ms, median {ms[runs / 2],7:F3} ms, {texels / (ms[0] * 1000),7:F1} texels per µs");
    }

    /// <summary>
    /// Makes a texture of four floats a texel, with values from -0.8 to 1 times the range: 200
    /// gives -160 to 200, and 0 gives an empty output grid. Random write is enabled before the
    /// texture is created, and its data is fetched only after that. The loop fills the fetched
    /// array and hands nothing back, so it relies on that array being the texture's storage.
    /// </summary>
    private static RenderTexture Field(int w, int h, float range, Random random)
    {
        var rt = new RenderTexture(w, h, RenderTextureFormat.ArgbFloat, depthBuffer: false);
        RandomWriteTextures.EnableRandomWrite(rt);
        RandomWriteTextures.Create(rt);
        var data = RandomWriteTextures.GetData(rt)!.Data;
        // A smooth swirl-like field with a little noise, as a stirred fluid leaves it.
        for (int i = 0; i < data.Length; i++)
        {
            // Rows lie one after another, four floats a texel: at width 576, i = 2309 is texel
            // 577, so x = 1, y = 1, channel 1. The channel number also shifts the sine, so the
            // four channels differ.
            int texel = i / 4, x = texel % w, y = texel / w;
            data[i] = range * (0.8f * MathF.Sin(x * 6f / w + (i % 4)) * MathF.Cos(y * 5f / h) + 0.2f * (float)random.NextDouble());
        }
        return rt;
    }
}
