/*
 * Drives the fluid settings window inside a simulated engine and checks what reaches the
 * simulator. Most tests build a FluidFixture with a configure callback that sets the simulator's
 * fields, then act through GuiController or through queued pointer input, and step frames so that
 * the input takes effect. The scrolling test reads positions back from the drawn text list through
 * VisibleTexts, so it clicks where the buttons were really drawn. The last two tests use a bare
 * FrameRunner, because one needs a window with no simulator and the other loads a whole sample
 * theme.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Compute;
using LiveWallpaper.Engine.Gui;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Simulation;

namespace Wallpaper.Tests.Simulation.Fluid;

public class FluidSettingsWindowTests
{
    [Fact]
    public void EnableGUIController_AddsTheWindow_ApplyRebuildsTexturesAtTheNewResolution()
    {
        // The window exists here only because this flag is set: the test that places the component
        // by hand finds GuiController null.
        var f = new FluidFixture(configure: s => s.enableGUIController = true);
        var gui = f.Simulator.GuiController!;
        Assert.Same(gui, f.Simulator.GetComponent<FluidSimulatorGUI>());
        var oldVelocity = f.Simulator.VelocityRead;
        // Writing the field alone resizes nothing; the grid follows when Apply is pressed. 20 / 8
        // = 2.5 rounds to the even 2, so the expected height is 2 × 8 = 16.
        f.Simulator.simResolution = 20;
        gui.PressApplyChanges();
        Assert.Equal(16, f.Simulator.SimSize.Height);
        Assert.NotSame(oldVelocity, f.Simulator.VelocityRead);
        // The old texture has to be released as well as replaced, or each Apply would leave a set
        // of textures behind.
        Assert.False(RandomWriteTextures.IsCreated(oldVelocity));
        // A few frames on the rebuilt textures show that nothing still refers to the released
        // ones.
        f.Runner.Step(3);
        Assert.Equal(0, f.Errors);
    }

    /// <summary>
    /// Compares one dye texel after Apply with the option on and off. The three colour channels of
    /// the back colour differ, so reading Y expects exactly the green 0.5 and would expose swapped
    /// channels. With the option off the same texel must hold 0.
    /// </summary>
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

    /// <summary>
    /// Names as VisibleTexts returns them, so a label that is drawn with a value after a colon is
    /// listed without that value. A renamed or added row has to be changed here too.
    /// </summary>
    private static readonly string[] Rows =
    {
        "Simulation Core", "Simulation Resolution", "Dye Resolution", "Density Dissipation", "Velocity Dissipation",
        "Pressure Strength", "Pressure Iterations", "Curl Strength", "Time Step", "Interaction (Splat)", "Splat Radius",
        "Splat Force", "Colorful Splats", "Color Update Speed", "Display & Post-Processing", "Bloom Effect", "Bloom Iterations",
        "Bloom Resolution Ratio", "Bloom Intensity", "Bloom Threshold", "Bloom Soft Knee", "Sunrays Effect",
        "Sunrays Resolution Ratio", "Sunrays Weight", "Clear Viewport After Editing", "Apply Changes", "Clear Viewport Now",
    };

    /// <summary>The texts of the last pass that show whole on the screen, by their row name (the text before any ':').</summary>
    private static Dictionary<string, RectF> VisibleTexts(FrameRunner runner)
    {
        // Clip and text rectangles are compared in window coordinates, where Y grows downwards
        // from the top.
        var screen = new RectF(0, 0, runner.Engine.Screen.Width, runner.Engine.Screen.Height);
        var seen = new Dictionary<string, RectF>();
        foreach (var c in ImmediateContext.For(runner.Engine).DrawList)
        {
            if (c.Kind != ImmediateDrawKind.Text || c.Text == null) continue;
            var r = c.Rect;
            // Horizontally only a point 2 units inside the left edge is tested, so a label whose
            // rectangle runs past the right of the clip still counts. Vertically the full height
            // must fit, which rejects rows cut by the scroll area.
            var left = new System.Numerics.Vector2(r.X + 2, r.Y + (r.Height / 2));
            bool whole = r.Y >= c.Clip.Y && r.YMax <= c.Clip.YMax && r.Y >= 0 && r.YMax <= screen.Height;
            if (!whole || !c.Clip.Contains(left) || !screen.Contains(left)) continue;
            int colon = c.Text.IndexOf(':');
            // The text is cut only for a colon after the first character. If a name is drawn
            // twice, the rectangle of the later draw wins.
            seen[colon > 0 ? c.Text[..colon] : c.Text] = r;
        }
        return seen;
    }

    /// <summary>
    /// Walks through the window as a user would: open it, scroll one notch per frame while
    /// collecting the visible rows, then press both buttons at their drawn positions. The counters
    /// prove that each click reached its own handler and not the other.
    /// </summary>
    [Fact]
    public void DefaultWindowSize_WheelBringsEveryRowIntoView_AndBothButtonsWork()
    {
        const int H = 960;
        var f = new FluidFixture(540, H, s => { s.enableGUIController = true; s.colorfulSplats = true; s.bloomEffect = true; s.sunraysEffect = true; });
        var gui = f.Simulator.GuiController!;
        int applied = 0, cleared = 0;
        gui.OnApplyChanges += () => applied++;
        gui.OnClearViewport += () => cleared++;
        // Pointer input counts Y from the bottom and the window from the top, so H - 30 is 30
        // units below the upper edge. The same flip is applied to the button centres further down.
        f.Runner.Input.Click(85, H - 30);
        f.Runner.Step(2);
        Assert.True(gui.ShowSettingsWindow);

        var seen = new HashSet<string>();
        f.Runner.Input.Move(300, H - 500);
        // The limit of 80 notches ends the loop when the last row never appears, so the test fails
        // at the assertion instead of hanging.
        for (int i = 0; i < 80 && !seen.Contains("Clear Viewport Now"); i++)
        {
            seen.UnionWith(VisibleTexts(f.Runner).Keys);
            f.Runner.Input.Enqueue(s => s.Scroll(-1));
            f.Runner.Step();
        }
        // The loop reads before it scrolls, so the frame after the last notch is still unread
        // here.
        seen.UnionWith(VisibleTexts(f.Runner).Keys);
        // Except leaves the rows that were not seen, so a failure message names them.
        Assert.Empty(Rows.Except(seen));

        // Opening and scrolling changed no setting; the buttons answer where they show.
        Assert.Equal(32, f.Simulator.simResolution);
        // The lookup throws if the button isn't fully visible at the final scroll position, so
        // this line also checks that both buttons can be reached there.
        var apply = VisibleTexts(f.Runner)["Apply Changes"];
        f.Runner.Input.Click(apply.X + (apply.Width / 2), H - (apply.Y + (apply.Height / 2)));
        f.Runner.Step(2);
        Assert.Equal((1, 0), (applied, cleared));
        // Read again after the Apply click, since the rectangle must come from the most recent
        // frame.
        var clear = VisibleTexts(f.Runner)["Clear Viewport Now"];
        f.Runner.Input.Click(clear.X + (clear.Width / 2), H - (clear.Y + (clear.Height / 2)));
        f.Runner.Step(2);
        Assert.Equal((1, 1), (applied, cleared));
        Assert.Equal(0, f.Errors);
    }

    /// <summary>
    /// A window added by hand is not connected to the simulator: pressing its buttons raises events
    /// nobody handles, and the grid stays at 32 although simResolution already says 20.
    /// </summary>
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

    /// <summary>
    /// The missing simulator must be reported as a log message, not as an exception that stops the
    /// frame.
    /// </summary>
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
        // The theme names its components as data, so the simulator's assembly has to be registered
        // before the scene is loaded.
        ComponentTypes.Register(typeof(FluidsSimulator).Assembly);
        string path = PropsSampleThemeTestsPath("fluid");
        Assert.Empty(PackageChecker.CheckSource(path));
        var runner = new FrameRunner(new EngineOptions { ScreenWidth = 108, ScreenHeight = 192 });
        runner.Engine.Packages.Add(ZipThemePackageReader.FromStorage(ThemeStorage.FromFolder(path), path));
        Assert.NotNull(runner.Engine.Scenes.LoadNow("Fluid"));
        runner.Step(3);
        // The press gets a frame of its own before the move, because a splat comes from movement
        // while the button is held.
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
