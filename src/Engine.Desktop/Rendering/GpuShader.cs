using System.Text.RegularExpressions;
using LiveWallpaper.Engine.Rendering;
using Raylib_cs;
using Material = LiveWallpaper.Engine.Rendering.Material;

namespace LiveWallpaper.Engine.Desktop;

/// <summary>
/// One compiled scene shader (plain or instanced) with its raylib material, its texture slots and a
/// cache of uniform locations by name. Material texture properties are bound through raylib's
/// material map slots: slot i feeds the i-th sampler declared in the fragment code.
/// </summary>
internal sealed unsafe partial class GpuShader : IDisposable
{
    /// <summary>Raylib's material has 12 map slots; the last is kept for the shadow map.</summary>
    public const int MaxTextureSlots = 11;
    public const int ShadowSlot = 11;

    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

    /// <param name="fragmentDefines">Names defined at the top of the fragment stage (after its version line), for the copies compiled with a guarded part switched in.</param>
    public GpuShader(string name, string vertexSource, string fragmentSource, ShaderBlend blend, bool doubleSided, bool instanced, string fragmentDefines = "")
    {
        Name = name;
        Blend = blend;
        DoubleSided = doubleSided;
        Instanced = instanced;
        PlacesVerticesItself = !string.Equals(vertexSource, BuiltInShaders.Vertex, StringComparison.Ordinal);
        string vs = instanced ? WithDefines(vertexSource, "#define INSTANCED\n") : vertexSource;
        string fs = fragmentDefines.Length == 0 ? fragmentSource : WithDefines(fragmentSource, fragmentDefines);
        Shader = Raylib.LoadShaderFromMemory(vs, fs);
        IsValid = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault() && Shader.Locs != null;
        Material = Raylib.LoadMaterialDefault();
        if (!IsValid)
        {
            // Raylib answers a failed compile with its default shader (or none): touch none of its slots.
            TextureSlots = Array.Empty<string>();
            TransformLocations = Array.Empty<int>();
            ColorLocation = CameraPositionLocation = AmbientLocation = LightCountLocation = LightPositionLocation = -1;
            LightColorLocation = FogLocation = TimeLocation = ShadowsOnLocation = ReceiveShadowsLocation = ShadowMatrixLocation = -1;
            return;
        }
        Material.Shader = Shader;

        var samplers = new List<string>();
        foreach (Match m in SamplerPattern().Matches(fragmentSource))
        {
            string s = m.Groups[1].Value;
            if (s is "shadowMap" || samplers.Contains(s) || samplers.Count >= MaxTextureSlots) continue;
            samplers.Add(s);
        }
        TextureSlots = samplers.ToArray();
        TransformLocations = new int[TextureSlots.Length];
        for (int i = 0; i < TextureSlots.Length; i++)
        {
            Shader.Locs[(int)ShaderLocationIndex.MapAlbedo + i] = Raylib.GetShaderLocation(Shader, TextureSlots[i]);
            TransformLocations[i] = Raylib.GetShaderLocation(Shader, TextureSlots[i] + "_Transform");
        }
        Shader.Locs[(int)ShaderLocationIndex.MapAlbedo + ShadowSlot] = Raylib.GetShaderLocation(Shader, "shadowMap");
        if (instanced)
        {
            // Raylib feeds per-instance matrices to the attribute whose location sits in the model-matrix slot.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        }
        ColorLocation = Location("_Color");
        CameraPositionLocation = Location("cameraPosition");
        AmbientLocation = Location("ambientColor");
        LightCountLocation = Location("lightCount");
        LightPositionLocation = Location("lightPosition");
        LightColorLocation = Location("lightColor");
        FogLocation = Location("fogParams");
        TimeLocation = Location("time");
        ShadowsOnLocation = Location("shadowsOn");
        ReceiveShadowsLocation = Location("receiveShadows");
        ShadowMatrixLocation = Location("shadowMatrix");
        IsLit = LightCountLocation >= 0;
    }

    public string Name { get; }

    public ShaderBlend Blend { get; }

    public bool DoubleSided { get; }

    public bool Instanced { get; }

    /// <summary>The vertex stage is a theme's own: it may move vertices beyond the mesh's bounds.</summary>
    public bool PlacesVerticesItself { get; }

    public bool IsValid { get; }

    public bool IsLit { get; }

    public Shader Shader;

    public Raylib_cs.Material Material;

    /// <summary>Sampler names in slot order.</summary>
    public string[] TextureSlots { get; }

    /// <summary>Location of NAME_Transform per slot (-1 when the shader has none).</summary>
    public int[] TransformLocations { get; }

    public int ColorLocation { get; }

    public int CameraPositionLocation { get; }

    public int AmbientLocation { get; }

    public int LightCountLocation { get; }

    public int LightPositionLocation { get; }

    public int LightColorLocation { get; }

    public int FogLocation { get; }

    public int TimeLocation { get; }

    public int ShadowsOnLocation { get; }

    public int ReceiveShadowsLocation { get; }

    public int ShadowMatrixLocation { get; }

    /// <summary>The frame in which the scene-wide uniforms were last set on this shader.</summary>
    public long SceneUniformStamp = -1;

    /// <summary>The uniform location of <paramref name="name"/>, -1 when the shader has no such uniform; looked up once.</summary>
    public int Location(string name)
    {
        if (locations.TryGetValue(name, out int loc)) return loc;
        loc = Raylib.GetShaderLocation(Shader, name);
        locations[name] = loc;
        return loc;
    }

    public void Dispose()
    {
        // The material's maps belong to raylib; unload the shader ourselves and free the map array only.
        if (IsValid) Raylib.UnloadShader(Shader);
        Raylib.MemFree(Material.Maps);
    }

    // GLSL wants the version line first; defines go right after it (or first, where there is none).
    private static string WithDefines(string source, string defines)
    {
        int start = source.IndexOf("#version", StringComparison.Ordinal);
        int at = start < 0 ? 0 : source.IndexOf('\n', start) + 1;
        if (start >= 0 && at == 0) return source + "\n" + defines;
        return source.Insert(at, defines);
    }

    [GeneratedRegex(@"uniform\s+sampler2D\s+([A-Za-z_][A-Za-z0-9_]*)\s*;")]
    private static partial Regex SamplerPattern();
}

internal sealed partial class GpuShader
{
    /// <summary>Float property names some material set on this shader (uniforms that exist only).</summary>
    public readonly List<string> KnownFloats = new();

    /// <summary>Vector and colour property names some material set on this shader.</summary>
    public readonly List<string> KnownVectors = new();

    private readonly HashSet<string> known = new(StringComparer.Ordinal);

    public Material? LastMaterial;
    public int LastMaterialVersion;
    public int GlobalsVersion = -1;
    public Material? GlobalsMaterial;

    /// <summary>Drops the notes of the last materials set up (they are strong references); the next draw sends its uniforms again.</summary>
    public void ForgetMaterials()
    {
        LastMaterial = null;
        GlobalsMaterial = null;
    }

    /// <summary>Sets a material's property the first time this shader meets its name, and remembers the name.</summary>
    public unsafe void Learn(string name, bool isFloat, Material material, RenderSettings settings)
    {
        if (known.Contains(name)) return;
        known.Add(name);
        int loc = Location(name);
        if (loc < 0 || name == LiveWallpaper.Engine.Rendering.Material.ColorProperty) return;
        if (isFloat)
        {
            KnownFloats.Add(name);
            float v = material.GetFloat(name);
            Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Float);
        }
        else
        {
            KnownVectors.Add(name);
            System.Numerics.Vector4 v = material.GetVector(name);
            Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec4);
        }
    }
}
