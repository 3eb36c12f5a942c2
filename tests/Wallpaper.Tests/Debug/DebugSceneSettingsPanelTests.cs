/*
 * Drives the settings panel through DebugPanelFixture, whose constructor already runs the first
 * frame, so each case begins with the scene values read into the panel. A value lives in three
 * places: the slider and text field, the panel's Properties, and the scene. Moving a slider or
 * ending a text edit updates the first two at once, and ApplyChanges then carries Properties to
 * the scene. One pair index means the same setting in StartValues, Pairs, Properties and
 * SceneValues, so these orders must stay in step.
 */
using System.Globalization;
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;

namespace Wallpaper.Tests.Debug;

/// <summary>The panel reads and writes numbers in the current culture; these cases type invariant numbers, so they run in it (one case runs in German).</summary>
public sealed class DebugSceneSettingsPanelTests : IDisposable
{
    /// <summary>
    /// The fixture's scene values in pair order: field of view, camera local y, origin world y, two
    /// camera limits, two gyroscope limits. A change to the fixture's numbers must be repeated
    /// here.
    /// </summary>
    private static readonly float[] StartValues = { 60f, 1.5f, 2f, 30f, 20f, 45f, 40f };

    /// <summary>
    /// Read by the field initialiser, which runs before the constructor body replaces the culture;
    /// Dispose can therefore put the earlier one back.
    /// </summary>
    private readonly CultureInfo savedCulture = CultureInfo.CurrentCulture;

    public DebugSceneSettingsPanelTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose() => CultureInfo.CurrentCulture = savedCulture;

    [Fact]
    public void Start_EveryPairShowsItsSceneValue_AndNothingIsWrittenBack()
    {
        using var f = new DebugPanelFixture();
        for (int i = 0; i < 7; i++)
        {
            Assert.Equal(StartValues[i], f.Pairs[i].Slider.Value);
            Assert.Equal(StartValues[i].ToString(CultureInfo.CurrentCulture), f.Pairs[i].Input.Text);
        }
        Assert.Equal(StartValues, f.Panel.Properties);
        // Equal scene values after the first frame show that filling the sliders did not write
        // through to the scene.
        Assert.Equal(StartValues, f.SceneValues());
    }

    [Fact]
    public void Start_SceneValueOutsideTheSliderRange_KeepsTheValueAndItsTextBecauseListenersConnectAfterwards()
    {
        // FOV 60 against a slider of 20..50: the slider shows 50, but the value and its text stay 60.
        using var f = new DebugPanelFixture(new[] { (20f, 50f), (-10f, 10f), (-10f, 10f), (0f, 90f), (0f, 90f), (0f, 90f), (0f, 90f) });
        Assert.Equal(50f, f.Pairs[0].Slider.Value);
        Assert.Equal(60f.ToString(CultureInfo.CurrentCulture), f.Pairs[0].Input.Text);
        Assert.Equal(60f, f.Panel.Properties[0]);
        // Applying takes the number from Properties, not from the slider: the camera gets 60
        // although the slider stands at 50.
        f.Panel.ApplyChanges();
        Assert.Equal(60f, f.Camera.FieldOfView);
    }

    [Theory]
    [InlineData(0, 75f)]
    [InlineData(1, -3.5f)]
    [InlineData(2, 7f)]
    [InlineData(3, 12f)]
    [InlineData(4, 80f)]
    [InlineData(5, 33f)]
    [InlineData(6, 66f)]
    public void SliderMove_ShowsTheValueInItsField_AndReachesTheSceneOnlyOnApply(int pair, float value)
    {
        using var f = new DebugPanelFixture();
        f.Pairs[pair].Slider.Value = value;
        Assert.Equal(value.ToString(CultureInfo.CurrentCulture), f.Pairs[pair].Input.Text);
        Assert.Equal(value, f.Panel.Properties[pair]);
        // Three frames without an apply show that the panel does not push its values by itself as
        // time passes.
        f.Runner.Step(3);
        Assert.Equal(StartValues, f.SceneValues());

        f.Panel.ApplyChanges();
        // The array is static and shared by the cases, so the expected values are built in a copy;
        // writing into the original would spoil later cases.
        var expected = (float[])StartValues.Clone();
        expected[pair] = value;
        Assert.Equal(expected, f.SceneValues());
    }

    [Fact]
    public void ApplyChanges_HeightsChangeOnlyY_TheCameraLocallyAndTheOriginInTheWorld()
    {
        using var f = new DebugPanelFixture();
        f.Pairs[1].Slider.Value = 4f;
        f.Pairs[2].Slider.Value = -6f;
        f.Panel.ApplyChanges();
        // The camera is a child of the origin, which has just moved to y −6. Its local position
        // still reads 4, which a write to the world height would not give. The untouched x and z
        // come from the fixture.
        Assert.Equal(new Vector3(0.25f, 4f, -10f), f.Camera.Transform.LocalPosition);
        Assert.Equal(new Vector3(3f, -6f, 4f), f.Origin.Transform.Position);
    }

