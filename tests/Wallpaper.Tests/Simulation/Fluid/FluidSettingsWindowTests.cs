using LiveWallpaper.Engine;
using LiveWallpaper.Simulation;

namespace Wallpaper.Tests.Simulation.Fluid;

public class FluidSettingsWindowTests
{
    [Fact]
    public void EnableGUIController_AddsTheWindow_ApplyRebuildsTexturesAtTheNewResolution()
    {
        var f = new FluidFixture(configure: s => s.enableGUIController = true);
        var gui = f.Simulator.GuiController!;
        Assert.Same(gui, f.Simulator.GetComponent<FluidSimulatorGUI>());
        var oldVelocity = f.Simulator.VelocityRead;
        f.Simulator.simResolution = 20;
        gui.PressApplyChanges();
        Assert.Equal(16, f.Simulator.SimSize.Height);
        Assert.NotSame(oldVelocity, f.Simulator.VelocityRead);
        Assert.False(RandomWriteTextures.IsCreated(oldVelocity));
        f.Runner.Step(3);
        Assert.Equal(0, f.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Apply_WithClearAfterEditing_ClearsTheDyeToTheBackColourOnlyWhenOn(bool clearAfter)
    {
        var f = new FluidFixture(configure: s => { s.enableGUIController = true; s.backColor = new Color(0.25f, 0.5f, 0.75f, 1f); });
        f.Drag(20, 60, 80, 180);
        var gui = f.Simulator.GuiController!;
        gui.ClearViewportAfterEditing = clearAfter;
        gui.PressApplyChanges();
        var dye = RandomWriteTextures.GetData(f.Simulator.DyeRead)!;
        Assert.Equal(clearAfter ? 0.5f : 0f, dye.GetTexel(3, 3).Y);
    }

    [Fact]
    public void WindowPlacedWithoutEnableGUIController_ButtonsReachNoHandler()
    {
        var f = new FluidFixture(configure: s => s.SceneObject.AddComponent<FluidSimulatorGUI>());
        var gui = f.Simulator.GetComponent<FluidSimulatorGUI>()!;
        Assert.Null(f.Simulator.GuiController);
        f.Simulator.simResolution = 20;
        gui.PressApplyChanges();
        gui.PressClearViewport();
        Assert.Equal(32, f.Simulator.SimSize.Height);
    }

    [Fact]
    public void WindowWithoutSimulator_LogsTheErrorAtCreation()
    {
        var runner = new FrameRunner();
        runner.Engine.CreateObject("Lonely").AddComponent<FluidSimulatorGUI>();
        runner.Step(2);
        Assert.Contains("FluidSimulatorGUI requires a FluidsSimulator component on the same scene object.", runner.Log.Messages);
        Assert.DoesNotContain(runner.Log.Entries, e => e.Kind == LogKind.Exception);
    }

    [Fact]
    public void FluidSample_LoadsAndRunsHeadlessWithoutErrors()
    {
        ComponentTypes.Register(typeof(FluidsSimulator).Assembly);
        string path = PropsSampleThemeTestsPath("fluid");
        Assert.Empty(PackageChecker.CheckSource(path));
        var runner = new FrameRunner(new EngineOptions { ScreenWidth = 108, ScreenHeight = 192 });
        runner.Engine.Packages.Add(ZipThemePackageReader.FromStorage(ThemeStorage.FromFolder(path), path));
        Assert.NotNull(runner.Engine.Scenes.LoadNow("Fluid"));
        runner.Step(3);
        runner.Input.Press(54, 96);
        runner.Step();
        runner.Input.Move(80, 150);
        runner.Step(3);
        Assert.Contains("AddSplat", runner.Log.Messages);
        Assert.NotNull(runner.Engine.FindObject("FluidSimulator")!.GetComponent<FluidSimulatorGUI>());
        Assert.DoesNotContain(runner.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }

    private static string PropsSampleThemeTestsPath(string name) => Wallpaper.Tests.Simulation.PropsSampleThemeTests.SampleFolder(name);
}
