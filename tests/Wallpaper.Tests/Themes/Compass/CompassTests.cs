/*
 * Tests the 3D compass and its UI counterpart against a simulated device compass. Build makes a
 * fresh engine, pins the heading, creates both compasses with their needles and "missing" messages
 * in one scene and returns them in a Rig; no frame has run yet, so each test decides how much time
 * passes. The tests cover the heading interval, the needle poses, a device without a compass,
 * editor mode and the reuse of tweens. Both compasses read the same device object, so one heading
 * change is expected to reach both needles.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Platform;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Engine.Tweening;
using LiveWallpaper.Engine.UI;
using LiveWallpaper.Host;
using LiveWallpaper.Themes;

namespace Wallpaper.Tests.Themes.Compass;

public class CompassTests
{
    /// <summary>
    /// Seconds per frame. The frame counts below depend on it: a heading update comes every five
    /// frames, because the timer must pass 0.4 s.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>
    /// Build sets the runner at once, but the other fields are filled by the scene callback, so
    /// they are usable only after LoadNow.
    /// </summary>
    private sealed class Rig
    {
        public FrameRunner Runner = null!;
        public LiveWallpaper.Themes.Compass Compass3D = null!;
        public CompassUI CompassUi = null!;
        public SceneObject Needle = null!, NeedleImage = null!, Missing3D = null!, MissingUi = null!;
        public DeviceCompass Device => DeviceCompass.Of(Runner.Engine);
    }

    /// <param name="compass">Whether the device has a compass; when it has, its heading is pinned to <paramref name="heading"/>.</param>
    private static Rig Build(bool compass, float heading = 0f, bool preview = false, PlatformKind platform = PlatformKind.DesktopPlayer, Action<Rig>? setup = null)
    {
        // This state belongs to the class and not to an engine, so a preview mode set by an
        // earlier test would otherwise carry over.
        AndroidWallpaperManager.ResetClassWideStateForTests();
        var g = new Rig { Runner = new FrameRunner(new EngineOptions { Platform = platform }, Frame) };
        // A fixed seed makes the random headings the same in every run, so the counts and ranges
        // checked below cannot vary.
        RandomNumbers.Of(g.Runner.Engine).Seed(5);
        var device = DeviceCompass.Of(g.Runner.Engine);
        // The device is prepared before the scene is loaded, so the components find its presence
        // and heading in place when they start.
        device.Present = compass;
        device.SetHeading(heading);
        g.Runner.Engine.Scenes.RegisterBuiltIn("C", s =>
        {
            var host = s.CreateObject("AndroidWallpaperManager").AddComponent<AndroidWallpaperManager>();
            // The mode is passed as text, not as a bool, and is set before either compass is
            // created.
            host.SetPreviewMode(preview ? "true" : "false");
            g.Needle = s.CreateObject("Needle");
            g.Missing3D = s.CreateObject("Missing3D");
            g.Compass3D = s.CreateObject("Compass").AddComponent<LiveWallpaper.Themes.Compass>();
            g.Compass3D.CompassNeedle = g.Needle;
            g.Compass3D.CompassMissingMessage = g.Missing3D;
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<UiCanvas>();
            g.NeedleImage = s.CreateObject("NeedleImage", canvas.Transform);
            var image = g.NeedleImage.AddComponent<UiImage>();
            g.MissingUi = s.CreateObject("MissingUi", canvas.Transform);
            g.CompassUi = canvas.AddComponent<CompassUI>();
            g.CompassUi.CompassNeedleImage = image;
            g.CompassUi.CompassMissingMessage = g.MissingUi;
            // The setup runs last, so it can override the wiring above, and still before the first
            // frame.
            setup?.Invoke(g);
        });
        g.Runner.Engine.Scenes.LoadNow("C");
        return g;
    }

    /// <summary>
    /// Compares by the angle between the two rotations, because different Euler triples can
    /// describe the same pose. Up to 0.1 degree of difference is accepted.
    /// </summary>
    private static void AssertRotation(Vector3 expectedEuler, Quaternion actual)
    {
        float angle = Angles.Between(Angles.FromEuler(expectedEuler), actual);
        Assert.True(angle < 0.1f, $"rotation differs from {expectedEuler} by {angle} degrees");
    }

    [Fact]
    public void Enabled_SwitchesTheCompassAndLocationOn_DisabledSwitchesThemOff()
    {
        var g = Build(compass: true);
        g.Runner.Step();
        Assert.True(g.Device.Enabled);
        Assert.True(LocationService.Of(g.Runner.Engine).IsRunning);
        // No frame runs between this line and the checks, so the switching off has to happen at
        // once and not in a later update.
        g.Compass3D.Enabled = false;
        Assert.False(g.Device.Enabled);
        Assert.False(LocationService.Of(g.Runner.Engine).IsRunning);
    }

    [Fact]
    public void WorkingCompass_AfterEachInterval_TurnsBothNeedlesToTheTrueHeading()
    {
        var g = Build(compass: true, heading: 30f);
        // Long enough for the availability check of the first second to finish and for a heading
        // update and its turn after it.
        g.Runner.StepSeconds(1.5);
        Assert.False(g.Compass3D.CompassNotAvailable);
        Assert.False(g.CompassUi.CompassNotAvailable);
        Assert.False(g.Missing3D.ActiveSelf);
        Assert.False(g.MissingUi.ActiveSelf);
        // The 3D needle adds 90 degrees to the heading on X and the image turns by the negative
        // heading on Z: 30 gives 120 and -30, and 200 below gives 290 and -200.
        AssertRotation(new Vector3(120f, 90f, -90f), g.Needle.Transform.LocalRotation);
        AssertRotation(new Vector3(0f, 0f, -30f), g.NeedleImage.Transform.LocalRotation);

        g.Device.SetHeading(200f);
        g.Runner.StepSeconds(1.0);
        Assert.Equal(200f, g.Compass3D.TargetRotation);
        AssertRotation(new Vector3(290f, 90f, -90f), g.Needle.Transform.LocalRotation);
        AssertRotation(new Vector3(0f, 0f, -200f), g.NeedleImage.Transform.LocalRotation);
    }

    [Fact]
    public void DebugMode_Rotation90_SettlesAtTheStatedPoses()
    {
        // The device heading of 10 differs from the debug rotation on purpose: it would give 100
        // and -10, while the expected 180 and -90 come only from the debug value of 90.
        var g = Build(compass: true, heading: 10f, setup: r =>
        {
            r.Compass3D.DebugMode = true;
            r.Compass3D.DebugRotation = 90;
            r.CompassUi.DebugMode = true;
            r.CompassUi.DebugRotation = 90;
        });
        g.Runner.StepSeconds(1.0);
        AssertRotation(new Vector3(180f, 90f, -90f), g.Needle.Transform.LocalRotation);
        AssertRotation(new Vector3(0f, 0f, -90f), g.NeedleImage.Transform.LocalRotation);
    }

    [Fact]
    public void HeadingUpdate_ComesOnlyOnceTheTimerIsStrictlyAboveTheInterval()
    {
        // Frames of 0.1 s: after 4 frames the timer is 0.4 (not above 0.4), the 5th frame updates.
        var g = Build(compass: true, heading: 45f);
        // Kept so that the needle itself, and not just its target, can be shown to rest until the
        // first update.
        var before = g.Needle.Transform.LocalRotation;
        g.Runner.Step(4);
        Assert.Equal(0f, g.Compass3D.TargetRotation);
        Assert.Equal(before, g.Needle.Transform.LocalRotation);
        g.Runner.Step(1);
        Assert.Equal(45f, g.Compass3D.TargetRotation);
        // The surplus is dropped: the next update again needs five frames.
        g.Device.SetHeading(60f);
        // Had the extra 0.1 s been carried over, the timer would reach 0.5 in this fourth frame
        // and the update would come one frame early.
        g.Runner.Step(4);
        Assert.Equal(45f, g.Compass3D.TargetRotation);
        g.Runner.Step(1);
        Assert.Equal(60f, g.Compass3D.TargetRotation);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void NoCompass_UiShowsTheMessage_3DShowsItOnlyInPreview(bool preview, bool shown3D)
    {
        // The 3D compass hides its message at start; the UI one leaves it as the scene has it (hidden).
        var g = Build(compass: false, preview: preview, setup: r => r.MissingUi.SetActive(false));
        // Half a second is too early for a verdict, so both messages are still hidden. After 1.5 s
        // in total both compasses report that none is available.
        g.Runner.StepSeconds(0.5);
        Assert.False(g.MissingUi.ActiveSelf || g.Missing3D.ActiveSelf);
        g.Runner.StepSeconds(1.0);
        Assert.True(g.Compass3D.CompassNotAvailable);
        Assert.True(g.CompassUi.CompassNotAvailable);
        Assert.True(g.MissingUi.ActiveSelf);
        // Both compasses reach the same verdict; only the 3D one also asks for preview mode before
        // it shows its message.
        Assert.Equal(shown3D, g.Missing3D.ActiveSelf);
    }

    [Fact]
    public void NoCompass_NeedlesTurnToRandomHeadings()
    {
        var g = Build(compass: false);
        // Waits until the first second is over, after which the needles take random headings
        // instead of the device's.
        g.Runner.StepSeconds(1.2);
        var ui = new HashSet<float>();
        var needle = new HashSet<float>();
        for (int i = 0; i < 20; i++)
        {
            // Five frames bring one new heading, so the loop samples twenty of them.
            g.Runner.Step(5);
            Assert.InRange(g.CompassUi.TargetRotation, 0f, 360f);
            ui.Add(g.CompassUi.TargetRotation);
            float h = g.Compass3D.TargetRotation;
            // The X Euler angle of a rotation lies in [0, 90] or [270, 360).
            Assert.True(h is >= 0f and <= 90.01f or >= 269.99f and < 360f, $"heading {h}");
            needle.Add(h);
        }
        // More than 15 different values out of 20 leaves room for a few repeats, yet fails if the
        // needles stand still or switch between a few headings.
        Assert.True(ui.Count > 15 && needle.Count > 15);
    }

    [Fact]
    public void CompassUI_SilentCompass_NoReadingWithinTheFirstSecond_StaysUnavailable()
    {
        // The compass reports itself on but has delivered nothing: switch it off before the first
        // reading by having it missing until the test has run, then present afterwards.
        var g = Build(compass: true, heading: 50f);
        // No frame has run since Build, so the compasses never get a reading before the device
        // disappears.
        g.Device.Present = false;
        g.Runner.StepSeconds(1.2);
        Assert.True(g.CompassUi.CompassNotAvailable);
        g.Device.Present = true;
        // The device is back with its heading of 50, but the verdict is final: the message stays
        // and the target does not take that heading.
        g.Runner.StepSeconds(2.0);
        Assert.True(g.CompassUi.CompassNotAvailable);
        Assert.True(g.MissingUi.ActiveSelf);
        Assert.NotEqual(50f, g.CompassUi.TargetRotation);
    }

    [Fact]
    public void Editor_NeedlesDriftForwardBySmallRandomSteps()
    {
        var g = Build(compass: true, heading: 100f, platform: PlatformKind.Editor);
        // The target starts at 0, so the first difference is measured from there.
        float last = 0f;
        for (int i = 0; i < 10; i++)
        {
            g.Runner.Step(5);
            float h = g.CompassUi.TargetRotation;
            // Repeat wraps the difference into one turn, so a step across north still counts as
            // forward: from 355 to 3 is -352, which becomes 8.
            Assert.InRange(Angles.Repeat(h - last, 360f), 0f, 10f);
            last = h;
        }
        // The device heading of 100 is not used in the editor, although a compass is present.
        Assert.NotEqual(100f, g.Compass3D.TargetRotation);
    }

    [Fact]
    public void Tweens_AreRecycled_SoRunningForLongDoesNotGrowThem()
    {
        var g = Build(compass: true, heading: 10f);
        // The first five seconds let the pool reach its working size, so the growth measured
        // afterwards is not the warm-up.
        g.Runner.StepSeconds(5.0);
        var runner = TweenRunner.Of(g.Runner.Engine);
        int pooled = runner.PooledCount;
        g.Runner.StepSeconds(20.0);
        // Two needles need at most two running tweens. Twenty seconds bring about forty further
        // updates, so a tween that was not returned to the pool would soon exceed the allowance of
        // two.
        Assert.True(runner.ActiveCount <= 2);
        Assert.True(runner.PooledCount <= pooled + 2);
    }
}
