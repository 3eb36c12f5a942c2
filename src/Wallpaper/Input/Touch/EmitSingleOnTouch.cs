using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Input;

/// <summary>
/// The lighter touch emitter: like <see cref="EmitOnTouch"/>, but effects always spawn 10 units in
/// front of the scene's main camera, looked up at each conversion.
/// </summary>
public class EmitSingleOnTouch : Component
{
    private const float SpawnDepth = 10f;

    /// <summary>Effect templates: every emission spawns one instance of each, in order.</summary>
    public SceneObject[] particles = Array.Empty<SceneObject>();

    /// <summary>Instances preloaded per template at start.</summary>
    public int ParticlesPoolSize = 10;

    /// <summary>Seconds a slot waits after each emission.</summary>
    public float CooldownAfterTouch = 0.3f;

    /// <summary>World units of travel from the last emission that allow an emission during the cooldown.</summary>
    public float MinDistanceBetweenTouches = float.PositiveInfinity;

    /// <summary>False: only the first touch of the touch list is followed.</summary>
    public bool MultiTouchEnabled = true;

    private TouchInfo[] touches = TouchEmission.NewSlots();
    private Vector3 lastTouchPos = new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);

    internal IReadOnlyList<TouchInfo> Touches => touches;

    protected override void OnStart()
    {
        SetupTouchInfoCache();
        SetupParticlesPool();
    }

    protected override void OnFrame()
    {
        ResetTouchInfoValues();
        ReadInputAndroid();
        ProcessTouchCooldowns();
        EmitMultiTouch();
    }

    private void SetupTouchInfoCache() => touches = TouchEmission.NewSlots();

    private void SetupParticlesPool() => TouchEmission.Preload(particles, ParticlesPoolSize);

    private void ResetTouchInfoValues() => TouchEmission.ResetActive(touches);

    private void ReadInputAndroid()
    {
        for (int i = 0; i < Input.TouchCount && i < TouchEmission.Slots; i++)
        {
            if (i > 0 && !MultiTouchEnabled) continue;
            var touch = Input.GetTouch(i);
            var record = touches[i];
            var screen = new Vector3(touch.Position.X, touch.Position.Y, 0f);
            record.isActive = true;
            record.screenPos = screen;
            record.worldPos = ScreenToWorldPoint(screen);
        }
    }

    private void ProcessTouchCooldowns() => TouchEmission.ProcessCooldowns(touches, Clock.FrameTime);

    private void EmitMultiTouch() => TouchEmission.EmitMultiTouch(touches, particles, CooldownAfterTouch, MinDistanceBetweenTouches);

    private void EmitAtPosition(Vector3 position) => TouchEmission.EmitAtPosition(particles, position);

    /// <summary>The world point under screen point (x, y) 10 units in front of the main camera; the point's own z is not used.</summary>
    private Vector3 ScreenToWorldPoint(Vector3 point)
    {
        var cam = RenderRegistry.For(Engine).MainCamera ?? throw new InvalidOperationException("EmitSingleOnTouch needs a main camera in the scene.");
        return cam.ScreenToWorldPoint(new Vector3(point.X, point.Y, SpawnDepth));
    }
}
