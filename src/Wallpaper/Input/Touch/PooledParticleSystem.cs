using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Particles;

namespace LiveWallpaper.Input;

/// <summary>
/// Sits on a pooled effect template: once the effect's particle system (children included) has
/// finished while its renderer is enabled, the object goes back to its pool. Being hidden stops this
/// step, so an instance returns itself once per use; with the renderer disabled it never returns.
/// </summary>
public class PooledParticleSystem : Component
{
    private ParticleSystem? system;
    private ParticleRenderer? particleRenderer;

    protected override void OnStart()
    {
        system = GetComponent<ParticleSystem>();
        particleRenderer = system?.GetComponent<ParticleRenderer>();
    }

    protected override void OnFrame()
    {
        if (system == null || particleRenderer == null) throw new InvalidOperationException("PooledParticleSystem needs a particle system with its renderer on the same object.");
        if (!system.IsAlive(includeChildren: true) && particleRenderer.Enabled) SimplePool.Despawn(SceneObject);
    }
}
