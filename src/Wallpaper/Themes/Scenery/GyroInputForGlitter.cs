using System.Globalization;
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.UI;

namespace LiveWallpaper.Themes;

/// <summary>
/// Feeds the phone's tilt into a sparkle material: each frame the accelerometer's x and y, times the
/// sensitivity and rounded to whole numbers (halves to even), are smoothed at <see cref="speed"/> per
/// second and their mean goes to "_gyrocontrol". Sliders tune the sensitivity, the smoothing and the
/// material's sparkle values, and labels show them. Writes the accelerometer's "x,y" to the log every
/// frame, as the theme does for tuning.
/// </summary>
public class GyroInputForGlitter : Component
{
    /// <summary>Tilt gain; taken from <see cref="sensitivitySlider"/> every frame.</summary>
    public float changeSensitivity = 100f;

    /// <summary>Smoothing rate per second; taken from <see cref="speedSlider"/> every frame.</summary>
    public float speed = 2f;

    public UiSlider? speedSlider, sensitivitySlider, NoiseRotationSlider, NoiseScaleSlider, IntensitySlider, OffsetSlider;

    public TextLabel? speedTxt, sensitivityTxt, rotaionTxt, noiseScaleTxt, sparkleIntensityTxt, sparkleOffsetTxt;

    private SensorState? m_Gyro;
    private Material? mat;
    private float val;
    private float valx;
    private float valy;
    // The label texts of the last frame, so that an unchanged value makes no new text.
    private float shownSpeed = float.NaN, shownSensitivity = float.NaN;

    /// <summary>The value sent to "_gyrocontrol" in the last frame.</summary>
    public float Value => val;

    /// <summary>"_sparkleColor" = (red, green, blue) × 1024 with 1 as the fourth component; the alpha is not used.</summary>
    public void SetColor(Color _color) => mat!.SetVector("_sparkleColor", new Vector4(_color.R * 1024f, _color.G * 1024f, _color.B * 1024f, 1f));

    public void SetRotationOnChange(float val)
    {
        rotaionTxt!.Text = Format(val);
        mat!.SetFloat("_rotaionSpeed", val);
    }

    public void SetNoiseScaleOnChange(float val)
    {
        noiseScaleTxt!.Text = Format(val);
        mat!.SetFloat("_noiseScale", val);
    }

    public void SetSparkleIntensityOnChange(float val)
    {
        sparkleIntensityTxt!.Text = Format(val);
        mat!.SetFloat("_sparkleIntensity", val);
    }

    public void SetSparkleOffsetOnChange(float val)
    {
        sparkleOffsetTxt!.Text = Format(val);
        mat!.SetFloat("_sparkleOffset", val);
    }

    /// <summary>The theme shaders that draw the properties this component animates.</summary>
    protected override void OnCreated() => ThemeShaders.Register(Engine);

    protected override void OnStart()
    {
        m_Gyro = Input.Sensors;
        mat = GetComponent<MeshRenderer>()!.Material;
        // Switched on for good: the switch is process-wide, and only the accelerometer is read here.
        m_Gyro.GyroscopeEnabled = true;
        NoiseRotationSlider!.Value = mat!.GetFloat("_rotaionSpeed");
        NoiseScaleSlider!.Value = mat.GetFloat("_noiseScale");
        IntensitySlider!.Value = mat.GetFloat("_sparkleIntensity");
        OffsetSlider!.Value = mat.GetFloat("_sparkleOffset");
    }

    protected override void OnFrame()
    {
        changeSensitivity = sensitivitySlider!.Value;
        speed = speedSlider!.Value;
        if (speed != shownSpeed || string.IsNullOrEmpty(speedTxt!.Text)) speedTxt!.Text = Format(shownSpeed = speed);
        if (changeSensitivity != shownSensitivity || string.IsNullOrEmpty(sensitivityTxt!.Text)) sensitivityTxt!.Text = Format(shownSensitivity = changeSensitivity);
        Vector3 acceleration = m_Gyro!.Acceleration;
        // Both numbers as Format writes them (the user's culture); a line every frame allocates nothing.
        Log.InfoInCulture(CultureInfo.CurrentCulture, $"{acceleration.X},{acceleration.Y}", SceneObject);
        float k = MathX.Clamp01(Clock.FrameTime * speed);
        float tx = MathF.Round(acceleration.X * changeSensitivity, MidpointRounding.ToEven);
        float ty = MathF.Round(acceleration.Y * changeSensitivity, MidpointRounding.ToEven);
        valx += (tx - valx) * k;
        valy += (ty - valy) * k;
        val = (valx + valy) * 0.5f;
        mat!.SetFloat("_gyrocontrol", val);
    }

    private static string Format(float value) => value.ToString(CultureInfo.CurrentCulture);
}
