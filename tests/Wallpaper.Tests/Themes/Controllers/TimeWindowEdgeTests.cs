/*
 * Checks how far apart two presses may be and still count as a double tap, for a range of theme
 * controllers, and how often one controller polls the keyguard. A table maps each controller's
 * name to its window in seconds and to a factory that builds a rigged scene around it. The test
 * data crosses those names with the frame times and offsets; the theory turns a window into a
 * frame count, has the factory build the scene, and runs the delegate it gets back. That delegate
 * makes both presses and reads a sign of the double tap that differs by controller.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Particles;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Engine.Video;
using LiveWallpaper.Themes;

namespace Wallpaper.Tests.Themes.Controllers;

/// <summary>
/// Every double-tap and press window, at the frame times a phone or the player runs with: a second
/// press one frame inside the window is a double tap, a press exactly at its end or one frame past
/// it is not. Frame times are summed by the engine's own clock, so these are the sums a run sees.
/// </summary>
public class TimeWindowEdgeTests
{
    /// <summary>
    /// Each window in the table is a whole number of frames at each of these: 0.3 s is 15, 6, 3 and
    /// 18 frames. A new frame time must keep that true, or the theory's own guard fails.
    /// </summary>
    public static readonly float[] FrameTimes = { 0.02f, 0.05f, 0.1f, 1f / 60f };

    // Frames between two presses relative to the window's end: one inside, exactly on, one past.
    public static readonly int[] Offsets = { -1, 0, 1 };

    /// <summary>
    /// Returns the scenario without running it. The delegate disposes the rig when it ends, so it
    /// can be run only once, and the check has to read its result inside the using block.
    /// </summary>
    private static Func<bool> Presses<T>(ControllerRig<T> rig, int frames, Func<bool> doubleTapped, int button = 0) where T : Component, new()
    {
        return () =>
        {
            using (rig)
            {
                // Sixty frames are at least 1 s of game time (60 × 1/60), more than the longest
                // window of 0.6 s, so the first press cannot pair with a last-press time that
                // starts at zero.
                rig.Runner.Step(60);
                rig.Runner.Input.Click(270, 480, button);
                // A click is handled in the frame stepped after it. The first press falls in the
                // first of these frames and the second in the single step below, so the two are
                // exactly this many frames apart.
                rig.Runner.Step(frames);
                rig.Runner.Input.Click(270, 480, button);
                rig.Runner.Step();
                return doubleTapped();
            }
        };
    }

    private static (double Window, Func<float, int, Func<bool>> Make) Entry(double window, Func<float, int, Func<bool>> make) => (window, make);

    /// <summary>
    /// Each call of a factory builds a new scene, so no case sees state left by another. The window
    /// stands beside the factory because the theory derives the press distance from it.
    /// </summary>
    private static readonly Dictionary<string, (double Window, Func<float, int, Func<bool>> Make)> Components = new()
    {
        // The plain double tap (most theme scripts).
        ["HandsController"] = Entry(0.3, (ft, n) =>
        {
            var rig = new ControllerRig<HandsController>((c, a, _) => c.anim = a, android: false, frameTime: ft);
            return Presses(rig, n, () => rig.Entered.Contains("Unite"));
        }),
        ["ChangingPlanetController"] = Entry(0.2, (ft, n) =>
        {
            // Filled by the setup callback below and captured by the check, which runs only after
            // the presses.
            MeshRenderer planet = null!;
            var green = new Material("Lit");
            var rig = new ControllerRig<ChangingPlanetController>((c, _, scene) =>
            {
                c.ShakeDetectionThreshold = 100f;
                c.MinShakeInterval = 1f;
                planet = c.Planet = scene.CreateObject("Planet").AddComponent<MeshRenderer>();
                c.BG = scene.CreateObject("BG").AddComponent<MeshRenderer>();
                c.Atmos = scene.CreateObject("Atmos").AddComponent<MeshRenderer>();
                c.Planet_G = green;
                // The other slots share one different material, so the reference comparison below
                // succeeds only if the planet received Planet_G.
                c.BG_G = c.Atmos_G = c.Planet_B = c.BG_B = c.Atmos_B = c.Planet_R = c.BG_R = c.Atmos_R = c.Planet_Y = c.BG_Y = c.Atmos_Y = new Material("Lit");
            }, android: false, frameTime: ft);
            return Presses(rig, n, () => planet.SharedMaterial == green);
        }),
        ["AirCraftController"] = Entry(0.6, (ft, n) =>
        {
            var rig = new ControllerRig<AirCraftController>((c, a, _) => c.anim = a, android: false, frameTime: ft);
            return Presses(rig, n, () => !rig.Anim.Enabled);
        }),
        // Form A of the lock-reactive controllers, and its keyboard-and-mouse twin.
        ["Aztec_Controller"] = Entry(0.3, (ft, n) =>
        {
            var rig = new ControllerRig<Aztec_Controller>((c, a, _) => c.anim = a, frameTime: ft);
            return Presses(rig, n, () => rig.Entered.Contains("Double Tap to LW 2"));
        }),
        ["CardboardRocket_Controller"] = Entry(0.3, (ft, n) =>
        {
            var rig = new ControllerRig<CardboardRocket_Controller>((c, a, _) => c.anim = a, frameTime: ft);
            return Presses(rig, n, () => rig.Entered.Contains("Screen1_to_Screen2"));
        }),
        ["CartoonCatsController"] = Entry(0.3, (ft, n) =>
        {
            var rig = new ControllerRig<CartoonCatsController>((c, a, _) => c.anim = a, frameTime: ft);
            return Presses(rig, n, () => rig.Entered.Contains("DoubleTap"));
        }),
        ["doubleTapTest"] = Entry(0.3, (ft, n) =>
        {
            var rig = new ControllerRig<doubleTapTest>((c, a, _) => c.anim = a, android: false, frameTime: ft);
            // This controller is driven with button 1; the other entries use button 0.
            return Presses(rig, n, () => rig.Entered.Contains("DoubleTap"), button: 1);
        }),
        // Form B, with the swipe cancel.
        ["TransformerController"] = Entry(0.3, (ft, n) =>
        {
            var rig = new ControllerRig<TransformerController>((c, a, _) => c.anim = a, frameTime: ft);
            return Presses(rig, n, () => rig.Anim.GetBool("Open"));
        }),
        ["TransformerDualScreenController"] = Entry(0.6, (ft, n) =>
        {
            var rig = new ControllerRig<TransformerDualScreenController>((c, a, _) => c.anim = a, frameTime: ft);
            return Presses(rig, n, () => rig.Anim.GetBool("Activate"));
        }),
        // The glowing computer's own pair of presses.
        ["PC_Emission_Controller_Script"] = Entry(0.6, (ft, n) =>
        {
            var rig = new ControllerRig<PC_Emission_Controller_Script>((c, a, scene) =>
            {
                c.anim = a;
                c.materials.Add(new Material("Lit"));
                c.glassMaterial = new Material("Lit");
                c.colors.Add(new Color(1, 0, 0, 1));
                var particles = scene.CreateObject("Particles").AddComponent<ParticleSystem>();
                particles.PlayOnActivation = false;
                c.particle = particles;
                c.textureAnimation = scene.CreateObject("Screen").AddComponent<RecordingTextureAnimation>();
            }, frameTime: ft);
            // Only the start of the line is matched, so the result does not depend on what the
            // toggle reports after it.
            return Presses(rig, n, () => rig.Lines.Any(l => l.StartsWith("ToggleAnimation > ", StringComparison.Ordinal)));
        }),
        // The racing switch, with a window of its own.
        ["AnimateTexture"] = Entry(0.3, (ft, n) =>
        {
            var rig = new ControllerRig<AnimateTexture>((t, _, scene) =>
            {
                t.videoPlayer = scene.CreateObject("Video").AddComponent<MediaPlayer>();
                t.objectToRotate = scene.CreateObject("Wheel");
                t.one = new Material("Lit");
                t.two = new Material("Lit");
                t.three = new Material("Lit");
                t.highlight = scene.CreateObject("Highlight").AddComponent<MeshRenderer>();
                t.pngs = scene.CreateObject("Pngs");
                t.dirL = scene.CreateObject("Light").AddComponent<Light>();
            }, android: false, frameTime: ft);
            return Presses(rig, n, () => rig.Controller.RacingMode);
        }),
        // The watch's background.
        ["DiamondsWatch"] = Entry(0.3, (ft, n) =>
        {
            var second = new Material("Unlit");
            MeshRenderer background = null!;
            var rig = new ControllerRig<DiamondsWatch>((w, _, scene) =>
            {
                background = w.bG_Mesh = scene.CreateObject("bg").AddComponent<MeshRenderer>();
                // The second material is the expected one: a double tap has to move the background
                // from index 0 to index 1.
                w._materials = new[] { new Material("Unlit"), second };
                // Each row has one object for each value its place can take: 6 for the tens of
                // minutes (0 to 5), 3 for the tens of hours (0 to 2), 12 for the months.
                w.mins_zeros = Row(scene, 6);
                w.mins_decimals = Row(scene, 10);
                w.hours_zeros = Row(scene, 3);
                w.hours_decimals = Row(scene, 10);
                w.months = Row(scene, 12);
                w.day_zeros = Row(scene, 4);
                w.day_decimals = Row(scene, 10);
            }, android: false, frameTime: ft);
            return Presses(rig, n, () => background.SharedMaterial == second);
        }),
    };

    private static SceneObject?[] Row(Scene scene, int n) => Enumerable.Range(0, n).Select(i => (SceneObject?)scene.CreateObject("digit" + i)).ToArray();

    /// <summary>
    /// Only the name travels as test data, which keeps the cases readable in the test list; the
    /// theory looks the delegates up by it.
    /// </summary>
    public static IEnumerable<object[]> Cases()
    {
        foreach (var name in Components.Keys)
        {
            foreach (float ft in FrameTimes)
            {
                foreach (int offset in Offsets) yield return new object[] { name, ft, offset };
            }
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void SecondPress_InsideTheWindowIsADoubleTap_AtOrPastItsEndIsNot(string component, float frameTime, int offset)
    {
        var (window, make) = Components[component];
        // Rounding matters because a float frame time is slightly off: 0.3 / 0.1f is just below 3,
        // and a plain cast would give 2.
        int edge = (int)Math.Round(window / frameTime);
        // Guards the table: offset 0 means "exactly at the end" only if the window is a whole
        // number of frames. Going through decimal drops the float's noise, so 0.1f counts as 0.1.
        Assert.Equal(window, edge * (double)(decimal)frameTime, 6);
        int frames = edge + offset;

        bool doubleTap = make(frameTime, frames)();

        Assert.True(doubleTap == offset < 0, $"{component}: presses {frames} frames of {frameTime} s apart (window {window} s) {(doubleTap ? "made" : "made no")} double tap");
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.05f)]
    [InlineData(0.1f)]
    [InlineData(1f / 60f)]
    public void KeyguardPoll_WhileLocked_ComesInTheFirstFrameMoreThanFourTenthsOfASecondAfterTheLast(float frameTime)
    {
        using var rig = new ControllerRig<YellowRobotController>((c, a, _) => c.anim = a, frameTime: frameTime);
        rig.Lock();
        // At 0.1 s a frame the edge is 4 frames, so polls are expected 5 frames apart.
        int edge = (int)Math.Round(0.4 / frameTime);
        var pollFrames = new List<long>();
        // Runs for four expected gaps and two spare frames, 22 at 0.1 s, which is enough for four
        // polls and so three gaps.
        for (int i = 0; i < 4 * (edge + 1) + 2; i++)
        {
            int before = rig.KeyguardPolls;
            rig.Runner.Step();
            if (rig.KeyguardPolls > before) pollFrames.Add(rig.Engine.Clock.FrameCount);
        }
        var gaps = pollFrames.Zip(pollFrames.Skip(1), (a, b) => b - a).ToArray();
        // Needed because the check on all gaps below would pass on an empty array.
        Assert.True(gaps.Length >= 3, $"polls in frames {string.Join(", ", pollFrames)}");
        // Exactly 0.4 s after a poll is not yet more than 0.4 s: the poll comes one frame later.
        Assert.All(gaps, g => Assert.Equal(edge + 1, g));
    }
}
