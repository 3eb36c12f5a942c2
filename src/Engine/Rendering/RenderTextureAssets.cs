using System.Text.Json;
using System.Text.Json.Serialization;
using LiveWallpaper.Engine.Assets;

namespace LiveWallpaper.Engine.Rendering;

/// <summary>
/// Render textures as package files, so that a scene can hand one texture to a camera (its target)
/// and to a component that reads what the camera drew: <c>assets/name.rendertexture</c> is a JSON
/// object <c>{ "width": 256, "height": 256, "format": "Argb32", "depthBuffer": false }</c> (format and
/// depth buffer optional: Argb32 and true). Comments and trailing commas are allowed, unknown members
/// refused. Every field that names the file within one package gets the same texture.
/// </summary>
public static class RenderTextureAssets
{
    public const string Extension = ".rendertexture";

    /// <summary>Largest width or height accepted, in pixels.</summary>
    public const int MaxSize = 8192;

    private static readonly JsonSerializerOptions options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
        TypeInfoResolver = EngineJsonContext.Default,
    };

    /// <summary>Called once when the engine is loaded (<c>BuiltInAssetKinds</c>).</summary>
    internal static void RegisterLoader() => AssetLoaders.Register(typeof(RenderTexture), Extension, Read);

    /// <summary>A render texture from the JSON bytes of <paramref name="path"/>; throws <see cref="FormatException"/> saying what is wrong.</summary>
    public static RenderTexture Read(string path, byte[] data)
    {
        RenderTextureFile? file;
        try
        {
            file = JsonSerializer.Deserialize<RenderTextureFile>(data, options);
        }
        catch (JsonException e)
        {
            string line = e.LineNumber is long l ? $" (line {l + 1})" : string.Empty;
            throw new FormatException($"not a render texture file{line}: {e.Message}", e);
        }
        if (file == null) throw new FormatException("the render texture file holds null.");
        if (file.Width is < 1 or > MaxSize || file.Height is < 1 or > MaxSize)
        {
            throw new FormatException($"width and height must be between 1 and {MaxSize}, found {file.Width} × {file.Height}.");
        }
        return new RenderTexture(file.Width, file.Height, file.Format, file.DepthBuffer) { Name = Path.GetFileNameWithoutExtension(path) };
    }

    internal sealed class RenderTextureFile
    {
        public int Width { get; set; }

        public int Height { get; set; }

        public RenderTextureFormat Format { get; set; } = RenderTextureFormat.Argb32;

        public bool DepthBuffer { get; set; } = true;
    }
}
