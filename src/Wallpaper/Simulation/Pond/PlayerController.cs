using System.Collections;
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Particles;
using LiveWallpaper.Engine.Physics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Routines;

namespace LiveWallpaper.Simulation.Pond;

/// <summary>
/// The pond's touch input (touch 0 of the touch list): a new touch on the plane drops the cube (the
/// ripple maker) there and moves the splash emitter to it, a tap on a fish makes it dart, a moving
/// touch drags the cube over the plane, and the end of the touch lifts the cube 2 units and ends the
/// drag. One per scene, reachable through <see cref="Instance"/>.
/// </summary>
public class PlayerController : Component
{
    private const float ReleaseLift = 2f;
    private const float MoveRayLength = 1000f;

    /// <summary>The last one created.</summary>
    public static PlayerController? Instance { get; private set; }

    /// <summary>The trailing emitter; its object is switched off 0.05 s after a drag ends.</summary>
    public ParticleSystem? ripple;

    /// <summary>The splash emitter; switched off and moved to the touch point at each new touch on the plane.</summary>
    public ParticleSystem? ripple2;

    /// <summary>The ripple maker; carries a <see cref="Player"/>.</summary>
    public SceneObject? Cube;

    /// <summary>Last point of the plane hit by a touch.</summary>
    public Vector3 MousePos;

    /// <summary>Position of the cube when the touch began.</summary>
    public Vector3 originalPosition;

    /// <summary>The cube has moved farther than <see cref="dragThreshold"/> since the touch began.</summary>
    public bool isDragging;

    /// <summary>Distance, world units, that turns a touch into a drag.</summary>
    public float dragThreshold = 0.1f;

    /// <summary>Layers a new touch's ray can hit (the fish and the plane); empty hits nothing.</summary>
    public int _layermask;

    private readonly List<RayHit> hits = new();
    private Routine? pendingOff;

    protected override void OnCreated()
    {
        isDragging = false;
        Instance = this;
    }

    protected override void OnStart() => Clock.TargetFrameRate = 60;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnFrame()
    {
        if (Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began) Began(touch.Position);
        else if (touch.Phase == TouchPhase.Moved) Moved(touch.Position);

        // A cancelled touch (a launcher gesture took it) ends like a lifted finger, so the trail does
        // not stay on until the next touch.
        if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            if (Cube != null) Cube.Transform.Position = MousePos + new Vector3(0f, ReleaseLift, 0f);
            Release();
        }
    }

    private void Began(Vector2 screen)
    {
        var camera = Camera.Main;
        if (camera == null) return;
        Engine.Physics().RayCastAll(camera.ScreenPointToRay(screen), hits, float.PositiveInfinity, _layermask);
        for (int i = 0; i < hits.Count; i++)
        {
            var hit = hits[i];
            var obj = hit.SceneObject;
            if (obj.CompareTag(PondEmitters.FishTag))
            {
                obj.GetComponent<FishMovement>()?.FishClicked(hit.Point);
            }
            else if (obj.CompareTag(PondEmitters.PlaneTag))
            {
                isDragging = false;
                MousePos = hit.Point;
                PondEmitters.SetActive(ripple2, false);
                PondEmitters.Move(ripple2, MousePos);
                if (Cube != null)
                {
                    Cube.Transform.Position = MousePos;
                    originalPosition = Cube.Transform.Position;
                }
            }
        }
    }

    private void Moved(Vector2 screen)
    {
        var camera = Camera.Main;
        if (camera == null) return;
        if (!Engine.Physics().RayCast(camera.ScreenPointToRay(screen), out var hit, MoveRayLength, Layers.DefaultRaycastLayers)) return;
        if (!hit.SceneObject.CompareTag(PondEmitters.PlaneTag)) return;
        MousePos = hit.Point;
        if (Cube != null) Cube.Transform.Position = MousePos;
        DragStartTest();
        Log.Info("Hited with plane");
    }

    private void DragStartTest()
    {
        if (isDragging || Cube == null) return;
        if (Vector3.Distance(originalPosition, Cube.Transform.Position) > dragThreshold)
        {
            isDragging = true;
            // The trail of a drag that ended within the last 0.05 s must not go off under this one.
            if (pendingOff != null && !pendingOff.IsDone) pendingOff.Stop();
            pendingOff = null;
            Log.Info("Started Dragging");
        }
    }

    private void Release()
    {
        if (!isDragging) return;
        Log.Info("Stopped Dragging");
        isDragging = false;
        pendingOff = StartRoutine(waitAndturnOn());
        var player = Cube?.GetComponent<Player>();
        if (player != null) player.notPositioned = false;
    }

    private IEnumerator waitAndturnOn()
    {
        yield return new WaitSeconds(0.05f);
        PondEmitters.SetActive(ripple, false);
        Log.Info("active");
    }
}
