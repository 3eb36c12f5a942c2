using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Input;

/// <summary>
/// Spawns pooled particle effects where up to four fingers touch the screen, at a depth in front of
/// the main camera. Each touch slot emits when its cooldown has run out, or during the cooldown once
/// the touch has travelled <see cref="MinDistanceBetweenTouches"/> from the slot's last emission.
/// Reads the touch list only: a mouse alone emits nothing. Logs nothing; a missing main camera (or a
/// missing <see cref="spawnPoint"/> with <see cref="UseFixedSpawn"/>) is an error in every frame a touch is down.
/// </summary>
public class EmitOnTouch : Component
{
    /// <summary>Effect templates: every emission spawns one instance of each, in order.</summary>
    public SceneObject[] particles = Array.Empty<SceneObject>();

    /// <summary>Instances preloaded per template at start.</summary>
    public int ParticlesPoolSize = 30;

    /// <summary>Seconds a slot waits after each emission.</summary>
    public float CooldownAfterTouch = 0.3f;

    /// <summary>World units of travel from the last emission that allow an emission during the cooldown.</summary>
    public float MinDistanceBetweenTouches = float.PositiveInfinity;

    /// <summary>False: only the first touch of the touch list is followed.</summary>
    public bool MultiTouchEnabled = true;

    /// <summary>Spawn depth in front of the camera, world units; exactly -1 measures the depth of the world origin at start.</summary>
    public float DistanceFromCamera = -1f;

    /// <summary>Take the depth of <see cref="spawnPoint"/> at every conversion instead.</summary>
    public bool UseFixedSpawn;

    public SceneObject? spawnPoint;

    private Camera? mainCamera;
    private float spawnDistanceFromCamera = 10f;
    private TouchInfo[] touches = TouchEmission.NewSlots();
    private Vector3 lastTouchPos = new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);

    /// <summary>The spawn depth in use without <see cref="UseFixedSpawn"/>, world units.</summary>
    internal float SpawnDistance => spawnDistanceFromCamera;

    internal IReadOnlyList<TouchInfo> Touches => touches;

    protected override void OnStart()
    {
        mainCamera = RenderRegistry.For(Engine).MainCamera;
        SetupTouchInfoCache();
        SetupParticlesPool();
        SetupSpawnDistanceFromCamera();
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

    private void SetupSpawnDistanceFromCamera()
    {
        if (DistanceFromCamera == -1f)
        {
            var cam = RequireCamera();
            spawnDistanceFromCamera = MathF.Abs(Vector3.Dot(cam.Transform.Position, cam.Transform.Forward));
        }
        else
        {
            spawnDistanceFromCamera = DistanceFromCamera;
        }
    }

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

    /// <summary>The world point under screen point (x, y) at the spawn depth; the point's own z is not used.</summary>
    private Vector3 ScreenToWorldPoint(Vector3 point)
    {
        var cam = RequireCamera();
        float depth;
        if (UseFixedSpawn)
        {
            if (spawnPoint == null || spawnPoint.IsGone) throw new InvalidOperationException("EmitOnTouch uses a fixed spawn depth but has no spawnPoint.");
            // The spawn point's depth along the camera's view, from both world positions, so that
            // parents of either object cannot shift it.
            depth = MathF.Abs(Vector3.Dot(spawnPoint.Transform.Position - cam.Transform.Position, cam.Transform.Forward));
        }
        else
        {
            depth = spawnDistanceFromCamera;
        }
        return cam.ScreenToWorldPoint(new Vector3(point.X, point.Y, depth));
    }

    private Camera RequireCamera()
    {
        if (mainCamera == null || mainCamera.IsGone) throw new InvalidOperationException("EmitOnTouch needs a main camera in the scene.");
        return mainCamera;
    }
}
