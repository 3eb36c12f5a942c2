/*
 * Lets the user tune a running fluid simulation from a window that is declared again on each
 * immediate-mode pass. The creation callback finds the simulator; the GUI callback builds the
 * styles, draws the show/hide button and passes a delegate for the window body to the engine. The
 * body runs row helpers that draw a slider, label it and return the new value, which is assigned
 * back to the simulator field it came from. The settings therefore live in the simulator, while
 * this component keeps window state, styles and cached text. The two action buttons reach other
 * code through events alone.
 */
using System.Globalization;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Gui;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Simulation;

/// <summary>
/// On-screen settings window of the <see cref="FluidsSimulator"/> on the same scene object, drawn
/// through the immediate-mode interface: a button shows or hides it; its sliders and toggles write
/// straight into the simulation's settings on every draw; "Apply Changes" and "Clear Viewport Now"
/// raise <see cref="OnApplyChanges"/> and <see cref="OnClearViewport"/>.
/// </summary>
public class FluidSimulatorGUI : Component
{
    private bool showSettingsWindow;
    /// <summary>
    /// Replaced on each draw by the rectangle that Immediate.Window returns, so the next pass
    /// continues from that one; the values here are just the starting placement.
    /// </summary>
    private RectF settingsWindowRect = new(20, 40, 800, 1500);
    private System.Numerics.Vector2 scrollPosition;
    private bool clearViewportAfterEditing;
    /// <summary>
    /// All four stay null until the first GUI pass builds them together, so the slider helpers
    /// depend on that pass having run.
    /// </summary>
    private ImmediateStyle? headerStyle, windowStyle, sliderStyle, sliderThumbStyle;
    private FluidsSimulator? fluidSimulator;

    private ImmediateStyle? buttonStyle;
    /// <summary>
    /// The skin style that buttonStyle was built from, kept to detect when the skin supplies a
    /// different object.
    /// </summary>
    private ImmediateStyle? buttonStyleSource;
    private Action<int>? drawWindow;
    private Texture? colorSwatch;
    /// <summary>
    /// Keyed by format string, so each row needs its own format; two rows sharing one would keep
    /// replacing each other's entry.
    /// </summary>
    private readonly Dictionary<string, (float Value, string Text)> labels = new(StringComparer.Ordinal);

    /// <summary>Raised by "Apply Changes".</summary>
    public event Action? OnApplyChanges;

    /// <summary>Raised by "Clear Viewport Now" and, when "Clear Viewport After Editing" is on, after "Apply Changes".</summary>
    public event Action? OnClearViewport;

    internal bool ShowSettingsWindow => showSettingsWindow;

    internal bool ClearViewportAfterEditing { get => clearViewportAfterEditing; set => clearViewportAfterEditing = value; }

    protected override void OnCreated()
    {
        // Looked up once. A null result is kept, and the window then still offers its toggle and
        // buttons, without the settings rows.
        fluidSimulator = GetComponent<FluidsSimulator>();
        if (fluidSimulator == null) Log.Error("FluidSimulatorGUI requires a FluidsSimulator component on the same scene object.");
    }

    protected override void OnImmediateGui()
    {
        // headerStyle stands for all four styles: they are built in one go and, unlike the button
        // style, are not rebuilt when the skin changes.
        if (headerStyle == null)
        {
            var skin = Immediate.Skin;
            headerStyle = new ImmediateStyle(skin.Label) { Bold = true, FontSize = 20 };
            windowStyle = new ImmediateStyle(skin.Window);
            var wp = windowStyle.Padding;
            // Replaces the top padding with 35 and keeps the skin's other three sides.
            windowStyle.Padding = new ImmediateOffsets(wp.Left, wp.Right, 35, wp.Bottom);
            sliderStyle = new ImmediateStyle(skin.HorizontalSlider) { Margin = new ImmediateOffsets(0, 0, 15, 15) };
            // The vertical margins of -15 mirror the track's 15, so changing one pair calls for a
            // look at the other.
            sliderThumbStyle = new ImmediateStyle(skin.HorizontalSliderThumb) { FixedWidth = 32, FixedHeight = 32, Margin = new ImmediateOffsets(0, 0, -15, -15) };
        }
        // The caption is chosen before the click is handled, so it changes on the next pass, while
        // the window check below already sees the new state.
        if (Immediate.Button(new RectF(10, 10, 150, 40), showSettingsWindow ? "Hide Settings" : "Show Settings"))
        {
            showSettingsWindow = !showSettingsWindow;
        }
        if (showSettingsWindow)
        {
            // The delegate is created once and reused, which avoids an allocation on every draw.
            drawWindow ??= DrawSettingsWindow;
            settingsWindowRect = Immediate.Window(0, settingsWindowRect, drawWindow, "Fluid Simulator Settings", windowStyle);
        }
    }

