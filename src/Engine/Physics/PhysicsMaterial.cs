namespace LiveWallpaper.Engine.Physics;

/// <summary>Surface properties of a collider. Scene data may embed one in a collider.</summary>
[Serializable]
public sealed class PhysicsMaterial
{
    /// <summary>Coulomb friction coefficient, 0 (ice) and up; 0.6 when a collider has no material.</summary>
    public float friction = 0.6f;

    /// <summary>Restitution, 0 (no bounce) to 1 (full bounce).</summary>
    public float bounciness;

    public PhysicsMaterial()
    {
    }

    public PhysicsMaterial(float friction, float bounciness)
    {
        this.friction = friction;
        this.bounciness = bounciness;
    }
}
