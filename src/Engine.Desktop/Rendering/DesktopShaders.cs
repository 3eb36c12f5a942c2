namespace LiveWallpaper.Engine.Desktop;

/// <summary>
/// Shader code a theme's own shaders build on. A <see cref="ShaderDefinition"/> usually takes
/// <see cref="StandardVertex"/> as its vertex stage and writes only the fragment stage; see
/// <see cref="BuiltInShaders"/> for the inputs and uniforms the renderer provides.
/// </summary>
public static class DesktopShaders
{
    /// <summary>The vertex stage of the built-in shaders (world position, texture coordinates, normal and colour out; instancing ready).</summary>
    public static string StandardVertex => BuiltInShaders.Vertex;

    /// <summary>The built-in lit fragment stage, as a starting point.</summary>
    public static string LitFragment => BuiltInShaders.LitFragment;

    /// <summary>The built-in unlit fragment stage.</summary>
    public static string UnlitFragment => BuiltInShaders.UnlitFragment;
}
