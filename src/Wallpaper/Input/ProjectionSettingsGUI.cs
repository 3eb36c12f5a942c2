using System.Globalization;
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Gui;
using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.Input;

/// <summary>
/// A tuning overlay of the window-style 3D mode, drawn with the immediate-mode interface: a "Settings"
/// button (top left) opens a screen-wide panel of eight labelled text fields editing the projection
/// gyroscope's limits and distances and the projection plane's height and vertical position. Any edit
/// writes all eight values at once; the texts are refreshed from the targets only at start and when
/// the panel opens. Numbers use the device's number format; a text that is not a number (empty, "-",
/// "NaN", "Infinity") applies 0, and the components keep a limit of 0 from turning the picture into NaN.
/// </summary>
public class ProjectionSettingsGUI : Component
{
    /// <summary>The projection gyroscope to edit.</summary>
    public ProjectionGyroscope? gyroscope;

    /// <summary>The projection plane to edit.</summary>
    public ProjectionPlane? projectionPlane;

    /// <summary>The skin of the interface; none uses the built-in one.</summary>
    public ImmediateSkin? UISkin;

    private const float START_Y = 120f;
    private const float ROW_DISTANCE = 60f;
    private const float LABEL_WIDTH = 600f;
    private const float LABEL_HEIGHT = 60f;
    private const float TEXTFIELD_WIDTH = 120f;
    private const float TEXTFIELD_HEIGHT = 50f;

    private bool showSettings;
    private float posY = START_Y;
    private string cameraMaxAngleXStr = string.Empty;
    private float cameraMaxAngleX;
    private string cameraMaxAngleYStr = string.Empty;
    private float cameraMaxAngleY;
    private string cameraDistanceMinStr = string.Empty;
    private float cameraDistanceMin;
    private string cameraDistanceMaxStr = string.Empty;
    private float cameraDistanceMax;
    private string cameraHeightStr = string.Empty;
    private float cameraHeight;
    private string cameraPlanePosStr = string.Empty;
    private float cameraPlanePos;
    private string gyroMaxAngleXStr = string.Empty;
    private float gyroMaxAngleX;
    private string gyroMaxAngleYStr = string.Empty;
    private float gyroMaxAngleY;

    protected override void OnStart() => InitValues();

    protected override void OnImmediateGui()
    {
        Immediate.Skin = UISkin!;
        if (Immediate.Button(new RectF(20f, 30f, 160f, 60f), "Settings"))
        {
            if (!showSettings) InitValues();
            showSettings = !showSettings;
        }
        if (!showSettings) return;

        posY = START_Y;
        Immediate.Box(new RectF(0f, 120f, Engine.Screen.Width, Engine.Screen.Height), "Settings");
        cameraMaxAngleYStr = Row("Camera Max Angle Left/Right", cameraMaxAngleYStr);
        cameraMaxAngleXStr = Row("Camera Max Angle Up/Down", cameraMaxAngleXStr);
        cameraDistanceMinStr = Row("Camera Distance Min", cameraDistanceMinStr);
        cameraDistanceMaxStr = Row("Camera Distance Max", cameraDistanceMaxStr);
        gyroMaxAngleXStr = Row("Gyro Max Angle Up/Down", gyroMaxAngleXStr);
        gyroMaxAngleYStr = Row("Gyro Max Angle Left/Right", gyroMaxAngleYStr);
        cameraHeightStr = Row("Camera Height", cameraHeightStr);
        cameraPlanePosStr = Row("Camera Plane Position", cameraPlanePosStr);

        if (Immediate.Changed) ApplyValues();
    }

    /// <summary>Takes the values from the gyroscope and the plane and writes their texts.</summary>
    private void InitValues()
    {
        if (gyroscope != null)
        {
            cameraMaxAngleX = gyroscope.MaxCameraAngleX;
            cameraMaxAngleY = gyroscope.MaxCameraAngleY;
            cameraDistanceMin = gyroscope.CameraDistanceMin;
            cameraDistanceMax = gyroscope.CameraDistanceMax;
            gyroMaxAngleX = gyroscope.MaxGyroAngleX;
            gyroMaxAngleY = gyroscope.MaxGyroAngleY;
        }
        if (projectionPlane != null)
        {
            cameraHeight = projectionPlane.Size.Y;
            cameraPlanePos = projectionPlane.Transform.Position.Y;
        }
        cameraMaxAngleXStr = Text(cameraMaxAngleX);
        cameraMaxAngleYStr = Text(cameraMaxAngleY);
        cameraDistanceMinStr = Text(cameraDistanceMin);
        cameraDistanceMaxStr = Text(cameraDistanceMax);
        gyroMaxAngleXStr = Text(gyroMaxAngleX);
        gyroMaxAngleYStr = Text(gyroMaxAngleY);
        cameraHeightStr = Text(cameraHeight);
        cameraPlanePosStr = Text(cameraPlanePos);
    }

    private string Row(string label, string text)
    {
        posY += ROW_DISTANCE;
        Immediate.Label(new RectF(150f, posY, LABEL_WIDTH, LABEL_HEIGHT), label);
        return Immediate.TextField(new RectF(10f, posY, TEXTFIELD_WIDTH, TEXTFIELD_HEIGHT), text);
    }

    private void ApplyValues()
    {
        cameraMaxAngleX = Parse(cameraMaxAngleXStr);
        cameraMaxAngleY = Parse(cameraMaxAngleYStr);
        cameraDistanceMin = Parse(cameraDistanceMinStr);
        cameraDistanceMax = Parse(cameraDistanceMaxStr);
        gyroMaxAngleX = Parse(gyroMaxAngleXStr);
        gyroMaxAngleY = Parse(gyroMaxAngleYStr);
        cameraHeight = Parse(cameraHeightStr);
        cameraPlanePos = Parse(cameraPlanePosStr);

        if (gyroscope is { IsGone: false })
        {
            gyroscope.MaxCameraAngleX = cameraMaxAngleX;
            gyroscope.MaxCameraAngleY = cameraMaxAngleY;
            gyroscope.CameraDistanceMin = cameraDistanceMin;
            gyroscope.CameraDistanceMax = cameraDistanceMax;
            gyroscope.MaxGyroAngleX = gyroMaxAngleX;
            gyroscope.MaxGyroAngleY = gyroMaxAngleY;
        }
        if (projectionPlane is { IsGone: false })
        {
            projectionPlane.Size.Y = cameraHeight;
            Vector3 p = projectionPlane.Transform.Position;
            projectionPlane.Transform.Position = new Vector3(p.X, cameraPlanePos, p.Z);
        }
    }

    private static string Text(float value) => value.ToString(CultureInfo.CurrentCulture);

    /// <summary>The text as a number of the device's format; anything else, "NaN" and infinities included, gives 0.</summary>
    private static float Parse(string text)
        => float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out float v) && float.IsFinite(v) ? v : 0f;
}
