using System.Numerics;
using System.Reflection;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Engine.Scenes;

/// <summary>
/// A scene file as read and checked: immutable, with every type, field, reference and asset already
/// resolved. Building it (<see cref="SceneInstantiator"/>) makes fresh objects, components, materials
/// and values each time, so two loads of a scene share nothing but the package's assets.
/// </summary>
public sealed class SceneDescription
{
    internal SceneDescription(string path, IReadOnlyList<ObjectDescription> objects, IReadOnlyList<ObjectDescription> templates,
        IReadOnlyList<MaterialDescription> materials, IReadOnlyList<AssetUse> assets)
    {
        Path = path;
        Name = ThemePackage.SceneNameOf(path);
        Objects = objects;
        Templates = templates;
        Materials = materials;
        Assets = assets;
    }

    /// <summary>The scene's path in its package ("scenes/Aquarium.scene").</summary>
    public string Path { get; }

    /// <summary>The name the scene loads under: its file name without folders and extension.</summary>
    public string Name { get; }

    /// <summary>Live objects, ordered so that every parent comes before its children.</summary>
    public IReadOnlyList<ObjectDescription> Objects { get; }

    /// <summary>Template objects (never live), parents before children.</summary>
    public IReadOnlyList<ObjectDescription> Templates { get; }

    public IReadOnlyList<MaterialDescription> Materials { get; }

    /// <summary>Every asset reference, in file order.</summary>
    public IReadOnlyList<AssetUse> Assets { get; }

    public override string ToString() => Path;
}

/// <summary>An object or template of a scene file. Rotation is local, from the file's Euler degrees or quaternion.</summary>
public sealed record ObjectDescription(
    SceneObjectId Id,
    SceneObjectId? Parent,
    string Name,
    string Tag,
    int Layer,
    bool Active,
    Vector3 Position,
    Quaternion Rotation,
    Vector3 Scale,
    IReadOnlyList<ComponentDescription> Components,
    bool IsTemplate);

/// <summary>A component of an object: its type, enabled flag and the scene fields the file sets.</summary>
public sealed record ComponentDescription(Type Type, bool Enabled, IReadOnlyList<FieldValue> Fields, string JsonPath);

/// <summary>A value for one field of a component or a data class.</summary>
public sealed record FieldValue(FieldInfo Field, SceneValue Value);

/// <summary>A material of a scene file; each scene load makes its own <see cref="Material"/> from it.</summary>
public sealed record MaterialDescription(
    SceneMaterialId Id,
    string Name,
    string Shader,
    int RenderQueue,
    IReadOnlyList<KeyValuePair<string, float>> Floats,
    IReadOnlyList<KeyValuePair<string, Vector4>> Vectors,
    IReadOnlyList<TextureSlotDescription> Textures,
    IReadOnlyList<string> Keywords);

/// <summary>A texture property of a material: the texture (none when <see cref="Texture"/> is null), its offset and scale.</summary>
public sealed record TextureSlotDescription(string Property, AssetKey? Texture, Vector2? Offset, Vector2? Scale);
