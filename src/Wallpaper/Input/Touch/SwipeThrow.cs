using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Physics;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Input;

/// <summary>The steps the two swipe throwers share.</summary>
internal static class SwipeThrow
{
    public static Camera MainCamera(SceneEngine engine)
        => RenderRegistry.For(engine).MainCamera ?? throw new InvalidOperationException("A swipe throw needs a main camera in the scene.");

    /// <summary>The absolute z of the main camera's world position.</summary>
    public static float CameraPosZ(SceneEngine engine) => MathF.Abs(MainCamera(engine).Transform.Position.Z);

    /// <summary>
    /// Press: remember where. Otherwise release: the normalised swipe becomes the pending direction
    /// (zero for a swipe of 1e-5 pixels or less). A press and release in one frame only counts as a press.
    /// </summary>
    public static void Track(InputState input, ref Vector3 start, ref Vector3 end, ref Vector3 direction)
    {
        if (input.IsButtonPressed(0))
        {
            start = new Vector3(input.PointerPosition, 0f);
        }
        else if (input.IsButtonReleased(0))
        {
            end = new Vector3(input.PointerPosition, 0f);
            Vector3 d = end - start;
            float length = d.Length();
            direction = length > 1e-5f ? d / length : Vector3.Zero;
        }
    }

    /// <summary>False when nothing is pending; otherwise the pending screen direction turned into world space (stored back too).</summary>
    public static bool TakeWorldDirection(SceneEngine engine, ref Vector3 direction, out Vector3 world)
    {
        world = Vector3.Zero;
        if (direction.LengthSquared() < 1e-10f) return false;
        // Screen right becomes the camera's right, screen up its up.
        direction = MainCamera(engine).Transform.TransformDirection(direction);
        world = direction;
        return true;
    }

    public static RigidBody Body(RigidBody? cached, Component owner)
        => cached is { IsGone: false } ? cached : throw new InvalidOperationException(owner.GetType().Name + " needs a rigid body on its object.");
}
