using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Themes;

namespace LiveWallpaper.Themes;

/// <summary>
/// Drives a shader displacement from the turn of the phone: the gyroscope rate integrated into two
/// material parameters, each clamped to its range. The values stay where the phone left them.
/// </summary>
public class GyroDisplacement : Component
{
    private const string DisplacementXProperty = "_DisplacementPowerX";
    private const string DisplacementYProperty = "_DisplacementPowerY";

    /// <summary>Degrees per radian, as the displacement was tuned with.</summary>
    private const float RadToDeg = 57.29578f;

    public Material? displacementMaterial;

    public float minDisplacementX = -4f;

    public float maxDisplacementX = 6f;

    public float minDisplacementY = -4f;

    public float maxDisplacementY = 2.2f;

    /// <summary>Factor on the rotation in degrees.</summary>
    public float rotationRateScaling = 0.25f;

    private float displacementX;
    private float displacementY;

    /// <summary>The theme shaders that draw the properties this component animates.</summary>
    protected override void OnCreated() => ThemeShaders.Register(Engine);

    protected override void OnStart()
    {
        UpdateDisplacement(0f, 0f);
        if (Input.Sensors.HasGyroscope)
        {
            Input.Sensors.GyroscopeEnabled = true;
            Clock.TargetFrameRate = 60;
        }
    }

    protected override void OnFrame()
    {
        Vector3 rate = ReadGyroscopeRotationRate();
        displacementX = Math.Clamp(displacementX + rate.Y, minDisplacementX, maxDisplacementX);
        displacementY = Math.Clamp(displacementY - rate.X, minDisplacementY, maxDisplacementY);
        UpdateDisplacement(displacementX, displacementY);
    }

    /// <summary>Writes both parameters to the material.</summary>
    public void UpdateDisplacement(float factorX, float factorY)
    {
        if (displacementMaterial == null) return;
        displacementMaterial.SetFloat(DisplacementXProperty, factorX);
        displacementMaterial.SetFloat(DisplacementYProperty, factorY);
    }

    /// <summary>This frame's turn in degrees (times the scaling); zero without a gyroscope.</summary>
    public Vector3 ReadGyroscopeRotationRate()
    {
        if (!Input.Sensors.HasGyroscope) return Vector3.Zero;
        return Input.Sensors.RotationRateUnbiased * Clock.FrameTime * RadToDeg * rotationRateScaling;
    }

    /// <summary>Maps <paramref name="value"/> from [startA, endA] onto [startB, endB], unclamped.</summary>
    public static float DisplacementFactorFromAngle(float startA, float endA, float startB, float endB, float value)
        => (endB - startB) * (value - startA) / (endA - startA) + startB;
}
