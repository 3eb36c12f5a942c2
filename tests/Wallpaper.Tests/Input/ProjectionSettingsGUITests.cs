/*
 * Drives an immediate-mode settings panel through simulated clicks and key presses and checks
 * which values reach the projection gyroscope and the projection plane. A nested fixture builds a
 * small scene with an eye, a plane and the panel, steps one frame, and offers helpers that open
 * the panel and edit a row. Input takes effect when a frame is stepped, so the helpers step after
 * the input they send. A test must open the panel before it edits a row, and it reads results from
 * the components or from the texts in the draw list.
 */
using System.Globalization;
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Gui;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Input;

namespace Wallpaper.Tests.Input;

public class ProjectionSettingsGUITests
{
    /// <summary>
    /// Shared by the engine options and by the flip in Click; the two must agree or clicks land on
    /// the wrong row.
    /// </summary>
    private const int ScreenHeight = 960;

    private static readonly string[] Labels =
    {
        "Camera Max Angle Left/Right", "Camera Max Angle Up/Down", "Camera Distance Min", "Camera Distance Max",
        "Gyro Max Angle Up/Down", "Gyro Max Angle Left/Right", "Camera Height", "Camera Plane Position",
    };

    private sealed class Fixture
    {
        public Fixture()
        {
            Runner = new FrameRunner(new EngineOptions { ScreenWidth = 540, ScreenHeight = ScreenHeight });
            // The callback runs when the scene is loaded by name, and that is what fills Plane,
            // Gyro and Immediate; before that they are null despite their non-nullable types.
            Runner.Engine.Scenes.RegisterBuiltIn("Window", scene =>
            {
                var planeObj = scene.CreateObject("Screen");
                planeObj.Transform.Position = new Vector3(0f, 2f, 0f);
                Plane = planeObj.AddComponent<ProjectionPlane>();
                var eyeObj = scene.CreateObject("Eye");
                eyeObj.Transform.Position = new Vector3(0f, 0f, -80f);
                Gyro = eyeObj.AddComponent<ProjectionGyroscope>();
                Immediate = scene.CreateObject("Settings").AddComponent<ProjectionSettingsGUI>();
                Immediate.gyroscope = Gyro;
                Immediate.projectionPlane = Plane;
            });
            Runner.Engine.Scenes.LoadNow("Window");
            // With no sensors the eye stays at rest, so its position depends on the settings
            // alone.
            Runner.Input.SetSensorsPresent(false, false);
            Runner.Step();
        }

        public FrameRunner Runner { get; }

        public ProjectionPlane Plane { get; private set; } = null!;

        public ProjectionGyroscope Gyro { get; private set; } = null!;

        public ProjectionSettingsGUI Immediate { get; private set; } = null!;

        /// <summary>
        /// Texts come in draw order, which lets a test compare the whole panel as one sequence; a
        /// missing text turns into an empty string.
        /// </summary>
        public List<string> Texts => ImmediateContext.For(Runner.Engine).DrawList.Where(c => c.Kind == ImmediateDrawKind.Text).Select(c => c.Text ?? "").ToList();

        /// <summary>Clicks at interface coordinates (pixels from the top left).</summary>
        public void Click(float x, float y)
        {
            // Input counts y from the bottom while the panel counts from the top: y = 60 becomes
            // 960 - 60 = 900.
            Runner.Input.Click(x, ScreenHeight - y);
            Runner.Step();
        }

        /// <summary>
        /// This click toggles: a second call closes the panel again.
        /// </summary>
        public void OpenPanel() => Click(100f, 60f);

        /// <summary>Focuses the text field of row <paramref name="row"/> (1..8), empties it and types <paramref name="text"/>.</summary>
        public void Edit(int row, string text)
        {
            // Row 1 gives y = 120 + 60 + 20 = 200, inside its band from 180 to 239.
            Click(30f, 120f + 60f * row + 20f);
            // Twelve backspaces are more than the longest starting value needs ("-110" has four
            // characters), and each gets its own frame.
            for (int i = 0; i < 12; i++)
            {
                Runner.Input.TapKey(Key.Backspace);
                Runner.Step();
            }
            // Empty text leaves the field blank, so the test sees what the last deletion applied.
            if (text.Length == 0) return;
            Runner.Input.Type(text);
            Runner.Step();
        }
    }

