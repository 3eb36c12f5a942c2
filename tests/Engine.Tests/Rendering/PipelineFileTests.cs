/*
 * Checks how a render pipeline profile is read from JSON and refused when bad, and what destroying
 * a sprite does to its texture. The loaders are found through AssetLoaders by field type and path.
 */
using System.Text;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Assets;
using LiveWallpaper.Engine.Rendering;

namespace Engine.Tests.Rendering;

public class PipelineFileTests
{
    [Fact]
    public void PipelineFile_ReadsEveryField()
    {
        // The comment and the trailing comma belong to the check: strict JSON allows neither.
        var p = RenderPipelineAsset.FromJson("Calm", Encoding.UTF8.GetBytes("""
            // a cheap profile
            { "renderScale": 0.5, "antiAliasing": 2, "shadows": false, "postEffects": false, "additionalLights": 1, }
            """));
        Assert.Equal(("Calm", 0.5f, 2, false, false, 1), (p.Name, p.RenderScale, p.AntiAliasing, p.Shadows, p.PostEffects, p.AdditionalLights));
    }

    /// <summary>
    /// A value out of range is refused by field name, while an unknown field or a wrong root is
    /// "not valid".
    /// </summary>
    [Theory]
    [InlineData("{ \"renderScale\": 3 }", "renderScale")]
    [InlineData("{ \"antiAliasing\": 3 }", "antiAliasing")]
    [InlineData("{ \"bloom\": true }", "not valid")]
    [InlineData("[1]", "not valid")]
    [InlineData("null", "empty")]
    public void PipelineFile_Bad_RefusedWithReason(string json, string reason)
    {
        var e = Assert.Throws<FormatException>(() => RenderPipelineAsset.FromJson("x", Encoding.UTF8.GetBytes(json)));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void PipelineFile_LoaderRegisteredForSceneFields()
    {
        Assert.NotNull(AssetLoaders.Find(typeof(RenderPipelineAsset), "assets/calm.pipeline", out _));
    }
}

public class SpriteLifetimeTests
{
    [Fact]
    public void SpriteFromItsOwnImage_DestroyedWithItsTexture_SpriteOfASharedTextureLeavesIt()
    {
        var png = Engine.Tests.Scenes.ScenePackages.Png();
        var entry = AssetLoaders.Find(typeof(Sprite), "assets/hills.png", out _)!;
        // The loader makes a texture for this sprite alone, so the sprite owns it.
        var own = (Sprite)entry.Loader("assets/hills.png", png);
        own.Destroy();
        Assert.True(own.Texture.IsGone);

        var shared = Texture.FromEncoded("shared", png);
        // This texture came from the caller, and other sprites may still draw from it.
        var cut = new Sprite(shared);
        cut.Destroy();
        Assert.False(shared.IsGone);
    }
}
