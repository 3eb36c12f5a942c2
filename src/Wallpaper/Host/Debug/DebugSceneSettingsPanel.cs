using System.Globalization;
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.UI;
using LiveWallpaper.Input;

namespace LiveWallpaper.Host;

/// <summary>
/// A UI panel that tunes a theme scene's camera and gyroscope rotation while it runs: seven pairs of a
/// slider and a text field, each pair editing one value (field of view, camera height, height of the
/// gyroscope's origin, and the four angle limits of <see cref="GyroscopeRotation"/>). The values are only
/// edited here; <see cref="ApplyChanges"/> writes them into the scene.
/// <para>A slider move shows its value in the pair's field. Ending an edit in a field parses the text in the
/// current culture: text that is no number (or "NaN") is logged as an exception and changes nothing;
/// a number is clamped into the slider's range and, when it differs from the value, moves the slider.</para>
/// </summary>
public class DebugSceneSettingsPanel : Component
{
    // ---- Scene Components ----

    /// <summary>The camera whose field of view and local height are tuned.</summary>
    public Camera? sceneCamera;

    /// <summary>The origin that the gyroscope rotation turns; its world height is tuned.</summary>
    public SceneObject? sceneGyroscopeObject;

    /// <summary>The gyroscope rotation whose angle limits are tuned.</summary>
    public GyroscopeRotation? gyroscopeComponent;

    // ---- UI ----

    /// <summary>The panel that <see cref="Open"/> shows and hides.</summary>
    public SceneObject? DebugPanel;

    public UiSlider? FovSlider;
    public InputField? FovInput;
    public UiSlider? CameraYSlider;
    public InputField? CameraYInput;
    public UiSlider? OriginYSlider;
    public InputField? OriginYInput;
    public UiSlider? CameraMaxAngleHorizontalSlider;
    public InputField? CameraMaxAngleHorizontalInput;
    public UiSlider? CameraMaxAngleVerticalSlider;
    public InputField? CameraMaxAngleVerticalInput;
    public UiSlider? GyroMaxAngleHorizontalSlider;
    public InputField? GyroMaxAngleHorizontalInput;
    public UiSlider? GyroMaxAngleVerticalSlider;
    public InputField? GyroMaxAngleVerticalInput;

    // The edited values; written to the scene only by ApplyChanges.
    private float propertyFOV;
    private float propertyCameraY;
    private float propertyOriginY;
    private float propertyCameraMaxAngleHorizontal;
    private float propertyCameraMaxAngleVertical;
    private float propertyGyroMaxAngleHorizontal;
    private float propertyGyroMaxAngleVertical;

    /// <summary>The edited values in the order of the pairs (FOV, camera Y, origin Y, camera limits H and V, gyroscope limits H and V).</summary>
    public IReadOnlyList<float> Properties => new[]
    {
        propertyFOV, propertyCameraY, propertyOriginY, propertyCameraMaxAngleHorizontal,
        propertyCameraMaxAngleVertical, propertyGyroMaxAngleHorizontal, propertyGyroMaxAngleVertical,
    };

    protected override void OnStart()
    {
        propertyFOV = sceneCamera!.FieldOfView;
        propertyCameraY = sceneCamera.Transform.LocalPosition.Y;
        propertyOriginY = sceneGyroscopeObject!.Transform.Position.Y;
        propertyCameraMaxAngleHorizontal = gyroscopeComponent!.MaxCameraAngleX;
        propertyCameraMaxAngleVertical = gyroscopeComponent.MaxCameraAngleY;
        propertyGyroMaxAngleHorizontal = gyroscopeComponent.MaxGyroAngleX;
        propertyGyroMaxAngleVertical = gyroscopeComponent.MaxGyroAngleY;

        // Each pair shows its value first and only then listens, so the start values raise no handler.
        Show(FovSlider!, FovInput!, propertyFOV);
        FovSlider!.OnValueChanged.AddListener(OnFovSliderChanged);
        FovInput!.OnEndEdit.AddListener(OnFovTextValueChanged);

        Show(CameraYSlider!, CameraYInput!, propertyCameraY);
        CameraYSlider!.OnValueChanged.AddListener(OnCameraYSliderChanged);
        CameraYInput!.OnEndEdit.AddListener(OnCameraYTextValueChanged);

        Show(OriginYSlider!, OriginYInput!, propertyOriginY);
        OriginYSlider!.OnValueChanged.AddListener(OnOriginYSliderChanged);
        OriginYInput!.OnEndEdit.AddListener(text => OnPropertyTextChanged(text, ref propertyOriginY, OriginYSlider));

        Show(CameraMaxAngleHorizontalSlider!, CameraMaxAngleHorizontalInput!, propertyCameraMaxAngleHorizontal);
        CameraMaxAngleHorizontalSlider!.OnValueChanged.AddListener(v => OnPropertySliderChanged(v, ref propertyCameraMaxAngleHorizontal, CameraMaxAngleHorizontalInput!));
        CameraMaxAngleHorizontalInput!.OnEndEdit.AddListener(text => OnPropertyTextChanged(text, ref propertyCameraMaxAngleHorizontal, CameraMaxAngleHorizontalSlider));

        Show(CameraMaxAngleVerticalSlider!, CameraMaxAngleVerticalInput!, propertyCameraMaxAngleVertical);
        CameraMaxAngleVerticalSlider!.OnValueChanged.AddListener(v => OnPropertySliderChanged(v, ref propertyCameraMaxAngleVertical, CameraMaxAngleVerticalInput!));
        CameraMaxAngleVerticalInput!.OnEndEdit.AddListener(text => OnPropertyTextChanged(text, ref propertyCameraMaxAngleVertical, CameraMaxAngleVerticalSlider));

        Show(GyroMaxAngleHorizontalSlider!, GyroMaxAngleHorizontalInput!, propertyGyroMaxAngleHorizontal);
        GyroMaxAngleHorizontalSlider!.OnValueChanged.AddListener(v => OnPropertySliderChanged(v, ref propertyGyroMaxAngleHorizontal, GyroMaxAngleHorizontalInput!));
        GyroMaxAngleHorizontalInput!.OnEndEdit.AddListener(text => OnPropertyTextChanged(text, ref propertyGyroMaxAngleHorizontal, GyroMaxAngleHorizontalSlider));

        Show(GyroMaxAngleVerticalSlider!, GyroMaxAngleVerticalInput!, propertyGyroMaxAngleVertical);
        GyroMaxAngleVerticalSlider!.OnValueChanged.AddListener(v => OnPropertySliderChanged(v, ref propertyGyroMaxAngleVertical, GyroMaxAngleVerticalInput!));
        GyroMaxAngleVerticalInput!.OnEndEdit.AddListener(text => OnPropertyTextChanged(text, ref propertyGyroMaxAngleVertical, GyroMaxAngleVerticalSlider));
    }

