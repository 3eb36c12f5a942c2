using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Engine.UI;
using LiveWallpaper.Host;
using LiveWallpaper.Input;

namespace Wallpaper.Tests.Debug;

/// <summary>
/// A theme-like scene for the settings panel: a camera under a gyroscope rig, and a canvas panel with the
/// seven slider and text-field pairs, wired to a <see cref="DebugSceneSettingsPanel"/> that starts in the
/// first frame.
/// </summary>
internal sealed class DebugPanelFixture : IDisposable
{
    public readonly FrameRunner Runner = new();
    public readonly Camera Camera;
    public readonly SceneObject Origin;
    public readonly GyroscopeRotation Gyro;
    public readonly SceneObject PanelObject;
    public readonly DebugSceneSettingsPanel Panel;
    public readonly (UiSlider Slider, InputField Input)[] Pairs = new (UiSlider, InputField)[7];

    public void Dispose() => Runner.Dispose();

    /// <summary>
    /// Scene values: FOV 60, camera local y 1.5 (at x 0.25, z -10), origin world y 2 (x 3, z 4), camera
    /// limits 30 and 20, gyroscope limits 45 and 40. Slider ranges per pair in <paramref name="ranges"/>
    /// (default: FOV 20..100, heights -10..10, limits 0..90).
    /// </summary>
    public DebugPanelFixture((float Min, float Max)[]? ranges = null)
    {
        ranges ??= new[] { (20f, 100f), (-10f, 10f), (-10f, 10f), (0f, 90f), (0f, 90f), (0f, 90f), (0f, 90f) };
        var engine = Runner.Engine;
        Origin = engine.CreateObject("GyroOrigin");
        Origin.Transform.Position = new Vector3(3f, 2f, 4f);
        Gyro = Origin.AddComponent<GyroscopeRotation>();
        Gyro.Enabled = false;
        Gyro.MaxCameraAngleX = 30f;
        Gyro.MaxCameraAngleY = 20f;
        Gyro.MaxGyroAngleX = 45f;
        Gyro.MaxGyroAngleY = 40f;
        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Transform.SetParent(Origin.Transform, keepWorldPlacement: false);
        cameraObject.Transform.LocalPosition = new Vector3(0.25f, 1.5f, -10f);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.FieldOfView = 60f;

        var canvas = engine.CreateObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        PanelObject = engine.CreateObject("DebugPanel");
        PanelObject.Transform.SetParent(canvas.Transform, keepWorldPlacement: false);
        PanelObject.AddComponent<UiRect>();
        for (int i = 0; i < Pairs.Length; i++)
        {
            var sliderObject = engine.CreateObject("Slider" + i);
            sliderObject.Transform.SetParent(PanelObject.Transform, keepWorldPlacement: false);
            var slider = sliderObject.AddComponent<UiSlider>();
            slider.MinValue = ranges[i].Min;
            slider.MaxValue = ranges[i].Max;
            var fieldObject = engine.CreateObject("Input" + i);
            fieldObject.Transform.SetParent(PanelObject.Transform, keepWorldPlacement: false);
            Pairs[i] = (slider, fieldObject.AddComponent<InputField>());
        }

        Panel = engine.CreateObject("Settings").AddComponent<DebugSceneSettingsPanel>();
        Panel.sceneCamera = Camera;
        Panel.sceneGyroscopeObject = Origin;
        Panel.gyroscopeComponent = Gyro;
        Panel.DebugPanel = PanelObject;
        (Panel.FovSlider, Panel.FovInput) = Pairs[0];
        (Panel.CameraYSlider, Panel.CameraYInput) = Pairs[1];
        (Panel.OriginYSlider, Panel.OriginYInput) = Pairs[2];
        (Panel.CameraMaxAngleHorizontalSlider, Panel.CameraMaxAngleHorizontalInput) = Pairs[3];
        (Panel.CameraMaxAngleVerticalSlider, Panel.CameraMaxAngleVerticalInput) = Pairs[4];
        (Panel.GyroMaxAngleHorizontalSlider, Panel.GyroMaxAngleHorizontalInput) = Pairs[5];
        (Panel.GyroMaxAngleVerticalSlider, Panel.GyroMaxAngleVerticalInput) = Pairs[6];
        Runner.Step();
    }

    /// <summary>Types <paramref name="text"/> into pair <paramref name="pair"/>'s field and ends the edit, as a user would.</summary>
    public void Edit(int pair, string text)
    {
        var field = Pairs[pair].Input;
        field.Focus();
        field.Text = text;
        field.EndEdit();
    }

    /// <summary>The seven scene values in pair order.</summary>
    public float[] SceneValues() => new[]
    {
        Camera.FieldOfView, Camera.Transform.LocalPosition.Y, Origin.Transform.Position.Y,
        Gyro.MaxCameraAngleX, Gyro.MaxCameraAngleY, Gyro.MaxGyroAngleX, Gyro.MaxGyroAngleY,
    };
}