    [Theory]
    // In range: value and slider follow; the field keeps what was typed.
    [InlineData(0, "45", 45f, 45f, "45")]
    [InlineData(5, "12.5", 12.5f, 12.5f, "12.5")]
    // Beyond the ends: clamped, and the slider's handler rewrites the text as the end's text.
    [InlineData(0, "500", 100f, 100f, "100")]
    [InlineData(1, "-50", -10f, -10f, "-10")]
    [InlineData(6, "1e9", 90f, 90f, "90")]
    public void TextEdit_Number_IsClampedToTheSliderAndMovesIt(int pair, string typed, float property, float slider, string text)
    {
        using var f = new DebugPanelFixture();
        // For pair 0, "500" is parsed, clamped to 100 and stored, and the slider moves from 60 to
        // 100. "1e9" shows that exponent notation is accepted before the clamp.
        f.Edit(pair, typed);
        Assert.Equal(property, f.Panel.Properties[pair]);
        Assert.Equal(slider, f.Pairs[pair].Slider.Value);
        Assert.Equal(text, f.Pairs[pair].Input.Text);
        Assert.DoesNotContain(f.Runner.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }

    [Theory]
    [InlineData(0, "abc")]
    [InlineData(3, "")]
    [InlineData(5, "1.2.5")]
    // The float parser takes "NaN", which would pass the clamp and break the camera: it is refused the same way.
    [InlineData(0, "NaN")]
    [InlineData(6, "NaN")]
    public void TextEdit_NotANumber_LogsTheParseExceptionAndChangesNothing(int pair, string typed)
    {
        using var f = new DebugPanelFixture();
        f.Edit(pair, typed);
        // The parse failure ends up in the log as one entry and does not escape from the edit,
        // otherwise this line would not be reached.
        var entry = Assert.Single(f.Runner.Log.Entries, e => e.Kind == LogKind.Exception);
        Assert.IsType<FormatException>(entry.Exception);
        Assert.Equal(StartValues[pair], f.Panel.Properties[pair]);
        Assert.Equal(StartValues[pair], f.Pairs[pair].Slider.Value);
        // The refused text stays in the field, so field and value differ until the next edit or
        // slider move.
        Assert.Equal(typed, f.Pairs[pair].Input.Text);
        // Applying after the refused edit proves that the bad input left nothing behind that could
        // still reach the scene.
        f.Panel.ApplyChanges();
        Assert.Equal(StartValues, f.SceneValues());
    }

    [Fact]
    public void TextEdit_EqualToTheValue_LeavesTheTypedText()
    {
        using var f = new DebugPanelFixture();
        // "30.0" parses to the 30 already held, so the slider does not move and nothing rewrites
        // the field. Text made from the value would read "30".
        f.Edit(3, "30.0");
        Assert.Equal("30.0", f.Pairs[3].Input.Text);
        Assert.Equal(30f, f.Panel.Properties[3]);
    }

    [Fact]
    public void TextEdit_ParsesInTheCurrentCulture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // The culture has to change before the fixture is built, because the panel writes its
            // first texts during the constructor's frame: 1.5 then appears as "1,5".
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            using var f = new DebugPanelFixture();
            Assert.Equal("1,5", f.Pairs[1].Input.Text);
            f.Edit(1, "2,25");
            Assert.Equal(2.25f, f.Panel.Properties[1]);
            f.Pairs[1].Slider.Value = 3.5f;
            Assert.Equal("3,5", f.Pairs[1].Input.Text);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    public void ApplyChanges_GyroscopeLimitOfZero_IsNotWrittenAndWarns(int pair)
    {
        // The gyroscope rotation divides by its limits: a limit of 0 would give it NaN angles.
        using var f = new DebugPanelFixture();
        // The refused gyroscope limit and a camera limit of 0 go through the same apply, which
        // shows that skipping one value does not stop the others from being written.
        f.Pairs[pair].Slider.Value = 0f;
        f.Pairs[3].Slider.Value = 0f;
        f.Panel.ApplyChanges();
        var values = f.SceneValues();
        // The gyroscope keeps its earlier limit, 45 for pair 5 or 40 for pair 6.
        Assert.Equal(StartValues[pair], values[pair]);
        // A camera limit of 0 only stills that axis, so it is written.
        Assert.Equal(0f, values[3]);
        Assert.Contains(f.Runner.Log.Entries, e => e.Kind == LogKind.Warning && e.Message.StartsWith("DebugSceneSettingsPanel - MaxGyroAngle", StringComparison.Ordinal));
    }

    [Fact]
    public void Open_TogglesThePanel()
    {
        using var f = new DebugPanelFixture();
        // The panel object starts active, so the first call hides it and the second shows it
        // again.
        f.Panel.Open();
        Assert.False(f.PanelObject.ActiveSelf);
        f.Panel.Open();
        Assert.True(f.PanelObject.ActiveSelf);
    }
}
