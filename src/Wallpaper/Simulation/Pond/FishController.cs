using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Simulation.Pond;

/// <summary>
/// Dresses the pond's two groups of fish at creation, before any fish starts: one random permutation
/// of the materials gives fish i of both groups material p = <see cref="RandomSave"/>[i], and path p
/// of their own group's path list, so fish of one group never share a material or a path.
/// </summary>
public class FishController : Component
{
    /// <summary>First group; each carries a <see cref="FishMovement"/>.</summary>
    public SceneObject[] Fishes = Array.Empty<SceneObject>();

    /// <summary>Second group, paired with the first by index; at least as long.</summary>
    public SceneObject[] Fishes2 = Array.Empty<SceneObject>();

    /// <summary>n materials, n at least the length of <see cref="Fishes"/>.</summary>
    public Material[] _FishMaterials = Array.Empty<Material>();

    /// <summary>The permutation of 0 … n−1 drawn at creation, in draw order.</summary>
    public List<int> RandomSave = new();

    /// <summary>Paths of the first group, by permutation value (at least n).</summary>
    public SceneObject[] PathforFishes = Array.Empty<SceneObject>();

    /// <summary>Paths of the second group, likewise.</summary>
    public SceneObject[] PathforFishes2 = Array.Empty<SceneObject>();

    protected override void OnCreated()
    {
        RandomSave = new List<int>();
        int n = _FishMaterials.Length;
        var random = RandomNumbers.Of(Engine);
        while (RandomSave.Count < n)
        {
            int r = random.Range(0, n);
            if (!RandomSave.Contains(r)) RandomSave.Add(r);
        }
        for (int i = 0; i < Fishes.Length; i++)
        {
            int p = RandomSave[i];
            Dress(Fishes[i], _FishMaterials[p], PathforFishes[p]);
            Dress(Fishes2[i], _FishMaterials[p], PathforFishes2[p]);
        }
    }

    private static void Dress(SceneObject fish, Material material, SceneObject path)
    {
        var movement = fish.GetComponent<FishMovement>()!;
        if (movement._renderer != null) movement._renderer.Material = material;
        movement.PathtoFollow = path;
    }
}
