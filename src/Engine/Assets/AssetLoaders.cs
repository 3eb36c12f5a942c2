namespace LiveWallpaper.Engine.Assets;

/// <summary>
/// Makes an asset from a package entry's bytes. <paramref name="path"/> is the entry name in the
/// package ("assets/fish.png"). Throws <see cref="FormatException"/> with a short reason when the
/// bytes are not a file of the expected kind; the package is then refused with that reason.
/// </summary>
public delegate Asset AssetLoader(string path, byte[] data);

/// <summary>One registered loader: what it makes, from which file extension.</summary>
public sealed class AssetLoaderEntry
{
    internal AssetLoaderEntry(Type assetType, string extension, AssetLoader loader)
    {
        AssetType = assetType;
        Extension = extension;
        Loader = loader;
    }

    /// <summary>The asset type the loader makes (or a base of it).</summary>
    public Type AssetType { get; }

    /// <summary>The file extension with its dot, lower case (".png").</summary>
    public string Extension { get; }

    public AssetLoader Loader { get; }

    public override string ToString() => $"{AssetType.Name} from {Extension}";
}

/// <summary>
/// The asset loaders that scene files reach through <c>{"asset": "assets/x.png"}</c>, keyed by target
/// type and file extension (compared without case). A scene field of type T with an asset path of
/// extension E uses the loader registered for exactly (T, E), else the first registered loader for E
/// whose asset type fits T (so a field of type <see cref="Asset"/> takes a texture from a PNG).
/// Each asset kind registers its own loaders when the engine is loaded (see <c>BuiltInAssetKinds</c>):
/// textures and sprites from png/jpg/jpeg, meshes from obj/gltf/glb, fonts from ttf/otf, text from
/// txt/json/csv/xml/md, render pipeline profiles from pipeline (JSON), compute shaders from compute,
/// animator controllers from controller, render textures from rendertexture. Register further kinds
/// (video clips, shaders) before packages are read.
/// </summary>
public static class AssetLoaders
{
    private static readonly object gate = new();
    private static readonly List<AssetLoaderEntry> entries = new();

    /// <summary>Registers (or replaces) the loader that makes <paramref name="assetType"/> from files ending in <paramref name="extension"/>.</summary>
    public static void Register(Type assetType, string extension, AssetLoader loader)
    {
        ArgumentNullException.ThrowIfNull(assetType);
        ArgumentNullException.ThrowIfNull(loader);
        if (!typeof(Asset).IsAssignableFrom(assetType)) throw new ArgumentException($"{assetType.FullName} is not an asset type.", nameof(assetType));
        if (string.IsNullOrEmpty(extension) || extension[0] != '.' || extension.Length < 2)
        {
            throw new ArgumentException("The extension must start with a dot, as in \".png\".", nameof(extension));
        }
        string ext = extension.ToLowerInvariant();
        lock (gate)
        {
            entries.RemoveAll(e => e.AssetType == assetType && e.Extension == ext);
            entries.Add(new AssetLoaderEntry(assetType, ext, loader));
        }
    }

    /// <summary>The loader for a field of type <paramref name="targetType"/> and the entry <paramref name="path"/>, or null with the reason.</summary>
    public static AssetLoaderEntry? Find(Type targetType, string path, out string? problem)
    {
        string ext = System.IO.Path.GetExtension(path).ToLowerInvariant();
        lock (gate)
        {
            problem = null;
            foreach (var e in entries)
            {
                if (e.AssetType == targetType && e.Extension == ext) return e;
            }
            foreach (var e in entries)
            {
                if (e.Extension == ext && targetType.IsAssignableFrom(e.AssetType)) return e;
            }
            var kinds = entries.Where(e => targetType.IsAssignableFrom(e.AssetType)).Select(e => e.Extension).Distinct().ToList();
            problem = ext.Length == 0
                ? $"'{path}' has no file extension, so no loader can make a {targetType.Name} from it"
                : $"no loader makes a {targetType.Name} from '{ext}' files" + (kinds.Count > 0 ? " (accepted: " + string.Join(", ", kinds) + ")" : string.Empty);
            return null;
        }
    }
}
