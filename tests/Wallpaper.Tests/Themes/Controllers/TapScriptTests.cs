/*
 * Drives the small theme scripts through simulated taps, touches, clicks and acceleration, and
 * checks the animator states, materials or rotation that result. Each test builds a ControllerRig
 * whose callback wires the script's fields, then steps frames and reads the outcome from the rig.
 * Scenes that need more than the controller have a builder (Tappable, GemRocks, MedusaScene) that
 * returns the rig with its extra objects. Frames last 0.05 s except in the planet rotation test,
 * so step counts stand for times: 20 frames are one second, long enough to keep one pair of taps
 * apart from the next.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Physics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Themes;

namespace Wallpaper.Tests.Themes.Controllers;

/// <summary>The small tap, double-tap and shake scripts of individual themes.</summary>
public class TapScriptTests
{
    // ---- OnTap ---------------------------------------------------------------------------------

    private sealed class TapScene
    {
        public ControllerRig<OnTap> Rig = null!;
        public SceneObject Child = null!;
    }

    /// <summary>
    /// A unit box in front of the main camera at the screen's centre (270, 480), with a child box of its
    /// own to the right of it, at about (400, 480) on the screen.
    /// </summary>
    private static TapScene Tappable(bool withAnimator = true)
    {
        // Created before the rig, because the rig's callback fills Child while the rig is still
        // being built.
        var t = new TapScene();
        t.Rig = new ControllerRig<OnTap>((c, a, scene) =>
        {
            if (!withAnimator) a.Enabled = false;
            c.SceneObject.Transform.Position = new Vector3(0, 0, 5);
            c.SceneObject.AddComponent<BoxCollider>();
            t.Child = scene.CreateObject("Child", c.Transform);
            // The parent's box ends at x = 0.5 and the child's starts at x = 1, so the gap between
            // them lets a tap hit one without touching the other.
            t.Child.Transform.LocalPosition = new Vector3(1.5f, 0, 0);
            t.Child.AddComponent<BoxCollider>();
            var camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
            camera.IsMain = true;
        }, android: false);
        return t;
    }

    [Fact]
    public void OnTap_MousePressOnItsObject_PlaysSingleTapFromItsStart_ChildColliderDoesNotCount()
    {
        var t = Tappable();
        using var rig = t.Rig;
        rig.Tap(270, 480);
        // The second tap must appear as a second entry: SingleTap is restarted even when the
        // animator is already in it.
        rig.Tap(270, 480);
        Assert.Equal(new[] { "SingleTap", "SingleTap" }, rig.Entered);
        var camera = RenderRegistry.For(rig.Engine).MainCamera!;
        // Projected through the camera instead of using a fixed pixel, so the tap surely lands on
        // the child's box. The tap at (20, 20) after it hits neither box.
        var child = camera.WorldToScreenPoint(t.Child.Transform.Position);
        rig.Tap(child.X, child.Y);
        rig.Tap(20, 20);
        Assert.Equal(2, rig.Entered.Count);
    }

    [Fact]
    public void OnTap_WithTouches_OnlyTheFirstTouchCountsAndOnlyInTheFrameItBegan()
    {
        var t = Tappable();
        using var rig = t.Rig;
        // This touch begins off the object and gets a frame of its own, so it is already the first
        // touch when the second finger and the mouse press arrive.
        int far = rig.Runner.Input.TouchDown(20, 20);
        rig.Runner.Step();
        // A second finger on the object, and a mouse press on it: the first touch (off the object) decides.
        rig.Runner.Input.TouchDown(270, 480);
        rig.Runner.Input.Click(270, 480);
        rig.Runner.Step(3);
        Assert.Empty(rig.Entered);
        rig.Runner.Input.TouchUp(far);
        rig.Runner.Step(3);
        // The finger on the object is the first touch now, but it began long ago.
        Assert.Empty(rig.Entered);
    }

    [Fact]
    public void OnTap_FirstTouchBeganOnItsObject_Plays()
    {
        var t = Tappable();
        using var rig = t.Rig;
        // The finger rests for three frames, yet one entry is expected: the touch counts in the
        // frame it begins and not while it is held.
        int finger = rig.Runner.Input.TouchDown(270, 480);
        rig.Runner.Step(3);
        rig.Runner.Input.TouchUp(finger);
        rig.Runner.Step();
        Assert.Equal(new[] { "SingleTap" }, rig.Entered);
    }

    [Fact]
    public void OnTap_KioskLockFlagSet_TapsAreIgnored_EvenWithoutAKiosk()
    {
        var t = Tappable();
        using var rig = t.Rig;
        // The flag is static, so it can be set with no kiosk object in the scene. The same tap
        // works once it is cleared, which shows that the flag, not the position, blocked the first
        // one.
        FlyingKioskController.lockscreen = true;
        rig.Tap(270, 480);
        Assert.Empty(rig.Entered);
        FlyingKioskController.lockscreen = false;
        rig.Tap(270, 480);
        Assert.Equal(new[] { "SingleTap" }, rig.Entered);
    }

    [Fact]
    public void OnTapAndTwin_WithoutAnimator_LogTheErrorAndIgnoreTaps_TwinIgnoresTheKioskFlag()
    {
        using var missing = new ControllerRig<OnTapTest>((c, a, _) => c.SceneObject.AddComponent<BoxCollider>(), android: false, start: false);
        // An object without an animator: the rig's animator sits on another object.
        var lonely = missing.Engine.Scenes.ActiveScene!.CreateObject("Lonely").AddComponent<OnTap>();
        missing.Runner.Step(2);
        // The message carries the object's name, which ties the error to Lonely and not to the
        // rig's own controller.
        Assert.Contains(missing.Runner.Log.OfKind(LogKind.Error), e => e.Message == "OnTap - Animator component is missing on 'Lonely'.");

        var t = new ControllerRig<OnTapTest>((c, a, scene) =>
        {
            c.SceneObject.Transform.Position = new Vector3(0, 0, 5);
            c.SceneObject.AddComponent<BoxCollider>();
            scene.CreateObject("Main Camera").AddComponent<Camera>().IsMain = true;
        }, android: false);
        using var twin = t;
        // OnTap ignores taps while this flag is set; the twin has to play all the same.
        FlyingKioskController.lockscreen = true;
        twin.Tap(270, 480);
        Assert.Equal(new[] { "SingleTap" }, twin.Entered);
    }

    // ---- double taps and shakes --------------------------------------------------------------

    private sealed class Gems
    {
        public ControllerRig<GemRocksController> Rig = null!;
        public Material A = null!, B = null!;
    }

    private static readonly Color[] GemColors = { Color.Red, Color.Green, Color.Blue };

    private static Gems GemRocks(float interval = 1f)
    {
        var g = new Gems { A = new Material("Lit"), B = new Material("Lit") };
        g.Rig = new ControllerRig<GemRocksController>((c, _, _) =>
        {
            c._colors.AddRange(GemColors);
            c.materials.Add(g.A);
            c.materials.Add(g.B);
            c.ShakeDetectionThreshold = 2f;
            c.MinShakeInterval = interval;
            // The fixed seed makes the picks repeatable. The test that expects all three colours
            // within 30 double taps depends on it.
            c.Random = new Random(7);
        }, android: false);
        return g;
    }

    /// <summary>
    /// The acceleration stays as set until the next call, so one call followed by many steps acts
    /// as a shake that is held.
    /// </summary>
    private static void Accelerate(SceneEngine engine, Vector3 g)
    {
        engine.Input.Sensors.SetPresent(false, true);
        engine.Input.Sensors.RawAcceleration = g;
    }

    [Fact]
    public void GemRocks_StartShowsTheLastColour_DoubleTapsPickColoursOfTheList()
    {
        var g = GemRocks();
        using var rig = g.Rig;
        // Blue is the last entry of GemColors and shows before any tap, so the start colour is not
        // a random pick.
        Assert.Equal(Color.Blue, g.A.GetColor("_EmissionColor"));
        var seen = new HashSet<Color>();
        for (int i = 0; i < 30; i++)
        {
            rig.Runner.Step(20);
            rig.DoubleTap();
            var c = g.A.GetColor("_EmissionColor");
            Assert.Contains(c, GemColors);
            Assert.Equal(c, g.B.GetColor("_EmissionColor"));
            seen.Add(c);
        }
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void GemRocks_HeldShake_ChangesOncePerInterval_NotInTheFirstIntervalAfterStart()
    {
        var g = GemRocks(interval: 1f);
        using var rig = g.Rig;
        var recolours = new List<int>();
        // A random pick can repeat the current colour, so the test watches the material's Version
        // and not its colour.
        var last = g.A.Version;
        Accelerate(rig.Engine, new Vector3(0, 2.5f, 0));
        for (int frame = 0; frame < 50; frame++)
        {
            rig.Runner.Step();
            if (g.A.Version != last) recolours.Add(rig.Engine.Clock.FrameCount is var f ? (int)f : 0);
            last = g.A.Version;
        }
        // Frame 20 is 1 s of unscaled time after start; then one change per second while held.
        Assert.Equal(new[] { 20, 40 }, recolours);
        // Below the threshold (exactly 2 g reaches it) nothing changes.
        Accelerate(rig.Engine, new Vector3(0, 1.9f, 0));
        // With changes at frames 20 and 40, a shake still in force would recolour again at 60 and
        // 80. These 40 steps run from frame 50 to 90 and would catch both.
        rig.Runner.Step(40);
        Assert.Equal(last, g.A.Version);
    }

    [Fact]
    public void ChangingPlanet_SetsComeInTheOrderGRBY_ShortGapIsNoDoubleTap()
    {
        var m = new Dictionary<string, Material>();
        foreach (var n in new[] { "Planet_G", "BG_G", "Atmos_G", "Planet_R", "BG_R", "Atmos_R", "Planet_B", "BG_B", "Atmos_B", "Planet_Y", "BG_Y", "Atmos_Y" })
        {
            m[n] = new Material("Lit") { Name = n };
        }
        MeshRenderer planet = null!, bg = null!, atmos = null!;
        using var rig = new ControllerRig<ChangingPlanetController>((c, _, scene) =>
        {
            planet = scene.CreateObject("Planet").AddComponent<MeshRenderer>();
            bg = scene.CreateObject("BG").AddComponent<MeshRenderer>();
            atmos = scene.CreateObject("Atmos").AddComponent<MeshRenderer>();
            (c.Planet, c.BG, c.Atmos) = (planet, bg, atmos);
            (c.Planet_G, c.BG_G, c.Atmos_G) = (m["Planet_G"], m["BG_G"], m["Atmos_G"]);
            (c.Planet_R, c.BG_R, c.Atmos_R) = (m["Planet_R"], m["BG_R"], m["Atmos_R"]);
            (c.Planet_B, c.BG_B, c.Atmos_B) = (m["Planet_B"], m["BG_B"], m["Atmos_B"]);
            (c.Planet_Y, c.BG_Y, c.Atmos_Y) = (m["Planet_Y"], m["BG_Y"], m["Atmos_Y"]);
            c.ShakeDetectionThreshold = 3f;
        }, android: false);
        var sets = new List<string>();
        // Five double taps over four sets also check the wrap from Y back to G. The last letter of
        // each material name identifies its set, so "GGG" means that all three renderers changed
        // together.
        for (int i = 0; i < 5; i++)
        {
            rig.Runner.Step(10);
            rig.DoubleTap(framesBetween: 2);   // 0.15 s apart
            sets.Add(planet.SharedMaterial!.Name[^1..] + bg.SharedMaterial!.Name[^1..] + atmos.SharedMaterial!.Name[^1..]);
        }
        Assert.Equal(new[] { "GGG", "RRR", "BBB", "YYY", "GGG" }, sets);

        rig.Runner.Step(10);
        rig.DoubleTap(framesBetween: 3);       // 0.2 s apart: no double tap in a 0.2 s window
        Assert.Equal("Planet_G", planet.SharedMaterial!.Name);
        // Exactly the threshold of 3, which is enough. The shake moves on from G to R, so it
        // advances the same cycle as the double taps.
        Accelerate(rig.Engine, new Vector3(3f, 0, 0));
        rig.Runner.Step();
        Assert.Equal("Planet_R", planet.SharedMaterial!.Name);
    }

    [Fact]
    public void RotatePlanet_TurnsAboutItsOwnZByTheSpeedEachPhysicsStep()
    {
        using var rig = new ControllerRig<RotatePlanet>((c, _, _) =>
        {
            c.speed = 3f;
            // The tilt separates the object's own z axis from the world's; without it, a turn
            // about either axis would give the same result.
            c.Transform.LocalRotation = Angles.FromEuler(90, 0, 0);
        }, android: false, frameTime: 0.04f);
        var before = rig.Object.Transform.LocalRotation;
        double physicsBefore = rig.Engine.Clock.PhysicsTime;
        rig.Runner.Step(10);
        // Ten frames of 0.04 s are 0.4 s, or 20 physics steps, and 20 steps of 3 degrees make the
        // 60 checked below. Rounding removes floating-point error before the cast truncates.
        int steps = (int)Math.Round((rig.Engine.Clock.PhysicsTime - physicsBefore) / rig.Engine.Clock.PhysicsStepInterval);
        Assert.Equal(20, steps);
        // About its own z: the tilted object's local z stays where it was while it spins 60 degrees.
        var after = rig.Object.Transform.LocalRotation;
        // The turn is multiplied on the right, which applies it in the object's own space.
        Assert.True(Angles.Between(after, before * Angles.FromEuler(0, 0, 60f)) < 0.01f, $"rotation {after}");
    }

    [Fact]
    public void AirCraft_FirstDoubleTapStopsTheAnimator_SecondRestartsIt()
    {
        using var rig = new ControllerRig<AirCraftController>((c, a, _) => c.anim = a, android: false);
        rig.Runner.Step(20);
        rig.DoubleTap();
        Assert.False(rig.Anim.Enabled);
        rig.Runner.Step(20);
        rig.DoubleTap();
        Assert.True(rig.Anim.Enabled);
    }

    [Fact]
    public void Hands_DoubleTapsAlternateUniteAndAway_ThreeQuickPressesMakeTwo()
    {
        using var rig = new ControllerRig<HandsController>((c, a, _) => c.anim = a, android: false);
        rig.Runner.Step(20);
        // Presses one and two make a double tap (Unite), and presses two and three make another
        // (Away). The separate pair after the pause then continues the alternation with Unite.
        rig.Tap();
        rig.Tap();
        rig.Tap();
        rig.Runner.Step(20);
        rig.DoubleTap();
        Assert.Equal(new[] { "Unite", "Away", "Unite" }, rig.Entered);
    }

    /// <summary>
    /// Odd double taps start the next dance and even ones write 0 for idle. After dance max the
    /// count returns to 1, so with max = 1 the same dance comes back each time.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { 1, 0, 2, 0, 3, 0, 4, 0, 1 })]
    [InlineData(1, new[] { 1, 0, 1, 0 })]
    public void DancingSanta_DoubleTapsAlternateIdleAndTheNextDance(int max, int[] expected)
    {
        using var rig = new ControllerRig<DancingSantaController>((c, a, _) => { c.anim = a; c.max = max; }, android: false);
        var seen = new List<int>();
        foreach (var _ in expected)
        {
            rig.Runner.Step(20);
            rig.DoubleTap();
            seen.Add(rig.Anim.GetInteger("index"));
        }
        Assert.Equal(expected, seen);
        Assert.Equal(new[] { "1,False", "1,True" }, rig.Lines.Take(2));
    }

    [Fact]
    public void DoubleTapTest_SecondaryButtonCyclesTheCats_PrimaryButtonDoesNothing()
    {
        using var rig = new ControllerRig<doubleTapTest>((c, a, _) => c.anim = a, android: false);
        rig.Runner.Step(20);
        rig.DoubleTap();
        Assert.Empty(rig.Entered);
        // Three states take turns, so the fourth round checks the wrap to the first. The two
        // clicks of a round are two frames, 0.1 s, apart.
        foreach (var _ in new[] { 1, 2, 3, 4 })
        {
            rig.Runner.Step(20);
            rig.Runner.Input.Click(1, 1, button: 1);
            rig.Runner.Step(2);
            rig.Runner.Input.Click(1, 1, button: 1);
            rig.Runner.Step();
        }
        Assert.Equal(new[] { "DoubleTap", "DoubleTapGreyCat", "DoubleTapBlackCat", "DoubleTap" }, rig.Entered);
        Assert.Equal(1, rig.Controller.currentCatIndex);
    }

    // ---- Medusa ----------------------------------------------------------------------------------

    private sealed class Medusa
    {
        public ControllerRig<MedusaController> Rig = null!;
        public Material[] Materials = null!;
    }

    private static Medusa MedusaScene()
    {
        var m = new Medusa { Materials = Enumerable.Range(0, 5).Select(_ => new Material("Lit")).ToArray() };
        // A value that is neither end of the fade, so the test can tell untouched materials from
        // ones the controller has written.
        foreach (var mat in m.Materials) mat.SetFloat("Opacity", 0.7f);
        m.Rig = new ControllerRig<MedusaController>((c, a, _) =>
        {
            c.anim = a;
            (c.Mat, c.snakeA, c.snakeB, c.snakeC, c.snakeD) = (m.Materials[0], m.Materials[1], m.Materials[2], m.Materials[3], m.Materials[4]);
        }, android: false);
        return m;
    }

    [Fact]
    public void Medusa_DoubleTapFadesInThenStraightOut_MaterialsKeepTheirValueUntilThen()
    {
        var m = MedusaScene();
        using var rig = m.Rig;
        rig.Runner.Step(20);
        Assert.All(m.Materials, x => Assert.Equal(0.7f, x.GetFloat("Opacity")));
        rig.DoubleTap();
        Assert.Equal(new[] { "AngreeAnim" }, rig.Entered);
        rig.Runner.Step(10);
        // At half of a one-second fade from 0 to 1, the easing gives sqrt(1 - 0.5 * 0.5), about
        // 0.87. A linear fade would give about 0.5 and fall outside the range.
        float half = m.Materials[0].GetFloat("Opacity");
        // Out-circular: past the middle at half time.
        Assert.InRange(half, 0.8f, 0.95f);
        Assert.All(m.Materials, x => Assert.Equal(half, x.GetFloat("Opacity")));
        // Together with the 10 steps above this makes 1.05 s, just past the end of the fade in.
        // The 22 steps that follow cover the way back, which ends at 0 and not at the initial 0.7.
        rig.Runner.Step(11);
        Assert.Contains("->> Transition played and completed!", rig.Lines);
        rig.Runner.Step(22);
        Assert.Contains("<<- Transition played backward and completed!", rig.Lines);
        Assert.All(m.Materials, x => Assert.Equal(0f, x.GetFloat("Opacity")));
    }

    [Fact]
    public void Medusa_DoubleTapDuringTheFadeIn_RestartsTheStateAndKeepsFadingIn()
    {
        var m = MedusaScene();
        using var rig = m.Rig;
        rig.Runner.Step(20);
        rig.DoubleTap();
        // Seven frames are 0.35 s, so the second double tap comes well inside the one-second fade
        // in.
        rig.Runner.Step(7);
        rig.DoubleTap();
        Assert.Equal(new[] { "AngreeAnim", "AngreeAnim" }, rig.Entered);
        Assert.False(rig.Controller.Transition!.IsBackwards);
        float before = rig.Controller.Opacity;
        rig.Runner.Step(2);
        Assert.True(rig.Controller.Opacity > before);
        // One fade in and one fade out in all, each about a second.
        rig.Runner.Step(60);
        // Sixty frames leave time for the rest of the fade in and the whole fade out. A second
        // transition started by the second double tap would raise these counts above one.
        Assert.Equal(1, rig.Count("->> Transition played and completed!"));
        Assert.Equal(1, rig.Count("<<- Transition played backward and completed!"));
    }
}
