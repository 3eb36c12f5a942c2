using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Physics;
using LiveWallpaper.Engine.Platform;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Themes;

namespace Wallpaper.Tests.Themes.Aquarium;

/// <summary>
/// A tank built in code: a main camera at (0, 0, -10) looking along +z, paths and escape points as
/// objects with children, walls, and fish with a sphere collider, a rigid body without gravity and an
/// animator. One frame is one physics step of 0.02 s; the random numbers are seeded.
/// </summary>
internal sealed class AquariumFixture
{
    public const float Step = 0.02f;
    private readonly List<Action<Scene>> builders = new();

    public AquariumFixture(int seed = 7, PlatformKind platform = PlatformKind.DesktopPlayer)
    {
        Runner = new FrameRunner(new EngineOptions { Platform = platform }, Step);
        Engine.Clock.PhysicsStepInterval = Step;
        RandomNumbers.Of(Engine).Seed(seed);
        AquariumManager.OnDoubleTap.Clear();
    }

    public FrameRunner Runner { get; }

    public SceneEngine Engine => Runner.Engine;

    public Camera Camera { get; private set; } = null!;

    /// <summary>Adds scene content, built when <see cref="Load"/> runs (creation steps before any start).</summary>
    public void Build(Action<Scene> builder) => builders.Add(builder);

    /// <summary>Loads the scene with the camera and everything built, without running a frame.</summary>
    public void Load()
    {
        Engine.Scenes.RegisterBuiltIn("Tank", s =>
        {
            var cam = s.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.Transform.Position = new Vector3(0, 0, -10);
            Camera = cam.AddComponent<Camera>();
            foreach (var b in builders) b(s);
        });
        Assert.NotNull(Engine.Scenes.LoadNow("Tank"));
    }

    public static SceneObject Points(Scene s, string name, params Vector3[] points)
    {
        var parent = s.CreateObject(name);
        for (int i = 0; i < points.Length; i++) s.CreateObject(name + "_" + i, parent.Transform).Transform.Position = points[i];
        return parent;
    }

    public static SceneObject Body(Scene s, string name, Vector3 position, string tag = "Fish", bool animator = true)
    {
        var o = s.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>();
        var rb = o.AddComponent<RigidBody>();
        rb.UseGravity = false;
        if (animator) o.AddComponent<Animator>();
        return o;
    }

    public static SceneObject Wall(Scene s, string name, Vector3 position, Vector3 size)
    {
        var o = s.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>Presses the primary pointer on the screen point of <paramref name="world"/>, in the next frame.</summary>
    public void PressAt(Vector3 world)
    {
        Vector3 p = Camera.WorldToScreenPoint(world);
        Runner.Input.Click(p.X, p.Y);
    }
}
