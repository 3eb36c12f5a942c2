namespace LiveWallpaper.Engine.Rendering;

/// <summary>How a shader's output is combined with what is already drawn.</summary>
public enum ShaderBlend
{
    /// <summary>Replaces the colour; writes depth.</summary>
    Opaque,

    /// <summary>Mixed by the output alpha; no depth writes.</summary>
    Alpha,

    /// <summary>Added (scaled by alpha); no depth writes.</summary>
    Additive,
}

/// <summary>
/// A shader a theme or the system adds by name: GLSL 330 vertex and fragment code and how it blends.
/// The renderer compiles it when a material first names it. An empty <see cref="VertexSource"/> takes
/// the renderer's standard vertex stage (world position, normal, texture coordinates and colour passed
/// on), so a shader that only colours pixels writes its fragment stage alone. See the desktop
/// renderer's notes for the attribute and uniform names it provides.
/// </summary>
public sealed record ShaderDefinition(string Name, string VertexSource, string FragmentSource, ShaderBlend Blend = ShaderBlend.Opaque, bool DoubleSided = false)
{
    /// <summary>
    /// The opening of a fragment stage behind the standard vertex stage, each line ending in a newline:
    /// GLSL 330, the inputs fragPosition, fragTexCoord, fragNormal and fragColor, and the uniforms
    /// _MainTex, _MainTex_Transform and _Color. A fragment shader goes on with its own uniforms.
    /// </summary>
    public const string StandardFragmentPrelude =
        "#version 330\n" +
        "in vec3 fragPosition;\n" +
        "in vec2 fragTexCoord;\n" +
        "in vec3 fragNormal;\n" +
        "in vec4 fragColor;\n" +
        "uniform sampler2D _MainTex;\n" +
        "uniform vec4 _MainTex_Transform;\n" +
        "uniform vec4 _Color;\n";

    /// <summary>A shader whose vertex stage is the renderer's standard one.</summary>
    public static ShaderDefinition FragmentOnly(string name, string fragmentSource, ShaderBlend blend = ShaderBlend.Opaque, bool doubleSided = false) =>
        new(name, string.Empty, fragmentSource, blend, doubleSided);
}

/// <summary>
/// The shaders known by name beyond the built-in ones ("Lit", "Unlit", "Transparent", "Additive",
/// "Sprites/Default"). Adding a definition under a built-in name replaces it.
/// </summary>
public sealed class ShaderCatalog
{
    private readonly Dictionary<string, ShaderDefinition> definitions = new(StringComparer.Ordinal);

    public static ShaderCatalog For(SceneEngine engine) => engine.Services.GetOrAdd(static () => new ShaderCatalog());

    /// <summary>Incremented on every change, so the renderer recompiles.</summary>
    public int Version { get; private set; }

    public void Add(ShaderDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        if (string.IsNullOrWhiteSpace(definition.Name)) throw new ArgumentException("A shader needs a name.", nameof(definition));
        definitions[definition.Name] = definition;
        Version++;
    }

    public bool TryGet(string name, out ShaderDefinition definition) => definitions.TryGetValue(name, out definition!);

    /// <summary>Whether a material of the built-in shader <paramref name="shaderName"/> belongs to the transparent pass.</summary>
    public static bool IsTransparentByName(string shaderName)
        => shaderName is "Transparent" or "Additive" or "Sprites/Default" || shaderName.Contains("Transparent", StringComparison.Ordinal) || shaderName.Contains("Additive", StringComparison.Ordinal);
}
