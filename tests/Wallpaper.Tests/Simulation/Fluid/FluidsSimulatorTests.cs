/*
 * Checks the fluid simulator through its public state, its log lines and the material it feeds. A
 * test builds a FluidFixture, whose configure callback sets fields before the simulator starts,
 * then queues pointer input or changes fields and steps the runner to let frames pass. Grid sizes
 * are asserted straight after construction, while display textures and arrow positions are read
 * after a frame has run. Several expected numbers rest on the simulator's default settings, so a
 * changed default shows up here as well.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Compute;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Simulation;

namespace Wallpaper.Tests.Simulation.Fluid;

public class FluidsSimulatorTests
{
    /// <summary>
    /// The height is simResolution / 8, rounded with halves going to the even number, times 8, and
    /// at least 8. So 20 gives 2.5, then 2, then 16, while 28 gives 3.5, then 4, then 32. For 4 the
    /// quotient 0.5 rounds to 0 and the lower limit of 8 takes over, as it does for 0.
    /// </summary>
    [Theory]
    [InlineData(20, 16)]
    [InlineData(28, 32)]
    [InlineData(36, 32)]
    [InlineData(68, 64)]
    [InlineData(12, 16)]
    [InlineData(4, 8)]
    [InlineData(0, 8)]
    public void Start_SimResolution_RoundsToMultipleOfEightHalvesToEven(int simResolution, int height)
    {
        var f = new FluidFixture(configure: s => s.simResolution = simResolution);
        Assert.Equal(height, f.Simulator.SimSize.Height);
        Assert.Equal(height, f.Simulator.VelocityRead!.Height);
    }

    [Fact]
    public void Start_PortraitPhoneWithDefaults_GivesTheDocumentedGridAndEffectSizes()
    {
        // The width follows the screen's aspect of 1080 / 2400 = 0.45 and is rounded to eights
        // too: 64 × 0.45 = 28.8 becomes 32, and 1024 × 0.45 = 460.8 becomes 464.
        var f = new FluidFixture(1080, 2400, s => { s.simResolution = 64; s.dyeResolution = 1024; });
        var s = f.Simulator;
        Assert.Equal((32, 64), s.SimSize);
        Assert.Equal((464, 1024), s.DyeSize);
        // A quarter of the dye size in both directions.
        Assert.Equal((116, 256), (s.BloomPrefilter!.Width, s.BloomPrefilter.Height));
        // A fifth of the dye size would be 92.8 by 204.8; the fractions are dropped. The final
        // sunrays texture below has the full dye size again.
        Assert.Equal((92, 204), (s.SunraysMask!.Width, s.SunraysMask.Height));
        Assert.Equal((464, 1024), (s.SunraysFinal!.Width, s.SunraysFinal.Height));
        Assert.Equal("FluidSimRT_464x1024_ArgbHalf", s.DyeRead!.Name);
        // The half-float texture format and this flag are separate: the textures are ArgbHalf
        // while the flag stays off.
        Assert.False(s.useHalfFloatPrecision);
        Assert.Equal(0.45f, s.aspectRatio, 4);
        Assert.Contains("aspectRatio: 0.45", f.Runner.Log.Messages);
        Assert.Contains("FluidSimulator Android: Forcing format ArgbHalf with Float shader math", f.Runner.Log.Messages);
        // The quad is 10 units high and 10 × 0.45 = 4.5 wide, so the picture keeps the aspect of
        // the screen.
        Assert.Equal(new Vector3(2 * 5 * 0.45f, 10, 1), f.Quad.Transform.LocalScale);
        Assert.Equal(60, f.Runner.Engine.Clock.TargetFrameRate);
        Assert.Equal(13, s.KernelIds.Count);
    }

    /// <summary>
    /// The resolution setting stays the height when the screen is wide. 64 × 1920 / 1080 = 113.8
    /// rounds to 112, and 1024 × 1920 / 1080 = 1820.4 rounds to 1824, the nearest multiples of 8.
    /// </summary>
    [Fact]
    public void Start_LandscapeScreen_GivesWideGrids()
    {
        var f = new FluidFixture(1920, 1080, s => { s.simResolution = 64; s.dyeResolution = 1024; });
        Assert.Equal((112, 64), f.Simulator.SimSize);
        Assert.Equal((1824, 1024), f.Simulator.DyeSize);
    }

    /// <summary>
    /// The expected counts equal distance × 2400 / 64, rounded and capped at 5. A distance of 0.03
    /// is 72 pixels, or 1.125, giving 1; 0.05 gives 1.875, so 2; 0.133 gives 4.99, so 5; 0.5 would
    /// be 18.75 and meets the cap.
    /// </summary>
    [Theory]
    [InlineData(0.03f, 1)]
    [InlineData(0.05f, 2)]
    [InlineData(0.1f, 4)]
    [InlineData(0.133f, 5)]
    [InlineData(0.5f, 5)]
    public void SplatCount_MovementOnTallScreen_FollowsTheDivisorOf64(float distance, int expected)
    {
        var f = new FluidFixture(1080, 2400, s => s.dyeResolution = 1024);
        Assert.Equal(expected, f.Simulator.SplatCount(distance, 2400));
    }

    /// <summary>
    /// With a radius of zero even a movement of 0.01 × 240 = 2.4 pixels must give the upper limit
    /// of 5, so the number of splats stays finite.
    /// </summary>
    [Fact]
    public void SplatCount_ZeroRadius_ClampsToFive()
    {
        var f = new FluidFixture(configure: s => s.splatRadius = 0f);
        Assert.Equal(5, f.Simulator.SplatCount(0.01f, 240));
    }

    /// <summary>
    /// Follows one drag from the input to its effects: the press and release lines in the log, the
    /// splats between them, and values above 0.01 in both the dye and the velocity texture.
    /// </summary>
    [Fact]
    public void Drag_OnScreen_InjectsDyeAndVelocityAndLogsTheSplats()
    {
        var f = new FluidFixture();
        f.Drag(20, 60, 80, 180);
        var log = f.Runner.Log.Messages;
        Assert.Contains("Mouse down - Starting to count splats", log);
        // The prefix alone would also match a drag that added nothing, so the zero total is ruled
        // out explicitly.
        Assert.Contains(log, m => m.StartsWith("Mouse up - Total splats added: ", StringComparison.Ordinal) && m != "Mouse up - Total splats added: 0");
        Assert.Contains(log, m => m.StartsWith("numSplats: ", StringComparison.Ordinal));
        Assert.Contains("AddSplat", log);
        Assert.Contains(log, m => m.StartsWith("currentDt: ", StringComparison.Ordinal) && m.EndsWith(" - 0.016", StringComparison.Ordinal));
        Assert.True(FluidFixture.MaxAbs(f.Simulator.DyeRead, 3) > 0.01f);
        Assert.True(FluidFixture.MaxAbs(f.Simulator.VelocityRead, 2) > 0.01f);
        // The hue starts at 0 and stays there without a splat, as the test of the motionless press
        // shows; a positive value means that splats moved it on.
        Assert.True(f.Simulator.CurrentSplatHue > 0f);
        Assert.Equal(0, f.Errors);
        // The dye fades but stays finite as the fluid runs on.
        f.Runner.Step(120);
        var dye = RandomWriteTextures.GetData(f.Simulator.DyeRead)!;
        Assert.All(dye.Data, v => Assert.True(float.IsFinite(v)));
    }

    /// <summary>
    /// A splat needs movement between frames while the button is down. A click that begins and ends
    /// in one frame has no such movement, and neither has a press held still for five frames.
    /// </summary>
    [Fact]
    public void Press_HeldStillOrDownAndUpInOneFrame_MakesNoSplat()
    {
        var f = new FluidFixture();
        // The pointer is brought to the spot and given a frame first, so the click starts from a
        // pointer that already rests there.
        f.Runner.Input.Move(50, 50);
        f.Runner.Step();
        f.Runner.Input.Click(50, 50);
        f.Runner.Step();
        f.Runner.Input.Press(50, 50);
        f.Runner.Step(5);
        Assert.DoesNotContain("AddSplat", f.Runner.Log.Messages);
        Assert.Equal(0f, f.Simulator.CurrentSplatHue);
    }

    /// <summary>
    /// Leaving the screen ends the hold although the button was never released. Coming back with
    /// the button still down must not resume it, or the jump from the edge to the new position
    /// would paint a streak.
    /// </summary>
    [Fact]
    public void Pointer_LeavesTheScreenWhileHeld_EndsTheHoldWithoutMouseUpLine()
    {
        var f = new FluidFixture();
        f.Runner.Input.Move(50, 50);
        f.Runner.Step();
        f.Runner.Input.Press(50, 50);
        f.Runner.Step();
        Assert.True(f.Simulator.IsMouseDown);
        // A negative X lies left of the screen, whose coordinates begin at 0.
        f.Runner.Input.Move(-5, 50);
        f.Runner.Step();
        Assert.False(f.Simulator.IsMouseDown);
        f.Runner.Input.Move(60, 90);
        f.Runner.Step();
        Assert.DoesNotContain(f.Runner.Log.Messages, m => m.StartsWith("Mouse up", StringComparison.Ordinal));
        Assert.DoesNotContain("AddSplat", f.Runner.Log.Messages);
    }

    [Fact]
    public void NoComputeShader_LogsOnceAndFramesRunWithoutExceptions()
    {
        var f = new FluidFixture(withShader: false);
        f.Drag(20, 60, 80, 180);
        f.Runner.Step(5);
        // Single fails on a second match, so the message may appear only once over the whole drag
        // and the frames after it.
        Assert.Single(f.Runner.Log.Messages, m => m == "FluidCompute shader not assigned!");
        Assert.DoesNotContain(f.Runner.Log.Entries, e => e.Kind == LogKind.Exception);
    }

    /// <summary>
    /// Leaves out one kernel and keeps the others in their order. The drag then asks for the
    /// missing one, which has to end in a log line while the frame goes on.
    /// </summary>
    [Fact]
    public void ShaderWithoutSplat_ReportsTheKernelAtEachDispatchAndGoesOn()
    {
        var kernels = FluidKernels.Names.Where(n => n != "Splat").ToArray();
        var f = new FluidFixture(kernels: kernels);
        f.Drag(20, 60, 80, 180, steps: 2);
        Assert.Contains("Kernel Splat not found!", f.Runner.Log.Messages);
        Assert.DoesNotContain(f.Runner.Log.Entries, e => e.Kind == LogKind.Exception);
    }

    /// <summary>
    /// Covers four settings in turn: effects on, effects switched off, bloom disabled together with
    /// zero iterations, and bloom enabled with zero iterations. An effect that is off gets the
    /// shared black texture, so the material always has something to sample.
    /// </summary>
    [Fact]
    public void Display_DefaultsAndEffectsOff_GetBlackTexturesAndZeroIntensity()
    {
        var on = new FluidFixture();
        on.Runner.Step();
        Assert.Same(on.Simulator.DyeRead, on.Material.GetTexture("_MainTex"));
        Assert.Same(on.Simulator.BloomBlurEtapes![1], on.Material.GetTexture("_BloomTex"));
        Assert.Same(on.Simulator.SunraysFinal, on.Material.GetTexture("_SunraysTex"));
        Assert.Equal(0.8f, on.Material.GetFloat("_BloomIntensity"));

        // Here bloomEffect keeps its default and only the intensity is 0, which must count as off.
        var off = new FluidFixture(configure: s => { s.bloomIntensity = 0f; s.sunraysEffect = false; });
        off.Runner.Step();
        Assert.Same(RandomWriteTextures.Black, off.Material.GetTexture("_BloomTex"));
        Assert.Same(RandomWriteTextures.Black, off.Material.GetTexture("_SunraysTex"));
        Assert.Equal(0f, off.Material.GetFloat("_BloomIntensity"));

        var noBloom = new FluidFixture(configure: s => { s.bloomEffect = false; s.bloomIterations = 0; });
        noBloom.Runner.Step();
        Assert.Equal(0f, noBloom.Material.GetFloat("_BloomIntensity"));

        // With no blur pass there is no blurred result to show, so the prefiltered texture is
        // displayed directly.
        var zeroIterations = new FluidFixture(configure: s => s.bloomIterations = 0);
        zeroIterations.Runner.Step();
        Assert.Same(zeroIterations.Simulator.BloomPrefilter, zeroIterations.Material.GetTexture("_BloomTex"));
    }

    /// <summary>
    /// The default ratio is 4, as the portrait test shows with 464 and 116. Halving it to 2 has to
    /// double the width at the next frame without a restart or Apply.
    /// </summary>
    [Fact]
    public void Bloom_RatioChangedAtRunTime_RemakesTheBloomTexturesNextFrame()
    {
        var f = new FluidFixture(configure: s => s.dyeResolution = 128);
        int before = f.Simulator.BloomPrefilter!.Width;
        f.Simulator.bloomResolutionRatio = 2;
        f.Runner.Step();
        Assert.Equal(before * 2, f.Simulator.BloomPrefilter!.Width);
        Assert.Equal(before * 2, f.Simulator.BloomBlurEtapes![1]!.Width);
    }

    /// <summary>
    /// The textures are not made while the effect is off, so switching it on later has to create
    /// them before the first sunrays pass.
    /// </summary>
    [Fact]
    public void Sunrays_SwitchedOnAfterStart_MakesItsTexturesInsteadOfFailing()
    {
        var f = new FluidFixture(configure: s => s.sunraysEffect = false);
        Assert.Null(f.Simulator.SunraysMask);
        f.Simulator.sunraysEffect = true;
        f.Runner.Step();
        Assert.NotNull(f.Simulator.SunraysMask);
        Assert.Same(f.Simulator.SunraysFinal, f.Material.GetTexture("_SunraysTex"));
        Assert.Equal(0, f.Errors);
    }

    /// <summary>
    /// The default grid is 16 by 16. An arrow Arrow_i_j sits at index i × 16 + j, so Arrow_1_1 is
    /// 17 and Arrow_15_15 is 255.
    /// </summary>
    [Fact]
    public void VelocityArrows_DefaultGrid_Makes256NamedArrowsPlacedAtTheirCells()
    {
        var f = new FluidFixture();
        var arrows = f.Simulator.VelocityArrows;
        Assert.Equal(256, arrows.Count);
        Assert.Equal("Arrow_0_0", arrows[0].SceneObject.Name);
        Assert.Equal("Arrow_1_1", arrows[17].SceneObject.Name);
        Assert.Equal("Arrow_15_15", arrows[255].SceneObject.Name);
        Assert.Equal("VelocityArrows", arrows[0].Transform.Parent!.SceneObject.Name);
        Assert.Equal(0.02f, arrows[0].StartWidth);
        Assert.Equal(0.01f, arrows[0].EndWidth);
        f.Runner.Step();
        // Cell 1 of 16 starts at 1 / 16 = 0.0625 of the viewport in both directions. The depth of
        // 10 is measured from the camera and lands on world Z 0.
        var expected = f.Camera.ViewportToWorldPoint(new Vector3(0.0625f, 0.0625f, 10f));
        Assert.True(Vector3.Distance(expected, arrows[17].GetPosition(0)) < 1e-4f);
        Assert.Equal(0f, arrows[17].GetPosition(0).Z, 4);
        // The hue of the last arrow is 15 / 16 = 0.9375.
        var last = MathX.HsvToRgb(0.9375f, 0.8f, 0.9f);
        Assert.Equal(last, arrows[255].StartColor);
    }

    /// <summary>
    /// Size zero and switched off differ: with size zero the parent object is still made but stays
    /// empty, while the switched-off field makes no parent at all.
    /// </summary>
    [Fact]
    public void VelocityArrows_GridZeroOrOff_MakeNoArrows()
    {
        var zero = new FluidFixture(configure: s => s.velocityGridSize = 0);
        Assert.NotNull(zero.Runner.Engine.FindObject("VelocityArrows"));
        Assert.Empty(zero.Simulator.VelocityArrows);
        zero.Runner.Step(2);
        var off = new FluidFixture(configure: s => s.showVelocityField = false);
        Assert.Null(off.Runner.Engine.FindObject("VelocityArrows"));
        Assert.Equal(0, zero.Errors + off.Errors);
    }

    /// <summary>
    /// One point is added per frame while the button is held, so four frames give four points. The
    /// release empties the line but keeps the object, which is why the same reference can be read
    /// again.
    /// </summary>
    [Fact]
    public void DebugTrace_HeldPointer_AddsAPointEachFrameAndEmptiesOnRelease()
    {
        var f = new FluidFixture();
        f.Runner.Input.Press(54, 120);
        f.Runner.Step(4);
        var line = f.Simulator.DebugLine!;
        Assert.Equal(4, line.PositionCount);
        Assert.Equal(0f, line.GetPosition(0).Z, 4);
        // The green and blue parts are 235 / 255 and 4 / 255.
        Assert.Equal(new Color(1f, 0.92156863f, 0.015686275f, 1f), line.StartColor);
        f.Runner.Input.Release(54, 120);
        f.Runner.Step();
        Assert.Equal(0, line.PositionCount);
    }

    [Fact]
    public void Destroy_ReleasesTexturesAndRemovesArrowsAndTrace()
    {
        var f = new FluidFixture();
        // Taken before the destruction, so that the test can still ask about the texture
        // afterwards.
        var dye = f.Simulator.DyeRead!;
        f.Runner.Engine.Destroy(f.Simulator.SceneObject);
        f.Runner.Step(2);
        Assert.False(RandomWriteTextures.IsCreated(dye));
        // Arrows and trace are scene objects of their own, so destroying the simulator's object
        // has to take them along.
        Assert.Null(f.Runner.Engine.FindObject("Arrow_0_0"));
        Assert.Null(f.Runner.Engine.FindObject("DebugTrace"));
    }
}
