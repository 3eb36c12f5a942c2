using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Input;

/// <summary>
/// The shader that draws <see cref="RippleController"/>'s ripple, added to the renderer's shader catalog
/// by name (<see cref="Name"/>): a textured surface whose picture is pushed outwards along a ring
/// around "_RippleCenter" and lit a little on the ring's crest.
/// <para>Inputs: "_MainTex" (the picture; white when unset) with its scale and offset, "_Color" (tint),
/// "_RippleCenter" (x, y: screen units 0..1 from the bottom left), "_RippleRadius" (the ring's radius in
/// screen widths), "_RippleStrength" (1 at the start, no ripple at or below 0), and the optional
/// "_RippleWidth" (ring half-width in screen widths, 0.06 when 0) and "_RippleAmplitude" (greatest push in
/// screen widths, 0.025 when 0). Positions are measured on the screen, whatever the surface's own shape,
/// so a full-screen quad in front of the camera shows the ripple exactly under the finger.</para>
/// </summary>
public static class RippleShader
{
    /// <summary>The shader's catalog name, as a material names it.</summary>
    public const string Name = "Touch/Ripple";

    /// <summary>Adds the shader to <paramref name="engine"/>'s catalog (again, harmlessly, when it is there).</summary>
    public static void Register(SceneEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ShaderCatalog.For(engine).Add(Definition);
    }

    public static ShaderDefinition Definition { get; } = new(Name, Vertex, Fragment, ShaderBlend.Opaque, DoubleSided: true);

    // The renderer's attribute and matrix names; the clip position goes on to the fragment stage so that
    // it can tell where on the screen it is.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec4 fragClip;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragClip = gl_Position;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec4 fragClip;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_Transform;
        uniform vec4 _Color;
        uniform vec4 _RippleCenter;
        uniform float _RippleRadius;
        uniform float _RippleStrength;
        uniform float _RippleWidth;
        uniform float _RippleAmplitude;
        out vec4 finalColor;
        void main()
        {
            vec2 screenUv = fragClip.xy / fragClip.w * 0.5 + 0.5;
            // Screen height over width, from how fast each coordinate changes per pixel (1/W and 1/H), so
            // that distances are measured in screen widths on both axes and the ring stays round.
            float aspect = abs(dFdy(screenUv.y)) > 0.0 ? abs(dFdx(screenUv.x)) / abs(dFdy(screenUv.y)) : 1.0;
            aspect = max(aspect, 1e-4);
            vec2 d = screenUv - _RippleCenter.xy;
            d.y *= aspect;
            float dist = length(d);
            float width = _RippleWidth > 0.0 ? _RippleWidth : 0.06;
            float amplitude = _RippleAmplitude > 0.0 ? _RippleAmplitude : 0.025;
            float strength = max(_RippleStrength, 0.0);
            float x = (dist - _RippleRadius) / width;
            // A crest just outside the radius and a trough just inside it.
            float wave = -x * exp(-x * x) * 1.6487;
            vec2 dir = dist > 1e-5 ? d / dist : vec2(0.0);
            vec2 push = dir * wave * amplitude * strength;
            push.y /= aspect;
            vec2 uv = fragTexCoord * _MainTex_Transform.xy + _MainTex_Transform.zw - push;
            vec4 c = texture(_MainTex, uv) * _Color * fragColor;
            c.rgb += vec3(0.35) * max(wave, 0.0) * strength;
            finalColor = c;
        }
        """;
}
