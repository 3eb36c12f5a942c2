/*
 * Runs compute shaders on the processor and checks the texels they leave behind. The tests bind
 * parameters and a random-write texture to a ComputeShader, and Dispatch calls the kernel's Run,
 * which reads them and hands its rows to ComputeWorkers; the workers call back into Rows. Further
 * tests cover the life of random-write textures, reading the active texture back and parsing the
 * shader's JSON. RandomWriteTextures.Active is static, so the test that sets it also clears it.
 */
using System.Numerics;
using System.Text;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Compute;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;

namespace Engine.Tests.Compute;

public class ComputeShaderTests
{
    /// <summary>Writes, per thread inside "_Resolution", sin(x·0.37 + y·1000) · "_Scale" and notes how many threads ran along x.</summary>
    private sealed class Fill : ComputeKernel, IRowWork
    {
        /// <summary>
        /// Run sets these three fields before it hands out the rows. Rows only reads them, so
        /// several threads can share them during one dispatch.
        /// </summary>
        private FloatTextureData output = null!;
        private int w;
        private float scale;

        public Fill() : base("Fill", 8, 8, 1) { }

        public int LastThreadsX { get; private set; }

        public override void Run(in ComputeDispatch d)
        {
            LastThreadsX = d.ThreadsX;
            output = d.Texture("_Out");
            var (rx, ry) = d.Ints("_Resolution");
            // Group sizes round the thread count up, so the width is cut to the resolution;
            // otherwise a dispatch 304 threads wide would write past a texture of 300.
            w = Math.Min(rx, d.ThreadsX);
            scale = d.Float("_Scale");
            ComputeWorkers.Shared.For(Math.Min(ry, d.ThreadsY), w, this);
        }

        public void Rows(int from, int to)
        {
            // Each call writes only rows from up to, but not including, to. A texel depends on
            // nothing but its own x and y, so the way the rows are split cannot change the result.
            for (int y = from; y < to; y++)
                for (int x = 0; x < w; x++)
                    output.SetTexel(x, y, new Vector4(MathF.Sin(x * 0.37f + y * 1000f) * scale));
        }
    }

    private static RenderTexture MakeTexture(int w, int h)
    {
        var rt = new RenderTexture(w, h, RenderTextureFormat.ArgbFloat, depthBuffer: false);
        // Random write has to be enabled first: Create returns false for a texture that is not
        // marked for it.
        RandomWriteTextures.EnableRandomWrite(rt);
        Assert.True(RandomWriteTextures.Create(rt));
        return rt;
    }

    [Fact]
    public void Dispatch_ParametersHoldForLaterDispatchesAndTexturesArePerKernel()
    {
        var fill = new Fill();
        // Two kernels of the same name: the lookup by name further down gives the first, while
        // each one keeps its own texture bindings.
        var shader = new ComputeShader("test", new ComputeKernel[] { fill, new Fill() });
        var rt = MakeTexture(300, 200);
        shader.SetFloat("_Scale", 2f);
        shader.SetInts("_Resolution", 300, 200);
        shader.SetTexture(0, "_Out", rt);
        shader.GetKernelThreadGroupSizes(0, out uint gx, out _, out _);
        // 300 / 8 rounds up to 38 groups, which makes 304 threads along x; 25 groups of 8 cover
        // the 200 rows exactly.
        shader.Dispatch(0, (int)MathF.Ceiling(300f / gx), 25, 1);
        Assert.Equal(304, fill.LastThreadsX);
        var data = RandomWriteTextures.GetData(rt)!;
        // The last texel of the last row shows that the whole area was filled. The formula repeats
        // the kernel's own float steps, so the match can be exact.
        Assert.Equal(MathF.Sin(299 * 0.37f + 199 * 1000f) * 2f, data.GetTexel(299, 199).X);
        // Kernel 1 has no texture bound: the dispatch fails with the name in the message.
        var e = Assert.Throws<InvalidOperationException>(() => shader.Dispatch(1, 1, 1, 1));
        Assert.Contains("_Out", e.Message);
        Assert.Equal(0, shader.FindKernel("Fill"));
        Assert.Equal(-1, shader.FindKernel("Missing"));
    }

    [Fact]
    public void Dispatch_SplitOverCores_GivesTheSameTexelsAsOneThread()
    {
        var shader = new ComputeShader("test", new ComputeKernel[] { new Fill() });
        var big = MakeTexture(512, 512);
        shader.SetFloat("_Scale", 1f);
        shader.SetInts("_Resolution", 512, 512);
        shader.SetTexture(0, "_Out", big);
        // 64 groups of 8 cover the 512 texels of each side.
        shader.Dispatch(0, 64, 64, 1);
        var data = RandomWriteTextures.GetData(big)!;
        // Steps of 37 and 41 are no multiples of the group size, so the samples fall on changing
        // places within the groups.
        for (int y = 0; y < 512; y += 37)
            for (int x = 0; x < 512; x += 41)
                Assert.Equal(MathF.Sin(x * 0.37f + y * 1000f), data.GetTexel(x, y).X);
    }

    [Fact]
    public void RandomWriteTexture_ReleasedOrNotMarked_HoldsNoTexels()
    {
        var plain = new RenderTexture(8, 8, RenderTextureFormat.ArgbHalf, false);
        Assert.False(RandomWriteTextures.Create(plain));
        var rt = MakeTexture(8, 8);
        Assert.True(RandomWriteTextures.IsCreated(rt));
        RandomWriteTextures.Release(rt);
        Assert.False(RandomWriteTextures.IsCreated(rt));
        // A released texture keeps its random-write mark, so it can be created again without a new
        // call to EnableRandomWrite.
        Assert.True(RandomWriteTextures.Create(rt));
    }

    [Fact]
    public void FloatTexture_ReadPixels_CopiesTheActiveTexture()
    {
        var rt = MakeTexture(4, 3);
        RandomWriteTextures.GetData(rt)!.SetTexel(2, 1, new Vector4(1, 2, 3, 4));
        var copy = new FloatTexture(4, 3);
        // With no active texture there is nothing to read from, and the call throws instead of
        // leaving the copy blank.
        Assert.Throws<InvalidOperationException>(() => copy.ReadPixels(new RectF(0, 0, 4, 3), 0, 0));
        RandomWriteTextures.Active = rt;
        copy.ReadPixels(new RectF(0, 0, 4, 3), 0, 0);
        // Cleared because it is static: a texture left here would still be active for code that
        // runs later.
        RandomWriteTextures.Active = null;
        Assert.Equal(new Vector4(1, 2, 3, 4), copy.GetPixel(2, 1));
    }

    [Theory]
    [InlineData("{ \"kernelSet\": \"A\" }", null)]
    [InlineData("{ \"kernels\": [\"x\"] }", "kernelSet")]
    [InlineData("{ \"kernelSet\": \"A\", \"extra\": 1 }", "unknown member")]
    [InlineData("not json", "JSON")]
    public void FromJson_ReadsOrRefusesWithTheReason(string json, string? problem)
    {
        // A null problem marks JSON that must be accepted; otherwise the text is a piece of the
        // expected message.
        if (problem == null)
        {
            Assert.Equal("A", ComputeShader.FromJson("x", Encoding.UTF8.GetBytes(json)).KernelSet);
            return;
        }
        var e = Assert.Throws<FormatException>(() => ComputeShader.FromJson("x", Encoding.UTF8.GetBytes(json)));
        Assert.Contains(problem, e.Message);
    }
}
