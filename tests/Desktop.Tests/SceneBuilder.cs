using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Desktop;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Testing;

namespace Desktop.Tests;

/// <summary>Small scenes for pixel tests: a camera, a light, objects; drawn offscreen and read back.</summary>
internal sealed class SceneBuilder : IDisposable
{
    /// <param name="plainPipeline">Draw without quality effects (render scale 1, no anti-aliasing, shadows or post effects), as pixel checks expect.</param>
    public SceneBuilder(int width = 256, int height = 256, bool plainPipeline = true)
    {
        Runner = new FrameRunner(new EngineOptions { ScreenWidth = width, ScreenHeight = height });
        Runner.Engine.Scenes.RegisterBuiltIn("Test", _ => { });
        Runner.Engine.Scenes.LoadNow("Test");
        if (plainPipeline) Runner.Engine.Quality.SetPipeline(Runner.Engine.Quality.CurrentIndex, new RenderPipelineAsset { RenderScale = 1f, AntiAliasing = 1, Shadows = false, PostEffects = false });
        Renderer = new DesktopRenderer(Runner.Engine);
        Target = new RenderTexture(width, height);
    }

    public FrameRunner Runner { get; }

    public SceneEngine Engine => Runner.Engine;

    public DesktopRenderer Renderer { get; }

    public RenderTexture Target { get; }

    public Camera AddCamera(Vector3 position, Vector3? euler = null, Color? background = null)
    {
        var o = Engine.CreateObject("Main Camera");
        o.Tag = Camera.MainCameraTag;
        o.Transform.Position = position;
        if (euler != null) o.Transform.EulerAngles = euler.Value;
        var cam = o.AddComponent<Camera>();
        cam.BackgroundColor = background ?? Color.Black;
        return cam;
    }

    public Light AddSun(Vector3 euler, float intensity = 1f)
    {
        var o = Engine.CreateObject("Sun");
        o.Transform.EulerAngles = euler;
        var l = o.AddComponent<Light>();
        l.Intensity = intensity;
        return l;
    }

    public MeshRenderer AddMesh(PrimitiveShape shape, Vector3 position, Material material, string name = "Mesh")
    {
        var o = Engine.CreateObject(name);
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = LiveWallpaper.Engine.Rendering.Mesh.BuiltIn(shape);
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>Steps one frame (logic) and draws it into <see cref="Target"/>; answers the pixels, rows from the bottom.</summary>
    public Picture Draw()
    {
        Runner.Step();
        Renderer.RenderTo(Target);
        return new Picture(Renderer.ReadPixels(Target), Target.Width, Target.Height);
    }

    public void Dispose()
    {
        Target.Destroy();
        Renderer.Dispose();
    }
}

/// <summary>Read-back pixels with (x, y) from the bottom left.</summary>
internal sealed class Picture
{
    public Picture(Color32[] pixels, int width, int height)
    {
        Pixels = pixels;
        Width = width;
        Height = height;
    }

    public Color32[] Pixels { get; }

    public int Width { get; }

    public int Height { get; }

    public Color32 this[int x, int y] => Pixels[y * Width + x];

    public Color32 At(Vector3 screenPoint) => this[Math.Clamp((int)screenPoint.X, 0, Width - 1), Math.Clamp((int)screenPoint.Y, 0, Height - 1)];

    /// <summary>The largest difference of one channel (alpha included) between this picture and <paramref name="other"/>, pixel by pixel.</summary>
    public int LargestDifference(Picture other)
    {
        int most = 0;
        for (int i = 0; i < Pixels.Length; i++)
        {
            Color32 p = Pixels[i], q = other.Pixels[i];
            most = Math.Max(most, Math.Max(Math.Max(Math.Abs(p.R - q.R), Math.Abs(p.G - q.G)), Math.Max(Math.Abs(p.B - q.B), Math.Abs(p.A - q.A))));
        }
        return most;
    }

    /// <summary>How many pixels differ from <paramref name="background"/> by more than a small tolerance.</summary>
    public int CountNot(Color32 background)
    {
        int n = 0;
        foreach (var p in Pixels)
        {
            if (Math.Abs(p.R - background.R) + Math.Abs(p.G - background.G) + Math.Abs(p.B - background.B) > 12) n++;
        }
        return n;
    }

    /// <summary>The centre of the pixels that differ from <paramref name="background"/>; null when none do.</summary>
    public Vector2? CentroidNot(Color32 background)
    {
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var p = this[x, y];
                if (Math.Abs(p.R - background.R) + Math.Abs(p.G - background.G) + Math.Abs(p.B - background.B) <= 12) continue;
                sx += x + 0.5;
                sy += y + 0.5;
                n++;
            }
        }
        return n == 0 ? null : new Vector2((float)(sx / n), (float)(sy / n));
    }

    /// <summary>Writes the picture as a binary PPM (top row first), for looking at a failing test.</summary>
    public void SaveDebug(string path)
    {
        using var f = File.Create(path);
        var header = System.Text.Encoding.ASCII.GetBytes($"P6\n{Width} {Height}\n255\n");
        f.Write(header);
        for (int y = Height - 1; y >= 0; y--)
        {
            for (int x = 0; x < Width; x++)
            {
                var p = this[x, y];
                f.WriteByte(p.R);
                f.WriteByte(p.G);
                f.WriteByte(p.B);
            }
        }
    }
}
