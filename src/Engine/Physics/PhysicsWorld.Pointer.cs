namespace LiveWallpaper.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<IColliderPressHandler> pressHandlers = new();
    private readonly List<IColliderDragHandler> dragHandlers = new();
    private readonly List<IColliderReleaseHandler> releaseHandlers = new();
    private Collider? pressedCollider;

    /// <summary>The collider the primary pointer went down on and still holds, or null.</summary>
    public Collider? PressedCollider => pressedCollider;

    /// <summary>
    /// Pointer events on colliders, once per frame before the per-frame updates: a press hit-tests
    /// a ray from <see cref="PointerRays"/> (default ray-cast layers); then each later frame while the
    /// button stays down the pressed collider's object gets a drag, and on release a release. A press
    /// and a release in one frame give both.
    /// </summary>
    private void RunPointerEvents()
    {
        var input = engine.Input;
        if (pressedCollider != null && (pressedCollider.IsGone || pressedCollider.SceneObject.IsGone)) pressedCollider = null;

        if (pressedCollider != null && input.IsButtonHeld(0) && !input.IsButtonPressed(0))
        {
            var obj = pressedCollider.SceneObject;
            dragHandlers.Clear();
            obj.GetComponents(dragHandlers);
            foreach (var h in dragHandlers) Call(obj, h, static x => x.OnColliderDrag());
        }

        if (input.IsButtonPressed(0) && PointerRays != null && colliders.Count > 0
            && PointerRays.TryGetRay(input.PointerPosition, out var ray)
            && RayCast(ray, out var hit, float.PositiveInfinity, Layers.DefaultRaycastLayers))
        {
            pressedCollider = hit.Collider;
            var obj = hit.Collider.SceneObject;
            pressHandlers.Clear();
            obj.GetComponents(pressHandlers);
            foreach (var h in pressHandlers) Call(obj, h, static x => x.OnColliderPress());
        }

        if (input.IsButtonReleased(0) && pressedCollider != null)
        {
            var obj = pressedCollider.SceneObject;
            pressedCollider = null;
            if (obj.IsGone) return;
            releaseHandlers.Clear();
            obj.GetComponents(releaseHandlers);
            foreach (var h in releaseHandlers) Call(obj, h, static x => x.OnColliderRelease());
        }
    }

    private void Call<T>(SceneObject obj, T handler, Action<T> call)
    {
        if (handler is not Component c || !c.IsActiveAndEnabled) return;
        try
        {
            call(handler);
        }
        catch (Exception e)
        {
            engine.LogFault(e, obj);
        }
    }
}
