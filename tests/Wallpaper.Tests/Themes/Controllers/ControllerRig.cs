using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Host;
using LiveWallpaper.Simulation.Pond;
using LiveWallpaper.Themes;

namespace Wallpaper.Tests.Themes.Controllers;

/// <summary>
/// A theme scene for one controller: an object "Theme" with an animator that knows every state and
/// parameter the controllers name (each state without a clip, so it plays for a second and stays), the
/// controller under test on the same object, and, unless <c>android</c> is false, the simulated host
/// app behind the Java bridge (optionally locked before the scene loads) so that <see cref="Lock"/> and <see cref="Unlock"/> work as on a phone.
/// <see cref="Entered"/> records every state the animator enters after its default one, in order, so a
/// restart "from its start" shows as a second entry.
/// </summary>
internal sealed class ControllerRig<T> : IDisposable where T : Component, new()
{
    public static readonly string[] States =
    {
        "Shake", "Scene (2)", "Lock", "Unlock", "Screen1_to_Screen2", "Screen2_to_Screen1",
        "DoubleTap", "DoubleTapGreyCat", "DoubleTapBlackCat", "LockOrangeCat", "LockGreyCat", "LockBlackCat",
        "UnlockOrangeCat", "UnlockGreyCat", "UnlockBlackCat", "LockScreenLoop", "LockscreenLoopGreyCat",
        "LockScreenBlackCat", "DizzyOrangeCat", "DizzyGreyCat", "DizzyBlackCat", "Lock WIP",
        "Double Tap to LW 2", "Double Tap Back to LW 1", "Shake_2", "Swipe", "SwipeCompass", "ShakeCompass",
        "SingleTap", "Unite", "Away", "AngreeAnim", "RobotShake",
    };

    public ControllerRig(Action<T, Animator, Scene>? setup = null, bool android = true, float frameTime = 0.05f, bool start = true, bool lockedBeforeLoad = false)
    {
        AndroidWallpaperManager.ResetClassWideStateForTests();
        FlyingKioskController.ResetClassWideStateForTests();
        Runner = new FrameRunner(null, frameTime);
        if (android) Host = SimulatedHostApp.Install(Engine);
        // The phone was locked before the theme's scene came: its components see no resume.
        if (lockedBeforeLoad) Host!.Lock();
        Engine.Scenes.RegisterBuiltIn("Theme", scene =>
        {
            Object = scene.CreateObject("Theme");
            Anim = Object.AddComponent<Animator>();
            Anim.Controller = MakeController();
            Anim.StateEntered += (_, state, _) => { if (state.Name != "Idle") Entered.Add(state.Name); };
            Controller = Object.AddComponent<T>();
            setup?.Invoke(Controller, Anim, scene);
        });
        Engine.Scenes.LoadNow("Theme");
        if (start) Runner.Step();
    }

    public FrameRunner Runner { get; }

    public SceneEngine Engine => Runner.Engine;

    public SimulatedHostApp? Host { get; }

    public SceneObject Object { get; private set; } = null!;

    public Animator Anim { get; private set; } = null!;

    public T Controller { get; private set; } = null!;

    public List<string> Entered { get; } = new();

    public List<string> Lines => Runner.Log.Messages.ToList();

    /// <summary>Keyguard queries that reached the host's Java class so far.</summary>
    public int KeyguardPolls => Host?.Bridge.Calls.Count(c => c.Contains("isKeyguardLocked", StringComparison.Ordinal)) ?? 0;

    /// <summary>The phone is locked: the app pauses and resumes with the lock screen showing (between two frames).</summary>
    public void Lock() => Host!.Lock();

    public void Unlock() => Host!.Unlock();

    /// <summary>One press and release of the primary pointer at (x, y) within the next frame.</summary>
    public void Tap(float x = 270, float y = 480)
    {
        Runner.Input.Click(x, y);
        Runner.Step();
    }

    /// <summary>A double tap: two one-frame taps with <paramref name="framesBetween"/> idle frames between them.</summary>
    public void DoubleTap(int framesBetween = 1)
    {
        Tap();
        Runner.Step(framesBetween);
        Tap();
    }

    /// <summary>A press at one point and a release at another in the next frame.</summary>
    public void Swipe(float fromX, float toX, float y = 480)
    {
        Runner.Input.Press(fromX, y);
        Runner.Step();
        Runner.Input.Release(toX, y);
        Runner.Step();
    }

    public int Count(string message) => Runner.Log.Entries.Count(e => e.Message == message);

    public void Dispose()
    {
        AndroidWallpaperManager.ResetClassWideStateForTests();
        FlyingKioskController.ResetClassWideStateForTests();
    }

    /// <summary>A controller with every state of <see cref="States"/> and the parameters the family sets.</summary>
    public static AnimatorController MakeController()
    {
        var c = new AnimatorController { Name = "test" };
        c.Parameters.Add(new AnimatorParameter { Name = "closeSpeed", Type = AnimatorParameterType.Float, Default = 1 });
        foreach (var b in new[] { "Activate", "Open", "isLock", "isLocked" }) c.Parameters.Add(new AnimatorParameter { Name = b, Type = AnimatorParameterType.Bool });
        c.Parameters.Add(new AnimatorParameter { Name = "fanSpeed", Type = AnimatorParameterType.Float, Default = 1 });
        c.Parameters.Add(new AnimatorParameter { Name = "index", Type = AnimatorParameterType.Int });
        var layer = new AnimatorLayer { DefaultState = "Idle" };
        layer.States.Add(new AnimatorState { Name = "Idle" });
        foreach (var s in States) layer.States.Add(new AnimatorState { Name = s });
        c.Layers.Add(layer);
        return c;
    }
}
