using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Particles;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Input;

namespace Wallpaper.Tests.Touch;

/// <summary>The pool is process-wide: every test class that spawns through it runs in this one collection, one test at a time.</summary>
[CollectionDefinition(Name)]
public sealed class PoolCollection
{
    public const string Name = "SimplePool";
}

/// <summary>A 540 × 960 screen, a main camera at (0, 0, -10) looking along +z, and builders for effect templates.</summary>
internal sealed class TouchFixture
{
    public TouchFixture(float frameTime = 1f / 60f, bool camera = true)
    {
        Runner = new FrameRunner(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960 }, frameTime);
        Runner.Engine.Scenes.RegisterBuiltIn("Touch", s =>
        {
            if (!camera) return;
            var cam = s.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
        });
        Scene = Runner.Engine.Scenes.LoadNow("Touch")!;
    }

    public FrameRunner Runner { get; }

    public SceneEngine Engine => Runner.Engine;

    public Scene Scene { get; }

    public Camera? Camera => RenderRegistry.For(Engine).MainCamera;

    /// <summary>A bare template: instances stay active until something returns them.</summary>
    public SceneObject Marker(string name = "Spark") => Scene.CreateTemplate(name);

    /// <summary>A self-returning effect: a non-looping burst of 3 particles living <paramref name="lifetime"/> seconds, with <see cref="PooledParticleSystem"/>.</summary>
    public SceneObject Effect(string name = "Burst", float lifetime = 0.2f)
    {
        var t = Scene.CreateTemplate(name);
        var s = t.AddComponent<ParticleSystem>();
        s.Looping = false;
        s.Duration = 0.1f;
        s.RateOverTime = 0f;
        s.StartLifetime = new ValueRange(lifetime);
        s.Bursts = new[] { new ParticleBurst { Time = 0f, Count = 3 } };
        t.AddComponent<PooledParticleSystem>();
        return t;
    }

    /// <summary>Live instances of <paramref name="template"/> (named after it) that are shown.</summary>
    public List<SceneObject> Shown(SceneObject template)
        => Scene.Roots.Where(o => !o.IsGone && o.ActiveSelf && o.Name.StartsWith(template.Name + " (", StringComparison.Ordinal)).ToList();

    public List<SceneObject> Instances(SceneObject template)
        => Scene.Roots.Where(o => !o.IsGone && o.Name.StartsWith(template.Name + " (", StringComparison.Ordinal)).ToList();

    public T Add<T>(string name, Action<T>? configure = null, Vector3? position = null) where T : Component, new()
    {
        var o = Engine.CreateObject(name);
        o.SetActive(false);
        o.Transform.Position = position ?? Vector3.Zero;
        var c = o.AddComponent<T>();
        configure?.Invoke(c);
        o.SetActive(true);
        return c;
    }
}