    [Fact]
    public void Closed_OnlyTheSettingsButton_OpenShowsEightRowsWithTheValues()
    {
        var f = new Fixture();
        Assert.Equal(new[] { "Settings" }, f.Texts);

        f.OpenPanel();
        var texts = f.Texts;
        var expected = new List<string> { "Settings", "Settings" };
        // The device's number format.
        var values = new[] { 30f, 30f, -80f, -110f, 45f, 45f, 4.5f, 2f }.Select(v => v.ToString(CultureInfo.CurrentCulture)).ToArray();
        for (int i = 0; i < 8; i++)
        {
            expected.Add(Labels[i]);
            expected.Add(values[i]);
        }
        Assert.Equal(expected, texts);
        // Rows stand 60 px apart from y = 180.
        var labels = ImmediateContext.For(f.Runner.Engine).DrawList.Where(c => c.Kind == ImmediateDrawKind.Text && Labels.Contains(c.Text)).ToList();
        for (int i = 0; i < 8; i++) Assert.InRange(labels[i].Rect.Y, 180f + 60f * i, 180f + 60f * i + 59f);

        // The same click closes the panel, leaving just the button's text.
        f.OpenPanel();
        Assert.Equal(new[] { "Settings" }, f.Texts);
    }

    [Fact]
    public void Rows_OneAndTwo_EditTheYAndTheXLimit()
    {
        var f = new Fixture();
        f.OpenPanel();
        // The left/right limit is a turn about the vertical axis, so row 1 must change
        // MaxCameraAngleY and leave X at 30. Rows 5 and 6 stand in the opposite order: up/down (X)
        // comes first.
        f.Edit(1, "12");
        Assert.Equal(12f, f.Gyro.MaxCameraAngleY);
        Assert.Equal(30f, f.Gyro.MaxCameraAngleX);
        f.Edit(2, "7");
        Assert.Equal(7f, f.Gyro.MaxCameraAngleX);
        f.Edit(5, "20");
        f.Edit(6, "25");
        Assert.Equal((20f, 25f), (f.Gyro.MaxGyroAngleX, f.Gyro.MaxGyroAngleY));
    }

    [Fact]
    public void EmptyingDistanceMin_SetsZeroAtOnce_EyeAtRestStandsAtDepthZero()
    {
        var f = new Fixture();
        f.OpenPanel();
        f.Edit(3, "");
        Assert.Equal(0f, f.Gyro.CameraDistanceMin);
        // The setting changes during the edit, but the eye is checked after one more frame has
        // placed it with the new distance.
        f.Runner.Step();
        Assert.Equal(Vector3.Zero, f.Gyro.Transform.LocalPosition);
    }

    /// <summary>
    /// The three texts fail in different ways: a word that parses to a non-number, a lone sign, and
    /// a value beyond the float range of about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("NaN")]
    [InlineData("-")]
    [InlineData("1e40")]
    public void NotANumber_AppliesZero(string text)
    {
        var f = new Fixture();
        f.OpenPanel();
        f.Edit(4, text);
        Assert.Equal(0f, f.Gyro.CameraDistanceMax);
    }

    [Fact]
    public void HeightAndPlanePosition_EditThePlane_LockDerivesTheWidth()
    {
        var f = new Fixture();
        f.Plane.Transform.Position = new Vector3(1f, 2f, 3f);
        f.OpenPanel();
        f.Edit(7, "9");
        f.Runner.Step();
        // Only the height was typed; the width follows from the 16:9 ratio, 9 × 16 / 9 = 16.
        Assert.Equal(new Vector2(16f, 9f), f.Plane.Size);
        // The number is typed in the current culture's format, so a decimal comma works too. Just
        // y may change; x = 1 and z = 3 must survive.
        f.Edit(8, (-3.5f).ToString(CultureInfo.CurrentCulture));
        Assert.Equal(new Vector3(1f, -3.5f, 3f), f.Plane.Transform.Position);
    }

    [Fact]
    public void ValueChangedElsewhereWhileOpen_OverwrittenAtTheNextEdit()
    {
        var f = new Fixture();
        f.OpenPanel();
        // The panel still holds 45 from when it was opened. An edit in row 1 writes the other
        // rows' held values back as well, so this 60 is lost.
        f.Gyro.MaxGyroAngleX = 60f;
        f.Edit(1, "10");
        Assert.Equal(45f, f.Gyro.MaxGyroAngleX);
    }

    [Fact]
    public void EmptiedLimit_KeepsTheEyeAFinitePoint()
    {
        var f = new Fixture();
        f.OpenPanel();
        f.Edit(2, ""); // MaxCameraAngleX = 0: the depth mapping would divide by it
        f.Runner.Step(3);
        Vector3 p = f.Gyro.Transform.LocalPosition;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"eye {p}");
    }
}
