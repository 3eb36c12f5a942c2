using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Themes;

/// <summary>Swaps a plane between two material assets; bound to scene buttons or events.</summary>
public class ChangeMaterial : Component
{
    public MeshRenderer? rainbowPlane;

    public Material? blackMat, rainbowMat;

    public void EnableRainbow() => rainbowPlane!.Material = rainbowMat;

    public void DisableRainbow() => rainbowPlane!.Material = blackMat;
}
