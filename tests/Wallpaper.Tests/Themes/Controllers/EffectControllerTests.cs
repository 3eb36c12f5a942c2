/*
 * Checks how two controllers turn double taps, shakes, keys and phone locks into particle, colour
 * and animator changes. Rocket and Computer build a rig whose setup callback fills the
 * controller's fields while the scene loads, so the wiring is complete before the first frame.
 * Tests then send input and step frames of 0.05 s, because taps, keys and the keyguard poll take
 * effect in a frame, while a resume acts between frames. Expected colours come from Glow and G,
 * and RecordingTextureAnimation captures what the computer sends to its screen.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Particles;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Themes;

namespace Wallpaper.Tests.Themes.Controllers;

/// <summary>A texture animation stand-in that records the colours it is given.</summary>
public sealed class RecordingTextureAnimation : TextureAnimation
{
    /// <summary>
    /// Kept in call order, so the last element is the colour and intensity in force now.
    /// </summary>
    public List<(Color Color, float Intensity)> Calls { get; } = new();

    /// <summary>
    /// Records without calling the base method, so tests see exactly the arguments the controller
    /// passed.
    /// </summary>
    public override void ChangeColor(Color _color, float intensity) => Calls.Add((_color, intensity));
}

/// <summary>The controllers that drive particles and emission: the cardboard rocket and the glowing computer.</summary>
public class EffectControllerTests
{
    // ---- the cardboard rocket ----------------------------------------------------------------------

    private static ControllerRig<CardboardRocket_Controller> Rocket(bool android = true)
    {
        return new ControllerRig<CardboardRocket_Controller>((c, a, scene) =>
        {
            c.anim = a;
            // PlayOnActivation keeps its default here, unlike in Computer, where it is switched
            // off.
            c.FallingStars = scene.CreateObject("Stars").AddComponent<ParticleSystem>();
        }, android);
    }

    [Fact]
    public void Rocket_DoubleTapOnTheFirstScreen_GoesToTheSecondAndStopsTheStars_SpaceStartsThem()
    {
        using var rig = Rocket();
        // With the rig's own first step this makes 11 frames, 0.55 s, so the first keyguard poll
        // is over before the taps.
        rig.Runner.Step(10);
        Assert.True(rig.Controller.FallingStars!.IsPlaying);
        rig.DoubleTap();
        Assert.Equal(new[] { "Screen1_to_Screen2" }, rig.Entered);
        Assert.Equal(1, rig.Controller.CurrentSceneIndex);
        Assert.False(rig.Controller.FallingStars.IsPlaying);
        rig.Runner.Input.TapKey(Key.Space);
        rig.Runner.Step();
        Assert.True(rig.Controller.FallingStars.IsPlaying);
        // Puts 12 frames, 0.6 s, between the last press and the next one, so the two double taps
        // stay separate pairs.
        rig.Runner.Step(10);
        rig.DoubleTap();
        Assert.Equal(new[] { "Screen1_to_Screen2", "Screen2_to_Screen1" }, rig.Entered);
        Assert.Equal(0, rig.Controller.CurrentSceneIndex);
    }

    [Fact]
    public void Rocket_LockedOnTheSecondScreen_EveryPollSetsIsLock_UnlockReturnsToTheFirstScreen()
    {
        using var rig = Rocket();
        rig.Runner.Step(10);
        rig.DoubleTap();
        // Drops the screen change, so the later checks list lock and unlock states alone.
        rig.Entered.Clear();
        // Starts the stars again, since the move to the second screen stopped them; otherwise the
        // lock would have nothing to stop.
        rig.Runner.Input.TapKey(Key.Space);
        rig.Runner.Step();
        rig.Lock();
        rig.Runner.Step(30);
        // The resume plays "Lock"; the polls on the second screen only set "isLock".
        Assert.Equal(new[] { "Lock" }, rig.Entered);
        Assert.True(rig.Anim.GetBool("isLock"));
        Assert.DoesNotContain("Lock is Started", rig.Lines);
        // Stopped every frame while locked, even against the key.
        rig.Runner.Input.TapKey(Key.Space);
        rig.Runner.Step();
        // The key arrives in the step before; this further frame lets the per-frame stop act
        // whichever of the two ran first.
        rig.Runner.Step();
        Assert.False(rig.Controller.FallingStars!.IsPlaying);

        rig.Unlock();
        rig.Runner.Step(10);
        Assert.Equal(new[] { "Lock", "Unlock" }, rig.Entered);
        Assert.False(rig.Anim.GetBool("isLock"));
        // No double tap led back here: the unlock itself resets the index from 1 to 0.
        Assert.Equal(0, rig.Controller.CurrentSceneIndex);
        Assert.Equal(1, rig.Count("Unlock is called"));
    }

    [Fact]
    public void Rocket_LockedOnTheFirstScreen_PlaysLockAgainAtTheFirstPoll_OncePerLockedPeriod()
    {
        using var rig = Rocket();
        rig.Runner.Step(10);
        rig.Lock();
        rig.Runner.Step(30);
        // The first poll comes in the frame after the resume: both requests meet in one animator step.
        Assert.Equal(new[] { "Lock" }, rig.Entered);
        // Several polls fall into these 30 frames, 1.5 s, yet the line appears once, because a
        // locked period plays "Lock" from the poll a single time.
        Assert.Equal(1, rig.Count("Lock is Started"));
        // Double taps are ignored while locked.
        rig.DoubleTap();
        Assert.Equal(0, rig.Controller.CurrentSceneIndex);

        // Locked again soon after an unlock poll: the resume plays "Lock", and the first poll, up to
        // 0.4 s later, plays it again from its start.
        rig.Unlock();
        // Stops right after the poll that saw the open phone, so the next poll is still some
        // frames away and the resume and that poll reach the animator in different steps.
        Assert.True(rig.Runner.RunUntil(() => !rig.Controller.IsLockscreen, 10));
        rig.Lock();
        rig.Runner.Step(10);
        Assert.Equal(new[] { "Lock", "Unlock", "Lock", "Lock" }, rig.Entered);
        Assert.Equal(2, rig.Count("Lock is Started"));
    }

    // ---- the glowing computer ----------------------------------------------------------------------

    private sealed class Pc
    {
        /// <summary>
        /// Computer fills these in before it returns; Particles and Texture are set by the setup
        /// callback, which runs inside the rig's constructor.
        /// </summary>
        public ControllerRig<PC_Emission_Controller_Script> Rig = null!;
        public Material Glow = null!, Glass = null!;
        public ParticleSystem Particles = null!;
        public RecordingTextureAnimation Texture = null!;
    }

    /// <summary>
    /// The second colour has alpha 0.5, so a test can tell whether an expected alpha comes from the
    /// colour or from Glow's fixed value.
    /// </summary>
    private static readonly Color[] PcColors = { new(1, 0, 0, 1), new(0, 1, 0, 0.5f), new(0, 0, 1, 1) };

    // The glow's gamma-space intensity, from the renderer's own curve.
    private static readonly float G = new Color(5, 5, 5).LinearToGamma().R;

    /// <summary>
    /// Scales red, green and blue by G but ignores the colour's own alpha: (0, 1, 0, 0.5) becomes
    /// (0, G, 0, G * 143 / 255), an alpha of about 0.56 G.
    /// </summary>
    private static Color Glow(Color c) => new(c.R * G, c.G * G, c.B * G, G * 143f / 255f);

    private static Pc Computer(bool android = true, bool debug = false)
    {
        // The materials exist before the rig because the callback below captures p and hands them
        // to the controller during the load.
        var p = new Pc { Glow = new Material("Lit"), Glass = new Material("Lit") };
        p.Rig = new ControllerRig<PC_Emission_Controller_Script>((c, a, scene) =>
        {
            c.anim = a;
            c.materials.Add(p.Glow);
            c.glassMaterial = p.Glass;
            c.colors.AddRange(PcColors);
            p.Particles = scene.CreateObject("Particles").AddComponent<ParticleSystem>();
            // Switched off so that playing particles prove that the controller started them.
            p.Particles.PlayOnActivation = false;
            c.particle = p.Particles;
            p.Texture = scene.CreateObject("Screen").AddComponent<RecordingTextureAnimation>();
            c.textureAnimation = p.Texture;
            c.DebugLockscreenActive = debug;
        }, android);
        return p;
    }

    private static void AssertColor(Color expected, Color actual)
    {
        // Compares channel by channel within 0.0001, since the expected values go through float
        // arithmetic; the message shows both colours in full.
        Assert.True(Math.Abs(expected.R - actual.R) < 1e-4f && Math.Abs(expected.G - actual.G) < 1e-4f
            && Math.Abs(expected.B - actual.B) < 1e-4f && Math.Abs(expected.A - actual.A) < 1e-4f, $"expected {expected}, found {actual}");
    }

    /// <summary>
    /// Takes no step of its own: everything checked here happens during the load and the rig's
    /// first frame.
    /// </summary>
    [Fact]
    public void Pc_Start_GlowsInTheFirstColour_GlassTwice_ParticlesPlayUnlocked()
    {
        var p = Computer();
        using var rig = p.Rig;
        AssertColor(Glow(PcColors[0]), p.Glow.GetColor("_EmissionColor"));
        AssertColor(Glow(PcColors[0]) * 2f, p.Glass.GetColor("_EmissionColor"));
        AssertColor(Glow(PcColors[0]), p.Particles.StartColor);
        // Single also fails on a second call, so the start must colour the screen exactly once.
        Assert.Equal((Glow(PcColors[0]), 1f), p.Texture.Calls.Single());
        Assert.True(p.Particles.IsPlaying);
        Assert.False(rig.Anim.GetBool("isLocked"));
        Assert.Equal(new[] { "Unlock" }, rig.Entered);
    }

    [Fact]
    public void Pc_ShakesCycleTheColours_ThreeColoursWrapAround()
    {
        var p = Computer();
        using var rig = p.Rig;
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            rig.Controller.OnShakeEvent();
            seen.Add(rig.Controller.CurrentColorIndex);
        }
        rig.Runner.Input.TapKey(Key.K);
        rig.Runner.Step();
        seen.Add(rig.Controller.CurrentColorIndex);
        // The index goes up by one and wraps at the number of colours: 0 to 1, 2 and back to 0 by
        // shakes, then to 1 by the K key.
        Assert.Equal(new[] { 1, 2, 0, 1 }, seen);
        AssertColor(Glow(PcColors[1]), p.Glow.GetColor("_EmissionColor"));
        AssertColor(Glow(PcColors[1]), p.Particles.StartColor);
        Assert.Equal((Glow(PcColors[1]), 1f), p.Texture.Calls[^1]);
        // Three shakes and one key press make four lines; the colouring at the start adds none.
        Assert.Equal(4, rig.Count("MaterialChange > anim.enabled True"));
    }

    [Fact]
    public void Pc_DoubleTapSwitchesOffAndOn_RestoredGlowIsTheCurrentColourTimesGamma_GlassFiveTimes()
    {
        var p = Computer();
        using var rig = p.Rig;
        // Moves to colour 1 first, so the restore has to bring back the current colour and not
        // simply the first one.
        rig.Controller.OnShakeEvent();
        rig.Runner.Step(20);
        rig.DoubleTap();
        // The shake's own MaterialChange line is filtered out, which leaves the two lines of the
        // switch-off in their exact order.
        Assert.Equal(new[] { "DisableColor > counter True", "ToggleAnimation > anim.enabled False" }, rig.Lines.Where(l => !l.StartsWith("MaterialChange", StringComparison.Ordinal)));
        Assert.Equal(0f, rig.Anim.GetFloat("fanSpeed"));
        Assert.False(p.Particles.IsPlaying);
        AssertColor(new Color(0, 0, 0, 1), p.Glow.GetColor("_EmissionColor"));
        // The glass gets twice the glow's value, so black with alpha 1 arrives with alpha 2.
        AssertColor(new Color(0, 0, 0, 2), p.Glass.GetColor("_EmissionColor"));
        Assert.Equal((new Color(0, 0, 0, 1), 0f), p.Texture.Calls[^1]);

        // With the fan off a shake only writes the line.
        rig.Controller.OnShakeEvent();
        Assert.Equal(1, rig.Controller.CurrentColorIndex);
        Assert.Contains("MaterialChange > anim.enabled False", rig.Lines);

        rig.Runner.Step(20);
        rig.DoubleTap();
        Assert.Equal(1f, rig.Anim.GetFloat("fanSpeed"));
        Assert.True(p.Particles.IsPlaying);
        var c = PcColors[1];
        // The restore differs from the colouring at the start: the glow is the plain colour times
        // G, without Glow's fixed alpha, the glass is five times the colour instead of twice the
        // glow, and the screen gets the unscaled colour with intensity 5.
        AssertColor(c * G, p.Glow.GetColor("_EmissionColor"));
        AssertColor(c * 5f, p.Glass.GetColor("_EmissionColor"));
        Assert.Equal((c, 5f), p.Texture.Calls[^1]);
        Assert.Contains("ToggleAnimation > anim.enabled True", rig.Lines);
    }

    [Theory]
    [InlineData(13, 0f)]     // second press 0.65 s later: a new pair begins, no toggle
    [InlineData(4, 80f)]     // second press 80 pixels from the first: the pair is dropped
    public void Pc_PairTooLateOrTooFar_NoToggle(int framesApart, float offset)
    {
        var p = Computer();
        using var rig = p.Rig;
        rig.Runner.Step(20);
        rig.Tap(200, 400);
        // Tap steps a frame itself, so the second press comes framesApart frames after the first:
        // 13 * 0.05 s = 0.65 s, or 4 * 0.05 s = 0.2 s, where the distance alone decides.
        rig.Runner.Step(framesApart - 1);
        rig.Tap(200 + offset, 400);
        Assert.Equal(1f, rig.Anim.GetFloat("fanSpeed"));
        Assert.DoesNotContain(rig.Lines, l => l.StartsWith("ToggleAnimation", StringComparison.Ordinal));
    }

    [Fact]
    public void Pc_ThirdQuickPress_StartsANewPair()
    {
        var p = Computer();
        using var rig = p.Rig;
        rig.Runner.Step(20);
        rig.Tap();
        rig.Tap();
        rig.Tap();
        // Presses one and two switch the fan off. The third must not pair with the second, or the
        // fan would be on again already; the fourth completes the new pair.
        Assert.Equal(1, rig.Count("ToggleAnimation > anim.enabled False"));
        rig.Tap();
        Assert.Equal(1, rig.Count("ToggleAnimation > anim.enabled True"));
    }

    [Fact]
    public void Pc_Locked_StopsParticles_ShakeOnlyLogs_UnlockRestartsThem()
    {
        var p = Computer();
        using var rig = p.Rig;
        rig.Runner.Step(5);
        rig.Lock();
        // No frame has run since the lock, so the resume itself must set the flag and stop the
        // particles.
        Assert.True(rig.Anim.GetBool("isLocked"));
        Assert.False(p.Particles.IsPlaying);
        rig.Controller.OnShakeEvent();
        Assert.Equal(0, rig.Controller.CurrentColorIndex);
        // Taps are ignored while locked.
        rig.DoubleTap();
        Assert.Equal(1f, rig.Anim.GetFloat("fanSpeed"));

        rig.Unlock();
        rig.Runner.Step(10);
        Assert.False(rig.Anim.GetBool("isLocked"));
        Assert.True(p.Particles.IsPlaying);
        // The computer has no named lock state: locking shows in "isLocked" alone, and the two
        // entries come from the start and from the unlock.
        Assert.Equal(new[] { "Unlock", "Unlock" }, rig.Entered);
        Assert.False(rig.Controller.IsLockscreen);
    }

    [Fact]
    public void Pc_UnlockWithTheFanOff_LeavesTheParticlesStopped()
    {
        var p = Computer();
        using var rig = p.Rig;
        rig.Runner.Step(20);
        rig.DoubleTap();
        rig.Lock();
        rig.Unlock();
        rig.Runner.Step(10);
        Assert.False(rig.Controller.IsLockscreen);
        // An unlock restarts the particles only while the fan runs, so the user's switch-off
        // outlasts a lock.
        Assert.False(p.Particles.IsPlaying);
    }

    [Fact]
    public void Pc_DebugSwitchOnAndroid_LocksInTheFirstFrame_FirstPollRunsTheLockedStep_StaysLocked()
    {
        var p = Computer(android: true, debug: true);
        using var rig = p.Rig;
        Assert.True(rig.Controller.IsLockscreen);
        // The debug switch sets the flag at once, but the locked step waits for the first poll, so
        // the particles still play in this frame.
        Assert.True(p.Particles.IsPlaying);
        // Brings the count to 9 frames, 0.45 s, just past the 0.4 s at which the first poll comes.
        rig.Runner.Step(8);
        Assert.True(rig.Anim.GetBool("isLocked"));
        Assert.False(p.Particles.IsPlaying);
        rig.Runner.Step(60);
        // The simulated phone was never locked, so 60 more frames of polls show that the debug
        // switch outweighs an open keyguard.
        Assert.True(rig.Controller.IsLockscreen);
        Assert.Equal(new[] { "Unlock" }, rig.Entered);
    }

    [Fact]
    public void Pc_TextureAnimationUnset_StopsTheStepWithAnError()
    {
        using var rig = new ControllerRig<PC_Emission_Controller_Script>((c, a, scene) =>
        {
            c.anim = a;
            c.materials.Add(new Material("Lit"));
            c.glassMaterial = new Material("Lit");
            c.colors.Add(Color.Red);
            c.particle = scene.CreateObject("Particles").AddComponent<ParticleSystem>();
            c.textureAnimation = null;
        });
        // The engine catches the exception and logs it, so the rig's constructor returns normally
        // and the log is the place to look.
        Assert.Contains(rig.Runner.Log.OfKind(LogKind.Exception), e => e.Message.Contains("NullReferenceException", StringComparison.Ordinal));
    }
}
