using System.Numerics;
using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.Engine.Rendering;

public enum LightKind
{
    /// <summary>Parallel light along the object's +z, like the sun; position does not matter.</summary>
    Directional,

    /// <summary>Light from the object's position in all directions, fading to nothing at <see cref="Light.Range"/>.</summary>
    Point,
}

/// <summary>A light that lit materials respond to. Showing or hiding its object switches it.</summary>
public sealed class Light : Component
{
    public LightKind Kind = LightKind.Directional;

    /// <summary>Linear colour of the light.</summary>
    public Color Color = Color.White;

    /// <summary>Brightness multiplier, 0 or more.</summary>
    public float Intensity = 1f;

    /// <summary>Reach of a point light in world units.</summary>
    public float Range = 10f;

    /// <summary>Whether the light casts shadows (when the render pipeline draws shadows).</summary>
    public bool Shadows = true;

    /// <summary>The direction the light travels, in world space (the object's +z).</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnabled() => RenderRegistry.For(Engine).Add(this);

    protected internal override void OnDisabled() => RenderRegistry.For(Engine).Remove(this);
}
