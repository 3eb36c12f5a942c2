/*
 * Tests a touch ripple, which writes its centre, radius and strength to a material, and a
 * component that keeps an object under the pointer. The ripple tests share a rig that steps once
 * to run the start; they then send touches, step frames and read the material back, so they check
 * what the shader would receive. Positions are fractions of the 540 × 960 screen, and a new ripple
 * needs enough distance from the last one. The follow tests build their own camera and object and
 * verify the result by projecting it back to the screen.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Input;
using LiveWallpaper.Themes;
using TreskDesign;

namespace Wallpaper.Tests.Overlay;

public class RippleAndFollowTests
{
    /// <summary>
    /// Owns the runner and disposes it. The material begins without ripple properties, so
    /// HasProperty tells whether a ripple has ever been written.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly FrameRunner Runner;
        public readonly RippleController Ripple;
        public readonly Material Material = new(RippleShader.Name);
        public readonly Camera Camera;

        public void Dispose() => Runner.Dispose();

        public Rig(float frameTime = 1f / 60f, bool withMaterial = true, float frequency = 1f)
        {
            Runner = new FrameRunner(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960 }, frameTime);
            var cam = Runner.Engine.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            Camera = cam.AddComponent<Camera>();
            Ripple = Runner.Engine.CreateObject("Ripple").AddComponent<RippleController>();
            if (withMaterial) Ripple.rippleMaterial = Material;
            // Assigned before the step below, so the component has its frequency and material from
            // its first frame on.
            Ripple.rippleFrequency = frequency;
            Runner.Step();
        }

        public Vector4 Center => Material.GetVector(RippleController.RippleCenterProperty);

        public float Radius => Material.GetFloat(RippleController.RippleRadiusProperty);

        public float Strength => Material.GetFloat(RippleController.RippleStrengthProperty);
    }

    [Fact]
    public void Start_TakesTheMainCamera()
    {
        using var rig = new Rig();
        Assert.Same(rig.Camera, rig.Ripple._camera);
    }

    /// <summary>
    /// In screen fractions, (540, 0) is exactly 1 away and starts a ripple, so the limit is
    /// inclusive; (500, 100) is about 0.93 away and does not.
    /// </summary>
    [Theory]
    // The last ripple starts at the bottom-left corner: the screen centre is 0.71 away, under the travel of 1.
    [InlineData(270f, 480f, false)]
    [InlineData(520f, 940f, true)]
    [InlineData(540f, 0f, true)]
    [InlineData(500f, 100f, false)]
    public void FirstTouch_StartsARippleOnlyAtLeastOneScreenUnitFromTheCorner(float x, float y, bool starts)
    {
        // A fresh rig per case matters, because an earlier ripple would move the point from which
        // the distance is measured.
        using var rig = new Rig();
        rig.Runner.Input.TouchDown(x, y);
        rig.Runner.Step();
        Assert.Equal(starts, rig.Material.HasProperty(RippleController.RippleCenterProperty));
        Assert.Equal(starts, rig.Ripple._rippleStrength > 0f);
        if (starts) Assert.Equal(new Vector4(x / 540f, y / 960f, 0f, 0f), rig.Center);
    }

    [Fact]
    public void Ripple_DecaysAndSpreads_ThenStopsWithTheLastValuesWritten()
    {
        // 0.3 s frames: strength 1 → 0.4 → -0.2, radius 0.6 → 1.2; then nothing changes.
        using var rig = new Rig(frameTime: 0.3f);
        int finger = rig.Runner.Input.TouchDown(530f, 950f);
        rig.Runner.Step();
        // The touch's own frame already applies one step: strength 1 - 2 × 0.3 = 0.4 and radius 2
        // × 0.3 = 0.6.
        Assert.Equal(0.4f, rig.Strength, 5);
        Assert.Equal(0.6f, rig.Radius, 5);
        rig.Runner.Input.TouchUp(finger);
        rig.Runner.Step();
        // Strength was still above zero when the frame began, so a full step is taken and it
        // overshoots to -0.2 without being clamped.
        Assert.Equal(-0.2f, rig.Strength, 5);
        Assert.Equal(1.2f, rig.Radius, 5);
        rig.Runner.Step(5);
        Assert.Equal(-0.2f, rig.Strength, 5);
        Assert.Equal(1.2f, rig.Radius, 5);
        Assert.Equal(rig.Ripple._rippleStrength, rig.Strength);
    }

    [Fact]
    public void Ripple_WithTheDefaults_LivesHalfASecond()
    {
        using var rig = new Rig();
        int finger = rig.Runner.Input.TouchDown(530f, 950f);
        rig.Runner.Step();
        rig.Runner.Input.TouchUp(finger);
        int frames = 1;
        // The cap of 100 frames makes a ripple that never fades fail the test instead of hanging
        // it.
        while (rig.Ripple._rippleStrength > 0f && frames < 100)
        {
            rig.Runner.Step();
            frames++;
        }
        // Each frame takes 2/60 from the strength, so 30 frames use up 1; a rounding remainder can
        // cost a 31st frame, which brings the radius to about 1.03.
        Assert.InRange(frames, 30, 31);
        Assert.InRange(rig.Radius, 0.99f, 1.04f);
    }

    [Fact]
    public void FingerHeldStill_StartsNoFurtherRipple()
    {
        using var rig = new Rig();
        rig.Runner.Input.TouchDown(530f, 950f);
        // One second is twice a ripple's life: a finger at rest has travelled no distance, so
        // nothing follows the first ripple.
        rig.Runner.StepSeconds(1);
        Assert.True(rig.Ripple._rippleStrength <= 0f);
        Assert.Equal(new Vector2(530f / 540f, 950f / 960f), rig.Ripple.LastRipplePosition);
    }

    [Fact]
    public void FrequencyTen_DragAcrossTheScreen_StartsARippleEveryTenthOfIt()
    {
        using var rig = new Rig(frequency: 10f);
        // The first centre is x = 0, because the press at half height is already 0.5 away from the
        // corner, above the 0.1 needed here.
        rig.Runner.Input.Press(0f, 480f);
        var centres = new List<float>();
        for (int k = 0; k <= 54; k++)
        {
            rig.Runner.Input.Move(k * 10f, 480f);
            rig.Runner.Step();
            float u = rig.Center.X;
            // The centre stays the same while a ripple runs, so just changes are collected.
            if (rig.Material.HasProperty(RippleController.RippleCenterProperty) && (centres.Count == 0 || centres[^1] != u)) centres.Add(u);
            if (rig.Radius == 0f) Assert.Fail("a ripple was written with radius 0 after its frame's growth");
        }
        // 10 pixels of 540 a step: every sixth step passes a tenth of the width.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i * 60f / 540f), centres);
    }

    [Fact]
    public void NewRippleMidRun_RestartsFromTheStart()
    {
        using var rig = new Rig();
        int finger = rig.Runner.Input.TouchDown(530f, 950f);
        rig.Runner.Step(10);
        // The jump across the screen is about 1.37 in screen fractions, enough for a new ripple
        // while the first still runs.
        rig.Runner.Input.TouchMove(finger, 10f, 10f);
        rig.Runner.Step();
        // One frame's worth of change from strength 1 and radius 0, with nothing left of the ten
        // frames before.
        Assert.Equal(1f - 2f / 60f, rig.Strength, 4);
        Assert.Equal(2f / 60f, rig.Radius, 4);
        Assert.Equal(new Vector4(10f / 540f, 10f / 960f, 0f, 0f), rig.Center);
    }

    [Fact]
    public void Pointer_HeldWithoutTouches_StartsRipplesToo()
    {
        using var rig = new Rig();
        rig.Runner.Input.Press(535f, 955f);
        rig.Runner.Step();
        Assert.True(rig.Ripple._rippleStrength > 0f);
    }

    [Fact]
    public void NoMaterial_LogsAnErrorInEveryFrameWithSomethingToWrite()
    {
        using var rig = new Rig(withMaterial: false);
        int finger = rig.Runner.Input.TouchDown(530f, 950f);
        rig.Runner.Step(3);
        Assert.Equal(3, rig.Runner.Log.Entries.Count(e => e.Kind == LogKind.Exception));
        // The lifted finger is still listed in the frame it ends, so that frame tries once more.
        rig.Runner.Input.TouchUp(finger);
        rig.Runner.Step(5);
        // That fourth try fails the same way: counted with the muted repeats, not logged again.
        Assert.Equal(3, rig.Runner.Log.Entries.Count(e => e.Kind == LogKind.Exception));
        Assert.Equal(1, rig.Runner.Engine.Faults.MutedCount);
    }

    [Fact]
    public void RippleShader_IsAddedToTheCatalogByName()
    {
        using var rig = new Rig();
        RippleShader.Register(rig.Runner.Engine);
        Assert.True(ShaderCatalog.For(rig.Runner.Engine).TryGet(RippleShader.Name, out var def));
        foreach (var uniform in new[] { "_RippleCenter", "_RippleRadius", "_RippleStrength", "_MainTex" })
        {
            Assert.Contains("uniform", def.FragmentSource, StringComparison.Ordinal);
            Assert.Contains(uniform, def.FragmentSource, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The camera is moved and turned so that a placement ignoring its pose would fail. Without a
    /// target set, the component's own object is the one expected to move.
    /// </summary>
    private static (FrameRunner Runner, Camera Camera, TouchFollow Follow, SceneObject Target) Follower(bool setTarget)
    {
        var runner = new FrameRunner(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var cam = runner.Engine.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(1f, 2f, -10f);
        cam.Transform.LocalEulerAngles = new Vector3(10f, 20f, 0f);
        var camera = cam.AddComponent<Camera>();
        var followObject = runner.Engine.CreateObject("Follow");
        var follow = followObject.AddComponent<TouchFollow>();
        var target = setTarget ? runner.Engine.CreateObject("Ball") : followObject;
        if (setTarget) follow.target = target;
        runner.Step();
        return (runner, camera, follow, target);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TouchFollow_PointerHeld_PutsTheTargetFiveUnitsInFrontOfTheMainCameraUnderIt(bool setTarget)
    {
        var (runner, camera, follow, target) = Follower(setTarget);
        Assert.Same(camera, follow.theCamera);
        runner.Input.Press(100f, 200f);
        runner.Step();
        // Projecting back checks the placement for any camera pose; Z is the depth in front of the
        // camera.
        Vector3 s = camera.WorldToScreenPoint(target.Transform.Position);
        Assert.Equal(100f, s.X, 2);
        Assert.Equal(200f, s.Y, 2);
        Assert.Equal(5f, s.Z, 3);
    }

    [Fact]
    public void TouchFollow_Released_TheTargetStays()
    {
        var (runner, _, _, target) = Follower(true);
        Vector3 rest = target.Transform.Position;
        // Moving without a press must leave the target alone.
        runner.Input.Move(300f, 300f);
        runner.Step();
        Assert.Equal(rest, target.Transform.Position);
        runner.Input.Press(100f, 200f);
        runner.Step();
        Vector3 put = target.Transform.Position;
        // The release happens elsewhere on the screen; the target must keep the place it had while
        // held and not jump there.
        runner.Input.Release(400f, 900f);
        runner.Step(3);
        Assert.Equal(put, target.Transform.Position);
    }
}
