using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Physics;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Themes;

/// <summary>
/// Plays "SingleTap" (from its start) on the animator of its own object when that object is tapped: a
/// ray from the main camera through the tap hits a collider of this very object (a child's collider
/// does not count). With touches present only the first touch counts, in the frame it began; without
/// touches a press of the primary mouse button counts. Quiet while <see cref="FlyingKioskController.lockscreen"/>
/// is set, also when that flag was left set by an earlier kiosk scene.
/// </summary>
public class OnTap : Component
{
    private Animator? animator;

    protected override void OnStart()
    {
        animator = GetComponent<Animator>();
        if (animator == null) Log.Error($"OnTap - Animator component is missing on '{Name}'.", SceneObject);
    }

    protected override void OnFrame()
    {
        if (animator == null || FlyingKioskController.lockscreen) return;
        if (Input.TouchCount > 0)
        {
            var touch = Input.GetTouch(0);
            if (touch.Phase == TouchPhase.Began) HandleTap(new Vector3(touch.Position, 0f));
        }
        else if (Input.IsButtonPressed(0))
        {
            HandleTap(new Vector3(Input.PointerPosition, 0f));
        }
    }

    /// <summary>Casts from the main camera through <paramref name="tapPosition"/> (screen pixels from the bottom left; z unused).</summary>
    private void HandleTap(Vector3 tapPosition)
    {
        var camera = RenderRegistry.For(Engine).MainCamera!;
        var ray = camera.ScreenPointToRay(new Vector2(tapPosition.X, tapPosition.Y));
        if (Engine.Physics().RayCast(ray, out var hit) && hit.SceneObject == SceneObject) animator!.PlayFromStart("SingleTap");
    }
}
