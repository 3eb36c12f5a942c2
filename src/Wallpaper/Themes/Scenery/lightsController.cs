using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Themes;

/// <summary>
/// The car theme's scene-wide look: lights off (at start and after <see cref="RevertBackColor"/>) or
/// lights on (<see cref="ChangeColor"/>). Each switch recolours the material assets (every renderer
/// using them shows it), and with them the camera background, the fog, the directional light and the
/// point light. Those scene settings and the log line "changing" sit inside the per-material loop as
/// the theme was made: with n materials the line comes n times, with none nothing changes at all.
/// </summary>
public class lightsController : Component
{
    /// <summary>The one created last; cleared when it is destroyed.</summary>
    public static lightsController? Instance { get; private set; }

    /// <summary>Material assets recoloured by the switches.</summary>
    public Material[] _materialstoChange = Array.Empty<Material>();

    /// <summary>The lights-on colour.</summary>
    public Color _ColorofMaterialtoChange = Color.White;

    /// <summary>The lights-off colour.</summary>
    public Color _whiteColor = Color.White;

    public Camera? _cam;

    public Light? dLight;

    public SceneObject? pointLight;

    /// <summary>Lights on: main and emission colour, background and fog the lights-on colour; light 0.5; point light hidden.</summary>
    public void ChangeColor() => Apply(_ColorofMaterialtoChange, emission: true, lightIntensity: 0.5f, pointLightShown: false);

    /// <summary>Lights off: main and emission colour, background and fog the lights-off colour; light 2; point light shown.</summary>
    public void RevertBackColor() => Apply(_whiteColor, emission: true, lightIntensity: 2f, pointLightShown: true);

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnStart() => Apply(_whiteColor, emission: false, lightIntensity: 2f, pointLightShown: true);

    private void Apply(Color colour, bool emission, float lightIntensity, bool pointLightShown)
    {
        var settings = RenderSettings.For(Engine);
        foreach (var material in _materialstoChange)
        {
            material.Color = colour;
            if (emission) material.SetColor("_EmissionColor", colour);
            _cam!.BackgroundColor = colour;
            settings.FogColor = colour;
            dLight!.Intensity = lightIntensity;
            pointLight!.SetActive(pointLightShown);
            Log.Info("changing", SceneObject);
        }
    }
}
