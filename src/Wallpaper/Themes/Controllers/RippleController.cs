using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Themes;

namespace LiveWallpaper.Themes;

/// <summary>
/// Drives a ripple drawn by <see cref="rippleMaterial"/>'s shader (see <see cref="RippleShader"/>): it
/// writes where the last ripple started ("_RippleCenter", screen units 0..1 from the bottom left, as
/// (u, v, 0, 0)), how far it has spread ("_RippleRadius", screen units) and how strong it still is
/// ("_RippleStrength", 1 at the start). A held finger or pointer starts a new ripple once it is at least
/// 1 / <see cref="rippleFrequency"/> screen units from the last ripple's centre, which starts at the
/// bottom-left corner. A running ripple loses <see cref="rippleDecaySpeed"/> strength and grows by
/// <see cref="_rippleSpeed"/> per second of game time until its strength is no longer above 0; the last
/// step may leave the strength slightly below 0, and that value is written too.
/// </summary>
public class RippleController : Component
{
    public const string RippleCenterProperty = "_RippleCenter";
    public const string RippleRadiusProperty = "_RippleRadius";
    public const string RippleStrengthProperty = "_RippleStrength";

    /// <summary>Receives the three ripple properties.</summary>
    public Material? rippleMaterial;

    /// <summary>Set to the main camera at start; nothing else uses it.</summary>
    public Camera? _camera;

    /// <summary>The scene's fish controller; nothing reads or writes it.</summary>
    public KoiFishController? kfController;

    /// <summary>Current ripple radius, screen units (1 = the screen's width or height).</summary>
    public float _rippleRadius;

    /// <summary>Radius growth per second.</summary>
    public float _rippleSpeed = 2f;

    /// <summary>Current ripple strength: 1 at the start of a ripple, animating while above 0.</summary>
    public float _rippleStrength;

    /// <summary>Strength lost per second.</summary>
    public float rippleDecaySpeed = 2f;

    /// <summary>Its reciprocal is the finger travel, in screen units, that starts a new ripple.</summary>
    public float rippleFrequency = 1f;

    // Screen-unit centre of the last ripple; the bottom-left corner until the first one.
    private Vector2 lastRipplePosition = Vector2.Zero;

    // 1 / rippleFrequency, taken at start and before every input test.
    private float rippleDistanceThreshold;

    /// <summary>The screen-unit centre of the last ripple.</summary>
    public Vector2 LastRipplePosition => lastRipplePosition;

    protected override void OnStart()
    {
        _camera = RenderRegistry.For(Engine).MainCamera;
        rippleDistanceThreshold = 1f / rippleFrequency;
    }

    protected override void OnFrame()
    {
        HandleInput();
        if (_rippleStrength > 0f)
        {
            float dt = Clock.FrameTime;
            _rippleStrength -= dt * rippleDecaySpeed;
            rippleMaterial!.SetFloat(RippleStrengthProperty, _rippleStrength);
            _rippleRadius += dt * _rippleSpeed;
            rippleMaterial.SetFloat(RippleRadiusProperty, _rippleRadius);
        }
    }

    private void HandleInput()
    {
        var input = Input;
        if (!input.IsButtonHeld(0) && input.TouchCount == 0) return;
        Vector2 pixels = input.TouchCount > 0 ? input.GetTouch(0).Position : input.PointerPosition;
        var screen = Engine.Screen;
        var uv = new Vector2(pixels.X / screen.Width, pixels.Y / screen.Height);
        rippleDistanceThreshold = 1f / rippleFrequency;
        if (Vector2.Distance(lastRipplePosition, uv) >= rippleDistanceThreshold) CreateRipple(uv);
    }

    // Starts a ripple at uv (screen units). The strength is not written here: the decay step of the
    // same frame lowers it by one frame's decay and writes that.
    private void CreateRipple(Vector2 uv)
    {
        rippleMaterial!.SetVector(RippleCenterProperty, new Vector4(uv.X, uv.Y, 0f, 0f));
        _rippleRadius = 0f;
        rippleMaterial.SetFloat(RippleRadiusProperty, 0f);
        lastRipplePosition = uv;
        _rippleStrength = 1f;
    }
}
