using System.Text.Json;
using System.Text.Json.Serialization;
using LiveWallpaper.Engine.Assets;

namespace LiveWallpaper.Engine.Rendering;

/// <summary>
/// A render pipeline profile: the settings that decide how expensive a frame is to draw. The
/// desktop renderer honours every field, so switching pipelines or quality levels changes the picture.
/// </summary>
public sealed class RenderPipelineAsset : Asset
{
    /// <summary>Fraction of the window resolution the scene is drawn at, 0.25..2; the result is scaled to the window.</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>
    /// Anti-aliasing: 1 (off), 2, 4 or 8. Above 1 the scene's edges are smoothed by an edge filter on
    /// the scene image at its own size (or, in a window opened multisampled, by its surface when the
    /// scene draws straight to it); never by drawing it larger.
    /// </summary>
    public int AntiAliasing { get; set; } = 1;

    /// <summary>Whether lights cast shadows.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>The shadow map size used unless a pipeline says otherwise.</summary>
    public const int DefaultShadowMapSize = 1024;

    /// <summary>Width and height of the shadow map in texels, 256..4096 (a bigger map gives sharper shadows at a higher cost).</summary>
    public int ShadowMapSize { get; set; } = DefaultShadowMapSize;

    /// <summary>Whether screen effects (bloom, colour grading) run.</summary>
    public bool PostEffects { get; set; } = true;

    /// <summary>Lights per object beyond the main one.</summary>
    public int AdditionalLights { get; set; } = 4;

    /// <summary>
    /// A profile from a theme package's <c>.pipeline</c> file: a JSON object with any of
    /// <c>renderScale</c>, <c>antiAliasing</c>, <c>shadows</c>, <c>postEffects</c>, <c>additionalLights</c>.
    /// Unknown members and values out of range are refused with a <see cref="FormatException"/>.
    /// </summary>
    public static RenderPipelineAsset FromJson(string name, byte[] data)
    {
        PipelineFile? file;
        try
        {
            file = JsonSerializer.Deserialize<PipelineFile>(data, FileOptions);
        }
        catch (JsonException e)
        {
            throw new FormatException("the pipeline file is not valid: " + e.Message, e);
        }
        if (file == null) throw new FormatException("the pipeline file is empty.");
        if (!(file.RenderScale is >= 0.25f and <= 2f)) throw new FormatException("renderScale must be between 0.25 and 2.");
        if (file.AntiAliasing is not (1 or 2 or 4 or 8)) throw new FormatException("antiAliasing must be 1, 2, 4 or 8.");
        if (file.AdditionalLights is < 0 or > 8) throw new FormatException("additionalLights must be between 0 and 8.");
        return new RenderPipelineAsset
        {
            Name = name,
            RenderScale = file.RenderScale,
            AntiAliasing = file.AntiAliasing,
            Shadows = file.Shadows,
            PostEffects = file.PostEffects,
            AdditionalLights = file.AdditionalLights,
        };
    }

    /// <summary>Lets scene files reach render pipeline profiles from .pipeline (JSON) files.</summary>
    internal static void RegisterLoaders() =>
        AssetLoaders.Register(typeof(RenderPipelineAsset), ".pipeline", (p, d) => FromJson(System.IO.Path.GetFileNameWithoutExtension(p), d));

    private static readonly JsonSerializerOptions FileOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        TypeInfoResolver = EngineJsonContext.Default,
    };

    internal sealed class PipelineFile
    {
        public float RenderScale { get; set; } = 1f;

        public int AntiAliasing { get; set; } = 1;

        public bool Shadows { get; set; } = true;

        public bool PostEffects { get; set; } = true;

        public int AdditionalLights { get; set; } = 4;
    }
}
