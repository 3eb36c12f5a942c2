using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Physics;

namespace LiveWallpaper.Simulation;

/// <summary>Hears the start of a collision; the record is valid only during the call.</summary>
public delegate void CollisionEnterDelegate(Collision collision);

/// <summary>Hears each physics step of a lasting collision; the record is valid only during the call.</summary>
public delegate void CollisionStayDelegate(Collision collision);

/// <summary>Hears the end of a collision; the record is valid only during the call.</summary>
public delegate void CollisionExitDelegate(Collision collision);

/// <summary>
/// Relays the collision notifications of its object as events other code subscribes to, so a component
/// elsewhere can watch the colliders of a whole figure. Each collider notification of the object
/// reaches every relay on it.
/// </summary>
public class CollisionDetector : Component, ICollisionHandler
{
    private CollisionEnterDelegate? collisionEnter;
    private CollisionStayDelegate? collisionStay;
    private CollisionExitDelegate? collisionExit;

    public event CollisionEnterDelegate OnCollisionEnterEvent
    {
        add => collisionEnter += value;
        remove => collisionEnter -= value;
    }

    public event CollisionStayDelegate OnCollisionStayEvent
    {
        add => collisionStay += value;
        remove => collisionStay -= value;
    }

    public event CollisionExitDelegate OnCollisionExitEvent
    {
        add => collisionExit += value;
        remove => collisionExit -= value;
    }

    void ICollisionHandler.OnCollisionEnter(Collision collision) => collisionEnter?.Invoke(collision);

    void ICollisionHandler.OnCollisionStay(Collision collision) => collisionStay?.Invoke(collision);

    void ICollisionHandler.OnCollisionExit(Collision collision) => collisionExit?.Invoke(collision);
}
