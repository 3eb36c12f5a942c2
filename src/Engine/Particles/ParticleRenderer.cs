using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Engine.Particles;

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> on its object as camera-facing quads:
/// the material's main texture times the particle's current colour times the material's colour,
/// blended as the material's shader says ("Additive" adds, other transparent shaders mix by alpha;
/// alpha-blended particles are drawn far to near). Disabling the renderer hides the particles while
/// the system goes on simulating.
/// </summary>
public sealed class ParticleRenderer : Component
{
    /// <summary>The material drawn with; none draws soft white dots, added.</summary>
    public Material? Material;

    /// <summary>Order among particle systems: higher draws later (on top) at equal distance.</summary>
    public int SortingOrder;

    private ParticleSystem? system;

    /// <summary>The particle system on the same object, or null.</summary>
    public ParticleSystem? System
    {
        get
        {
            if (system == null || system.IsGone) system = GetComponent<ParticleSystem>();
            return system;
        }
    }

    protected internal override void OnEnabled() => ParticleRegistry.For(Engine).Add(this);

    protected internal override void OnDisabled() => ParticleRegistry.For(Engine).Remove(this);
}
