/*
 * Checks the drawing components without a GPU: which renderers and lights the RenderRegistry
 * lists, and how materials, sprite bounds, line points and render textures behave. Each test that
 * needs scene objects creates them in its own FrameRunner, adds a component and reads its state
 * directly. Only the destruction of an object needs a frame step before the result is looked at.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Testing;

namespace Engine.Tests.Rendering;

public class RenderRegistryTests
{
    [Fact]
    public void Registry_HiddenObjectOrDisabledRenderer_LeavesTheDrawLists()
    {
        var runner = new FrameRunner();
        var parent = runner.Engine.CreateObject("Parent");
        var child = runner.Engine.CreateObject("Child");
        child.Transform.SetParent(parent.Transform);
        var mr = child.AddComponent<MeshRenderer>();
        var light = child.AddComponent<Light>();
        // Fetched once and kept: the same registry must follow the changes made below.
        var registry = RenderRegistry.For(runner.Engine);
        Assert.Contains(mr, registry.MeshRenderers);
        Assert.Contains(light, registry.Lights);

        // The child's own flag is not touched; it is hidden through its parent, and both of its
        // components must leave the lists.
        parent.SetActive(false);
        Assert.DoesNotContain(mr, registry.MeshRenderers);
        Assert.DoesNotContain(light, registry.Lights);

        parent.SetActive(true);
        // Enabled belongs to one component, so the light on the same object stays listed.
        mr.Enabled = false;
        Assert.DoesNotContain(mr, registry.MeshRenderers);
        Assert.Contains(light, registry.Lights);

        runner.Engine.Destroy(child);
        // The destroyed object must be out of the lists once this step is over.
        runner.Step();
        Assert.Empty(registry.Lights);
    }

    [Fact]
    public void MeshRenderer_MaterialRead_CopiesSharedOnceAndLeavesAssetAlone()
    {
        var runner = new FrameRunner();
        var asset = new Material("Lit") { Color = Color.Red };
        var a = runner.Engine.CreateObject("A").AddComponent<MeshRenderer>();
        var b = runner.Engine.CreateObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = asset;
        b.SharedMaterial = asset;

        // The first read makes the copy and later reads return that same one. It also takes the
        // place of the shared material on this renderer, while b keeps the asset.
        var own = a.Material!;
        own.Color = Color.Blue;
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal(Color.Red, asset.Color);
        Assert.Same(asset, b.SharedMaterial);
    }

    [Fact]
    public void SpriteRenderer_Bounds_FromPixelsPerUnitAndScale()
    {
        var runner = new FrameRunner();
        var o = runner.Engine.CreateObject("S");
        o.Transform.Position = new Vector3(1, 2, 3);
        o.Transform.LocalScale = new Vector3(2, 1, 1);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = new Sprite(new Texture(200, 100), pixelsPerUnit: 50f);
        Bounds b = sr.Bounds;
        // 200 pixels / 50 per unit · scale 2 = 8 wide, and 100 / 50 · 1 = 2 high; a sprite has no
        // thickness.
        Assert.Equal(new Vector3(8, 2, 0), b.Size);
        Assert.Equal(new Vector3(1, 2, 3), b.Center);
    }

    [Fact]
    public void LineRenderer_PositionCount_GrowsKeepsAndClears()
    {
        var runner = new FrameRunner();
        var line = runner.Engine.CreateObject("L").AddComponent<LineRenderer>();
        line.AddPosition(new Vector3(1, 0, 0));
        // Growing from 1 to 3 keeps the first point and fills the new ones with zero. Valid
        // indices are then 0 to 2, so writing to 3 throws.
        line.PositionCount = 3;
        Assert.Equal(new Vector3(1, 0, 0), line.GetPosition(0));
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.One));
        line.PositionCount = 0;
        Assert.Equal(0, line.Positions.Length);
    }

    [Fact]
    public void GpuRequests_Headless_AnswerFalseAndKeepObjectsUsable()
    {
        var rt = new RenderTexture(16, 8, RenderTextureFormat.ArgbHalf);
        Assert.True(rt.IsFloat);
        // Without a GPU these requests answer false instead of throwing, so callers must look at
        // the result.
        Assert.False(rt.Create());
        Assert.False(RenderPasses.Copy(new Texture(2, 2), rt));
        Assert.False(RenderPasses.Draw(null, rt, new Material("Unlit")));
        Assert.True(RenderTexture.SupportsFormat(RenderTextureFormat.RFloat));
        Assert.Equal(0, new Texture(4, 4).NativeHandle);
        // The size can still be changed although Create failed.
        rt.Resize(32, 32);
        Assert.Equal((32, 32), (rt.Width, rt.Height));
        // A size of zero is refused in the constructor, before any GPU is involved.
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(0, 4));
    }
}
