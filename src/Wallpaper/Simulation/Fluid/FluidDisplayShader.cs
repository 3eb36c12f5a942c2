using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Simulation;

/// <summary>
/// The fluid theme's display shader, "Fluid/Display": background colour "_BackColor" plus the dye
/// "_MainTex", the bloom "_BloomTex" scaled by "_BloomIntensity" and the sunrays light "_SunraysTex"
/// (black textures add nothing). Only shader text is stored here; the renderer compiles it.
/// </summary>
public static class FluidDisplayShader
{
    public const string Name = "Fluid/Display";

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D _MainTex;
        uniform sampler2D _BloomTex;
        uniform sampler2D _SunraysTex;
        uniform vec4 _BackColor;
        uniform float _BloomIntensity;
        out vec4 finalColor;
        void main()
        {
            vec3 dye = texture(_MainTex, fragTexCoord).rgb;
            vec3 bloom = texture(_BloomTex, fragTexCoord).rgb * _BloomIntensity;
            vec3 rays = texture(_SunraysTex, fragTexCoord).rgb;
            vec3 c = _BackColor.rgb + dye + bloom + rays;
            finalColor = vec4(min(c, vec3(1.0)), 1.0);
        }
        """;

    /// <summary>Adds the shader to <paramref name="engine"/>'s catalogue unless it is there already.</summary>
    public static void Register(SceneEngine engine)
    {
        var catalog = ShaderCatalog.For(engine);
        if (catalog.TryGet(Name, out _)) return;
        catalog.Add(new ShaderDefinition(Name, Vertex, Fragment));
    }
}
