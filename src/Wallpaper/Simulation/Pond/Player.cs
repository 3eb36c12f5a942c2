using System.Collections;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Particles;
using LiveWallpaper.Engine.Physics;
using LiveWallpaper.Engine.Routines;

namespace LiveWallpaper.Simulation.Pond;

/// <summary>
/// On the pond's cube: while <see cref="PlayerController"/> reports a drag, switches the trailing
/// emitter on (0.01 s after the drag starts, once per drag), keeps it at the cube and publishes the
/// cube's position as the global shader vector "_Player"; splashes when the cube enters or leaves a
/// water volume (layer 4).
/// </summary>
public class Player : PondWalker, ITriggerHandler
{
    /// <summary>The splash emitter.</summary>
    public ParticleSystem? ripple2;

    /// <summary>The trailing emitter has been switched on for the current drag.</summary>
    public bool notPositioned;

    protected override void OnStart()
    {
        notPositioned = false;
        Clock.TargetFrameRate = 60;
        cc = GetComponent<CharacterController>();
    }

    protected override void OnFrame()
    {
        var controller = PlayerController.Instance;
        if (controller == null || !controller.isDragging) return;
        if (HasGround)
        {
            Log.Info("collider");
        }
        else
        {
            if (!notPositioned)
            {
                StartRoutine(waitAndturnOn());
                notPositioned = true;
            }
            PondEmitters.Move(ripple, Transform.Position);
        }
        PondEmitters.PublishPlayer(Engine, Transform.Position);
    }

    public void OnTriggerEnter(Collider other)
    {
        Log.Info("On trigger enter");
        if (other.SceneObject.Layer != PondEmitters.WaterLayer) return;
        Log.Info("On trigger enter22");
        PondEmitters.SetActive(ripple2, true);
        PondEmitters.EmitOne(ripple2, Transform.Position, 1.5f, 0.1f);
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Layer != PondEmitters.WaterLayer) return;
        PondEmitters.EmitOne(ripple2, Transform.Position, 1f, 0.05f);
    }

    private IEnumerator waitAndturnOn()
    {
        yield return new WaitSeconds(0.01f);
        PondEmitters.SetActive(ripple, true);
        Log.Info("active");
    }

    // Reached by name from scene data only.
    private void Jumping() => JumpingCore();
}
