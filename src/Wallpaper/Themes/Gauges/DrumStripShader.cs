using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Themes;

/// <summary>
/// The shader of drum dials, "Themes/DrumStrip": an unlit texture whose coordinates are shifted by the
/// material vector "_UvOffset" (xy) after the texture's own scale and offset, so a strip of digits
/// (a texture that repeats) slides past a fixed window. Colour = texture × "_Color" × vertex colour.
/// Only shader text is stored here; the renderer compiles it when a material first names it.
/// </summary>
public static class DrumStripShader
{
    public const string Name = "Themes/DrumStrip";

    // The renderer's standard vertex stage hands on fragPosition, fragTexCoord, fragNormal and fragColor.
    private const string Fragment = ShaderDefinition.StandardFragmentPrelude + """
        uniform vec4 _UvOffset;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord * _MainTex_Transform.xy + _MainTex_Transform.zw + _UvOffset.xy;
            finalColor = texture(_MainTex, uv) * _Color * fragColor;
        }
        """;

    /// <summary>Adds the shader to <paramref name="engine"/>'s catalogue unless it is there already.</summary>
    public static void Register(SceneEngine engine)
    {
        var catalog = ShaderCatalog.For(engine);
        if (catalog.TryGet(Name, out _)) return;
        catalog.Add(ShaderDefinition.FragmentOnly(Name, Fragment));
    }
}
