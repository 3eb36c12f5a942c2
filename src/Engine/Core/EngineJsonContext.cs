using System.Text.Json.Serialization;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Engine;

/// <summary>
/// Serializer metadata for the engine's JSON asset files, made at build time: reading a theme's first
/// controller, pipeline or render texture then builds no reflection metadata and emits no code at
/// run time. Each reader keeps its own options (naming, comments, strict members, enums by name) and
/// takes its types' metadata from here through <see cref="System.Text.Json.JsonSerializerOptions.TypeInfoResolver"/>.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(AnimatorController))]
[JsonSerializable(typeof(RenderTextureAssets.RenderTextureFile))]
[JsonSerializable(typeof(RenderPipelineAsset.PipelineFile))]
internal sealed partial class EngineJsonContext : JsonSerializerContext
{
}
