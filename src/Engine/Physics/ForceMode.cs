namespace LiveWallpaper.Engine.Physics;

/// <summary>How a force or torque given to a rigid body is applied. Every mode acts on the body's velocity at once.</summary>
public enum ForceMode
{
    /// <summary>A force (newtons) acting over the next physics step: Δv = F·dt / m.</summary>
    Force,

    /// <summary>An acceleration acting over the next physics step, whatever the mass: Δv = a·dt.</summary>
    Acceleration,

    /// <summary>An instantaneous change of momentum: Δv = J / m.</summary>
    Impulse,

    /// <summary>An instantaneous change of velocity, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>Axes of a rigid body's motion held fixed by the solver, in world space.</summary>
[Flags]
public enum BodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}
