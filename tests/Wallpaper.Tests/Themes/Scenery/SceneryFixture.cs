using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Engine.Testing;

namespace Wallpaper.Tests.Themes.Scenery;

/// <summary>A frame runner at a fixed frame time and a scene built in code (all creation steps before any start).</summary>
internal sealed class SceneryFixture
{
    public SceneryFixture(float frameTime = 1f / 60f)
    {
        Runner = new FrameRunner(frameTime: frameTime);
    }

    public FrameRunner Runner { get; }

    public SceneEngine Engine => Runner.Engine;

    public void Load(Action<Scene> build)
    {
        Engine.Scenes.RegisterBuiltIn("Scenery", s => build(s));
        Assert.NotNull(Engine.Scenes.LoadNow("Scenery"));
    }

    public static Texture[] Textures(int n, string prefix = "t") => Enumerable.Range(0, n).Select(i => new Texture(1, 1) { Name = prefix + i }).ToArray();

    /// <summary>A quad with its own material asset.</summary>
    public static MeshRenderer Quad(Scene s, string name, Material? material = null)
    {
        var r = s.CreateObject(name).AddComponent<MeshRenderer>();
        r.SharedMaterial = material ?? new Material("Unlit") { Name = name };
        return r;
    }

    /// <summary>One press of the primary pointer in the next frame, then that frame.</summary>
    public void Press()
    {
        Runner.Input.Click(10, 10);
        Runner.Step();
    }

    /// <summary>Two presses <paramref name="gapFrames"/> frames apart (a double tap when the gap is short).</summary>
    public void DoubleTap(int gapFrames = 6)
    {
        Press();
        Runner.Step(gapFrames - 1);
        Press();
    }
}

/// <summary>Animator controllers with just parameters, for components that set and read them.</summary>
internal static class Controllers
{
    public static AnimatorController With(params (string Name, AnimatorParameterType Type)[] parameters)
    {
        var c = new AnimatorController();
        foreach (var (name, type) in parameters) c.Parameters.Add(new AnimatorParameter { Name = name, Type = type });
        c.Layers.Add(new AnimatorLayer());
        return c;
    }

    public static Animator AddAnimator(this SceneObject o, params (string Name, AnimatorParameterType Type)[] parameters)
    {
        var a = o.AddComponent<Animator>();
        a.Controller = With(parameters);
        return a;
    }
}
