namespace LiveWallpaper.Engine.Physics;

/// <summary>Layer numbers and masks the physics queries know. A mask has bit n set for layer n.</summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>Objects on this layer are skipped by queries that use <see cref="DefaultRaycastLayers"/>.</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>The layer the pond's water volumes use.</summary>
    public const int Water = 4;

    public const int AllLayers = ~0;

    /// <summary>Every layer but <see cref="IgnoreRaycast"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    private static readonly string?[] names = CreateNames();

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public static int Mask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The number of the layer called <paramref name="name"/>, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < names.Length; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    public static string LayerToName(int layer) => (uint)layer < 32 ? names[layer] ?? string.Empty : string.Empty;

    /// <summary>Names layer <paramref name="layer"/> (8 to 31 are free for scenes; 0 to 7 are built in).</summary>
    public static void SetName(int layer, string name)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer), "Layers are numbered 0 to 31.");
        names[layer] = name;
    }

    public static bool InMask(int layer, int mask) => (uint)layer < 32 && (mask & (1 << layer)) != 0;

    private static string?[] CreateNames()
    {
        var n = new string?[32];
        n[0] = "Default";
        n[1] = "TransparentFX";
        n[2] = "Ignore Raycast";
        n[4] = "Water";
        n[5] = "UI";
        return n;
    }
}
