/*
 * Steps small scenes frame by frame and checks what scenery components do to a quad's texture,
 * texture offset or emission colour, or to an object's position. The tests build their objects
 * inside the fixture's Load callback, which also assigns the captured locals, then advance the
 * runner and read the result back from a material or a transform. The frame time passed to
 * SceneryFixture sets many of the expected numbers, so changing it means working them out again.
 * The image sequence tests share a helper that has already run one frame before playback is
 * requested.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Themes;

namespace Wallpaper.Tests.Themes.Scenery;

public class TextureAnimationTests
{
    private static string? Shown(Material m) => m.MainTexture?.Name;

    /// <summary>
    /// The two frame times lie on either side of a 0.1 s threshold: 3 × 0.0334 = 0.1002 reaches it
    /// in three frames, while 3 × 0.0333 = 0.0999 just misses and needs a fourth.
    /// </summary>
    [Theory]
    [InlineData(0.0334f, 3)]
    [InlineData(0.0333f, 4)]
    public void TextureAnimation_AroundThirtyFramesPerSecond_ChangesEveryThirdOrFourthFrame_DroppingTheRemainder(float frameTime, int gap)
    {
        // A timer that kept its excess would change every 3.0 frames on average at 0.0333 s; one that
        // restarts at 0 waits a whole fourth frame every time.
        var f = new SceneryFixture(frameTime);
        MeshRenderer quad = null!;
        f.Load(s =>
        {
            quad = SceneryFixture.Quad(s, "Flipbook");
            var a = quad.SceneObject.AddComponent<TextureAnimation>();
            a.frames = SceneryFixture.Textures(4);
            a.meshRenderer = quad;
        });
        var changes = new List<int>();
        string? last = null;
        for (int frame = 1; frame <= 40; frame++)
        {
            f.Runner.Step();
            string? now = Shown(quad.SharedMaterial!);
            // Frame 1 has no earlier texture to compare with, so it would otherwise count as a
            // change and distort the first gap.
            if (frame > 1 && now != last) changes.Add(frame);
            last = now;
        }
        var gaps = changes.Zip(changes.Skip(1), (a, b) => b - a).ToList();
        // Assert.All passes on an empty list, so the count proves that changes happened. With a
        // gap of 4, changes at 4, 8, … 40 give nine gaps.
        Assert.True(gaps.Count >= 8);
        Assert.All(gaps, g => Assert.Equal(gap, g));
    }

    /// <summary>
    /// A frame of 0.1 s is long enough to change the texture at every step. The first step
    /// therefore already ends on t1, and t0 comes back only after the last texture, at the third
    /// step.
    /// </summary>
    [Fact]
    public void TextureAnimation_ShowsFrameZeroAtStart_AndWrapsAround()
    {
        var f = new SceneryFixture(0.1f);
        MeshRenderer quad = null!;
        f.Load(s =>
        {
            quad = SceneryFixture.Quad(s, "Flipbook");
            var a = quad.SceneObject.AddComponent<TextureAnimation>();
            a.frames = SceneryFixture.Textures(3);
            a.meshRenderer = quad;
        });
        var seen = new List<string?>();
        for (int i = 0; i < 5; i++)
        {
            f.Runner.Step();
            seen.Add(Shown(quad.SharedMaterial!));
        }
        Assert.Equal(new[] { "t1", "t2", "t0", "t1", "t2" }, seen);
    }

    [Fact]
    public void TextureAnimation_WithoutFrames_ChangesNothing()
    {
        var f = new SceneryFixture();
        MeshRenderer quad = null!;
        f.Load(s =>
        {
            quad = SceneryFixture.Quad(s, "Flipbook");
            quad.SceneObject.AddComponent<TextureAnimation>().meshRenderer = quad;
        });
        var before = quad.SharedMaterial;
        f.Runner.Step(10);
        Assert.Same(before, quad.SharedMaterial);
        Assert.Empty(f.Runner.Log.Entries);
    }

    /// <summary>
    /// The factors follow two curves: 0.5 gives 1.055 × 0.5^(1/2.4) − 0.055 ≈ 0.7354, whereas 5,
    /// being above 1, gives 5^(1/2.2) ≈ 2.0783. Alpha is scaled too and may exceed 1, as in 0.8 ×
    /// 2.0783 ≈ 1.66.
    /// </summary>
    [Theory]
    [InlineData(5f, 2.0783f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.7354f)]
    [InlineData(0f, 0f)]
    public void TextureAnimation_ChangeColor_MultipliesAllFourChannelsByTheGammaIntensity(float intensity, float g)
    {
        var f = new SceneryFixture();
        TextureAnimation a = null!;
        MeshRenderer quad = null!;
        f.Load(s =>
        {
            quad = SceneryFixture.Quad(s, "Glow");
            a = quad.SceneObject.AddComponent<TextureAnimation>();
            a.meshRenderer = quad;
        });
        a.ChangeColor(new Color(0.5f, 0.25f, 1f, 0.8f), intensity);
        Vector4 e = quad.SharedMaterial!.GetVector("_EmissionColor");
        Assert.True(Vector4.Distance(new Vector4(0.5f, 0.25f, 1f, 0.8f) * g, e) < 1e-3f, e.ToString());
    }

    /// <summary>
    /// Three textures make a cycle of four frames because t2 is held for two. Eight steps cover two
    /// cycles, which shows that the doubled frame recurs.
    /// </summary>
    [Fact]
    public void TextureSheetAnimation_ThreeTextures_Show1220Repeating()
    {
        var f = new SceneryFixture();
        MeshRenderer quad = null!;
        f.Load(s =>
        {
            quad = SceneryFixture.Quad(s, "Sheet");
            quad.SceneObject.AddComponent<TextureSheetAnimation>().Textures = SceneryFixture.Textures(3);
        });
        var seen = new List<string?>();
        for (int i = 0; i < 8; i++)
        {
            f.Runner.Step();
            seen.Add(Shown(quad.SharedMaterial!));
        }
        Assert.Equal(new[] { "t1", "t2", "t2", "t0", "t1", "t2", "t2", "t0" }, seen);
    }

    [Fact]
    public void ScrollMaterial_OffsetStaysWithinZeroAndOne_AndWrapsFromJustBelowOneToJustAboveZero()
    {
        var f = new SceneryFixture(0.1f);
        MeshRenderer quad = null!;
        ScrollMaterial scroll = null!;
        f.Load(s =>
        {
            quad = SceneryFixture.Quad(s, "Belt");
            scroll = quad.SceneObject.AddComponent<ScrollMaterial>();
            scroll.scrollSpeed = 0.3f;
        });
        float previous = 0f;
        bool wrapped = false;
        for (int i = 0; i < 60; i++)
        {
            f.Runner.Step();
            Vector2 offset = quad.SharedMaterial!.GetTextureOffset("_MainTex");
            Assert.InRange(offset.X, 0f, 1f);
            Assert.Equal(0f, offset.Y);
            Assert.Equal(scroll.XOffset, offset.X);
            // The offset may fall only by jumping from above 0.9 to below 0.1, which rules out
            // scrolling back and forth. The flag makes sure a wrap was seen at all: 0.3 × 6 s =
            // 1.8 is enough for one.
            if (offset.X < previous)
            {
                wrapped = true;
                Assert.True(previous > 0.9f && offset.X < 0.1f, $"{previous} -> {offset.X}");
            }
            previous = offset.X;
        }
        Assert.True(wrapped);
    }

    [Fact]
    public void ScrollTexture_ScrollsUpWithGameTime_AndWithoutRendererLogsOnce()
    {
        var f = new SceneryFixture(0.25f);
        MeshRenderer quad = null!;
        f.Load(s =>
        {
            quad = SceneryFixture.Quad(s, "Scroll");
            quad.SceneObject.AddComponent<ScrollTexture>().scrollSpeed = 0.5f;
            // This object has no renderer. It runs for 13 frames in this test, yet the error may
            // appear in the log only once.
            s.CreateObject("Empty").AddComponent<ScrollTexture>();
        });
        f.Runner.Step(3);
        Vector2 offset = quad.SharedMaterial!.GetTextureOffset("_MainTex");
        Assert.Equal(0f, offset.X);
        Assert.Equal((float)(f.Engine.Clock.GameTime * 0.5), offset.Y, 5);
        f.Runner.Step(10);
        Assert.Single(f.Runner.Log.Entries, e => e.Kind == LogKind.Error && e.Message == "Renderer component not found.");
    }

    /// <summary>
    /// At speed 2 and width 4 the cycle lasts 2 s, so the 2.5 s of stepping pass one return to the
    /// start. The initial depth of 7 must be replaced by 0, while Y stays at 2.
    /// </summary>
    [Fact]
    public void BGScroller_KeepsDepthZero_AndReturnsToItsStartXEveryTileWidthOverSpeedSeconds()
    {
        var f = new SceneryFixture(0.1f);
        SceneObject bg = null!;
        f.Load(s =>
        {
            bg = s.CreateObject("Background");
            bg.Transform.Position = new Vector3(3, 2, 7);
            var tile = s.CreateObject("Tile", bg.Transform);
            tile.Transform.LocalScale = new Vector3(4, 4, 1);
            // 100 pixels at 100 pixels per unit are 1 unit, which the tile's scale makes 4. The
            // background has no renderer of its own, so the width has to come from this child.
            tile.AddComponent<SpriteRenderer>().Sprite = new Sprite(new Texture(100, 100), new RectF(0, 0, 100, 100), new Vector2(0.5f, 0.5f), 100f);
            bg.AddComponent<BGScroller>().scrollSpeed = 2f;
        });
        f.Runner.Step();
        var scroller = bg.GetComponent<BGScroller>()!;
        Assert.Equal(4f, scroller.TileSizeX, 4);
        for (int i = 0; i < 25; i++)
        {
            f.Runner.Step();
            Vector3 p = bg.Transform.Position;
            Assert.Equal(0f, p.Z);
            Assert.Equal(2f, p.Y);
            // For example, 1.5 s gives 3 − 3 = 0, and 2.1 s gives 3 − (4.2 mod 4) = 2.8.
            double expected = 3 - (f.Engine.Clock.GameTime * 2 % 4);
            Assert.Equal(expected, p.X, 3);
            Assert.InRange(p.X, -1f, 3f);
        }
    }

    private static (SceneryFixture f, ImageSequenceSingleTexture seq, Material m) Sequence(int images)
    {
        var f = new SceneryFixture(0.05f);
        ImageSequenceSingleTexture seq = null!;
        var m = new Material("Unlit");
        f.Load(s =>
        {
            seq = s.CreateObject("Sequencer").AddComponent<ImageSequenceSingleTexture>();
            seq.textureSequence = SceneryFixture.Textures(images);
            seq.goMaterial = m;
        });
        // Runs one frame so that the component has started before a test calls a play method.
        f.Runner.Step();
        return (f, seq, m);
    }

    [Theory]
    [InlineData(true, new[] { "t0", "t1", "t2", "t3" })]
    [InlineData(false, new[] { "t3", "t2", "t1", "t0" })]
    public void ImageSequence_FourImages_PlayInOrder_AndBlockForFourTimesTheDelay(bool forward, string[] expected)
    {
        var (f, seq, m) = Sequence(4);
        if (forward) seq.playVideoForward();
        else seq.PlayVideoBackward();
        // The first image is recorded before any further step, so playback has to show it within
        // the call itself.
        var seen = new List<string?> { m.MainTexture?.Name };
        Assert.Equal(m.MainTexture, m.GetTexture("_EmissionMap"));
        Assert.True(seq.blockDoubleTap);
        int blockedFrames = 0;
        for (int i = 0; i < 20; i++)
        {
            f.Runner.Step();
            if (seq.blockDoubleTap) blockedFrames++;
            // Only changes are recorded, so an image held for several frames counts once. The 20
            // frames last 1 s, well past the end of playback, and would reveal an unwanted repeat.
            if (m.MainTexture?.Name != seen[^1]) seen.Add(m.MainTexture?.Name);
        }
        Assert.Equal(expected, seen);
        // 4 × 0.1 s at 0.05 s per frame: cleared in the eighth frame after the start.
        Assert.Equal(7, blockedFrames);
        Assert.Equal(expected[^1], m.MainTexture!.Name);
    }

    /// <summary>
    /// No frame is stepped after the call, so with no images the block must be released before
    /// PlayVideoBackward returns.
    /// </summary>
    [Fact]
    public void ImageSequence_BackwardWithAnEmptySequence_EndsAtOnce()
    {
        var (_, seq, m) = Sequence(0);
        seq.PlayVideoBackward();
        Assert.False(seq.blockDoubleTap);
        Assert.Null(m.MainTexture);
    }
}
