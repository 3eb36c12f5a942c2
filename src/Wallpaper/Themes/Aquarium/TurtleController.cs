using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.Themes;

/// <summary>
/// A turtle that crosses the tank once each time <see cref="AquariumManager.OnDoubleTap"/> fires: at
/// <see cref="speed"/> to <see cref="turtleFinalPoint"/>, a 0.5 s wait there, back at half speed to a
/// random start point, then it hides. The handler only arms it; it moves only while its object is
/// shown, which the scene's own trigger does (nothing in the wallpaper shows it). Between crossings it
/// stays hidden where it last stopped.
/// </summary>
public class TurtleController : Component
{
    /// <summary>Distance to the destination that counts as arrived, world units.</summary>
    public const float ArrivedDistance = 0.1f;

    /// <summary>Where the crossing leads.</summary>
    public SceneObject? turtleFinalPoint;

    /// <summary>Its children are the possible start and return points.</summary>
    public SceneObject? turtleInitialPositions;

    /// <summary>Crossing speed in world units per second (halved on the way back); also the turning rate.</summary>
    public float speed = 2f;

    private Transform[] _turtleInitialPositionsList = Array.Empty<Transform>();
    private bool activateTurtle;
    private Vector3 nextPos;
    private bool movingTowardsEscapePoint;
    private bool NowMoveTowardsEscape;
    private Action? handler;

    /// <summary>Armed by the double-tap event, cleared when the crossing ends.</summary>
    public bool Activated => activateTurtle;

    /// <summary>The current destination.</summary>
    public Vector3 NextPosition => nextPos;

    /// <summary>Ends the crossing: back to crossing speed, destination the final point, unarmed, hidden where it stands.</summary>
    public void ResetTurtle()
    {
        speed *= 2f;
        nextPos = turtleFinalPoint!.Transform.Position;
        activateTurtle = false;
        movingTowardsEscapePoint = false;
        NowMoveTowardsEscape = false;
        SceneObject.SetActive(false);
    }

    protected override void OnStart()
    {
        nextPos = turtleFinalPoint!.Transform.Position;
        handler ??= OnDoubleTap;
        AquariumManager.OnDoubleTap.Add(handler);
        _turtleInitialPositionsList = AquariumScene.Children(turtleInitialPositions!);
        Transform.Position = _turtleInitialPositionsList[RandomNumbers.Of(Engine).Range(0, _turtleInitialPositionsList.Length)].Position;
        SceneObject.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (!activateTurtle) return;
        float step = speed * Clock.FrameTime;
        Vector3 position = MathX.MoveTowards(Transform.Position, nextPos, step);
        Transform.Position = position;
        Transform.Rotation = AquariumScene.Slerp(Transform.Rotation, Angles.LookRotation(nextPos - position, Vector3.UnitY), step);
        float d = Vector3.Distance(position, nextPos);
        if (d < ArrivedDistance && !movingTowardsEscapePoint)
        {
            CallLater(nameof(ChangeD), 0.5f);
            movingTowardsEscapePoint = true;
        }
        else if (d < ArrivedDistance && movingTowardsEscapePoint && NowMoveTowardsEscape)
        {
            ResetTurtle();
        }
    }

    protected override void OnDestroyed()
    {
        if (handler != null) AquariumManager.OnDoubleTap.Remove(handler);
    }

    private void OnDoubleTap() => activateTurtle = true;

    private void ChangeD()
    {
        NowMoveTowardsEscape = true;
        nextPos = _turtleInitialPositionsList[RandomNumbers.Of(Engine).Range(0, _turtleInitialPositionsList.Length)].Position;
        speed /= 2f;
    }
}