    /// <summary>The window's content: sliders and toggles over the simulation's settings, then the two buttons.</summary>
    private void DrawSettingsWindow(int windowID)
    {
        scrollPosition = ImmediateLayout.BeginScrollView(scrollPosition);
        // A simulator found at creation can be destroyed later, so IsGone is tested on each draw
        // as well as null.
        var f = fluidSimulator;
        // Without a simulation on the object (reported at creation) there is nothing to edit.
        if (f != null && !f.IsGone)
        {
            ImmediateLayout.Label("Simulation Core", headerStyle);
            f.simResolution = WholeSlider(f.simResolution, 16, 128, "Simulation Resolution: {0}");
            f.dyeResolution = WholeSlider(f.dyeResolution, 128, 2048, "Dye Resolution: {0}");
            // Three decimals are needed because the range is only 0.019 wide: with two, 0.999
            // would read as 1.00.
            f.densityDissipation = Slider(f.densityDissipation, 0.98f, 0.999f, "Density Dissipation: {0:F3}");
            f.velocityDissipation = Slider(f.velocityDissipation, 0.98f, 0.999f, "Velocity Dissipation: {0:F3}");
            f.pressureStrength = Slider(f.pressureStrength, 0.1f, 2f, "Pressure Strength: {0:F2}");
            f.pressureIterations = WholeSlider(f.pressureIterations, 1, 50, "Pressure Iterations: {0}");
            f.curlStrength = Slider(f.curlStrength, 0f, 50f, "Curl Strength: {0:F1}");
            f.timeStep = Slider(f.timeStep, 0.005f, 0.05f, "Time Step: {0:F3}");
            ImmediateLayout.Space(10);

            ImmediateLayout.Label("Interaction (Splat)", headerStyle);
            f.splatRadius = Slider(f.splatRadius, 0.01f, 0.2f, "Splat Radius: {0:F3}");
            f.splatForce = Slider(f.splatForce, 1f, 20f, "Splat Force: {0:F1}");
            f.colorfulSplats = ImmediateLayout.Toggle(f.colorfulSplats, "Colorful Splats");
            // Uses the toggle's value from this same pass. While the row is hidden its setting is
            // not written and keeps its last value.
            if (f.colorfulSplats) f.colorUpdateSpeed = Slider(f.colorUpdateSpeed, 1f, 30f, "Color Update Speed: {0:F1}");
            ImmediateLayout.Space(10);

            ImmediateLayout.Label("Display & Post-Processing", headerStyle);
            f.bloomEffect = ImmediateLayout.Toggle(f.bloomEffect, "Bloom Effect");
            if (f.bloomEffect)
            {
                f.bloomIterations = WholeSlider(f.bloomIterations, 1, 16, "Bloom Iterations: {0}");
                f.bloomResolutionRatio = WholeSlider(f.bloomResolutionRatio, 2, 8, "Bloom Resolution Ratio: {0}");
                f.bloomIntensity = Slider(f.bloomIntensity, 0f, 2f, "Bloom Intensity: {0:F2}");
                f.bloomThreshold = Slider(f.bloomThreshold, 0f, 1f, "Bloom Threshold: {0:F2}");
                f.bloomSoftKnee = Slider(f.bloomSoftKnee, 0.01f, 1f, "Bloom Soft Knee: {0:F2}");
            }
            f.sunraysEffect = ImmediateLayout.Toggle(f.sunraysEffect, "Sunrays Effect");
            if (f.sunraysEffect)
            {
                f.sunraysResolutionRatio = WholeSlider(f.sunraysResolutionRatio, 2, 8, "Sunrays Resolution Ratio: {0}");
                f.sunraysWeight = Slider(f.sunraysWeight, 0f, 2f, "Sunrays Weight: {0:F2}");
            }
            ImmediateLayout.Space(20);
        }

        clearViewportAfterEditing = ImmediateLayout.Toggle(clearViewportAfterEditing, "Clear Viewport After Editing");
        var style = ButtonStyle();
        // Drawn after the rows and the toggle, so handlers see the values written earlier in this
        // pass.
        if (ImmediateLayout.Button("Apply Changes", style)) PressApplyChanges();
        if (ImmediateLayout.Button("Clear Viewport Now", style)) PressClearViewport();
        ImmediateLayout.EndScrollView();
    }

    /// <summary>What "Apply Changes" does: raise <see cref="OnApplyChanges"/>, then <see cref="OnClearViewport"/> when clearing after editing is on.</summary>
    internal void PressApplyChanges()
    {
        // Handlers run synchronously, so the apply handlers finish before clearing is raised; an
        // exception from one of them skips the clear.
        OnApplyChanges?.Invoke();
        if (clearViewportAfterEditing) OnClearViewport?.Invoke();
    }

