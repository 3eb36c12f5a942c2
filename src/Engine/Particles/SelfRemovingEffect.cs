namespace LiveWallpaper.Engine.Particles;

/// <summary>
/// Makes a spawned effect remove itself: its object is destroyed once the particle system on it has
/// stopped and its last particle has died (a non-looping burst), or <see cref="lifetime"/> seconds of
/// game time after it started when that is above 0. Meant for effect templates that are copied and
/// never collected by their spawner.
/// </summary>
public sealed class SelfRemovingEffect : Component
{
    /// <summary>Seconds of game time from start to removal; 0 or less waits for the particle system to finish.</summary>
    public float lifetime;

    private ParticleSystem? system;
    private double startTime;

    protected internal override void OnStart()
    {
        system = GetComponent<ParticleSystem>();
        startTime = Clock.GameTime;
    }

    protected internal override void OnFrame()
    {
        bool done = lifetime > 0f
            ? Clock.GameTime - startTime >= lifetime
            : system == null || !system.IsAlive(includeChildren: true);
        if (done) Engine.Destroy(SceneObject);
    }
}
