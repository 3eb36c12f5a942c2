using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Engine.Desktop;

/// <summary>
/// GLSL 330 sources of the built-in shaders. Every scene shader gets the same vertex stage
/// (<see cref="Vertex"/>), compiled twice: plain and with INSTANCED defined for instanced batches.
/// <para>What the renderer provides to a fragment shader: inputs fragPosition (world), fragTexCoord
/// (v = 0 at the bottom), fragNormal (world, unit), fragColor (vertex colour, white when the mesh has
/// none); uniforms cameraPosition, ambientColor, lightCount with lightPosition[8] (xyz position or
/// travel direction, w = 1 for point lights) and lightColor[8] (rgb × intensity, w = range),
/// fogParams (rgb, a = density, 0 off), time (seconds); the shadow inputs shadowsOn, receiveShadows,
/// shadowMatrix and shadowMap; and each material property by its own name: floats as float, colours
/// and vectors as vec4, textures as sampler2D plus vec4 NAME_Transform (scale xy, offset zw).
/// "_Color" is always set (white by default); unset textures read white.</para>
/// </summary>
internal static class BuiltInShaders
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
        #ifdef INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
        }
        """;

    // Shared by the lit shaders: the lights, fog and shadow lookup.
    //
    // Written for software GL too: a rasteriser that shades many pixels at once runs both sides of
    // an "if" for all of them, but leaves a loop as soon as every pixel is done with it. So
    // arithmetic that a uniform switches off (specular highlights, fog) sits in loops that run zero
    // or one time, never behind an "if". Texture reads are another matter: a software GL pays for
    // them even in a loop that never runs, and more for a read inside a loop than outside one, so
    // the shadow taps and the emission map are compiled in only where they are used, in straight
    // code. The renderer compiles a fragment stage that has "#ifdef SHADOWED" or "#ifdef EMISSIVE"
    // once more with that name defined, and draws with that copy where the object receives the
    // frame's shadows or its material glows. The fog sits behind "#ifdef FOGGED"
    // in the same way: in the unlit shaders it is the only use of the world position, an input the
    // GL would otherwise interpolate for every pixel. With "ONE_LIGHT" defined (the pass has exactly
    // one light, the usual sun) the lights' loop has a known length, which a software GL runs about a
    // quarter faster than a loop that counts to a uniform. The shadow lookup runs once per pixel, for
    // the main light only.
    private const string LightingLibrary = """
        #define MAX_LIGHTS 8
        uniform vec3 cameraPosition;
        uniform vec3 ambientColor;
        uniform int lightCount;
        uniform vec4 lightPosition[MAX_LIGHTS];
        uniform vec4 lightColor[MAX_LIGHTS];
        uniform vec4 fogParams;
        uniform int shadowsOn;
        uniform int receiveShadows;
        uniform mat4 shadowMatrix;
        uniform sampler2D shadowMap;

        float shadowFactor(vec3 worldPos, vec3 n, vec3 l)
        {
            float shade = 1.0;
        #ifdef SHADOWED
            // Straight code (see above): only objects that receive the frame's shadows draw with this copy.
            vec4 p = shadowMatrix * vec4(worldPos, 1.0);
            vec3 s = p.xyz / p.w * 0.5 + 0.5;
            float bias = max(0.004 * (1.0 - dot(n, l)), 0.0015);
            vec2 texel = 1.0 / vec2(textureSize(shadowMap, 0));
            // Four taps half a texel around the point: a soft edge for less than half of a 3 × 3 kernel's cost.
            float lit = 0.0;
            for (int x = 0; x < 2; x++)
                for (int y = 0; y < 2; y++)
                    lit += (s.z - bias > texture(shadowMap, s.xy + (vec2(x, y) - 0.5) * texel).r) ? 0.0 : 1.0;
            bool outside = s.x < 0.0 || s.x > 1.0 || s.y < 0.0 || s.y > 1.0 || s.z > 1.0;
            bool off = shadowsOn == 0 || receiveShadows == 0;
            shade = outside || off ? 1.0 : mix(0.35, 1.0, lit / 4.0);
        #endif
            return shade;
        }

        vec3 lightDirection(int i, vec3 worldPos, out float attenuation)
        {
            vec3 d = lightPosition[i].xyz - worldPos;
            float dist = length(d);
            float k = clamp(1.0 - (dist * dist) / (lightColor[i].w * lightColor[i].w), 0.0, 1.0);
            bool point = lightPosition[i].w > 0.5;
            attenuation = point ? k * k : 1.0;
            return point ? d / max(dist, 1e-4) : -normalize(lightPosition[i].xyz);
        }

        // What light i adds, arriving along l.
        vec3 lightTerm(int i, vec3 l, float attenuation, vec3 albedo, vec3 n, vec3 v, float gloss, int highlights, float power)
        {
            float ndl = max(dot(n, l), 0.0);
            vec3 light = albedo * ndl;
            for (int h = 0; h < highlights; h++)
            {
                vec3 hv = normalize(l + v);
                light += vec3(pow(max(dot(n, hv), 0.0), power) * gloss) * step(0.0001, ndl);
            }
            return light * lightColor[i].rgb * attenuation;
        }

        vec3 applyLights(vec3 albedo, vec3 n, vec3 worldPos, float gloss)
        {
            vec3 v = normalize(cameraPosition - worldPos);
            vec3 result = albedo * ambientColor;
            int highlights = gloss > 0.0 ? 1 : 0;
            float power = mix(8.0, 128.0, gloss);
            // The main light (index 0) is the one that casts shadows; its direction serves the shadow's
            // bias too, so it is taken once, outside the loop over the others.
            float attenuation;
            vec3 l = lightDirection(0, worldPos, attenuation);
            float mainShade = 1.0;
        #ifdef SHADOWED
            mainShade = shadowFactor(worldPos, n, l);
        #endif
            result += lightCount > 0 ? lightTerm(0, l, attenuation, albedo, n, v, gloss, highlights, power) * mainShade : vec3(0.0);
        #ifndef ONE_LIGHT
            for (int i = 1; i < MAX_LIGHTS; i++)
            {
                if (i >= lightCount) break;
                l = lightDirection(i, worldPos, attenuation);
                result += lightTerm(i, l, attenuation, albedo, n, v, gloss, highlights, power);
            }
        #endif
            return result;
        }

        vec3 applyFog(vec3 c, vec3 worldPos)
        {
        #ifdef FOGGED
            int fogged = fogParams.a > 0.0 ? 1 : 0;
            for (int f = 0; f < fogged; f++)
            {
                float d = length(cameraPosition - worldPos) * fogParams.a;
                c = mix(fogParams.rgb, c, clamp(exp(-d * d), 0.0, 1.0));
            }
        #endif
            return c;
        }
        """;

    public const string LitFragment = "#version 330\n" + LightingLibrary + """

        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_Transform;
        uniform sampler2D _EmissionMap;
        uniform vec4 _EmissionMap_Transform;
        uniform vec4 _Color;
        uniform vec4 _EmissionColor;
        uniform float _Glossiness;
        out vec4 finalColor;
        void main()
        {
            vec4 tex = texture(_MainTex, fragTexCoord * _MainTex_Transform.xy + _MainTex_Transform.zw);
            vec4 albedo = tex * _Color * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 c = applyLights(albedo.rgb, n, fragPosition, _Glossiness);
        #ifdef EMISSIVE
            // Straight code (see the lighting library): drawn only for a material whose emission colour adds light.
            vec3 glow = _EmissionColor.rgb * texture(_EmissionMap, fragTexCoord * _EmissionMap_Transform.xy + _EmissionMap_Transform.zw).rgb;
            c += dot(_EmissionColor.rgb, vec3(1.0)) > 0.0 ? glow : vec3(0.0);
        #endif
            finalColor = vec4(applyFog(c, fragPosition), albedo.a);
        }
        """;

    /// <summary>Unlit: texture × colour × vertex colour; used opaque ("Unlit"), alpha-blended ("Transparent", "Sprites/Default") and added ("Additive").</summary>
    public const string UnlitFragment = ShaderDefinition.StandardFragmentPrelude + """
        uniform vec3 cameraPosition;
        uniform vec4 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(_MainTex, fragTexCoord * _MainTex_Transform.xy + _MainTex_Transform.zw) * _Color * fragColor;
            // Compiled in only where the scene has fog (see the lit shaders).
        #ifdef FOGGED
            int fogged = fogParams.a > 0.0 ? 1 : 0;
            for (int f = 0; f < fogged; f++)
            {
                float d = length(cameraPosition - fragPosition) * fogParams.a;
                c.rgb = mix(fogParams.rgb, c.rgb, clamp(exp(-d * d), 0.0, 1.0));
            }
        #endif
            finalColor = c;
        }
        """;

    /// <summary>Depth-only pass for the shadow map.</summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// The scaling pass of the offscreen scene image when nothing is added to it: the image as it
    /// is, filtered. raylib's own 2D stage also multiplies by a colour it interpolates, which a
    /// software GL pays for at every window pixel. Drawn with raylib's 2D vertex stage.
    /// </summary>
    public const string ScaleFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    /// <summary>
    /// Edge smoothing (anti-aliasing) of the offscreen scene image, drawn at the image's own size
    /// (one pixel per texel): where the luminance of the four neighbours changes sharply, the pixel
    /// blends across the stronger gradient with the two neighbours along it, by how sharp the step
    /// is; flat parts keep their pixel. Texels are read as they are (texelFetch: a software GL
    /// filters a tap at several times the cost of a plain read), without branches (it runs both
    /// sides of an "if" anyway). Alpha stays the pixel's own. Drawn with raylib's 2D vertex stage
    /// (fragTexCoord, texture0).
    /// </summary>
    public const string SmoothFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            ivec2 size = textureSize(texture0, 0);
            ivec2 last = size - 1;
            ivec2 p = clamp(ivec2(fragTexCoord * vec2(size)), ivec2(0), last);
            vec4 centre = texelFetch(texture0, p, 0);
            vec3 c = centre.rgb;
            vec3 n = texelFetch(texture0, min(p + ivec2(0, 1), last), 0).rgb;
            vec3 s = texelFetch(texture0, max(p - ivec2(0, 1), ivec2(0)), 0).rgb;
            vec3 e = texelFetch(texture0, min(p + ivec2(1, 0), last), 0).rgb;
            vec3 w = texelFetch(texture0, max(p - ivec2(1, 0), ivec2(0)), 0).rgb;
            float lc = luma(c), ln = luma(n), ls = luma(s), le = luma(e), lw = luma(w);
            float range = max(max(max(ln, ls), max(le, lw)), lc) - min(min(min(ln, ls), min(le, lw)), lc);
            float horizontal = abs(ln + ls - 2.0 * lc);
            float vertical = abs(le + lw - 2.0 * lc);
            vec3 across = mix(e + w, n + s, step(vertical, horizontal));
            float k = step(max(0.05, 0.125 * max(lc, 0.1)), range) * clamp(range * 2.0, 0.0, 1.0) * 0.5;
            finalColor = vec4(mix(c, across * 0.5, k), centre.a);
        }
        """;

    /// <summary>
    /// The scaling pass of the offscreen scene image with post effects: a light bloom (bright parts
    /// spread over two rings of taps) and a vignette. Drawn with raylib's 2D vertex stage
    /// (fragTexCoord, texture0). The tap offsets are constants, so the shader does no trigonometry
    /// per pixel; each part sits in a loop that runs zero or one time, so a part switched off
    /// costs nothing (see the lit shaders).
    /// </summary>
    public const string PostFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texelSize;
        uniform float bloomIntensity;
        uniform float bloomThreshold;
        uniform float vignetteStrength;
        out vec4 finalColor;
        const vec2 taps[8] = vec2[8](vec2(1.0, 0.0), vec2(0.7071, 0.7071), vec2(0.0, 1.0), vec2(-0.7071, 0.7071),
                                     vec2(-1.0, 0.0), vec2(-0.7071, -0.7071), vec2(0.0, -1.0), vec2(0.7071, -0.7071));
        vec3 bright(vec2 uv)
        {
            vec3 c = texture(texture0, uv).rgb;
            float b = max(c.r, max(c.g, c.b));
            return c * max(b - bloomThreshold, 0.0) / max(b, 1e-4);
        }
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            int blooms = bloomIntensity > 0.0 ? 1 : 0;
            for (int i = 0; i < blooms; i++)
            {
                vec3 bloom = vec3(0.0);
                for (int k = 0; k < 8; k++)
                {
                    bloom += bright(fragTexCoord + taps[k] * 4.0 * texelSize);
                    bloom += bright(fragTexCoord + taps[k].yx * vec2(-1.0, 1.0) * 10.0 * texelSize) * 0.5;
                }
                c += bloom * (bloomIntensity / 12.0);
            }
            int vignettes = vignetteStrength > 0.0 ? 1 : 0;
            for (int i = 0; i < vignettes; i++)
            {
                vec2 d = fragTexCoord - 0.5;
                c *= 1.0 - vignetteStrength * smoothstep(0.3, 0.8, length(d * vec2(1.0, 1.2)));
            }
            finalColor = vec4(c, 1.0);
        }
        """;
}
