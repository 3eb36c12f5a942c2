using LiveWallpaper.Engine.Assets;
using LiveWallpaper.Engine.Input;

namespace LiveWallpaper.Engine.Scenes;

/// <summary>An object's or template's id in a scene file (unique within the file).</summary>
public readonly record struct SceneObjectId(string Value)
{
    public override string ToString() => Value;
}

/// <summary>A material's id in a scene file; a separate space from object ids.</summary>
public readonly record struct SceneMaterialId(string Value)
{
    public override string ToString() => Value;
}

/// <summary>One package asset as a scene needs it: the entry and the loader that makes it.</summary>
public readonly record struct AssetKey(string Path, AssetLoaderEntry Loader)
{
    public override string ToString() => $"{Path} ({Loader.AssetType.Name})";
}

/// <summary>Where a scene file refers to an asset, for problems found when the asset is loaded.</summary>
public sealed record AssetUse(AssetKey Key, string File, string JsonPath, int Line);
