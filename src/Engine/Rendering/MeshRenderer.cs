using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.Engine.Rendering;

/// <summary>
/// Draws <see cref="Mesh"/> at its object's placement with its materials (the first material, or one
/// per sub-mesh for model files with several). Disabling it, or hiding its object, stops the drawing.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material? ownInstance;

    public Mesh? Mesh;

    /// <summary>The material assets drawn with, as the scene assigned them (shared with other renderers).</summary>
    public Material[] SharedMaterials = Array.Empty<Material>();

    /// <summary>Whether this object darkens others when the render pipeline draws shadows.</summary>
    public bool CastShadows = true;

    /// <summary>Whether shadows of other objects fall on this one.</summary>
    public bool ReceiveShadows = true;

    /// <summary>The first material asset, shared: a change shows on every renderer using it.</summary>
    public Material? SharedMaterial
    {
        get => SharedMaterials.Length > 0 ? SharedMaterials[0] : null;
        set
        {
            if (value == null) { SharedMaterials = Array.Empty<Material>(); return; }
            if (SharedMaterials.Length == 0) SharedMaterials = new[] { value };
            else SharedMaterials[0] = value;
        }
    }

    /// <summary>
    /// This renderer's own material: on first read the shared material is copied and the copy put
    /// in its place, so changes affect only this renderer. Assigning sets the first material.
    /// </summary>
    public Material? Material
    {
        get
        {
            var shared = SharedMaterial;
            if (shared == null) return null;
            if (!ReferenceEquals(shared, ownInstance))
            {
                ownInstance = new Material(shared) { Name = shared.Name + " (Instance)" };
                SharedMaterials[0] = ownInstance;
            }
            return ownInstance;
        }
        set
        {
            SharedMaterial = value;
            ownInstance = value;
        }
    }

    /// <summary>The mesh's bounds in world space (zero size at the object's position without mesh data).</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (Mesh == null) return new Bounds(Transform.Position, System.Numerics.Vector3.Zero);
            return Mesh.Bounds.TransformedBy(Transform.LocalToWorld);
        }
    }

    protected internal override void OnEnabled() => RenderRegistry.For(Engine).Add(this);

    protected internal override void OnDisabled() => RenderRegistry.For(Engine).Remove(this);
}
