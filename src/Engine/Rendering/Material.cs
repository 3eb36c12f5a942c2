using System.Numerics;
using LiveWallpaper.Engine.Assets;
using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.Engine.Rendering;

/// <summary>
/// A material: a shader chosen by name and named shader properties (floats, colours, vectors,
/// textures with offset and scale). The renderer reads the properties every frame; a component that
/// changes a property sees the change in the next picture.
/// </summary>
public sealed class Material : Asset
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> offsets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> scales = new(StringComparer.Ordinal);
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);

    public Material(string shaderName)
    {
        ShaderName = string.IsNullOrEmpty(shaderName) ? "Lit" : shaderName;
        Name = ShaderName;
    }

    /// <summary>A copy with the same shader and properties.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        ShaderName = source.ShaderName;
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        foreach (var kv in source.offsets) offsets[kv.Key] = kv.Value;
        foreach (var kv in source.scales) scales[kv.Key] = kv.Value;
        keywords.UnionWith(source.keywords);
    }

    /// <summary>The shader's name, for instance "Lit", "Unlit", "Transparent", "Additive".</summary>
    public string ShaderName { get; set; }

    /// <summary>Drawing order: opaque materials below 2500 draw first; higher values later and back to front.</summary>
    public int RenderQueue { get; set; } = -1;

    /// <summary>
    /// Incremented on every property change, so a renderer can cache uploads and keep a picture that
    /// did not change. Setting a property to the value it holds (an animation that holds a colour
    /// every frame) changes nothing.
    /// </summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public bool HasProperty(string name) => floats.ContainsKey(name) || vectors.ContainsKey(name) || textures.ContainsKey(name);

    public void SetFloat(string name, float value) => Set(floats, name, value);

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetInt(string name, int value) => SetFloat(name, value);

    public int GetInt(string name) => (int)GetFloat(name);

    public void SetVector(string name, Vector4 value) => Set(vectors, name, value);

    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    /// <summary>Colours are stored as vectors (r, g, b, a); an unset colour reads as white.</summary>
    public void SetColor(string name, Color value) => SetVector(name, value.ToVector4());

    public Color GetColor(string name) => vectors.TryGetValue(name, out var v) ? Color.FromVector4(v) : Color.White;

    public void SetTexture(string name, Texture? texture)
    {
        if (textures.TryGetValue(name, out var held) && ReferenceEquals(held, texture)) return;
        textures[name] = texture;
        Version++;
    }

    public Texture? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;

    public void SetTextureOffset(string name, Vector2 offset) => Set(offsets, name, offset);

    public Vector2 GetTextureOffset(string name) => offsets.TryGetValue(name, out var v) ? v : Vector2.Zero;

    public void SetTextureScale(string name, Vector2 scale) => Set(scales, name, scale);

    public Vector2 GetTextureScale(string name) => scales.TryGetValue(name, out var v) ? v : Vector2.One;

    public void EnableKeyword(string keyword)
    {
        if (keywords.Add(keyword)) Version++;
    }

    public void DisableKeyword(string keyword)
    {
        if (keywords.Remove(keyword)) Version++;
    }

    // A value equal to the one held (NaN included) leaves the material as it is.
    private void Set<T>(Dictionary<string, T> values, string name, T value)
        where T : struct, IEquatable<T>
    {
        if (values.TryGetValue(name, out var held) && held.Equals(value)) return;
        values[name] = value;
        Version++;
    }

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    public IReadOnlyDictionary<string, float> Floats => floats;

    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;

    public IReadOnlyDictionary<string, Texture?> Textures => textures;

    /// <summary>Allocation-free walk over the float properties, for the renderer's per-frame path.</summary>
    public PropertyWalk<float> EnumerateFloats() => new(floats);

    /// <summary>Allocation-free walk over the vector and colour properties.</summary>
    public PropertyWalk<Vector4> EnumerateVectors() => new(vectors);

    /// <summary>Allocation-free walk over the texture properties.</summary>
    public PropertyWalk<Texture?> EnumerateTextures() => new(textures);

    /// <summary>Whether the material is drawn in the transparent pass (after opaque objects, back to front).</summary>
    public bool IsTransparent => RenderQueue >= 2500 || (RenderQueue < 0 && ShaderCatalog.IsTransparentByName(ShaderName));
}

/// <summary>A foreach-able view of named properties that walks them without allocating.</summary>
public readonly struct PropertyWalk<T>
{
    private readonly Dictionary<string, T> source;

    public PropertyWalk(Dictionary<string, T> source) => this.source = source;

    public Dictionary<string, T>.Enumerator GetEnumerator() => source.GetEnumerator();
}