    /// <summary>Shows or hides <see cref="DebugPanel"/>.</summary>
    public void Open() => DebugPanel!.SetActive(!DebugPanel.ActiveSelf);

    /// <summary>
    /// Writes the edited values into the scene: the camera's field of view and local height, the
    /// gyroscope origin's world height, and the gyroscope rotation's four angle limits (used from its
    /// next movement on). A gyroscope limit at or below 0 is not written: the rotation divides by it.
    /// </summary>
    public void ApplyChanges()
    {
        sceneCamera!.FieldOfView = propertyFOV;
        var t = sceneCamera.Transform;
        var local = t.LocalPosition;
        t.LocalPosition = new Vector3(local.X, propertyCameraY, local.Z);
        var origin = sceneGyroscopeObject!.Transform;
        var p = origin.Position;
        origin.Position = new Vector3(p.X, propertyOriginY, p.Z);
        gyroscopeComponent!.MaxCameraAngleX = propertyCameraMaxAngleHorizontal;
        gyroscopeComponent.MaxCameraAngleY = propertyCameraMaxAngleVertical;
        gyroscopeComponent.MaxGyroAngleX = GyroLimit(propertyGyroMaxAngleHorizontal, gyroscopeComponent.MaxGyroAngleX, "MaxGyroAngleX");
        gyroscopeComponent.MaxGyroAngleY = GyroLimit(propertyGyroMaxAngleVertical, gyroscopeComponent.MaxGyroAngleY, "MaxGyroAngleY");
    }

    public void OnFovSliderChanged(float value)
    {
        propertyFOV = value;
        FovInput!.Text = Text(value);
    }

    public void OnFovTextValueChanged(string text) => OnPropertyTextChanged(text, ref propertyFOV, FovSlider);

    public void OnCameraYSliderChanged(float value)
    {
        propertyCameraY = value;
        CameraYInput!.Text = Text(value);
    }

    public void OnCameraYTextValueChanged(string text) => OnPropertyTextChanged(text, ref propertyCameraY, CameraYSlider);

    public void OnOriginYSliderChanged(float value)
    {
        propertyOriginY = value;
        OriginYInput!.Text = Text(value);
    }

    // Kept for scene data that names them; the pairs are connected to the shared handlers at start.
    public void OnOriginYTextValueChanged(string text) { }

    public void OnCameraMaxAngleHorizontalSliderChanged(float value) { }

    public void OnCameraMaxAngleVerticalSliderChanged(float value) { }

    public void OnGyroMaxAngleHorizontalSliderChanged(float value) { }

    public void OnGyroMaxAngleVerticalSliderChanged(float value) { }

    public void OnCameraMaxAngleHorizontalTextChanged(string text) { }

    public void OnCameraMaxAngleVerticalTextChanged(string text) { }

    public void OnGyroMaxAngleHorizontalTextChanged(string text) { }

    public void OnGyroMaxAngleVerticalTextChanged(string text) { }

    private static void OnPropertySliderChanged(float value, ref float property, InputField input)
    {
        property = value;
        input.Text = Text(value);
    }

    private void OnPropertyTextChanged(string text, ref float property, UiSlider? slider)
    {
        float number;
        try
        {
            number = float.Parse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture);
            // The parser takes "NaN", which clamping lets through and which would break the camera.
            if (float.IsNaN(number)) throw new FormatException("The input string '" + text + "' was not a number.");
        }
        catch (Exception e) when (e is FormatException or ArgumentNullException or OverflowException)
        {
            Log.Exception(e, SceneObject);
            return;
        }
        // Clamped as the slider clamps, so a slider set up with its ends swapped does not throw here.
        float clamped = Math.Clamp(number, MathF.Min(slider!.MinValue, slider.MaxValue), MathF.Max(slider.MinValue, slider.MaxValue));
        if (clamped == property) return;
        property = clamped;
        // The slider's handler rewrites the text when the slider's value changes.
        slider.Value = clamped;
    }

    private float GyroLimit(float value, float current, string name)
    {
        if (value > 0f) return value;
        Log.Warning("DebugSceneSettingsPanel - " + name + " must be above 0, keeping " + Text(current) + ".", SceneObject);
        return current;
    }

    private static void Show(UiSlider slider, InputField input, float value)
    {
        slider.Value = value;
        input.Text = Text(value);
    }

    private static string Text(float value) => value.ToString(CultureInfo.CurrentCulture);
}
