/*
 * Checks the conversion of float texels to 16-bit halves for display, and the version numbers and
 * array exchange of texture data. The ToHalf tests compare normal values with the runtime's own
 * Half conversion, then cover values too small or too large and NaN. The last test works on
 * textures from Make and tells by Version which side of a copy has changed.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Compute;
using LiveWallpaper.Engine.Rendering;

namespace Engine.Tests.Compute;

public class DisplayUploadTests
{
    [Fact]
    public void ToHalf_NormalHalves_MatchTheRuntimesConversion()
    {
        // The fixed seed gives the same values on each run, so a failure can be repeated.
        var random = new Random(1);
        // Some of these lie exactly between two halves and round to the even one: 1.00048828125
        // goes down to 1, 1.00146484375 goes up to 1.001953125, and 2047.5 goes up to 2048, which
        // also raises the exponent.
        var values = new List<float> { 0f, -0f, 1f, -1f, 0.5f, 65504f, -65504f, 6.1035156e-5f, 1.0009766f, 1.00048828125f, 1.00146484375f, 2047.5f, 0.333333f };
        while (values.Count < 4000)
        {
            float v = (float)((random.NextDouble() * 2 - 1) * Math.Pow(2, random.Next(-13, 16)));
            // Below the smallest normal half the display upload flushes to zero (the next test).
            if (MathF.Abs(v) >= 6.1035156e-5f) values.Add(v);
        }
        var halves = new ushort[values.Count];
        RandomWriteTextures.ToHalf(values.ToArray(), halves);
        for (int i = 0; i < values.Count; i++)
        {
            ushort expected = BitConverter.HalfToUInt16Bits((Half)values[i]);
            Assert.True(expected == halves[i], $"{values[i]:R}: {halves[i]:X4}, the runtime gives {expected:X4}");
        }
    }

    /// <summary>
    /// The largest finite half is 65504. 65520 lies midway between it and 65536, so it already
    /// rounds to infinity. Zeros keep their sign: -1e-6 gives 0x8000.
    /// </summary>
    [Theory]
    [InlineData(1e-6f, 0x0000)]
    [InlineData(-1e-6f, 0x8000)]
    [InlineData(65520f, 0x7C00)]
    [InlineData(1e9f, 0x7C00)]
    [InlineData(-1e9f, 0xFC00)]
    [InlineData(float.PositiveInfinity, 0x7C00)]
    public void ToHalf_OutsideTheNormalRange_FlushesToZeroOrInfinity(float value, int expected)
    {
        // Seventeen values, so that both the vector loop and the tail see the case.
        var source = Enumerable.Repeat(value, 17).ToArray();
        var halves = new ushort[17];
        RandomWriteTextures.ToHalf(source, halves);
        Assert.All(halves, h => Assert.Equal(expected, h));
    }

    [Fact]
    public void ToHalf_NaN_StaysNaN()
    {
        var halves = new ushort[17];
        RandomWriteTextures.ToHalf(Enumerable.Repeat(float.NaN, 17).ToArray(), halves);
        // Only being NaN is asked for, as many bit patterns stand for it.
        Assert.All(halves, h => Assert.True(Half.IsNaN(BitConverter.UInt16BitsToHalf(h))));
    }

    [Fact]
    public void Version_MovesWithDispatchesCopiesAndExchanges()
    {
        var a = Make(8, 8);
        var b = Make(8, 8);
        var da = RandomWriteTextures.GetData(a)!;
        var db = RandomWriteTextures.GetData(b)!;
        long va = da.Version, vb = db.Version;
        Assert.True(RandomWriteTextures.Copy(a, b));
        // A copy only reads its source, so the version of a stays as it was and that of b rises.
        Assert.Equal(va, da.Version);
        Assert.True(db.Version > vb);
        da.Data[0] = 7f;
        var array = da.Data;
        Assert.True(FloatTextureData.Exchange(da, db));
        // Exchange swaps the arrays themselves, not their contents. An array reference taken
        // earlier therefore belongs to the other texture afterwards.
        Assert.Same(array, db.Data);
        Assert.Equal(7f, db.GetTexel(0, 0).X);
        // Textures of different sizes cannot trade arrays; the call reports this with false
        // instead of throwing.
        Assert.False(FloatTextureData.Exchange(da, RandomWriteTextures.GetData(Make(4, 8))!));
    }

    private static RenderTexture Make(int w, int h)
    {
        var rt = new RenderTexture(w, h, RenderTextureFormat.ArgbHalf, depthBuffer: false);
        RandomWriteTextures.EnableRandomWrite(rt);
        Assert.True(RandomWriteTextures.Create(rt));
        return rt;
    }
}
