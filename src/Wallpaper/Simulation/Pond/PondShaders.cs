using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Simulation.Pond;

/// <summary>
/// The pond's shaders, added to the renderer's shader catalog by name. The two ripple passes work on a
/// height field of one float per texel (heights in arbitrary units, 0 = calm water):
/// <list type="bullet">
/// <item><see cref="AddName"/>: "_CurrentRT" + "_ObjectsRT".r × "_Strength" (1 when 0). The ripple makers
/// are drawn white into "_ObjectsRT", so a maker raises the water by up to "_Strength" per step.</item>
/// <item><see cref="PropagateName"/>: the discrete wave step next = ((L + R + B + T) / 2 − prev) × "_Damping"
/// (0.985 when 0) over "_CurrentRT" and "_PrevRT"; neighbours outside the field repeat the edge texel,
/// so rings reflect softly from the banks.</item>
/// <item><see cref="ClearName"/>: writes 0, for a field that must start calm.</item>
/// <item><see cref="SurfaceName"/>: the water surface: "_MainTex" (the pond floor as seen through the
/// water) pushed by the slope of "_RippleTex", tinted by "_Color", with a highlight on the slopes and a
/// faint glow around the global "_Player" (world x, z). Alpha-blended, so things under the water show.</item>
/// </list>
/// Texels are addressed exactly (texelFetch), so <see cref="RippleCpuPasses"/> computes the same values
/// without a graphics processor.
/// </summary>
public static class PondShaders
{
    public const string AddName = "Pond/RippleAdd";
    public const string PropagateName = "Pond/RipplePropagate";
    public const string ClearName = "Pond/RippleClear";
    public const string SurfaceName = "Pond/WaterSurface";

    /// <summary>Damping per step when the material sets no "_Damping".</summary>
    public const float DefaultDamping = 0.985f;

    /// <summary>Height added by a fully white ripple maker when the material sets no "_Strength".</summary>
    public const float DefaultStrength = 1f;

    /// <summary>Adds the pond's shaders to <paramref name="engine"/>'s catalog (again, harmlessly).</summary>
    public static void Register(SceneEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var catalog = ShaderCatalog.For(engine);
        if (catalog.TryGet(SurfaceName, out var known) && ReferenceEquals(known, Surface)) return;
        catalog.Add(Add);
        catalog.Add(Propagate);
        catalog.Add(Clear);
        catalog.Add(Surface);
    }

    public static ShaderDefinition Add { get; } = new(AddName, PassVertex, AddFragment);

    public static ShaderDefinition Propagate { get; } = new(PropagateName, PassVertex, PropagateFragment);

    public static ShaderDefinition Clear { get; } = new(ClearName, PassVertex, ClearFragment);

    public static ShaderDefinition Surface { get; } = new(SurfaceName, SurfaceVertex, SurfaceFragment, ShaderBlend.Alpha, DoubleSided: true);

    // A full-target pass: the renderer draws a quad over clip space; the fragment's own pixel
    // position (gl_FragCoord) names the texel written.
    private const string PassVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragTexCoord = vertexTexCoord;
        }
        """;

    private const string AddFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D _CurrentRT;
        uniform sampler2D _ObjectsRT;
        uniform float _Strength;
        out vec4 finalColor;
        void main()
        {
            ivec2 size = textureSize(_CurrentRT, 0);
            ivec2 p = ivec2(gl_FragCoord.xy);
            // The maker picture may be of another size: take the texel under this one's centre.
            ivec2 osize = textureSize(_ObjectsRT, 0);
            vec2 uv = (vec2(p) + 0.5) / vec2(size);
            ivec2 o = clamp(ivec2(floor(uv * vec2(osize))), ivec2(0), osize - 1);
            float strength = _Strength > 0.0 ? _Strength : 1.0;
            float h = texelFetch(_CurrentRT, p, 0).r + texelFetch(_ObjectsRT, o, 0).r * strength;
            finalColor = vec4(h, 0.0, 0.0, 1.0);
        }
        """;

    private const string PropagateFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D _CurrentRT;
        uniform sampler2D _PrevRT;
        uniform float _Damping;
        out vec4 finalColor;
        void main()
        {
            ivec2 size = textureSize(_CurrentRT, 0);
            ivec2 p = ivec2(gl_FragCoord.xy);
            ivec2 hi = size - 1;
            float l = texelFetch(_CurrentRT, clamp(p + ivec2(-1, 0), ivec2(0), hi), 0).r;
            float r = texelFetch(_CurrentRT, clamp(p + ivec2(1, 0), ivec2(0), hi), 0).r;
            float b = texelFetch(_CurrentRT, clamp(p + ivec2(0, -1), ivec2(0), hi), 0).r;
            float t = texelFetch(_CurrentRT, clamp(p + ivec2(0, 1), ivec2(0), hi), 0).r;
            float prev = texelFetch(_PrevRT, p, 0).r;
            float damping = _Damping > 0.0 ? _Damping : 0.985;
            float h = ((l + r + b + t) * 0.5 - prev) * damping;
            finalColor = vec4(h, 0.0, 0.0, 1.0);
        }
        """;

    private const string ClearFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(0.0, 0.0, 0.0, 1.0); }
        """;

    private const string SurfaceVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec2 fragTexCoord;
        out vec3 fragWorld;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragTexCoord = vertexTexCoord;
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
        }
        """;

    private const string SurfaceFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragWorld;
        uniform sampler2D _RippleTex;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_Transform;
        uniform vec4 _Color;
        uniform vec4 _Player;
        out vec4 finalColor;
        void main()
        {
            vec2 texel = 1.0 / vec2(textureSize(_RippleTex, 0));
            vec2 uv = fragTexCoord;
            float l = texture(_RippleTex, uv - vec2(texel.x, 0.0)).r;
            float r = texture(_RippleTex, uv + vec2(texel.x, 0.0)).r;
            float b = texture(_RippleTex, uv - vec2(0.0, texel.y)).r;
            float t = texture(_RippleTex, uv + vec2(0.0, texel.y)).r;
            vec2 slope = vec2(r - l, t - b);
            vec2 push = slope * 0.02;
            vec4 floorColor = texture(_MainTex, uv * _MainTex_Transform.xy + _MainTex_Transform.zw + push);
            float light = clamp(dot(normalize(vec3(-slope * 4.0, 1.0)), normalize(vec3(0.4, 0.5, 1.0))), 0.0, 1.0);
            float highlight = pow(light, 24.0) * 0.6 + clamp(length(slope) * 0.8, 0.0, 0.5);
            float glow = exp(-dot(fragWorld.xz - _Player.xz, fragWorld.xz - _Player.xz) * 2.0) * 0.15;
            vec3 c = mix(floorColor.rgb, _Color.rgb, 0.35) + vec3(highlight + glow);
            finalColor = vec4(c, clamp(_Color.a + highlight, 0.0, 1.0));
        }
        """;
}
