using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Themes;

/// <summary>
/// The shaders that draw the material properties theme components animate, so each switch shows:
/// <list type="bullet">
/// <item>"Themes/Blend": the colour turned round the colour wheel by "_blend" (one full turn per 1), for
/// the chameleon's and the emoji faces' blend.</item>
/// <item>"Themes/Sparkle": glitter cells over the base colour, lit by "_gyrocontrol" (the tilt), turning
/// with "_rotaionSpeed", sized by "_noiseScale", as strong as "_sparkleIntensity", thinned by
/// "_sparkleOffset", coloured by "_sparkleColor" (its components are stored × 1024).</item>
/// <item>"Themes/Fade": alpha-blended colour whose opacity follows "Opacity" (0 leaves a faint ghost).</item>
/// <item>"Themes/Displacement": the texture shifted in layers by "_DisplacementPowerX" and
/// "_DisplacementPowerY", the deeper layers more, so the picture seems to lean.</item>
/// </list>
/// Only shader text is stored here; the renderer compiles a shader when a material first names it.
/// </summary>
public static class ThemeShaders
{
    public const string Blend = "Themes/Blend";
    public const string Sparkle = "Themes/Sparkle";
    public const string Fade = "Themes/Fade";
    public const string Displacement = "Themes/Displacement";

    // The renderer's standard vertex stage hands on fragPosition, fragTexCoord, fragNormal and fragColor.
    private const string Inputs = ShaderDefinition.StandardFragmentPrelude + """
        uniform vec4 ambientColor;
        out vec4 finalColor;
        // A soft key light from the upper left front, so shapes read without the scene's lights.
        float shade(vec3 n)
        {
            float key = max(dot(normalize(n), normalize(vec3(-0.45, 0.6, -0.65))), 0.0);
            return 0.35 + 0.65 * key;
        }
        vec4 baseColour()
        {
            return texture(_MainTex, fragTexCoord * _MainTex_Transform.xy + _MainTex_Transform.zw) * _Color * fragColor;
        }

        """;

    private const string BlendFragment = Inputs + """
        uniform float _blend;
        vec3 turnHue(vec3 c, float turns)
        {
            const vec3 k = vec3(0.57735027);
            float a = turns * 6.2831853;
            float ca = cos(a);
            return c * ca + cross(k, c) * sin(a) + k * dot(k, c) * (1.0 - ca);
        }
        void main()
        {
            vec4 c = baseColour();
            c.rgb = clamp(turnHue(c.rgb, _blend), 0.0, 1.0);
            finalColor = vec4(c.rgb * shade(fragNormal), c.a);
        }
        """;

    private const string SparkleFragment = Inputs + """
        uniform float time;
        uniform float _gyrocontrol;
        uniform float _rotaionSpeed;
        uniform float _noiseScale;
        uniform float _sparkleIntensity;
        uniform float _sparkleOffset;
        uniform vec4 _sparkleColor;
        uniform vec4 _EmissionColor;
        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        void main()
        {
            vec4 c = baseColour();
            vec3 lit = c.rgb * shade(fragNormal) + _EmissionColor.rgb;
            // The tilt slides a sheen across the card.
            float sheen = 0.5 + 0.5 * sin(fragTexCoord.x * 4.0 + fragTexCoord.y * 2.0 + _gyrocontrol * 0.06);
            lit += c.rgb * 0.25 * sheen;
            float scale = max(_noiseScale, 1.0);
            vec2 p = fragTexCoord * vec2(scale * 2.0, scale);
            vec2 cell = floor(p);
            vec2 f = fract(p) - 0.5;
            float h = hash(cell);
            float phase = h * 6.2831853 + _gyrocontrol * 0.08 + time * _rotaionSpeed;
            float glint = pow(max(sin(phase), 0.0), 12.0);
            float spot = smoothstep(0.38, 0.05, length(f));
            float kept = step(_sparkleOffset, hash(cell + 17.0));
            vec3 sparkle = _sparkleColor.rgb / 1024.0 * glint * spot * kept * _sparkleIntensity;
            finalColor = vec4(lit + sparkle, c.a);
        }
        """;

    private const string FadeFragment = Inputs + """
        uniform float Opacity;
        void main()
        {
            vec4 c = baseColour();
            float a = c.a * mix(0.12, 1.0, clamp(Opacity, 0.0, 1.0));
            finalColor = vec4(c.rgb * shade(fragNormal), a);
        }
        """;

    private const string DisplacementFragment = Inputs + """
        uniform float _DisplacementPowerX;
        uniform float _DisplacementPowerY;
        void main()
        {
            vec2 uv = fragTexCoord * _MainTex_Transform.xy + _MainTex_Transform.zw;
            vec2 lean = vec2(_DisplacementPowerX, _DisplacementPowerY) * 0.025;
            // Three layers of the texture (its red, green and blue channels), the nearer moving more.
            float far = texture(_MainTex, uv + lean * 0.3).b;
            float mid = texture(_MainTex, uv + lean * 0.8).g;
            float near = texture(_MainTex, uv + lean * 1.5).r;
            vec3 c = vec3(0.10, 0.14, 0.30) * (0.6 + 0.4 * far);
            c = mix(c, vec3(0.25, 0.55, 0.85), mid);
            c = mix(c, vec3(1.0, 0.78, 0.35), near);
            finalColor = vec4(c * _Color.rgb, 1.0);
        }
        """;

    /// <summary>Adds the four shaders to <paramref name="engine"/>'s catalogue unless they are there already.</summary>
    public static void Register(SceneEngine engine)
    {
        var catalog = ShaderCatalog.For(engine);
        if (catalog.TryGet(Blend, out _)) return;
        catalog.Add(ShaderDefinition.FragmentOnly(Blend, BlendFragment));
        catalog.Add(ShaderDefinition.FragmentOnly(Sparkle, SparkleFragment));
        catalog.Add(ShaderDefinition.FragmentOnly(Fade, FadeFragment, ShaderBlend.Alpha));
        catalog.Add(ShaderDefinition.FragmentOnly(Displacement, DisplacementFragment));
    }
}
