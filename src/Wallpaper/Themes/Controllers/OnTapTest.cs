using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Physics;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Themes;

/// <summary>
/// The test twin of <see cref="OnTap"/> without the kiosk lock test: plays "SingleTap" (from its start)
/// on its own object's animator when a ray from the main camera through the tap (the first touch in the
/// frame it began, or, without touches, a primary mouse press) hits a collider of this very object.
/// </summary>
public class OnTapTest : Component
{
    private Animator? animator;

    protected override void OnStart()
    {
        animator = GetComponent<Animator>();
        if (animator == null) Log.Error($"OnTapTest - Animator component is missing on '{Name}'.", SceneObject);
    }

    protected override void OnFrame()
    {
        if (animator == null) return;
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
