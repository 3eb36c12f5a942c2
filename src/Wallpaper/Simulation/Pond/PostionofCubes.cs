using LiveWallpaper.Engine;

namespace LiveWallpaper.Simulation.Pond;

/// <summary>Four lists of scene objects for the scene's own use; does nothing at run time.</summary>
public class PostionofCubes : Component
{
    public List<SceneObject> Right = new();

    public List<SceneObject> Left = new();

    public List<SceneObject> Top = new();

    public List<SceneObject> Buttom = new();
}
