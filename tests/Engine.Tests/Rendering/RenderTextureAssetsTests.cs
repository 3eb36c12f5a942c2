/*
 * Checks how a .rendertexture JSON file becomes a RenderTexture: the fields read, the defaults for
 * those left out, and the refusal of bad files with a FormatException. The tests pass the bytes
 * straight to RenderTextureAssets.Read, so no file is needed.
 */
using System.Text;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Assets;
using LiveWallpaper.Engine.Rendering;

namespace Engine.Tests.Rendering;

public class RenderTextureAssetsTests
{
    [Fact]
    public void Read_FullFile_MakesThatTexture()
    {
        // The path only supplies the name, which is the file name without folder and extension.
        // The trailing comma must be accepted.
        var rt = RenderTextureAssets.Read("assets/ripples.rendertexture", Bytes("""{ "width": 128, "height": 64, "format": "RFloat", "depthBuffer": false, }"""));
        Assert.Equal((128, 64), (rt.Width, rt.Height));
        Assert.Equal(RenderTextureFormat.RFloat, rt.Format);
        Assert.False(rt.HasDepth);
        Assert.Equal("ripples", rt.Name);
    }

    [Fact]
    public void Read_OnlySize_DefaultsToEightBitWithDepth()
    {
        var rt = RenderTextureAssets.Read("assets/a.rendertexture", Bytes("""{ "width": 8, "height": 8 } // comment"""));
        Assert.Equal(RenderTextureFormat.Argb32, rt.Format);
        Assert.True(rt.HasDepth);
    }

    /// <summary>
    /// Unknown fields, unknown formats and broken JSON share one message. A size out of range and a
    /// literal null have their own, as both are well-formed JSON.
    /// </summary>
    [Theory]
    [InlineData("""{ "width": 0, "height": 8 }""", "between 1 and")]
    [InlineData("""{ "width": 8, "height": 9000 }""", "between 1 and")]
    [InlineData("""{ "width": 8, "height": 8, "colour": 1 }""", "not a render texture file")]
    [InlineData("""{ "width": 8, "height": 8, "format": "Deep" }""", "not a render texture file")]
    [InlineData("null", "holds null")]
    [InlineData("{ width", "not a render texture file")]
    public void Read_BadFile_RefusedWithReason(string json, string reason)
    {
        var e = Assert.Throws<FormatException>(() => RenderTextureAssets.Read("assets/bad.rendertexture", Bytes(json)));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Loaders_RenderTextureField_FindsTheLoader()
    {
        Assert.NotNull(AssetLoaders.Find(typeof(RenderTexture), "assets/x.rendertexture", out _));
    }

    private static byte[] Bytes(string s) => Encoding.UTF8.GetBytes(s);
}
