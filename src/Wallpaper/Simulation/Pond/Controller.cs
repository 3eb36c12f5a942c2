using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Physics;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Simulation.Pond;

/// <summary>
/// The pond's older single-object ripple maker: a new touch on the plane emits a ring at the touch
/// point; the object's position is published as "_Player" every frame, and entering or leaving a water
/// volume (layer 4) emits a ring at the last touch point.
/// </summary>
public class Controller : PondWalker, ITriggerHandler
{
    private const float TouchRayLength = 100f;

    /// <summary>Last point of the plane hit by a touch.</summary>
    public Vector3 MousePos;

    protected override void OnStart()
    {
        Clock.TargetFrameRate = 60;
        cc = GetComponent<CharacterController>();
    }

    protected override void OnFrame()
    {
        PondEmitters.Move(ripple, HasGround ? Transform.Position + Transform.Forward : Transform.Position);
        PondEmitters.PublishPlayer(Engine, Transform.Position);
        if (Input.TouchCount == 0 || Input.GetTouch(0).Phase != TouchPhase.Began) return;
        var camera = Camera.Main;
        if (camera == null) return;
        if (!Engine.Physics().RayCast(camera.ScreenPointToRay(Input.GetTouch(0).Position), out var hit, TouchRayLength, Layers.DefaultRaycastLayers)) return;
        if (!hit.SceneObject.CompareTag(PondEmitters.PlaneTag)) return;
        MousePos = hit.Point;
        PondEmitters.Move(ripple, MousePos);
        PondEmitters.EmitOne(ripple, MousePos, 5f, 0.1f);
    }

    public void OnTriggerEnter(Collider other)
    {
        Log.Info("On trigger enter");
        if (other.SceneObject.Layer == PondEmitters.WaterLayer) PondEmitters.EmitOne(ripple, MousePos, 5f, 0.1f);
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Layer == PondEmitters.WaterLayer) PondEmitters.EmitOne(ripple, MousePos, 5f, 0.1f);
    }

    /// <summary>A jump, for a scene-wired event.</summary>
    public void Jumping() => JumpingCore();
}