    internal void PressClearViewport() => OnClearViewport?.Invoke();

    // The buttons' style follows the skin's button style; it is made again only when the skin's style changes.
    private ImmediateStyle ButtonStyle()
    {
        var source = Immediate.Skin.Button;
        // Compares identity, not content: a new style object in the skin causes a rebuild, an
        // in-place edit of the old one does not.
        if (buttonStyle == null || !ReferenceEquals(source, buttonStyleSource))
        {
            buttonStyleSource = source;
            buttonStyle = new ImmediateStyle(source)
            {
                FontSize = 16,
                Padding = new ImmediateOffsets(10, 10, 10, 10),
                Margin = new ImmediateOffsets(5, 5, 10, 10),
                FixedHeight = 50,
            };
        }
        return buttonStyle;
    }

    private float Slider(float value, float min, float max, string format)
    {
        ImmediateLayout.BeginHorizontal();
        float result = ImmediateLayout.HorizontalSlider(value, min, max, sliderStyle, sliderThumbStyle);
        // The label shows the returned value, not the incoming one, so text and setting agree
        // within the pass.
        ImmediateLayout.Label(LabelText(format, result));
        ImmediateLayout.EndHorizontal();
        return result;
    }

    private int WholeSlider(int value, int min, int max, string format)
    {
        ImmediateLayout.BeginHorizontal();
        float result = ImmediateLayout.HorizontalSlider(value, min, max, sliderStyle, sliderThumbStyle);
        // Rounds to the nearest whole number, with halves going to the even neighbour: 12.5 gives
        // 12 and 13.5 gives 14. The rounded value is both shown and stored.
        int rounded = (int)MathF.Round(result, MidpointRounding.ToEven);
        ImmediateLayout.Label(LabelText(format, rounded));
        ImmediateLayout.EndHorizontal();
        return rounded;
    }

    // A row's text is built again only when its value changed, so a still window draws without new strings.
    private string LabelText(string format, float value)
    {
        // Equals treats NaN as equal to NaN, where == would rebuild the text on every draw.
        if (labels.TryGetValue(format, out var cached) && cached.Value.Equals(value)) return cached.Text;
        // A bare "{0}" marks a whole-number row, so 20 arrives as 20f and is cast back to int;
        // "{0:F2}" does not match and formats the float. Whole values up to 2048, the largest used
        // here, pass through float exactly.
        string text = format.Contains("{0}", StringComparison.Ordinal)
            ? string.Format(CultureInfo.InvariantCulture, format, (int)value)
            : string.Format(CultureInfo.InvariantCulture, format, value);
        labels[format] = (value, text);
        return text;
    }

    /// <summary>An editor for one colour: four 0..1 sliders and a swatch; answers the edited colour.</summary>
    public Color ColorField(string label, Color color)
    {
        // Must be called during a GUI layout pass. The 120-wide label here matches the 120 space
        // in the later rows, which lines up the four sliders.
        ImmediateLayout.BeginHorizontal();
        ImmediateLayout.Label(label, ImmediateLayout.Width(120));
        float r = ImmediateLayout.HorizontalSlider(color.R, 0f, 1f, sliderStyle, sliderThumbStyle);
        ImmediateLayout.Label(string.Format(CultureInfo.InvariantCulture, "R: {0:F2}", r), ImmediateLayout.Width(50));
        ImmediateLayout.EndHorizontal();
        float g = ChannelRow(color.G, "G: {0:F2}");
        float b = ChannelRow(color.B, "B: {0:F2}");
        float a = ChannelRow(color.A, "A: {0:F2}");
        var edited = new Color(r, g, b, a);
        // One 1x1 texture is created on first use and recoloured on later calls, instead of a new
        // one per draw.
        colorSwatch ??= new Texture(1, 1);
        colorSwatch.SetPixel(0, 0, edited.ToColor32());
        colorSwatch.Apply();
        ImmediateLayout.BeginHorizontal();
        ImmediateLayout.Space(120);
        ImmediateLayout.Box(colorSwatch, ImmediateLayout.Size(150, 20));
        ImmediateLayout.EndHorizontal();
        return edited;
    }

    private float ChannelRow(float value, string format)
    {
        ImmediateLayout.BeginHorizontal();
        ImmediateLayout.Space(120);
        float v = ImmediateLayout.HorizontalSlider(value, 0f, 1f, sliderStyle, sliderThumbStyle);
        ImmediateLayout.Label(string.Format(CultureInfo.InvariantCulture, format, v), ImmediateLayout.Width(50));
        ImmediateLayout.EndHorizontal();
        return v;
    }

    /// <summary>
    /// The swatch is owned here and stays null if ColorField was never called, hence the null
    /// check.
    /// </summary>
    protected override void OnDestroyed() => colorSwatch?.Destroy();
}
